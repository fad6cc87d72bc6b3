/*
 * Plays the base-defense mission in a full game run and checks its wave bookkeeping. AtBaseDefense
 * seeds the saved progression, waits for the boot and the menu, then starts the level and returns
 * once play is on; the caller owns the run and disposes it. One test lets a scripted player fight
 * through to the win, the other switches play off and on again in the middle of a wave. Both
 * require that a single wave routine was started.
 */
using Hedgerow.Bench;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.BaseDefense;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.SupportSoldierSystem;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.BaseDefense;

public sealed class BaseDefenseLevelTests
{
    /// <summary>
    /// Seeded as the current mission; a win is recognised by run.Mission moving on to 7.
    /// </summary>
    private const int BaseDefenseMission = 6;

    private static GameRun AtBaseDefense(int grenades = 0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(BaseDefenseMission, BaseDefenseMission));
        var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login is { BootEnded: true, IsMenuLoaded: true }, 30f), run.Problems());
        // Set once the boot has ended and before the level starts, so the fight begins with
        // exactly this stock.
        run.Systems.Consumables.grenadeAmount.Value = grenades;
        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        return run;
    }

    // The three waves take the scripted finger about 160 s of game time; a stalled fight fails soon after.
    private const float BaseDefenseSeconds = 240f;

    [Fact]
    public void TheScriptedFinger_HoldsTheBase_ThroughEveryWave_WithoutDying_AndWithSupportSoldiersFiring()
    {
        using var run = AtBaseDefense(grenades: 2);
        var level = (BaseDefenseLevelController)ChapterManager.Instance!.CurrentLevelController!;
        var script = new ScriptedPlayer(run.Test.Engine);
        var health = PlayerController.Instance!.variables.playerHealth;
        int waves = 0;
        level.onWaveEndEvent.AddListener(_ => waves++);
        int bursts = 0;
        int lowest = health.Value;
        int frame = 0;
        float start = run.Test.Engine.Time.time;
        // The predicate also ends the run when the player falls, so a true result does not yet
        // mean a win. That is why lowest is asserted first and the mission number is awaited
        // afterwards.
        bool won = run.RunUntil(() =>
        {
            script.Decide(PlayerController.Instance);
            // Keeps the minimum over the fight, since the health at the end would not show an
            // earlier drop to zero.
            lowest = Math.Min(lowest, health.Value);
            // The allies come and go with the waves; a look twice a second finds every one that fired.
            if (frame++ % 30 == 0)
                foreach (var s in level.GetComponentsInChildren<SupportSoldier>()) bursts = Math.Max(bursts, s.Bursts);
            return level.IsFinished || lowest <= 0;
        }, BaseDefenseSeconds);

        Assert.True(lowest > 0, $"the player fell in wave {level.waveIndex.Value + 1} of {level.WaveCount}");
        Assert.True(won && run.RunUntil(() => run.Mission == BaseDefenseMission + 1, 10f), $"the base-defense mission was not won in {run.Test.Engine.Time.time - start:F0} s: wave {level.waveIndex.Value} of {level.WaveCount}, {level.SpawnedEnemyCount} placed; {run.Problems()}");
        Assert.Equal(level.WaveCount, waves);
        Assert.Equal(level.TotalEnemyCount, level.SpawnedEnemyCount);
        Assert.Equal(1, level.WaveRoutinesStarted);
        Assert.True(bursts > 0, "the support soldiers fired");
        // The finger threw grenades through the HUD button at the bigger waves, and each one was spent.
        Assert.True(script.Grenades >= 1, $"{script.Grenades} grenades thrown");
        Assert.Equal(2 - script.Grenades, run.Systems.Consumables.grenadeAmount.Value);
    }

    [Fact]
    public void ADeathAndRevive_KeepsOneWaveRoutine()
    {
        using var run = AtBaseDefense();
        var level = (BaseDefenseLevelController)ChapterManager.Instance!.CurrentLevelController!;
        var binder = GlobalBinder.Instance!;
        Assert.True(run.RunUntil(() => level.SpawnedEnemyCount >= 1, 20f));
        // Switching isPlaying off and on stands in for the death and the revive; the predicates
        // that return false just let game time pass.
        binder.isPlaying.Value = false;
        run.RunUntil(() => false, 2f);
        int placedWhileDown = level.SpawnedEnemyCount;
        binder.isPlaying.Value = true;
        run.RunUntil(() => false, 6f);

        Assert.Equal(1, level.WaveRoutinesStarted);
        // The pause began as soon as the first enemy was placed, so a count still at 1 after two
        // seconds shows that spawning waits while play is off.
        Assert.Equal(1, placedWhileDown);
        Assert.NotNull(level.CurrentWave);
        // Every enemy placed so far (none was shot) holds a slot of his own, and no slot holds one who is gone.
        var holders = level.EnemyCovers.Where(c => c.PlacedSoldier != null).Select(c => c.PlacedSoldier!).ToList();
        // Equal counts mean that each placed enemy has a cover; the distinct check then rules out
        // one soldier held by two covers.
        Assert.Equal(level.SpawnedEnemyCount, holders.Count);
        Assert.Equal(holders.Count, holders.Distinct().Count());
        Assert.All(holders, h => Assert.False(h.IsDestroyed));
    }
}
