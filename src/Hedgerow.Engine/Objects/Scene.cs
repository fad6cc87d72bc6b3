/*
 * Keeps the engine's scenes as lists of root objects and loads or unloads them by name.
 * SceneManager is a static front that forwards to the current engine's SceneRegistry, which holds
 * the builders, the loaded scenes and a queue of requests. A name must be registered before it can
 * be loaded. LoadAsync and UnloadAsync only queue work; Tick then counts down the oldest request
 * and finally runs LoadNow or UnloadNow. While a builder runs, its scene is on top of the building
 * stack, so new parentless objects become roots of that scene.
 */
using Hedgerow.Engine.Routines;

namespace Hedgerow.Engine.Objects;

/// <summary>A named set of root objects, loaded and unloaded as one.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    /// <summary>
    /// While set, RemoveRoot leaves the roots list alone and UnloadNow clears the destroyed ones in
    /// one pass.
    /// </summary>
    internal bool unloading;

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => roots.Count;

    /// <summary>
    /// Returns a copy, so a caller may destroy or move roots while looping over it.
    /// </summary>
    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    public override string ToString() => name;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>Loading, unloading and the active scene of the running engine.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each use, so calls and event subscriptions go to the engine that is current at
    /// that moment.
    /// </summary>
    private static SceneRegistry S => Engine.Current.Scenes;

    /// <summary>Registers the code that builds a scene's objects under its name.</summary>
    public static void Register(string name, Action<Scene> build) => S.Register(name, build);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive) => S.LoadAsync(name, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => S.UnloadAsync(name);
    public static Scene GetActiveScene() => S.ActiveScene;
    public static bool SetActiveScene(Scene scene) => S.SetActive(scene);
    public static Scene? GetSceneByName(string name) => S.Find(name);
    public static int sceneCount => S.LoadedCount;
    public static Scene GetSceneAt(int index) => S.LoadedAt(index);
    public static bool IsRegistered(string name) => S.IsRegistered(name);

    /// <summary>Raised when a scene has finished loading.</summary>
    public static event Action<Scene, LoadSceneMode> sceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }
    public static event Action<Scene> sceneUnloaded { add => S.SceneUnloaded += value; remove => S.SceneUnloaded -= value; }
}

