/*
 * Boots the whole game through GameRun on an in-memory preference store and checks what survives
 * three failures. Each test seeds the store with a progression record first, because the run reads
 * it while booting, then advances frames until a condition holds or a time limit passes. Remote
 * values live in static state, so the class holds an isolated SDK scope from construction to
 * Dispose.
 */
using Hedgerow.Game.Login;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.Result;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.LineInfo;
using TeskDunmo.Parvex;
using TeskDunmo.Foundation;

namespace Hedgerow.Game.Tests.Login;

/// <summary>The real game when remote values are poisoned, the process dies on the result page or the store fails.</summary>
public sealed class BootResilienceTests : IDisposable
{
    // Remote values are poisoned before the run starts, in a scope the run then shares.
    private readonly IDisposable _sdk = SdkScope.Isolate();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void PoisonedEnemyConfig_TheBootStillReachesTheMenu_WithTheBuiltInSteps()
    {
        // The parsed setting is static and outlives the run, so the finally block puts it back
        // even when an assertion fails.
        var previous = DVR.EnemyConfig.Value;
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(4, 4));
        try
        {
            // Both numbers of twenty nines exceed even a 64-bit integer: one spoils the Level of
            // the first row, the other the Damage of the second.
            Config.DvrDatabase.Strings.AddOrSet("ENEMY_CONFIG",
                """{"EnemyDifficultyList":[{"Key":"default_enemy","Difficulty":[{"Level":99999999999999999999,"BaseHealth":1}]},{"Key":"default_enemy","Difficulty":[{"Level":1,"Damage":99999999999999999999}]}]}""",
                allowNew: true);
            using var run = new GameRun(prefs);

            Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded && run.Login.BootEnded, 20f), run.Problems());
            // Neither row could be used: every step is as the content file has it.
            var shipped = GameContent.Load(run.Test.Engine.Resources).Enemies;
            // Without this an empty list would pass the loop below unchecked.
            Assert.NotEmpty(run.Systems.EnemyConfigs);
            foreach (var config in run.Systems.EnemyConfigs)
            {
                var file = Assert.Single(shipped, c => c.key == config.key);
                Assert.Equal(file.difficultyStep.Select(s => (s.baseHealth, s.damage)), config.difficultyStep.Select(s => (s.baseHealth, s.damage)));
            }
            Assert.Contains(run.Test.Log.Lines, l => l.Message.StartsWith("ENEMY_CONFIG: \"default_enemy\"", StringComparison.Ordinal));
        }
        finally { DVR.EnemyConfig.SetValue(previous); }
    }

    [Fact]
    public void ProcessKilledOnTheResultPage_TheRewardIsInTheWalletAfterARestart()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(4, 4));
        prefs.SetString(SaveLoadManager.PlayerDataKey, """{"money":50}""");
        MemoryPreferenceStore afterCrash;
        int reward;
        using (var run = new GameRun(prefs) { AutoCollect = false })
        {
            Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
            run.Chapters.PlayProgressionLevel();
            Assert.True(run.PlayLevel(), run.Problems());
            Assert.True(run.RunUntil(() => run.Systems.ResultPanel.View is { View.Visible: true }, 5f));
            // What a kill at this frame leaves on disk.
            afterCrash = prefs.CommittedCopy();
            // Read while the run is alive. The copy above is taken before the run is disposed, so
            // a save made during disposal cannot stand in for the one under test.
            reward = run.Systems.ResultPanel.Reward;
        }

        using var restarted = new GameRun(afterCrash);
        Assert.True(restarted.RunUntil(() => restarted.Login.BootEnded, 10f));
        // With a reward of 0 the next check would hold even if nothing had been paid.
        Assert.True(reward > 0);
        Assert.Equal(50 + reward, restarted.Systems.Variables.money.Value);
        // The level won was mission 4, so the progress has to survive the kill together with the
        // money.
        Assert.Equal(5, restarted.Mission);
    }

    [Fact]
    public void SaveFailingDuringPlay_ShowsThePlayerAMessage()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(4, 4));
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));

        // Set only after the boot, so that the failure meets a save made during play; the pause
        // below triggers that save.
        prefs.FailSavesWith = new PreferenceStoreException("The save file is locked by another program.");
        run.Test.Engine.SetPaused(true);
        run.Test.Engine.SetPaused(false);
        // The condition is never true: this just lets 0.1 seconds of frames pass for the message
        // to appear.
        run.RunUntil(() => false, 0.1f);

        var line = Assert.Single(LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>());
        Assert.Equal(GameText.Get("save_failed"), line.Message);
        // Cleared before the run is disposed at the end of the method.
        prefs.FailSavesWith = null;
    }
}
