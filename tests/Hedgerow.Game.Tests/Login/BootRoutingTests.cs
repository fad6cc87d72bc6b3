using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Login;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.Login;

public sealed class BootRoutingTests
{
    /// <summary>Never: the configuration is not ready within the wait.</summary>
    private const float Never = -1f;

    [Theory]
    // counter, configuration ready at (s), wait ends at (s)
    [InlineData(0, 0f, 1f)]
    [InlineData(0, 2.5f, 3f)]
    [InlineData(0, Never, 10f)]
    [InlineData(5, 0f, 1f)]
    [InlineData(5, 2.5f, 3f)]
    [InlineData(5, Never, 10f)]
    public void Boot_WaitsForTheConfigurationOnceASecond_ThenRoutesByTheMissionCounter(int counter, float readyAt, float waitEnds)
    {
        var prefs = new MemoryPreferenceStore();
        if (counter > 0) prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(counter, counter));
        using var run = new GameRun(prefs, configReady: readyAt == 0f);

        if (readyAt > 0f)
        {
            Assert.True(run.RunUntil(() => Time.time >= readyAt, 5f));
            Assert.Equal(-1f, run.Login.ConfigWaitEndedAt);
            run.Status.MakeReady();
        }
        Assert.True(run.RunUntil(() => run.Login.ConfigWaitEndedAt >= 0f, 15f));
        // Each one-second wait may run over by a frame.
        Assert.InRange(run.Login.ConfigWaitEndedAt, waitEnds - 0.01f, waitEnds + 0.2f);
        // The remote values were applied once: on arrival, or from the defaults at the end of the wait.
        Assert.Equal(1, run.Systems.AbTestSystem.FanOutCount);

        if (counter == 0)
        {
            Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded, 10f));
            Assert.False(run.Login.IsMenuLoaded);
            Assert.Null(SceneManager.GetSceneByName(LoginManager.MenuSceneName));
            Assert.Empty(run.Systems.UpsellManager.Runs);
        }
        else
        {
            Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
            Assert.True(run.Login.IsMenuLoaded);
            Assert.Equal(LoginManager.MissionTab, run.Tab);
            Assert.Equal(new[] { true }, run.Systems.UpsellManager.Runs);
            Assert.False(run.Pages.IsLoadingVisible);
            Assert.Null(SceneManager.GetSceneByName("GameScene"));
        }

        if (readyAt == Never)
        {
            // The configuration arriving after the wait applies the remote values again.
            run.Status.MakeReady();
            Assert.Equal(2, run.Systems.AbTestSystem.FanOutCount);
        }
    }

    [Fact]
    public void ReturningPlayer_BootEndsOnlyAfterTheLoadingPanelHasClosed()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(5, 5));
        // A player who has rated already: the menu's queue holds no prompt that would wait for a tap.
        prefs.SetString(Hedgerow.Game.Rating.RatingSystem.Key, """{"used":true,"nextLevelDelay":0}""");
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded, 5f));
        float menuAt = Time.unscaledTime;
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
        Assert.InRange(Time.unscaledTime - menuAt, 3f, 3.2f);
    }

    [Fact]
    public void Pause_SavesEveryRecordWithOneCommit()
    {
        using var run = new GameRun();
        Assert.True(run.RunUntil(() => run.Login.ConfigWaitEndedAt >= 0f, 5f));
        run.Systems.Variables.money.Value = 1234;
        int saves = run.Prefs.SaveCount;
        run.Test.Engine.SetPaused(true);
        Assert.Equal(saves + 1, run.Prefs.SaveCount);
        Assert.Contains("1234", run.Prefs.CommittedCopy().GetString(SaveLoadManager.PlayerDataKey));
    }
}
