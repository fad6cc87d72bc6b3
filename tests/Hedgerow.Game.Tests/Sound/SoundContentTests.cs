/*
 * Checks, against the shipped content, that each wanted sound key is registered, loads as an item
 * without empty entries and yields a clip that can be heard. Registering the catalog comes first,
 * since the key list, the log and the loaded items all depend on it.
 */
using Hedgerow.Engine.Audio;
using Hedgerow.Game.Sound;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Tests.Sound;

public sealed class SoundContentTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void EverySoundKeyOfTheContent_HasAPlayableItem()
    {
        var keys = SoundCatalog.Register();
        var wanted = new HashSet<string> { "ui_click", "ui_error", "level_bonus", "coin_count", "menu_music", "tension", "explosion", "reload", "footstep" };
        foreach (var file in new[] { "Weapons/weapons.json", "Enemies/enemies.json", "Chapters/chapters.json" })
        {
            var json = JToken.Parse(File.ReadAllText(Path.Combine(_game.ContentDirectory, file)));
            foreach (var v in json.SelectTokens("$..*").OfType<JProperty>())
                if ((v.Name.EndsWith("SoundKey", StringComparison.Ordinal) || v.Name == "soundRef") && v.Value.Type == JTokenType.String)
                    wanted.Add((string)v.Value!);
        }

        var missing = wanted.Where(k => !keys.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "no sound for: " + string.Join(", ", missing));
        // A registered key can still have a faulty recipe, which shows up only in the log, so the
        // log must hold neither message.
        Assert.Equal(0, _game.Log.Count(m => m.Contains("is broken", StringComparison.Ordinal) || m.Contains("has no layers", StringComparison.Ordinal)));
        foreach (var key in wanted)
        {
            var item = Hedgerow.Engine.Resources.Resources.Load<SoundItem>(SoundParent.ResourcePrefix + key);
            Assert.NotNull(item);
            Assert.DoesNotContain(null, item!.items);
            // A clip can exist and still be almost silent, hence the minimum peak; the key is the
            // failure message.
            Assert.True(SoundLibrary.Current.Get(key)!.Peak() > 0.1f, key);
        }
    }
}
