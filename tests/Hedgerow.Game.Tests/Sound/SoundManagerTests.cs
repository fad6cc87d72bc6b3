/*
 * Checks how sounds are requested, started, stopped and reused, using a few short recipes and a
 * device that records what it is told to play. A request does not start at once: it waits for a
 * later frame, so tests run frames before they look at Played or ActiveSounds. Stopped music fades
 * out first, and a finished sound's object goes back to an idle pool that later plays and Prewarm
 * share. The manager is reached through static members, with the two switches built here deciding
 * what may play.
 */
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Music;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private const string Recipes = """
    {
      "ui_click": { "layers": [ { "type": "tone", "freq": 1800, "length": 0.03 } ] },
      "step_a":   { "layers": [ { "type": "noise", "length": 0.05 } ] },
      "step_b":   { "layers": [ { "type": "noise", "length": 0.05 } ] },
      "tension":  { "layers": [ { "type": "tone", "freq": 110, "length": 1.0 } ] }
    }
    """;
    /// <summary>
    /// Step chooses between two clips, tension is looping music, and broken names a clip that has
    /// no recipe. The ui_click recipe has no entry here and can still be played by its own name.
    /// </summary>
    private const string Items = """
    { "step": { "clips": ["step_a", "step_b"] }, "tension": { "loop": true, "music": true }, "broken": { "clips": ["nowhere"] } }
    """;

    private readonly GameTestEngine _game = new();
    private readonly BoolVariable _music = new(true);
    private readonly BoolVariable _effects = new(true);

    public SoundManagerTests()
    {
        // Both files must be written before Register, which reads them.
        _game.WriteContent("Audio/sounds.json", Recipes);
        _game.WriteContent("Audio/sound_items.json", Items);
        SoundCatalog.Register();
        // The instance is not kept, because tests reach it through the static members of
        // SoundManager.
        _ = new SoundManager(_music, _effects);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Lists each start in order and keeps it after the sound has ended, so counts cover the whole
    /// test.
    /// </summary>
    private IReadOnlyList<PlayedSound> Played => ((SilentAudioDevice)AudioSystem.Current.Device).Played;

    [Fact]
    public void SoundEffectsOff_PlaysNothing_OnPlaysAFrameLater()
    {
        _effects.Value = false;
        SoundManager.PlaySoundEffect("ui_click");
        _game.RunFrames(3);
        Assert.Empty(Played);

        _effects.Value = true;
        SoundManager.PlaySoundEffect("ui_click");
        Assert.Empty(Played);
        _game.RunFrames(2);
        // Exactly one start also shows that the request made while effects were off was dropped,
        // not held back until they came on.
        Assert.Equal("ui_click", Assert.Single(Played).Clip);
    }

    [Fact]
    public void MusicOff_DoesNotStartMusic_ButEffectsStillPlay()
    {
        _music.Value = false;
        SoundManager.PlayMusic("tension");
        SoundManager.PlaySoundEffect("ui_click");
        _game.RunFrames(3);

        Assert.Equal(["ui_click"], Played.Select(p => p.Clip));
    }

    [Fact]
    public void PlayingMusic_IsNotStartedTwice_AndStopFadesItOut()
    {
        SoundManager.PlayMusic("tension");
        _game.RunFrames(3);
        // By now the music is running, so this request meets an active sound; the next test covers
        // two requests before the start.
        SoundManager.PlayMusic("tension");
        _game.RunFrames(3);
        Assert.Single(SoundManager.ActiveSounds);
        Assert.True(Played[0].Loop);

        SoundManager.StopSound("tension");
        // Long enough for the fade to finish, since the sound stays active until then.
        _game.Host.RunSeconds(1.2f);
        Assert.Empty(SoundManager.ActiveSounds);
    }

    [Fact]
    public void MusicAskedForTwiceBeforeItStarts_PlaysOnce_AndAStopBeforeItStarts_KeepsItSilent()
    {
        SoundManager.PlayMusic("tension");
        // No frame has run, so no sound is active yet and the repeat has to be recognised among
        // the waiting requests.
        SoundManager.PlayMusic("tension");
        _game.RunFrames(3);
        Assert.Single(SoundManager.ActiveSounds);
        SoundManager.StopSound("tension");
        _game.Host.RunSeconds(1.2f);

        SoundManager.PlayMusic("tension");
        SoundManager.StopSound("tension");
        _game.RunFrames(3);
        Assert.Empty(SoundManager.ActiveSounds);
        // Only the first start is counted; the request stopped before its first frame never
        // reached the device.
        Assert.Equal(1, Played.Count(p => p.Clip == "tension"));
    }

    /// <summary>
    /// The broken item logs its own error and the missing key error as well, so the test expects
    /// each message once.
    /// </summary>
    [Theory]
    [InlineData("nothing_here", "Missing sound prefab key nothing_here")]
    [InlineData("broken", "Sound item named -broken- is set up incorrectly! Please fix it!")]
    public void UnusableKey_IsLoggedAndSkipped(string key, string error)
    {
        SoundManager.PlaySoundEffect(key);
        _game.RunFrames(3);

        Assert.Empty(Played);
        Assert.Equal(1, _game.Log.Count(m => m.Contains(error, StringComparison.Ordinal)));
        Assert.Equal(1, _game.Log.Count(m => m.Contains("Missing sound prefab key " + key, StringComparison.Ordinal)));
    }

    [Fact]
    public void TwoVariants_AlternateNearlyAlways()
    {
        for (int i = 0; i < 20; i++)
        {
            SoundManager.PlaySoundEffect("step");
            // Each step starts before the next is requested, so the choice can take the previous
            // clip into account.
            _game.RunFrames(2);
        }
        int repeats = 0;
        for (int i = 1; i < Played.Count; i++) if (Played[i].Clip == Played[i - 1].Clip) repeats++;

        Assert.Equal(20, Played.Count);
        // Variants are not strictly alternated: one repeat among the 19 neighbouring pairs is
        // allowed.
        Assert.True(repeats <= 1, $"{repeats} repeats");
    }

    [Fact]
    public void Music_FollowsBulletTimeAndTheMusicSwitch()
    {
        var bulletTime = new BoolVariable(false);
        var music = new MusicSystem(_music, bulletTime, "tension");
        music.Init();
        music.PlayMenuMusic();
        _game.RunFrames(3);
        var playing = music.LastPlayedMusic!;

        bulletTime.Value = true;
        // No frame is run in between, so the pitch has to change as soon as the flag does.
        Assert.Equal(0.5f, playing.source!.pitch);
        bulletTime.Value = false;
        Assert.Equal(1f, playing.source.pitch);

        _music.Value = false;
        _game.Host.RunSeconds(1.2f);
        Assert.Empty(SoundManager.ActiveSounds);
        // Nothing asks for music again here; the music system itself restarts the menu music when
        // the switch comes back on.
        _music.Value = true;
        _game.RunFrames(3);
        Assert.Equal("tension", Assert.Single(SoundManager.ActiveSounds).key);
    }

    [Fact]
    public void FinishedSound_IsReusedForTheNextPlay_WithItsVolumeAndPositionReset()
    {
        SoundController? first = null;
        SoundManager.PlayMusic("tension", c => first = c);
        _game.RunFrames(2);
        Assert.NotNull(first);
        // Read before the fade lowers it, as the value a reused sound has to come back to.
        float volume = first!.source!.volume;
        // Moves the playback position well past 0.1 seconds, so the check on the time below would
        // catch one that was not reset.
        _game.Host.RunSeconds(0.4f);
        SoundManager.StopSound("tension");
        _game.Host.RunSeconds(1.2f);
        Assert.Empty(SoundManager.ActiveSounds);
        Assert.Equal(1, SoundManager.Instance!.IdleCount);

        SoundController? second = null;
        SoundManager.PlayMusic("tension", c => second = c);
        _game.RunFrames(2);

        Assert.Same(first, second);
        Assert.Equal(0, SoundManager.Instance.IdleCount);
        Assert.Equal(volume, second!.source!.volume);
        Assert.True(second.source.isPlaying);
        Assert.True(second.source.time < 0.1f);
        Assert.Equal(2, Played.Count(p => p.Clip == "tension"));
    }

    [Fact]
    public void SoundsPlayingTogether_GetTheirOwnObjects_AndAllReturn()
    {
        var made = new List<SoundController>();
        for (int i = 0; i < 3; i++) SoundManager.PlaySoundEffect("ui_click", 1f, null, made.Add);
        _game.RunFrames(2);
        Assert.Equal(3, made.Distinct().Count());
        // The clip lasts 0.03 seconds, so all three have ended and returned by then.
        _game.Host.RunSeconds(0.3f);
        Assert.Empty(SoundManager.ActiveSounds);
        Assert.Equal(3, SoundManager.Instance!.IdleCount);

        var again = new List<SoundController>();
        for (int i = 0; i < 4; i++) SoundManager.PlaySoundEffect("ui_click", 1f, null, again.Add);
        _game.RunFrames(2);
        Assert.Equal(4, again.Distinct().Count());
        // Four plays against three idle objects: the three are used again and just one is made
        // new.
        Assert.Equal(3, again.Intersect(made).Count());
        Assert.Equal(0, SoundManager.Instance.IdleCount);
    }

    [Fact]
    public void Prewarm_TopsUpEachVariant_PlaysNothing_AndServesTheNextPlays()
    {
        SoundManager.Prewarm("step", 2);
        SoundManager.Prewarm("step", 2);
        // An unknown key must add nothing to the pool.
        SoundManager.Prewarm("nothing_here", 2);
        _game.RunFrames(2);
        Assert.Empty(Played);
        Assert.Empty(SoundManager.ActiveSounds);
        // Two variants, two each, however often it is asked.
        Assert.Equal(4, SoundManager.Instance!.IdleCount);

        var made = new List<SoundController>();
        for (int i = 0; i < 2; i++) SoundManager.PlaySoundEffect("step", 1f, null, made.Add);
        _game.RunFrames(2);
        Assert.Equal(2, made.Distinct().Count());
        // The two plays take two of the four idle objects, and no new one is built.
        Assert.Equal(2, SoundManager.Instance.IdleCount);
        Assert.Equal(2, Played.Count);
    }

    [Fact]
    public void Prewarm_WithSoundEffectsOff_BuildsNothing()
    {
        _effects.Value = false;
        SoundManager.Prewarm("step", 2);
        Assert.Equal(0, SoundManager.Instance!.IdleCount);
    }
}
