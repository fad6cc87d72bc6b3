/*
 * Simulates asynchronous loading for weapon models by holding each reference for a number of
 * frames before looking its template up. LoadAsset on a reference calls the store's Start, which
 * either finishes it at once or queues it in _pending for Tick. Finish then loads the template and
 * calls Complete, which sets the reference's state and notifies its subscribers. References to one
 * path share the cached path but each keep their own state and handlers.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;

namespace Hedgerow.Game.Weapon;

/// <summary>
/// The store behind weapon model references. Our models are built from primitives and always local, so a load
/// completes on the next frame; content loaded once is cached, and a cached load completes at once.
/// </summary>
public sealed class LocalAssetStore
{
    private readonly HashSet<string> _cache = new(StringComparer.Ordinal);
    private readonly List<LocalAssetReference> _pending = new();
    private readonly List<LocalAssetReference> _finishing = new();
    private bool _ticking;

    /// <summary>Frames a load takes when the content is not cached yet.</summary>
    public int loadFrames = 1;

    public bool IsCached(string path) => _cache.Contains(path);

    public LocalAssetReference Reference(string path) => new(this, path);

    public static LocalAssetStore Current
    {
        get
        {
            var e = Engine.Engine.Current;
            var s = e.GetService<LocalAssetStore>();
            if (s == null) e.SetService(s = new LocalAssetStore());
            return s;
        }
    }

    /// <summary>
    /// For a cached path the completion handlers run inside this call, before LoadAsset returns.
    /// </summary>
    internal void Start(LocalAssetReference reference)
    {
        if (_cache.Contains(reference.Path) || loadFrames <= 0)
        {
            Finish(reference);
            return;
        }
        reference.framesLeft = loadFrames;
        _pending.Add(reference);
        // Tick stays registered after the first queued load, so adding it again would count each
        // frame twice.
        if (_ticking) return;
        _ticking = true;
        Engine.Engine.Current.AddSystem(Engine.FramePhase.EarlyUpdate, Tick);
    }

    private void Tick()
    {
        if (_pending.Count == 0) return;
        _finishing.Clear();
        // Runs backwards so that RemoveAt does not make the loop skip an entry. With loadFrames at
        // 3, a reference goes 2, 1, 0 and leaves on the third tick.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var r = _pending[i];
            r.framesLeft -= 1;
            if (r.framesLeft > 0) continue;
            _pending.RemoveAt(i);
            _finishing.Add(r);
        }
        // Finished only after the loop, because completion handlers may start or release loads and
        // so change _pending.
        for (int i = 0; i < _finishing.Count; i++) Finish(_finishing[i]);
    }

    private void Finish(LocalAssetReference reference)
    {
        var template = Resources.Load<Template>(reference.Path);
        if (template == null)
        {
            Engine.Engine.Current.Log.Warning($"Weapon model \"{reference.Path}\" is not in the store; the default model stays");
            // The path is not cached on failure, so a later load waits its frames and looks again.
            reference.Complete(null, false);
            return;
        }
        _cache.Add(reference.Path);
        reference.Complete(template, true);
    }

    internal void Cancel(LocalAssetReference reference) => _pending.Remove(reference);
}

/// <summary>A reference to one model template in the <see cref="LocalAssetStore"/>.</summary>
public sealed class LocalAssetReference : IAssetReference
{
    private readonly LocalAssetStore _store;
    private Action<IAssetReference>? _completed;
    internal int framesLeft;

    internal LocalAssetReference(LocalAssetStore store, string path)
    {
        _store = store;
        Path = path;
    }

    public string Path { get; }
    public bool IsValid { get; private set; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public object? Result { get; private set; }
    public bool Succeeded { get; private set; }

    public event Action<IAssetReference>? Completed
    {
        add
        {
            // A late subscriber is called at once and not stored.
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public void LoadAsset()
    {
        // A failed load also stays valid, so only Release allows another attempt.
        if (IsValid) return;
        IsValid = true;
        _store.Start(this);
    }

    /// <summary>
    /// Drops the waiting handlers without calling them; LoadAsset can then start afresh.
    /// </summary>
    public void Release()
    {
        _store.Cancel(this);
        IsValid = false;
        IsDone = false;
        Result = null;
        _completed = null;
    }

    internal void Complete(object? result, bool succeeded)
    {
        IsDone = true;
        Result = result;
        Succeeded = succeeded;
        // The list is emptied before the call, so each handler runs once per load, and the state
        // set above is already there for handlers to read.
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
