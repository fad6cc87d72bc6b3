/*
 * Checks how AbTestSystem carries remote values into its variables, the enemy difficulty steps and
 * the registered systems. A test writes values with SetRemote, builds a hub over the fixture's
 * enemies and status, then drives it through Init, SetConfigs and BecomeReady in the order under
 * test. CountingSystem shows how often the hub fanned out. The remote values live in a registry
 * shared by the whole process, so the constructor and Dispose set them around each test.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.SaveLoad;
using Newtonsoft.Json.Linq;
using TeskDunmo.Parvex;

namespace Hedgerow.Game.Tests.ABTest;

public sealed class AbTestSystemTests : IDisposable
{
    /// <summary>
    /// Mixes usable rows with ones that must be passed over. Levels count from 1, so level 1 fills
    /// step 0; levels 0 and 9 have no step in a two-step enemy and give one warning each. Level 2
    /// comes twice and the later row wins, leaving 220 and 16.
    /// </summary>
    private const string RemoteEnemies = """
        {"EnemyDifficultyList":[
          {"Key":"nobody","Difficulty":[{"Level":1,"BaseHealth":1,"Damage":1,"CoverOffWaitDuration":1,"CoverInWaitDuration":1}]},
          {"Key":"default_enemy","Difficulty":[
            {"Level":1,"BaseHealth":150,"Damage":12,"CoverOffWaitDuration":1.5,"CoverInWaitDuration":2.5},
            {"Level":9,"BaseHealth":999,"Damage":99,"CoverOffWaitDuration":9,"CoverInWaitDuration":9},
            {"Level":0,"BaseHealth":999,"Damage":99,"CoverOffWaitDuration":9,"CoverInWaitDuration":9},
            {"Level":2,"BaseHealth":200,"Damage":15,"CoverOffWaitDuration":1,"CoverInWaitDuration":2},
            {"Level":2,"BaseHealth":220,"Damage":16,"CoverOffWaitDuration":1,"CoverInWaitDuration":2}]}]}
        """;

    private readonly GameTestEngine _game = new();
    private readonly FakeStatus _status = new();
    /// <summary>
    /// fireCount has no column in the remote rows, so its 7 must survive an update that rewrites
    /// the other values of the step.
    /// </summary>
    private readonly List<EnemyConfig> _enemies =
    [
        new() { key = "default_enemy", difficultyStep = [new() { baseHealth = 100, fireCount = 7 }, new() { baseHealth = 120 }] },
    ];

    private sealed class FakeStatus : IRemoteConfigStatus
    {
        public bool Initialized { get; set; }
        public event Action? OnInitialized;

        /// <summary>
        /// Sets the flag before raising the event, so a handler that reads Initialized already
        /// finds it true.
        /// </summary>
        public void BecomeReady()
        {
            Initialized = true;
            OnInitialized?.Invoke();
        }
    }

    private sealed class CountingSystem : ISystem
    {
        public int Count;
        public void LoadRemoteConfig() => Count++;
    }

    public AbTestSystemTests() => SetRemote("ENEMY_CONFIG", NoEnemyRows);

    // The built-in table would rewrite the fixture's steps; these tests watch the remote rows alone.
    private const string NoEnemyRows = """{"EnemyDifficultyList":[]}""";

    private AbTestSystem Hub() => new(new AbTestVariables(), () => _enemies, _status);

    private static void SetRemote(string key, JToken value) =>
        Config.DvrDatabase.Update([new KeyValuePair<string, JToken>(key, value)]);

    /// <summary>
    /// Each key that a test in this class changes needs its default restored here, or the value
    /// leaks into later tests.
    /// </summary>
    public void Dispose()
    {
        // The registry lives for the whole process: put the defaults back for the next test.
        SetRemote("LOADOUT_ENABLED", true);
        SetRemote("LOADOUT_START_LEVEL", 1);
        SetRemote("RELOAD_BUTTON_ENABLED", true);
        SetRemote("ENEMY_CONFIG", DvrDefaults.EnemyConfig);
        _game.Dispose();
    }

    [Fact]
    public void LateConfiguration_AppliesDefaultsAtTheEndOfTheWait_ThenTheRemoteValues()
    {
        var hub = Hub();
        var weapons = new CountingSystem();
        hub.Register("WeaponSystem", weapons);

        // The status is not ready yet, so Init may not reach the systems; the count stays 0.
        hub.Init();
        Assert.Equal(0, weapons.Count);

        // Plays the end of the wait: the first fan-out happens with the defaults, and the enemy
        // keeps its 100 because the remote table is still empty.
        hub.SetConfigs();
        Assert.Equal(1, weapons.Count);
        Assert.True(hub.Variables.loadoutEnabled.Value);
        Assert.Equal(100, _enemies[0].difficultyStep[0].baseHealth);

        SetRemote("LOADOUT_ENABLED", false);
        SetRemote("RELOAD_BUTTON_ENABLED", false);
        SetRemote("ENEMY_CONFIG", RemoteEnemies);
        Assert.False(hub.Variables.loadoutEnabled.Value);   // followed without a fan-out
        // Unlike loadoutEnabled, this variable keeps its old value until the next fan-out,
        // although its remote value has already changed.
        Assert.True(hub.Variables.isReloadButtonEnabled.Value);

        // Readiness after the wait brings a second fan-out, which applies the button value and the
        // enemy rows.
        _status.BecomeReady();

        Assert.Equal(2, weapons.Count);
        Assert.Equal(2, hub.FanOutCount);
        Assert.False(hub.Variables.isReloadButtonEnabled.Value);
        var steps = _enemies[0].difficultyStep;
        Assert.Equal((150, 12, 1.5f, 2.5f, 7), (steps[0].baseHealth, steps[0].damage, steps[0].coverOffWaitDuration, steps[0].coverInWaitDuration, steps[0].fireCount));
        Assert.Equal((220, 16), (steps[1].baseHealth, steps[1].damage));
        Assert.Equal(2, _game.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("has no step", StringComparison.Ordinal)));
    }

    [Fact]
    public void ReadyConfiguration_FansOutOnce()
    {
        _status.Initialized = true;
        var hub = Hub();
        var weapons = new CountingSystem();
        hub.Register("WeaponSystem", weapons);

        hub.Init();
        hub.SetConfigs();
        // Init has already fanned out for a ready status, so neither SetConfigs nor a late ready
        // event may do it again.
        _status.BecomeReady();

        Assert.Equal(1, weapons.Count);
    }

    [Fact]
    public void UnreadableEnemyTable_KeepsTheCurrentSteps_AndIsLogged()
    {
        // "one" can't be read as a level number. The table must be dropped without an exception
        // reaching the caller, with the step left at 100 and one log line naming the field.
        SetRemote("ENEMY_CONFIG", """{"EnemyDifficultyList":[{"Key":"default_enemy","Difficulty":[{"Level":"one"}]}]}""");
        var hub = Hub();

        hub.LoadRemoteEnemyConfigData();

        Assert.Equal(100, _enemies[0].difficultyStep[0].baseHealth);
        Assert.Equal(1, _game.Log.Count(m => m.StartsWith("ENEMY_CONFIG:", StringComparison.Ordinal) && m.Contains("\"Level\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void FailingSystem_DoesNotStopTheFanOut()
    {
        var hub = Hub();
        var last = new CountingSystem();
        // Both systems are registered before the fan-out, and the counter reaching 1 shows that
        // the exception was contained.
        hub.Register("WeaponSystem", new ThrowingSystem());
        hub.Register("EasterEventSystem", last);

        hub.SetConfigs();

        Assert.Equal(1, last.Count);
    }

    private sealed class ThrowingSystem : ISystem
    {
        public void LoadRemoteConfig() => throw new InvalidOperationException("broken");
    }
}
