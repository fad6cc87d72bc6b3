/*
 * Checks the path from JSON sound recipes through synthesised clips in SoundLibrary to AudioSource
 * playback on a silent device that records what it was asked to play. The constructor loads one
 * shared set of recipes, including two broken ones, into the current library of a new engine.
 * Playback tests then move time on through the engine's host and look at both the source and the
 * device. The library tests need no frames, as clips are made when asked for or by a background
 * worker.
 */
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// The recipes differ in what they leave out. "shot" states its duration, while "click" and
    /// "coin" take theirs from the end of their last layer. "coin" has peak 0, which keeps the
    /// layers' own level. "empty" has no layers and "bad" has text where a number belongs, so both
    /// must be refused.
    /// </summary>
    private const string Recipes = """
    {
      "shot":  { "duration": 0.4, "peak": 0.8, "layers": [
                  { "type": "noise", "length": 0.3, "decay": 0.06, "lowpass": 3000 },
                  { "type": "tone", "freq": 140, "freqEnd": 45, "length": 0.25, "decay": 0.08, "gain": 0.7 } ] },
      "click": { "peak": 0.5, "sampleRate": 44100, "layers": [ { "type": "tone", "wave": "square", "freq": 1800, "length": 0.03 } ] },
      "coin":  { "peak": 0, "layers": [ { "type": "tone", "freq": 988, "length": 0.08, "gain": 0.3 },
                                        { "type": "tone", "freq": 1319, "start": 0.08, "length": 0.2, "gain": 0.3, "decay": 0.1 } ] },
      "empty": { "layers": [] },
      "bad":   { "duration": "long", "layers": [ { "type": "tone" } ] }
    }
    """;

    /// <summary>
    /// The field initializer runs before the constructor body, so the engine exists by the time
    /// SoundLibrary.Current is read there.
    /// </summary>
    private readonly TestEngine _t = new();
    private readonly SoundLibrary _lib;

    public AudioTests()
    {
        _lib = SoundLibrary.Current;
        _lib.AddRecipes(Recipes, "test recipes");
    }

    public void Dispose() => _t.Dispose();

    private SilentAudioDevice Device => (SilentAudioDevice)AudioSystem.Current.Device;

    /// <summary>
    /// For "coin" the second tone starts at 0.08 and lasts 0.2, which gives 0.28 s, and its gain of
    /// 0.3 is the peak. "shot" and "coin" name no sample rate and get 22050.
    /// </summary>
    [Theory]
    [InlineData("shot", 0.4f, 22050, 0.8f)]
    [InlineData("click", 0.03f, 44100, 0.5f)]
    [InlineData("coin", 0.28f, 22050, 0.3f)]
    public void Synth_MakesTheLengthRateAndPeakTheRecipeAsks(string key, float seconds, int rate, float peak)
    {
        var clip = _lib.Get(key)!;

        Assert.Equal(seconds, clip.length, 2);
        Assert.Equal(rate, clip.frequency);
        // The peak may fall up to 10% short, but may pass the wanted level only by rounding.
        Assert.InRange(clip.Peak(), peak * 0.9f, peak + 1e-4f);
    }

    [Fact]
    public async Task ClipsWarmedInTheBackground_MatchTheOnesMadeOnDemand_AndAReplacedRecipeWins()
    {
        // A second library that is never warmed makes its clip on demand, giving samples to
        // compare with the worker's.
        var reference = new SoundLibrary(new Hedgerow.Engine.Logging.Logger(_t.Engine.LogHub, "reference"));
        reference.AddRecipes(Recipes, "reference");
        var onDemand = reference.Get("shot")!;
        var warming = _lib.WarmInBackground();
        // Replaced while the worker may still be making the old one: the new recipe is what plays.
        _lib.AddRecipes("""{ "click": { "peak": 0.2, "sampleRate": 8000, "layers": [ { "type": "tone", "freq": 600, "length": 0.05 } ] } }""", "later");
        // The limit turns a worker that hangs into a failed test instead of a run that never ends.
        await warming.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(onDemand.Samples, _lib.Get("shot")!.Samples);
        Assert.Equal(8000, _lib.Get("click")!.frequency);
        Assert.Equal(0.05f, _lib.Get("click")!.length, 2);
        // Warming is started once per library: a later call gives back the same task, even after
        // it has finished and recipes have been added.
        Assert.Same(warming, _lib.WarmInBackground());
    }

    [Fact]
    public void BrokenRecipes_AreLoggedAndLeftOut_OthersStay()
    {
        Assert.False(_lib.Contains("empty"));
        Assert.False(_lib.Contains("bad"));
        Assert.True(_lib.Contains("shot"));
        Assert.Contains(_t.Log.Lines, l => l.Message.Contains("'empty'"));
        Assert.Contains(_t.Log.Lines, l => l.Message.Contains("'bad'"));
        // Text that is not JSON adds nothing and must not throw.
        Assert.Equal(0, _lib.AddRecipes("{ nope", "junk"));
        // The resource path and the library key lead to one cached clip, not to two equal copies.
        Assert.Same(_lib.Get("shot"), Hedgerow.Engine.Resources.Resources.Load<AudioClip>("AudioClips/shot"));
    }

    [Fact]
    public void SilentDevice_RecordsPlays_AndTheSourceEndsWithItsClip()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = _lib.Get("shot");
        source.volume = 0.5f;
        source.pitch = 0.7f;
        source.Play();

        Assert.True(source.isPlaying);
        var played = Assert.Single(Device.Played);
        Assert.Equal(("shot", 0.5f, 0.7f, false), (played.Clip, played.Volume, played.Pitch, played.Loop));

        // 0.4 s of clip at pitch 0.7 lasts about 0.57 s.
        _t.Host.RunSeconds(0.5f);
        Assert.True(source.isPlaying);
        // The source's time counts seconds of the clip, not of the clock: 0.5 s at pitch 0.7 is
        // 0.35.
        Assert.InRange(source.time, 0.3f, 0.4f);
        _t.Host.RunSeconds(0.1f);
        Assert.False(source.isPlaying);
        Assert.Equal(0, Device.ActiveVoices);
    }

    [Fact]
    public void SilentDevice_KeepsTheLatestPlaysInOrder_OnceItsRecordIsFull()
    {
        var device = new SilentAudioDevice();
        var clip = _lib.Get("shot")!;
        int total = SilentAudioDevice.RecordLimit + 10;
        // The pitch serves as a serial number, from 1 up to total, so the order of the kept plays
        // can be read from it.
        for (int i = 0; i < total; i++) device.Play(clip, 1f, 1f + i, false);

        Assert.Equal(SilentAudioDevice.RecordLimit, device.Played.Count);
        // Ten plays more than the limit push out pitches 1 to 10, so the oldest one left is 11.
        // Index 0 must mean the oldest play, however the record is stored.
        Assert.Equal(11f, device.Played[0].Pitch);
        Assert.Equal(total, device.Played[^1].Pitch);
        Assert.Equal(device.Played.Select(p => p.Pitch).Order(), device.Played.Select(p => p.Pitch));
        Assert.Throws<ArgumentOutOfRangeException>(() => device.Played[SilentAudioDevice.RecordLimit]);
    }

    /// <summary>
    /// Both the loop and the fade run on unscaled time, so music can go on and be faded out while
    /// the game is paused.
    /// </summary>
    [Fact]
    public void LoopingSource_PlaysOnAtTimeScaleZero_UntilFadedOut()
    {
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.clip = _lib.Get("coin");
        source.loop = true;
        source.channel = AudioChannel.Music;
        source.Play();
        Hedgerow.Engine.Timing.Time.timeScale = 0f;
        // Two seconds is about seven passes of the 0.28 s clip, so only looping can keep it
        // playing.
        _t.Host.RunSeconds(2f);
        Assert.True(source.isPlaying);

        source.FadeOut(0.5f);
        _t.Host.RunSeconds(0.3f);
        Assert.True(source.isPlaying);
        _t.Host.RunSeconds(0.3f);
        Assert.False(source.isPlaying);
        // The fade must not leave the source's own volume at zero, or its next Play would be
        // silent.
        Assert.Equal(1f, source.volume);
    }

    [Fact]
    public void DestroyingTheSourcesObject_StopsItsVoice()
    {
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.clip = _lib.Get("coin");
        // A looping voice does not end by itself, so only the destroyed object can have stopped
        // it.
        source.loop = true;
        source.Play();
        Hedgerow.Engine.Objects.Object.Destroy(go);
        _t.RunFrames(2);

        Assert.Equal(0, Device.ActiveVoices);
        Assert.Equal(0, AudioSystem.Current.PlayingCount);
    }

    [Fact]
    public void MissingKey_IsNullAndLoggedOnce()
    {
        Assert.Null(_lib.Get("nope"));
        Assert.Null(_lib.Get("nope"));
        Assert.Equal(1, _t.Log.Count(m => m.Contains("'nope'")));
    }
}
