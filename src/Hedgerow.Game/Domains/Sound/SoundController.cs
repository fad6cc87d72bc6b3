using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Sound;

/// <summary>One playing sound: fades its volume toward a target on unscaled time and removes itself when it ends or falls silent.</summary>
public sealed class SoundController : MonoBehaviour
{
    public AudioSource? source;
    private bool _isRun;
    private Action<SoundController>? _onFinished;
    public string key = "";
    private float _volumeValue;
    private float _volumeTarget;
    private float _fadeSpeed = 1f;
    private float _defaultPitch = 1f;
    private float _defaultVolume = -1f;
    // Set by the sound service: the template this sound came from (null: not reusable) and the caller's finish callback.
    internal Template? template;
    internal Action<SoundController>? userFinished;

    public bool IsRunning => _isRun;

    public void Play(string soundKey, Action<SoundController>? onFinished, float pitch)
    {
        enabled = true;
        source ??= GetComponent<AudioSource>();
        key = soundKey;
        _onFinished = onFinished;
        if (source == null)
        {
            Logging().Error($"Sound '{soundKey}' has no audio source; it is dropped");
            Finish();
            return;
        }
        if (_defaultVolume < 0f) _defaultVolume = source.volume;
        source.volume = _defaultVolume;
        source.time = 0f;
        _fadeSpeed = 1f;
        _defaultPitch = source.pitch;
        source.pitch = pitch;
        source.Play();
        _volumeValue = _volumeTarget = source.volume;
        _isRun = true;
    }

    public void Stop() => _volumeTarget = 0f;

    public void Kill()
    {
        if (source != null) source.volume = 0f;
    }

    /// <summary>Plays on at this volume from now, as if it had started at it (a fade then works from it).</summary>
    public void SetVolume(float volume)
    {
        if (source != null) source.volume = volume;
        _volumeValue = _volumeTarget = volume;
    }

    public void SetVolumeLevel(float percent, float fadeSpeed)
    {
        _volumeTarget = _volumeValue * percent;
        _fadeSpeed = fadeSpeed;
    }

    public float GetCurrentTime() => source?.time ?? 0f;

    protected override void Update()
    {
        if (!_isRun || source == null) return;
        if (!source.isPlaying || source.volume <= 0f)
        {
            Finish();
            return;
        }
        float volume = source.volume;
        if (volume == _volumeTarget) return;
        float step = Time.unscaledDeltaTime * _fadeSpeed;
        source.volume = MathF.Abs(_volumeTarget - volume) <= step ? _volumeTarget : volume + MathF.Sign(_volumeTarget - volume) * step;
    }

    private void Finish()
    {
        _isRun = false;
        var finished = _onFinished;
        _onFinished = null;
        finished?.Invoke(this);
        if (source != null) source.pitch = _defaultPitch;
        if (_isRun || IsDestroyed) return; // played again from the finish callback
        if (source != null)
        {
            source.Stop();
            if (_defaultVolume >= 0f) source.volume = _defaultVolume;
        }
        if (!SoundManager.Return(this)) Destroy(gameObject);
    }

    private static Hedgerow.Engine.Logging.Logger Logging() => Hedgerow.Engine.Logging.Logger.For<SoundController>();
}
