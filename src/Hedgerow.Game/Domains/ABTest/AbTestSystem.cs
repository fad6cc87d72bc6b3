using Hedgerow.Game.Scripts;
using Hedgerow.Engine.Logging;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.SaveLoad;
using Newtonsoft.Json;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.ABTest;

/// <summary>
/// The remote-configuration hub: when the configuration is ready (or late, on the built-in defaults) it tells every
/// system to take its remote values in one fixed order, copies four switches itself and rewrites the enemy steps.
/// </summary>
public sealed class AbTestSystem : IDisposable
{
    private readonly Dictionary<string, ISystem> _systems = new(StringComparer.Ordinal);
    // Without a given order, systems take their remote values after the switches, in the order they were registered.
    private readonly List<string> _registered = new();
    private readonly IRemoteConfigStatus _status;
    private readonly Func<IReadOnlyList<EnemyConfig>> _enemyConfigs;
    private readonly Logger _log;
    // The loadout switches followed for this run; released with the run's systems.
    private readonly SubscriptionBag _loadout = new();

    /// <param name="enemyConfigs">The enemy definitions to rewrite (<c>GlobalBinder.enemyConfigs</c>), read at each fan-out.</param>
    public AbTestSystem(AbTestVariables variables, Func<IReadOnlyList<EnemyConfig>> enemyConfigs,
        IRemoteConfigStatus? status = null, Logger? log = null)
    {
        Variables = variables;
        _enemyConfigs = enemyConfigs;
        _status = status ?? new SdkRemoteConfigStatus();
        _log = log ?? Logger.For<AbTestSystem>();
    }

    public AbTestVariables Variables { get; }

    /// <summary>
    /// The systems of each step of the fan-out, read from the feature table by the run's systems; a system takes its
    /// slot when it is registered. None: any name is taken, and all come after the switches.
    /// </summary>
    public RemoteOrder? Order { get; init; }

    /// <summary>Fan-outs run so far: two when the configuration came after the boot's wait.</summary>
    public int FanOutCount { get; private set; }

    public void Register(string name, ISystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (Order != null && !Order.Contains(name)) throw new ArgumentException($"'{name}' has no slot in the remote fan-out", nameof(name));
        if (!_systems.ContainsKey(name)) _registered.Add(name);
        _systems[name] = system;
    }

    /// <summary>The boot's first frame: the fan-out runs now when the configuration is ready, else when it becomes ready.</summary>
    public void Init()
    {
        if (_status.Initialized) OnConfigInitialized();
        else _status.OnInitialized += OnRemoteConfigReady;
    }

    /// <summary>The end of the boot's wait: a configuration still not ready means the built-in defaults apply now.</summary>
    public void SetConfigs()
    {
        if (!_status.Initialized) OnConfigInitialized();
    }

    /// <summary>The fan-out; every system's <c>LoadRemoteConfig</c> must accept running again later.</summary>
    public void OnConfigInitialized()
    {
        FanOutCount++;
        // Each step has its own guard: one system failing on a bad value is logged and the others still start.
        LoadRemote(Order?.BeforeReloadSwitch ?? []);
        Guarded("the reload switch", () => Variables.isReloadButtonEnabled.Value = DVR.ReloadButtonEnabled.Value);
        LoadRemote(Order?.BeforeElementalSwitch ?? []);
        Guarded("the elemental bullet switch", () => Variables.elementalBulletEnabled.Value = DVR.ElementalBulletEnabled.Value);
        LoadRemote(Order?.AfterElementalSwitch ?? _registered);
        // The subscriptions follow later changes by themselves; a second fan-out must not stack them.
        if (_loadout.Count == 0)
        {
            Guarded("the loadout switches", () =>
            {
                _loadout.Add(DVR.LoadoutEnabled.Track(v => Variables.loadoutEnabled.Value = v, true));
                _loadout.Add(DVR.LoadoutStartLevel.Track(v => Variables.loadoutStartLevel.Value = v, true));
            });
        }
        Guarded("ENEMY_CONFIG", LoadRemoteEnemyConfigData);
    }

    /// <summary>Rewrites the enemies' steps from "ENEMY_CONFIG"; bad rows and unreadable texts leave the steps as they are.</summary>
    public void LoadRemoteEnemyConfigData() => EnemyRemoteConfig.Apply(DVR.EnemyConfig.Value, _enemyConfigs(), _log);

    /// <summary>Stops following the remote values and the configuration's start.</summary>
    public void Dispose()
    {
        _loadout.Dispose();
        _status.OnInitialized -= OnRemoteConfigReady;
    }

    private void OnRemoteConfigReady()
    {
        _status.OnInitialized -= OnRemoteConfigReady;
        OnConfigInitialized();
    }

    private void LoadRemote(IReadOnlyList<string> names)
    {
        for (int i = 0; i < names.Count; i++)
            if (_systems.TryGetValue(names[i], out var system)) Guarded(names[i], system.LoadRemoteConfig);
    }

    private void Guarded(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { _log.Exception(e, $"taking the remote values of {what} (it keeps its current values)"); }
    }

    private static EnemyConfig? Find(IReadOnlyList<EnemyConfig> configs, string key)
    {
        for (int i = 0; i < configs.Count; i++)
            if (string.Equals(configs[i].key, key, StringComparison.Ordinal)) return configs[i];
        return null;
    }
}

/// <summary>Where in the fan-out a system takes its remote values: before the reload switch is copied, before the elemental bullet switch, or after both.</summary>
public enum RemoteStep
{
    BeforeReloadSwitch,
    BeforeElementalSwitch,
    AfterElementalSwitch,
}

/// <summary>The names of the systems of each step of the fan-out, each step in its order.</summary>
public sealed record RemoteOrder(IReadOnlyList<string> BeforeReloadSwitch, IReadOnlyList<string> BeforeElementalSwitch,
    IReadOnlyList<string> AfterElementalSwitch)
{
    /// <summary>Every name, in fan-out order.</summary>
    public IReadOnlyList<string> All => [.. BeforeReloadSwitch, .. BeforeElementalSwitch, .. AfterElementalSwitch];

    public bool Contains(string name) => BeforeReloadSwitch.Contains(name) || BeforeElementalSwitch.Contains(name) || AfterElementalSwitch.Contains(name);
}
