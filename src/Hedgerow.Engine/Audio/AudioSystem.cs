using Hedgerow.Engine.Logging;

namespace Hedgerow.Engine.Audio;

/// <summary>Which volume control a source follows.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>The engine's sound: the device, the playing sources and the channel volumes. Found as a service.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _playing = new(32);
    private readonly float[] _channelVolume = [1f, 1f];
    private readonly Action _tick;
    private readonly Engine _engine;

    private AudioSystem(Engine engine)
    {
        _engine = engine;
        Log = new Logger(engine.LogHub, "Audio");
        Device = engine.GetService<IAudioDevice>() ?? new SilentAudioDevice();
        engine.SetService(Device);
        _tick = Tick;
        engine.AddSystem(FramePhase.PostLateUpdate, _tick, 100);
    }

    /// <summary>The running engine's audio, made on first use with the installed device or a silent one.</summary>
    public static AudioSystem Current
    {
        get
        {
            var engine = Engine.Current;
            var a = engine.GetService<AudioSystem>();
            if (a == null) engine.SetService(a = new AudioSystem(engine));
            return a;
        }
    }

    /// <summary>Installs the device a host opened; sounds already playing on the old one are stopped.</summary>
    public static void InstallDevice(Engine engine, IAudioDevice device)
    {
        var a = engine.GetService<AudioSystem>();
        if (a == null)
        {
            engine.SetService(device);
            return;
        }
        for (int i = a._playing.Count - 1; i >= 0; i--) a._playing[i].Stop();
        var old = a.Device;
        a.Device = device;
        engine.SetService(device);
        if (!ReferenceEquals(old, device)) old.Dispose();
    }

    public IAudioDevice Device { get; private set; }

    internal Logger Log { get; }

    /// <summary>Sources playing now.</summary>
    public int PlayingCount => _playing.Count;

    public float GetChannelVolume(AudioChannel channel) => _channelVolume[(int)channel];

    /// <summary>Sets a channel's volume (0..1) and applies it to what plays on it.</summary>
    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        _channelVolume[(int)channel] = Math.Clamp(float.IsNaN(volume) ? 1f : volume, 0f, 1f);
        for (int i = 0; i < _playing.Count; i++) _playing[i].ApplyVolume();
    }

    internal void Started(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    internal void Ended(AudioSource s) => _playing.Remove(s);

    private void Tick()
    {
        float dt = _engine.Time.unscaledDeltaTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue;
            _playing[i].Tick(dt);
        }
        Device.Update();
    }
}
