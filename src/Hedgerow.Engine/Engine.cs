using System.Runtime.CompilerServices;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine;

/// <summary>Where a system registered with the engine runs inside a frame.</summary>
public enum FramePhase
{
    /// <summary>After input, before routines: dispatchers, scene loads.</summary>
    EarlyUpdate,
    /// <summary>Each fixed physics step, after the behaviours' FixedUpdate.</summary>
    FixedStep,
    /// <summary>After the behaviours' LateUpdate: tweens, cameras, UI layout.</summary>
    PostLateUpdate,
    /// <summary>Last thing in the frame, after destroyed objects are gone.</summary>
    EndOfFrame,
}

/// <summary>How an engine is set up: folders, clock, chance, store.</summary>
public sealed class EngineOptions
{
    public string DataDirectory { get; set; } = DefaultDataDirectory();
    public string ContentDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");
    public string Version { get; set; } = "1.0.0";
    public IClock? Clock { get; set; }
    public IRandomSource? Random { get; set; }
    /// <summary>The store to use; by default the SQLite file "prefs.db" in the data folder.</summary>
    public IPreferenceStore? Prefs { get; set; }
    public bool Headless { get; set; }
    public bool LogToConsole { get; set; } = true;
    public bool LogToFile { get; set; } = true;
    public LogLevel LogLevel { get; set; } = LogLevel.Info;
    /// <summary>How long one save waits for another program's lock on the store.</summary>
    public TimeSpan? StoreBusyTimeout { get; set; }

    /// <summary>The XDG data home's "hedgerow" folder.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "hedgerow");
    }
}

/// <summary>One running game: objects, scenes, routines, time, input, store. Hosts drive it a frame at a time.</summary>
public sealed class Engine : IDisposable
{
    // The running engine of this flow of control: the thread that made it and the tasks it starts. A process may
    // run several side by side (tests do), each seeing only its own.
    private static readonly AsyncLocal<Engine?> _current = new();
    // The engine whose frame this thread is running: read on the frame's hot path (every Time.deltaTime) at the
    // cost of a field, where the async-local is a lookup. Set only for the length of a Step, so a thread pool
    // thread never carries it to someone else's task.
    [ThreadStatic] private static Engine? _stepping;
    private readonly List<(FramePhase Phase, int Order, Action Tick)> _systems = new();
    private readonly List<Action> _nextFrame = new();
    private readonly List<Action> _nextFrameScratch = new();
    // Room for a fight's fallen soldiers and spent effects, so that a death does not grow them.
    private readonly List<(Objects.Object Obj, float At)> _delayedDestroy = new(64);
    private readonly List<Objects.Object> _endOfFrameDestroy = new(64);
    private Action[] _early = [];
    private Action[] _fixed = [];
    private Action[] _postLate = [];
    private Action[] _endOfFrame = [];
    private float _fixedAccumulator;
    private bool _disposed;
    private readonly DataFolderLock? _dataFolderLock;

    /// <summary>The engine of the calling thread and the tasks it started; one at a time on each.</summary>
    public static Engine Current => _stepping ?? CurrentOutsideStep();
    /// <summary>True when the calling thread or task has a running engine.</summary>
    public static bool HasCurrent => (_stepping ?? _current.Value) != null;
    internal static Engine? CurrentOrNull => _stepping ?? _current.Value;

    // Out of line: inside a frame the thread-static answers, and the getter stays small enough to inline.
    private static Engine CurrentOutsideStep() => _current.Value ?? throw new InvalidOperationException("No engine is running");

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        if (_current.Value is { _disposed: false })
            throw new InvalidOperationException("An engine is already running; dispose it first");
        // The folder's lock comes before anything in it is opened: a second game on it must touch nothing.
        if (Options.Prefs == null) _dataFolderLock = DataFolderLock.Acquire(Options.DataDirectory);
        _current.Value = this;
        LogHub = new LogHub { MinimumLevel = Options.LogLevel };
        if (Options.LogToConsole) LogHub.AddSink(new ConsoleLogSink());
        if (Options.LogToFile) LogHub.AddSink(new FileLogSink(Path.Combine(Options.DataDirectory, "hedgerow.log")));
        Log = new Logger(LogHub, "Engine");
        Time = new TimeState();
        Clock = Options.Clock ?? new SystemClock();
        Random = Options.Random ?? new SeededRandom(Environment.TickCount);
        Input = new InputState();
        Objects = new ObjectRegistry(this);
        Behaviours = new BehaviourRunner(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Resources = new ResourceRegistry(Options.ContentDirectory, new Logger(LogHub, "Resources"));
        try { Prefs = Options.Prefs ?? new SqlitePreferenceStore(Path.Combine(Options.DataDirectory, "prefs.db"), Options.StoreBusyTimeout); }
        catch
        {
            _dataFolderLock?.Dispose();
            LogHub.Dispose();
            _current.Value = null;
            throw;
        }
    }

