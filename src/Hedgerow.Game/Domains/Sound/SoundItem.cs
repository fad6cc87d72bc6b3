using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Sound;

/// <summary>One sound key: the templates of its variants (each builds a <see cref="SoundController"/>).</summary>
public sealed class SoundItem(string name)
{
    public string name { get; } = name;

    public List<Template?> items { get; } = new();
}
