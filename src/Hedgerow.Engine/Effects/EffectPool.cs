using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Effects;

/// <summary>
/// Reuses effect objects built from templates in the resources: a spawned effect plays, and goes back to the pool
/// (inactive) once all its particles are gone, or after its longest life.
/// </summary>
public sealed class EffectPool
{
    private readonly Dictionary<string, Stack<PooledEffect>> _free = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Logger _log;
    // Holds the effects built asleep; not active, so nothing under it wakes.
    private GameObject? _asleep;

    private EffectPool(Engine engine) => _log = new Logger(engine.LogHub, "Effects");

    /// <summary>The running engine's pool (made on first use).</summary>
    public static EffectPool Current
    {
        get
        {
            var e = Engine.Current;
            var p = e.GetService<EffectPool>();
            if (p == null) e.SetService(p = new EffectPool(e));
            return p;
        }
    }

    /// <summary>Instances waiting for reuse under a path.</summary>
    public int FreeCount(string path) => _free.TryGetValue(path, out var s) ? s.Count : 0;

    /// <summary>Plays the effect at a pose; null (logged once per path) when no template is registered there.</summary>
    public GameObject? Spawn(string path, Vector3 position, Quaternion rotation, Transform? parent = null, float maxLifetime = 5f)
    {
        if (_free.TryGetValue(path, out var stack))
        {
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                if (e.IsDestroyed) continue;
                var go = e.gameObject;
                if (e.asleep)
                {
                    e.asleep = false;
                    if (!Template.Place(go, parent, position, rotation)) continue;
                    e.maxLifetime = maxLifetime;
                    // As a fresh build: its systems played as they woke.
                    e.Restart(false);
                    return go;
                }
                if (go.transform.parent != parent) go.transform.SetParent(parent, false);
                go.transform.SetPositionAndRotation(position, rotation);
                e.maxLifetime = maxLifetime;
                go.SetActive(true);
                e.Restart(true);
                return go;
            }
        }
        var template = TemplateOf(path);
        if (template == null) return null;
        var made = template.Instantiate(position, rotation, parent);
        var pooled = made.AddComponent<PooledEffect>();
        pooled.path = path;
        pooled.maxLifetime = maxLifetime;
        pooled.Prepare();
        // The systems played on creation already.
        pooled.Restart(false);
        return made;
    }

    /// <summary>
    /// Builds idle instances under a path until it holds at least <paramref name="count"/> live ones, so later spawns
    /// build nothing; <paramref name="prepare"/> adds to each new one what its spawner would add on first use.
    /// </summary>
    public void Prewarm(string path, int count, Action<GameObject>? prepare = null)
    {
        var stack = LiveStack(path, count);
        if (stack.Count >= count) return;
        var template = TemplateOf(path);
        if (template == null) return;
        while (stack.Count < count)
        {
            var made = template.Instantiate();
            var pooled = made.AddComponent<PooledEffect>();
            pooled.path = path;
            pooled.Prepare();
            prepare?.Invoke(made);
            made.SetActive(false);
            stack.Push(pooled);
        }
        ReserveDrawList();
    }

    // Room in the drawn list for every pooled system playing at once, so a busy moment does not grow it.
    private void ReserveDrawList()
    {
        int systems = 0;
        foreach (var stack in _free.Values)
            foreach (var e in stack)
                if (!e.IsDestroyed) systems += e.SystemCount;
        var drawn = ParticleWorld.Current.Systems;
        drawn.EnsureCapacity(drawn.Count + systems);
    }

    /// <summary>
    /// Builds idle instances under a path until it holds at least <paramref name="count"/> live ones, asleep: unlike
    /// <see cref="Prewarm"/>, nothing of them plays or runs while the level loads (so they draw no random numbers), and
    /// a spawn wakes one in the order a fresh build would. For an effect spawned seldom whose build must not move the
    /// game's random draws (a blast).
    /// </summary>
    public void PrewarmAsleep(string path, int count)
    {
        var stack = LiveStack(path, count);
        if (stack.Count >= count) return;
        var template = TemplateOf(path);
        if (template == null) return;
        if (_asleep == null || _asleep.IsDestroyed)
        {
            _asleep = new GameObject("Effects asleep");
            _asleep.SetActive(false);
        }
        while (stack.Count < count)
        {
            var made = template.Prepare(_asleep.transform);
            var pooled = made.AddComponent<PooledEffect>();
            pooled.path = path;
            pooled.asleep = true;
            pooled.Prepare();
            stack.Push(pooled);
        }
        ReserveDrawList();
    }

    // The path's waiting instances; those left in a scene that was unloaded are gone, so only the live ones stay.
    private Stack<PooledEffect> LiveStack(string path, int count)
    {
        if (!_free.TryGetValue(path, out var stack)) _free[path] = stack = new Stack<PooledEffect>(count);
        if (HasDestroyed(stack))
        {
            var live = stack.Where(e => !e.IsDestroyed).Reverse().ToArray();
            stack.Clear();
            foreach (var e in live) stack.Push(e);
        }
        return stack;
    }

    private Template? TemplateOf(string path)
    {
        var template = Engine.Current.Resources.Load<Template>(path);
        if (template == null && _reported.Add(path)) _log.Warning($"Effect '{path}' has no template; nothing is shown");
        return template;
    }

    private static bool HasDestroyed(Stack<PooledEffect> stack)
    {
        foreach (var e in stack) if (e.IsDestroyed) return true;
        return false;
    }

    internal void Release(PooledEffect e)
    {
        if (e.IsDestroyed) return;
        e.gameObject.SetActive(false);
        if (!_free.TryGetValue(e.path, out var stack)) _free[e.path] = stack = new Stack<PooledEffect>();
        stack.Push(e);
    }
}

/// <summary>Sends its effect back to the pool once it has played out.</summary>
public sealed class PooledEffect : Behaviour
{
    private ParticleSystem[] _systems = [];
    private bool _prepared;
    private float _age;
    internal string path = "";
    // Built asleep by PrewarmAsleep and not yet spawned.
    internal bool asleep;

    /// <summary>Seconds after which the effect goes back even if something still plays (looping parts).</summary>
    public float maxLifetime { get; set; } = 5f;

    /// <summary>Finds the effect's systems once and gives each its particle buffer, so a spawn from the pool makes nothing.</summary>
    internal void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        _systems = GetComponentsInChildren<ParticleSystem>(true);
        foreach (var s in _systems) s.Reserve();
    }

    internal int SystemCount => _systems.Length;

    internal void Restart(bool play)
    {
        Prepare();
        _age = 0f;
        // Systems that play on awake have just started again with their object.
        if (play) foreach (var s in _systems) if (!s.isPlaying) s.Play(false);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age < maxLifetime)
        {
            for (int i = 0; i < _systems.Length; i++)
                if (!_systems[i].IsDestroyed && _systems[i].IsAlive(false)) return;
            // A tracer or flash without particles stays for its short life.
            if (_systems.Length == 0 && _age < maxLifetime) return;
        }
        EffectPool.Current.Release(this);
    }
}
