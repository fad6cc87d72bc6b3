/*
 * Plays clips by loading each into a raylib sound on first use and giving each playing voice its
 * own alias of it, so one clip can overlap itself. Play returns an id under which the other
 * methods find the voice; an id that is unknown or already ended is ignored. Update has to be
 * called regularly, since it restarts loops and releases voices that have ended.
 */
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Logging;
using Raylib_cs;

namespace Hedgerow.Engine.Raylib;

/// <summary>Plays clips through raylib: one loaded sound per clip, an alias per playing voice.</summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Sounds stay loaded until Dispose, because aliases borrow their sample data.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Filled and emptied within Update, so that voices are removed only after the walk over
    /// _voices is done.
    /// </summary>
    private readonly List<int> _finished = new();
    private readonly Logger _log;
    /// <summary>
    /// Raised before use, so ids start at 1 and 0 is left to mean that nothing was played.
    /// </summary>
    private int _next;
    private bool _disposed;

    private struct Voice
    {
        public Sound Alias;
        public bool Loop;
        /// <summary>
        /// raylib reports a paused sound as not playing; without this flag Update would take it for
        /// ended.
        /// </summary>
        public bool Paused;
    }

    public RaylibAudioDevice(Logger log) => _log = log;

    public bool IsSilent => false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_disposed || clip.samples == 0) return 0;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            try { sound = Load(clip); }
            catch (Exception e)
            {
                _log.Warning($"Clip '{clip.name}' could not be loaded into the audio device ({e.Message}); it stays silent");
                return 0;
            }
            // Reached only after a successful load, so a clip that failed is tried again on its
            // next Play.
            _sounds[clip] = sound;
        }
        var alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
        Raylib_cs.Raylib.SetSoundVolume(alias, volume);
        Raylib_cs.Raylib.SetSoundPitch(alias, pitch);
        Raylib_cs.Raylib.PlaySound(alias);
        int id = ++_next;
        _voices[id] = new Voice { Alias = alias, Loop = loop };
        return id;
    }

    private static Sound Load(AudioClip clip)
    {
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", ToWav(clip));
        // The sound gets its own copy of the samples, so the wave can be freed whether or not
        // loading succeeds.
        try { return Raylib_cs.Raylib.LoadSoundFromWave(wave); }
        finally { Raylib_cs.Raylib.UnloadWave(wave); }
    }

    /// <summary>16-bit mono PCM in a WAV container, which raylib reads from memory.</summary>
    private static byte[] ToWav(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its first 8 bytes: 3 samples make 6 data bytes, a 50-byte file
        // and a size of 42.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.frequency);
        // Bytes per second, at two bytes a sample in one channel: 44100 Hz gives 88200.
        w.Write(clip.frequency * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping keeps the product within a short: 1.5 becomes 32767 and -1 becomes -32767.
        foreach (var s in samples) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        w.Flush();
        return ms.ToArray();
    }

    public void Stop(int voice)
    {
        // Removing the entry first means a second Stop with the same id does nothing, so the alias
        // is unloaded once.
        if (!_voices.Remove(voice, out var v)) return;
        Raylib_cs.Raylib.StopSound(v.Alias);
        Raylib_cs.Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib_cs.Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib_cs.Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Raylib_cs.Raylib.PauseSound(v.Alias);
        v.Paused = true;
        // Voice is a struct and v a copy, so the changed flag has to be stored back.
        _voices[voice] = v;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Raylib_cs.Raylib.ResumeSound(v.Alias);
        v.Paused = false;
        _voices[voice] = v;
    }

    public void Update()
    {
        if (_disposed) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib_cs.Raylib.IsSoundPlaying(v.Alias)) continue;
            // raylib sounds do not loop by themselves: start a looping voice again as it ends.
            if (v.Loop) Raylib_cs.Raylib.PlaySound(v.Alias);
            else _finished.Add(id);
        }
        for (int i = 0; i < _finished.Count; i++) Stop(_finished[i]);
        _finished.Clear();
    }

    /// <summary>Frees every sound; call before the audio device closes. Safe to call twice.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Aliases go before the sounds whose sample data they share. With _voices then empty,
        // later calls by id find nothing.
        foreach (var v in _voices.Values)
        {
            Raylib_cs.Raylib.StopSound(v.Alias);
            Raylib_cs.Raylib.UnloadSoundAlias(v.Alias);
        }
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib_cs.Raylib.UnloadSound(s);
        _sounds.Clear();
    }
}
