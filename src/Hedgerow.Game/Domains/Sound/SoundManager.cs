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
    // Plays asked for this frame start on the next one, as a load would; one queued call serves them all. Room for more
    // than the five asked in one frame of the scripted missions.
    private readonly List<PendingPlay> _pending = new(8);
    private readonly List<PendingPlay> _flushing = new(8);
    private readonly Action _flush;
    private bool _flushQueued;
    // Found items by key, so a warm play builds no path and looks nothing up.
    private readonly Dictionary<string, SoundItem> _items = new(StringComparer.Ordinal);
    // Finished sounds by template, kept for the next play of the same template.
    private readonly Dictionary<Template, Stack<SoundController>> _idle = new();
    private readonly Action<SoundController> _ended;
    private bool _isMusicOn;
    private bool _isSoundEffectsOn;

    public SoundManager(BoolVariable isMusicOn, BoolVariable isSoundEffectsOn)
    {
        Self = this;
        _flush = Flush;
        _ended = Ended;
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

    /// <summary>A looping sound: started once, however many ask for it before it starts playing.</summary>
    public static void PlayMusic(string key, Action<SoundController>? onCreated)
    {
        if (Self is { _isMusicOn: true } self && GetSound(key) == null && !self.IsPending(key)) Play(key, 1f, null, onCreated);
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
        self._pending.Add(new PendingPlay(key, self.FindItem(key), pitch, finished, created));
        if (self._flushQueued) return;
        self._flushQueued = true;
        Engine.Engine.Current.NextFrame(self._flush);
    }

    /// <summary>Plays a template at once; the key is what the sound is found by afterwards.</summary>
    public static void Play(Template template, string key, float pitch, Action<SoundController>? finished, Action<SoundController>? created)
    {
        var self = Self;
        if (self == null || !self._soundParent) return;
        self.Start(template, key, pitch, finished, created);
    }

    /// <summary>Fades out every playing sound of the key; one asked for but not started yet does not start.</summary>
    public static void StopSound(string key)
    {
        if (Self == null) return;
        foreach (var s in Self._activeSounds) if (s.key == key) s.Stop();
        var pending = Self._pending;
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Key == key) pending.RemoveAt(i);
    }

    private bool IsPending(string key)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Key == key) return true;
        return false;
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

    private SoundItem? FindItem(string key)
    {
        if (_items.TryGetValue(key, out var cached)) return cached;
        var path = SoundParent.ResourcePrefix + key;
        if (!Engine.Engine.Current.Resources.Exists(path)) return null;
        var item = Hedgerow.Engine.Resources.Resources.Load<SoundItem>(path);
        if (item != null) _items[key] = item;
        return item;
    }

    private void Flush()
    {
        _flushQueued = false;
        _flushing.AddRange(_pending);
        _pending.Clear();
        try
        {
            foreach (var play in _flushing)
            {

                if (!_soundParent || !_soundParent.gameObject.activeInHierarchy) break;
                var template = SoundParent.PickVariant(play.Item, play.Key, _lastPlayedIndex);
                if (template == null)
                {
                    Log.Error("Missing sound prefab key " + play.Key);
                    continue;
                }
                Start(template, play.Key, play.Pitch, play.Finished, play.Created);
            }
        }
        finally
        {
            _flushing.Clear();
        }
    }

    private void Start(Template template, string key, float pitch, Action<SoundController>? finished, Action<SoundController>? created)
    {
        var controller = TakeIdle(template) ?? Build(template, key);
        if (controller == null) return;
        controller.userFinished = finished;
        controller.Play(key, _ended, pitch);
        if (controller.IsRunning) _activeSounds.Add(controller);
        created?.Invoke(controller);
    }

    /// <summary>
    /// Makes sure every variant of the key has at least <paramref name="copies"/> idle sounds, so that a fight's first
    /// plays of it build nothing: for level loads. Does nothing while sound effects are off.
    /// </summary>
    public static void Prewarm(string key, int copies)
    {
        var self = Self;
        if (self is not { _isSoundEffectsOn: true } || !self._soundParent || string.IsNullOrEmpty(key)) return;
        if (self.FindItem(key) is not { } item) return;
        // A key's last variant is remembered on its first play: room for every key found so far.
        self._lastPlayedIndex.EnsureCapacity(self._items.Count);
        foreach (var template in item.items)
        {
            if (template == null) continue;
            int have = self._idle.TryGetValue(template, out var stack) ? stack.Count : 0;
            for (int i = have; i < copies; i++)
            {
                if (self.Build(template, key) is not { } controller) return;
                Return(controller);
            }
        }
    }

    private SoundController? Build(Template template, string key)
    {
        var go = template.Instantiate(_soundParent.transform);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        var controller = go.GetComponent<SoundController>();
        if (controller == null)
        {
            Log.Error($"Sound template of '{key}' has no SoundController; nothing plays");
            Object.Destroy(go);
            return null;
        }
        controller.template = template;
        return controller;
    }

    private SoundController? TakeIdle(Template template)
    {
        if (!_idle.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var c = stack.Pop();
            if (c) return c;
        }
        return null;
    }

    private void Ended(SoundController c)
    {
        _activeSounds.Remove(c);
        var finished = c.userFinished;
        c.userFinished = null;
        finished?.Invoke(c);
    }

    /// <summary>Keeps a finished sound for the next play of its template; false when it cannot be reused.</summary>
    internal static bool Return(SoundController c)
    {
        var self = Self;
        if (self == null || c.template == null || !self._soundParent || c.transform.parent != self._soundParent.transform) return false;
        if (!self._idle.TryGetValue(c.template, out var stack)) self._idle[c.template] = stack = new Stack<SoundController>();
        // Kept out of the frame's update until it plays again: a pool of idle sounds then costs nothing.
        c.enabled = false;
        stack.Push(c);
        return true;
    }

    /// <summary>Sounds kept idle for reuse.</summary>
    internal int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var stack in _idle.Values) n += stack.Count;
            return n;
        }
    }

    private readonly record struct PendingPlay(string Key, SoundItem? Item, float Pitch, Action<SoundController>? Finished, Action<SoundController>? Created);

    private static Logger Log => Logger.For<SoundManager>();
}