    public EngineOptions Options { get; }
    public LogHub LogHub { get; }
    public Logger Log { get; }
    public TimeState Time { get; }
    public IClock Clock { get; set; }
    public IRandomSource Random { get; set; }
    public InputState Input { get; }
    public IPreferenceStore Prefs { get; }
    public ResourceRegistry Resources { get; }
    internal ObjectRegistry Objects { get; }
    internal ComponentBlocks ComponentBlocks { get; } = new();
    internal BehaviourRunner Behaviours { get; }
    internal RoutineScheduler Routines { get; }
    internal SceneRegistry Scenes { get; }

    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;
    // Set from a signal's thread as well as the main one.
    private volatile bool _quitRequested;

    /// <summary>Whether a quit was asked for; the host quits at the end of the frame.</summary>
    public bool QuitRequested => _quitRequested;
    public bool HasQuit { get; private set; }
    /// <summary>Why the save at quit failed after its attempts, or null when it succeeded (or has not run).</summary>
    public string? FinalSaveError { get; private set; }
    /// <summary>Attempts of the save at quit, each bounded by the store's wait for a lock.</summary>
    public const int FinalSaveAttempts = 3;

    public int ObjectCount => Objects.Count;
    public int RoutineCount => Routines.Count;

    private readonly Dictionary<Type, object> _services = new();
    // The same services and engine locals by a number fixed per type or slot: they are looked up for every widget
    // and object every frame, where hashing a type costs more than the work asking for it.
    private object?[] _serviceSlots = new object?[32];
    private object?[] _localSlots = new object?[32];
    // Slot numbers name a type or an engine-local slot for the whole process, like the type itself; no run's state.
    private static readonly StrongBox<int> ServiceSlotCount = new();
    private static readonly StrongBox<int> LocalSlotCount = new();

    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref ServiceSlotCount.Value) - 1;
    }

    internal static int NewLocalSlot() => Interlocked.Increment(ref LocalSlotCount.Value) - 1;

    /// <summary>Services that want to be found by type (audio, physics, UI); set them with <see cref="SetService{T}"/>.</summary>
    public IReadOnlyDictionary<Type, object> Services => _services;

    internal object? GetLocal(int slot) => slot < _localSlots.Length ? _localSlots[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= _localSlots.Length) Array.Resize(ref _localSlots, Math.Max(slot + 1, _localSlots.Length * 2));
        _localSlots[slot] = value;
    }

    public T? GetService<T>() where T : class
    {
        int i = ServiceSlot<T>.Index;
        var slots = _serviceSlots;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        int i = ServiceSlot<T>.Index;
        if (i >= _serviceSlots.Length) Array.Resize(ref _serviceSlots, Math.Max(i + 1, _serviceSlots.Length * 2));
        _serviceSlots[i] = service;
    }

    /// <summary>Adds a system that runs every frame in the given phase, lower order first.</summary>
    public void AddSystem(FramePhase phase, Action tick, int order = 0)
    {
        _systems.Add((phase, order, tick));
        RebuildSystems();
    }

    public void RemoveSystem(Action tick)
    {
        _systems.RemoveAll(s => s.Tick == tick);
        RebuildSystems();
    }

    private void RebuildSystems()
    {
        Action[] Of(FramePhase p) => _systems.Where(s => s.Phase == p).OrderBy(s => s.Order).Select(s => s.Tick).ToArray();
        _early = Of(FramePhase.EarlyUpdate);
        _fixed = Of(FramePhase.FixedStep);
        _postLate = Of(FramePhase.PostLateUpdate);
        _endOfFrame = Of(FramePhase.EndOfFrame);
    }

    /// <summary>Runs the action at the start of the next frame.</summary>
    public void NextFrame(Action action) => _nextFrame.Add(action);

    /// <summary>Builds a registered scene at once (the first scene of a run).</summary>
    public Scene LoadSceneNow(string name) => Scenes.LoadNow(name);

    /// <summary>One frame: input, timers and routines, update, physics, late update, tweens, end of frame.</summary>
    public void Step(float unscaledDelta)
    {
        if (HasQuit) return;
        var outer = _stepping;
        _stepping = this;
        try { RunFrame(unscaledDelta); }
        finally { _stepping = outer; }
    }

    private void RunFrame(float unscaledDelta)
    {
        Time.Advance(unscaledDelta);
        Input.BeginFrame();

        if (_nextFrame.Count > 0)
        {
            _nextFrameScratch.AddRange(_nextFrame);
            _nextFrame.Clear();
            foreach (var a in _nextFrameScratch) Guard(a, "a next-frame call");
            _nextFrameScratch.Clear();
        }
        RunSystems(_early);
        Scenes.Tick();
        RunDelayedDestroys();

        Behaviours.RunStarts();
        Routines.Tick();
        Behaviours.RunUpdate();

        _fixedAccumulator += Time.deltaTime;
        int steps = 0;
        float step = Time.fixedDeltaTime;
        while (_fixedAccumulator >= step && step > 0f && steps < 5)
        {
            _fixedAccumulator -= step;
            Time.fixedTime += step;
            Time.inFixedTimeStep = true;
            Behaviours.RunFixedUpdate();
            RunSystems(_fixed);
            Time.inFixedTimeStep = false;
            steps++;
        }
        if (steps == 5) _fixedAccumulator = 0f;

        Behaviours.RunLateUpdate();
        RunSystems(_postLate);
        Routines.TickEndOfFrame();
        FlushEndOfFrameDestroys();
        RunSystems(_endOfFrame);
        Input.EndFrame();
    }

    private void RunSystems(Action[] systems)
    {
        for (int i = 0; i < systems.Length; i++)
        {
            try { systems[i](); }
            catch (Exception e) { Log.Exception(e, "engine system"); }
        }
    }

    private void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    internal void Destroy(Objects.Object obj, float delay)
    {
        if (delay > 0f) _delayedDestroy.Add((obj, Time.time + delay));
        else _endOfFrameDestroy.Add(obj);
    }

    internal void DestroyNow(Objects.Object obj)
    {
        if (obj.IsDestroyed) return;
        obj.DestroyInternal();
        obj.IsDestroyed = true;
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        float now = Time.time;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].At > now) continue;
            var obj = _delayedDestroy[i].Obj;
            _delayedDestroy.RemoveAt(i);
            DestroyNow(obj);
        }
    }

    private void FlushEndOfFrameDestroys()
    {
        for (int i = 0; i < _endOfFrameDestroy.Count; i++) DestroyNow(_endOfFrameDestroy[i]);
        _endOfFrameDestroy.Clear();
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Behaviours.Broadcast(b => b.CallOnApplicationPause(paused), "OnApplicationPause");
    }

    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Behaviours.Broadcast(b => b.CallOnApplicationFocus(focused), "OnApplicationFocus");
    }

    /// <summary>Asks the host to quit after the current frame; safe to call from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Raises quit, destroys every scene (components see OnDestroy), then saves the store.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        Behaviours.Broadcast(b => b.CallOnApplicationQuit(), "OnApplicationQuit");
        Tweens.Tweens.KillAll();
        Scenes.UnloadAll();
        HasQuit = true;
        try
        {
            if (PreferenceStoreSaving.TrySave(Prefs, FinalSaveAttempts) is { } failed)
            {
                FinalSaveError = failed.Message;
                Log.Error($"The final save failed after {FinalSaveAttempts} attempts: {failed.Message}");
            }
        }
        catch (Exception e)
        {
            FinalSaveError = e.Message;
            Log.Exception(e, "saving the store on quit");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (!HasQuit) Quit();
        _disposed = true;
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        Prefs.Dispose();
        _dataFolderLock?.Dispose();
        LogHub.Dispose();
        if (_current.Value == this) _current.Value = null;
    }
}
