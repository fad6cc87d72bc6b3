using Hedgerow.Engine;
using Object = Hedgerow.Engine.Objects.Object;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Sound;

/// <summary>The sound service: plays sounds by key (the resource "SoundControllers/" + key), keeps the playing ones so they can be faded or stopped by key.</summary>
public sealed class SoundManager
{
    private static readonly EngineLocal<SoundManager> _slot = new();
    private static SoundManager? Self { get => _slot.Value; set => _slot.Value = value; }
    private readonly List<SoundController> _activeSounds = new();
    private readonly SoundParent _soundParent;
    private readonly Dictionary<string, int> _lastPlayedIndex = new(StringComparer.Ordinal);
    private bool _isMusicOn;
    private bool _isSoundEffectsOn;

    public SoundManager(BoolVariable isMusicOn, BoolVariable isSoundEffectsOn)
    {
        Self = this;
        var holder = new GameObject("SoundParent");
        Object.DontDestroyOnLoad(holder);
        _soundParent = holder.AddComponent<SoundParent>();
        _isMusicOn = isMusicOn.Value;
        _isSoundEffectsOn = isSoundEffectsOn.Value;
        isMusicOn.ValueChanged += on => _isMusicOn = on;
        isSoundEffectsOn.ValueChanged += on => _isSoundEffectsOn = on;
    }

    /// <summary>The service built at start-up, or null before it.</summary>
    // Not published: the game goes through the static calls; the boot and the tests look at the live one.
    internal static SoundManager? Instance => Self;

    /// <summary>Sounds playing now, in start order.</summary>
    public static IReadOnlyList<SoundController> ActiveSounds => Self?._activeSounds ?? (IReadOnlyList<SoundController>)Array.Empty<SoundController>();

    public static void PlaySoundEffect(string key) => PlaySoundEffect(key, 1f, null, null);

    public static void PlaySoundEffect(string key, float pitch) => PlaySoundEffect(key, pitch, null, null);

    public static void PlaySoundEffect(string key, float pitch, Action<SoundController>? onFinished, Action<SoundController>? onCreated)
    {
        if (Self is { _isSoundEffectsOn: true }) Play(key, pitch, onFinished, onCreated);
    }

    public static void PlaySoundEffect(Template template)
    {
        if (Self is { _isSoundEffectsOn: true }) Play(template, "", 1f, null, null);
    }

    public static void PlayMusic(string key) => PlayMusic(key, (Action<SoundController>?)null);

    public static void PlayMusic(string key, Action<SoundController>? onCreated)
    {
        if (Self is { _isMusicOn: true } && GetSound(key) == null) Play(key, 1f, null, onCreated);
    }

    public static void PlayMusic(Template template, string key, Action<SoundController>? onCreated = null)
    {
        if (Self is { _isMusicOn: true } && GetSound(key) == null) Play(template, key, 1f, null, onCreated);
    }

    public static void PlayMusic(string key, float pitch, Action<SoundController>? onFinished, Action<SoundController>? onCreated)
    {
        if (Self is { _isMusicOn: true }) Play(key, pitch, onFinished, onCreated);
    }

    /// <summary>Loads the key's template (a frame later) and plays one of its variants.</summary>
    public static void Play(string key, float pitch, Action<SoundController>? finished, Action<SoundController>? created)
    {
        var self = Self;
        if (self == null || !self._soundParent) return;
        self._soundParent.StartCoroutine(self._soundParent.Load(key, self._lastPlayedIndex, template =>
        {
            if (template == null)
            {
                Log.Error("Missing sound prefab key " + key);
                return;
            }
            self.Start(template, key, pitch, finished, created);
        }));
    }

    /// <summary>Plays a template at once; the key is what the sound is found by afterwards.</summary>
    public static void Play(Template template, string key, float pitch, Action<SoundController>? finished, Action<SoundController>? created)
    {
        var self = Self;
        if (self == null || !self._soundParent) return;
        self.Start(template, key, pitch, finished, created);
    }

    public static void StopSound(string key)
    {
        if (Self == null) return;
        foreach (var s in Self._activeSounds) if (s.key == key) s.Stop();
    }

    public static void Kill(string key)
    {
        if (Self == null) return;
        foreach (var s in Self._activeSounds) if (s.key == key) s.Kill();
    }

    public static void SetVolumeLevel(string key, float volumeLevelPercent, float fadeSpeed)
    {
        if (Self == null) return;
        foreach (var s in Self._activeSounds) if (s.key == key) s.SetVolumeLevel(volumeLevelPercent, fadeSpeed);
    }

    public static SoundController? GetSound(string key)
    {
        if (Self == null) return null;
        foreach (var s in Self._activeSounds) if (s.key == key) return s;
        return null;
    }

    private void Start(Template template, string key, float pitch, Action<SoundController>? finished, Action<SoundController>? created)
    {
        var go = template.Instantiate(_soundParent.transform);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        var controller = go.GetComponent<SoundController>();
        if (controller == null)
        {
            Log.Error($"Sound template of '{key}' has no SoundController; nothing plays");
            Object.Destroy(go);
            return;
        }
        controller.Play(key, c =>
        {
            _activeSounds.Remove(c);
            finished?.Invoke(c);
        }, pitch);
        if (controller.IsRunning) _activeSounds.Add(controller);
        created?.Invoke(controller);
    }

    private static Logger Log => Logger.For<SoundManager>();
}
