namespace Hedgerow.Engine.Audio;

/// <summary>Where sound goes: the machine's audio, or nowhere. Voices are numbered by the device; 0 is no voice.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when nothing is heard (no device, headless).</summary>
    bool IsSilent { get; }

    /// <summary>Starts the clip; returns the voice, or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Once a frame: restarts loops, frees finished voices.</summary>
    void Update();
}

/// <summary>One play asked of a device.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, float Pitch, bool Loop, int Frame);

/// <summary>The device of a machine without sound (and of the headless host): plays nothing, records what was asked.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<PlayedSound> _played = new();
    private readonly HashSet<int> _voices = new();
    private int _next;

    public bool IsSilent => true;

    /// <summary>Every play, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Voices started and not yet stopped.</summary>
    public int ActiveVoices => _voices.Count;

    public int Stops { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int frame = Engine.HasCurrent ? Engine.Current.Time.frameCount : 0;
        // Keep the record bounded on long runs; tests look at recent plays.
        if (_played.Count >= 4096) _played.RemoveRange(0, 1024);
        _played.Add(new PlayedSound(clip.name, volume, pitch, loop, frame));
        int voice = ++_next;
        _voices.Add(voice);
        return voice;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice)) Stops++;
    }

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Update() { }

    public void Dispose() => _voices.Clear();
}
