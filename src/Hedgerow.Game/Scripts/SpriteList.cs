using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Scripts;

/// <summary>
/// A shared list of sprites indexed by id (the avatar pictures of the player and the rivals). Each picture is made on
/// its first use, so a run that never shows one never paints it.
/// </summary>
public sealed class SpriteList
{
    private readonly Lazy<Sprite>[] _values;

    public SpriteList(IEnumerable<Func<Sprite>> makers) => _values = makers.Select(m => new Lazy<Sprite>(m)).ToArray();

    public int Count => _values.Length;

    /// <summary>The sprites in id order.</summary>
    public IEnumerable<Sprite> values => _values.Select(v => v.Value);

    /// <summary>The sprite of an id; an id out of range (a stale save, a shorter list) shows the first one.</summary>
    public Sprite? Get(int id) => _values.Length == 0 ? null : _values[id >= 0 && id < _values.Length ? id : 0].Value;
}
