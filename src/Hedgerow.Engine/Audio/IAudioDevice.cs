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
    // The record is bounded on long runs; tests look at recent plays.
    internal const int RecordLimit = 4096;
    private readonly PlayRecord _played = new(RecordLimit);
    // Sized for a busy fight's voices, so playing does not grow it.
    private readonly HashSet<int> _voices = new(64);
    private int _next;

    public bool IsSilent => true;

    /// <summary>The latest plays (up to a few thousand), oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Voices started and not yet stopped.</summary>
    public int ActiveVoices => _voices.Count;

    public int Stops { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int frame = Engine.HasCurrent ? Engine.Current.Time.frameCount : 0;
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

/// <summary>
/// The last plays in a ring made whole on the first play, so that a long run records without growing a list: the
/// oldest play gives way to the newest.
/// </summary>
internal sealed class PlayRecord(int limit) : IReadOnlyList<PlayedSound>
{
    private PlayedSound[] _ring = [];
    private int _start;

    public int Count { get; private set; }

    public PlayedSound this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _ring[(_start + index) % _ring.Length];
        }
    }

    public void Add(PlayedSound played)
    {
        if (_ring.Length == 0) _ring = new PlayedSound[limit];
        if (Count < _ring.Length) _ring[(_start + Count++) % _ring.Length] = played;
        else
        {
            _ring[_start] = played;
            _start = (_start + 1) % _ring.Length;
        }
    }

    public IEnumerator<PlayedSound> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
