/*
 * Plays one clip at a time through a numbered voice of the audio device, while keeping its own
 * play position and fade level. Play obtains the voice and registers the source with AudioSystem,
 * whose frame tick then calls Tick to advance the fade and the position. Stop, a finished fade or
 * the end of an unlooped clip leads to StopVoice, which releases the voice and takes the source
 * off that list.
 */
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Audio;

/// <summary>Plays a clip: volume, pitch, loop, play position; the position runs on unscaled time like real sound.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    /// <summary>
    /// Number given by the device, valid only on that device; 0 means no voice, and calls that need
    /// one are skipped.
    /// </summary>
    private int _voice;
    private bool _paused;
    /// <summary>
    /// Seconds into the clip, counted by Tick and not read back from the device.
    /// </summary>
    private float _time;
    private float _fade = 1f;
    private float _fadeSpeed;

    public AudioClip? clip { get; set; }

    /// <summary>Plays when the object is enabled.</summary>
    public bool playOnAwake { get; set; }

    public AudioChannel channel { get; set; } = AudioChannel.Effects;

    public float volume
    {
        get => _volume;
        set
        {
            // Math.Clamp lets NaN through, so NaN is turned into silence first.
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Speed (and so pitch) of playback; 1 is as recorded.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            // The lower bound stays above 0 so that the position always moves forward and an
            // unlooped clip can end.
            _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.01f, 3f);
            if (_voice != 0) Device.SetPitch(_voice, _pitch);
        }
    }

    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Playing (also when paused part way).</summary>
    public bool isPlaying => _voice != 0 && !_paused;

    /// <summary>Play position in seconds.</summary>
    public float time
    {
        get => _time;
        set => _time = clip == null ? 0f : Math.Clamp(value, 0f, clip.length);
    }

    /// <summary>Fading out at the moment.</summary>
    public bool IsFading => _fadeSpeed > 0f;

    private static IAudioDevice Device => AudioSystem.Current.Device;

    /// <summary>Starts the clip from the start (or from <see cref="time"/> if set before).</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        StopVoice();
        if (clip == null)
        {
            AudioSystem.Current.Log.Warning($"Audio source on '{name}' has no clip; nothing plays");
            return;
        }
        _fade = 1f;
        _fadeSpeed = 0f;
        _paused = false;
        // Left at the end, the position would make the next Tick stop or wrap the clip at once.
        if (_time >= clip.length) _time = 0f;
        _voice = Device.Play(clip, EffectiveVolume, _pitch, _loop);
        if (_voice != 0) AudioSystem.Current.Started(this);
    }

    /// <summary>Plays a clip once beside whatever this source plays; it cannot be stopped.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null || IsDestroyed) return;
        // The voice number is not kept, so later volume changes, Pause and Stop do not reach this
        // sound; its volume is fixed here, including any fade under way.
        Device.Play(shot, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), _pitch, false);
    }

    public void Stop()
    {
        StopVoice();
        _time = 0f;
        _fade = 1f;
        _fadeSpeed = 0f;
    }

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        Device.Pause(_voice);
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _paused = false;
        Device.Resume(_voice);
    }

    /// <summary>Fades to silence over the seconds (unscaled), then stops; the volume setting itself stays.</summary>
    public void FadeOut(float seconds)
    {
        if (_voice == 0) return;
        if (seconds <= 0f || float.IsNaN(seconds))
        {
            Stop();
            return;
        }
        // Share of full level lost per second: 0.5 seconds gives 2, so a 0.1 second frame takes
        // off 0.2.
        _fadeSpeed = 1f / seconds;
    }

    internal void Tick(float dt)
    {
        if (_voice == 0 || clip == null)
        {
            AudioSystem.Current.Ended(this);
            return;
        }
        // A pause holds the fade as well as the position.
        if (_paused) return;
        if (_fadeSpeed > 0f)
        {
            _fade -= _fadeSpeed * dt;
            if (_fade <= 0f)
            {
                Stop();
                return;
            }
            ApplyVolume();
        }
        _time += dt * _pitch;
        float len = clip.length;
        if (_time < len) return;
        // The remainder keeps the overshoot: 2.05 in a 2 second clip becomes 0.05. A clip of zero
        // length would give NaN here, so it stops instead.
        if (_loop && len > 0f) _time %= len;
        else Stop();
    }

    internal void ApplyVolume()
    {
        if (_voice != 0) Device.SetVolume(_voice, EffectiveVolume);
    }

    /// <summary>
    /// Volume 0.8, half faded, on a channel at 0.5 gives 0.2; mute overrides the product without
    /// losing the setting.
    /// </summary>
    private float EffectiveVolume => _mute ? 0f : _volume * _fade * AudioSystem.Current.GetChannelVolume(channel);

    private void StopVoice()
    {
        if (_voice == 0) return;
        // Device and AudioSystem are both reached through the running engine, so without one the
        // voice number is only forgotten.
        if (Engine.HasCurrent)
        {
            Device.Stop(_voice);
            AudioSystem.Current.Ended(this);
        }
        _voice = 0;
        _paused = false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>
    /// If the source was already stopped on disable, this finds no voice and only resets the
    /// fields.
    /// </summary>
    protected internal override void OnDestroy() => Stop();
}