/// <summary>The scenes of one engine.</summary>
internal sealed class SceneRegistry
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<Scene> _loaded = new();
    /// <summary>
    /// A stack, because a builder may itself cause another scene to be built; the inner one takes
    /// new objects until it is popped.
    /// </summary>
    private readonly Stack<Scene> _building = new();
    private readonly List<PendingOp> _pending = new();
    private int _nextHandle;

    public SceneRegistry(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled", ++_nextHandle) { isLoaded = true };
        _loaded.Add(ActiveScene);
        // Kept out of _loaded, so Find, LoadedCount and a Single load pass over it and its objects
        // survive scene changes.
        Persistent = new Scene("DontDestroyOnLoad", ++_nextHandle) { isLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }
    public int LoadedCount => _loaded.Count;
    public Scene LoadedAt(int i) => _loaded[i];
    public bool HasPending => _pending.Count > 0;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public Scene SceneForNewObjects => _building.Count > 0 ? _building.Peek() : ActiveScene;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Names need not be unique among loaded scenes; the one loaded earliest wins.
    /// </summary>
    public Scene? Find(string name)
    {
        foreach (var s in _loaded) if (s.name == name) return s;
        return null;
    }

    /// <summary>
    /// Refuses a scene whose builder is still running, since isLoaded turns true only after the
    /// build.
    /// </summary>
    public bool SetActive(Scene scene)
    {
        if (!scene.isLoaded) return false;
        ActiveScene = scene;
        return true;
    }

    /// <summary>
    /// Does not take the object out of an earlier scene; a caller moving a root calls RemoveRoot
    /// first, while sceneOfRoot still names the old one.
    /// </summary>
    public void AddRoot(GameObject go, Scene scene)
    {
        go.sceneOfRoot = scene;
        scene.roots.Add(go);
    }

    public void RemoveRoot(GameObject go)
    {
        // A scene that unloads drops its destroyed roots in one sweep at the end.
        if (go.sceneOfRoot is { } scene && !scene.unloading) scene.roots.Remove(go);
    }

    /// <summary>
    /// Moves the whole tree: given a child, it is the topmost ancestor that changes scene.
    /// </summary>
    public void MoveToPersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        RemoveRoot(root);
        AddRoot(root, Persistent);
    }

    /// <summary>Builds a scene at once; used for the first scene and by tests.</summary>
    public Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
            throw new ArgumentException($"Scene '{name}' is not registered");
        var scene = new Scene(name, ++_nextHandle);
        _loaded.Add(scene);
        // The empty "Untitled" placeholder gives way to the first real scene, which becomes active
        // before its builder runs. If the placeholder has roots it stays loaded and active.
        if (_loaded.Count == 2 && ActiveScene.name == "Untitled" && ActiveScene.roots.Count == 0)
        {
            _loaded.Remove(ActiveScene);
            ActiveScene = scene;
        }
        _building.Push(scene);
        _engine.Behaviours.BeginBatch();
        // A builder that throws is logged, not passed on: the scene stays loaded with whatever was
        // built, and SceneLoaded is still raised.
        try { build(scene); }
        catch (Exception e) { _engine.Log.Exception(e, $"building scene {name}"); }
        finally
        {
            _building.Pop();
            scene.isLoaded = true;
            _engine.Behaviours.EndBatch();
        }
        SceneLoaded?.Invoke(scene, LoadSceneMode.Additive);
        return scene;
    }

    public AsyncOperation LoadAsync(string name, LoadSceneMode mode)
    {
        var op = new AsyncOperation();
        // An unknown name completes the operation at once, so nothing waits on it for ever.
        if (!_builders.ContainsKey(name))
        {
            _engine.Log.Error($"Scene '{name}' cannot be loaded: it is not registered");
            op.Complete();
            return op;
        }
        _pending.Add(new PendingOp(name, mode, op, false, 3));
        return op;
    }

    public AsyncOperation UnloadAsync(string name)
    {
        var op = new AsyncOperation();
        // Looks at loaded scenes only, so a scene whose load is still queued counts as not loaded
        // here.
        var scene = Find(name);
        if (scene == null)
        {
            _engine.Log.Warning($"Scene '{name}' cannot be unloaded: it is not loaded");
            op.Complete();
            return op;
        }
        _pending.Add(new PendingOp(name, LoadSceneMode.Additive, op, true, 2));
        return op;
    }

    /// <summary>Moves pending loads and unloads forward; one frame each step, in request order.</summary>
    public void Tick()
    {
        if (_pending.Count == 0) return;
        // Only the head of the queue advances. A load starts at 3 frames: the first tick reports
        // 0.9 * (1 - 2/3) = 0.3, the second 0.6, and the third builds. An unload reports 0.5, then
        // runs on its second tick.
        var p = _pending[0];
        p.FramesLeft--;
        if (p.FramesLeft > 0)
        {
            p.Op.SetProgress(p.Unload ? 0.5f : 0.9f * (1f - p.FramesLeft / 3f));
            return;
        }
        // Taken off before the work runs, so requests queued by builders or event handlers line up
        // behind those already waiting.
        _pending.RemoveAt(0);
        if (p.Unload) UnloadNow(p.Name);
        else
        {
            if (p.Mode == LoadSceneMode.Single)
                foreach (var s in _loaded.ToArray()) UnloadNow(s.name);
            var scene = LoadNow(p.Name);
            if (p.Mode == LoadSceneMode.Single) ActiveScene = scene;
        }
        p.Op.Complete();
    }

    public void UnloadNow(string name)
    {
        var scene = Find(name);
        if (scene == null) return;
        scene.unloading = true;
        try
        {
            // Loops over a copy, as callbacks run by the destruction may change the list.
            foreach (var root in scene.roots.ToArray()) _engine.DestroyNow(root);
        }
        finally
        {
            scene.unloading = false;
            // One sweep costs a single pass, where removing each root by itself would search the
            // list every time.
            scene.roots.RemoveAll(static r => r.IsDestroyed);
        }
        scene.isLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            // Keeps ActiveScene on a loaded scene: the oldest one left, or a fresh placeholder
            // when none is.
            if (_loaded.Count == 0) _loaded.Add(ActiveScene = new Scene("Untitled", ++_nextHandle) { isLoaded = true });
            else ActiveScene = _loaded[0];
        }
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Destroys every scene's objects, the persistent ones last.</summary>
    public void UnloadAll()
    {
        foreach (var s in _loaded.ToArray()) UnloadNow(s.name);
        // Persistent is not marked unloading, so each destroyed root leaves its list at once; the
        // copy keeps the loop valid.
        foreach (var root in Persistent.roots.ToArray()) _engine.DestroyNow(root);
    }

    private sealed class PendingOp(string name, LoadSceneMode mode, AsyncOperation op, bool unload, int frames)
    {
        public string Name { get; } = name;
        public LoadSceneMode Mode { get; } = mode;
        public AsyncOperation Op { get; } = op;
        public bool Unload { get; } = unload;
        public int FramesLeft { get; set; } = frames;
    }
}
