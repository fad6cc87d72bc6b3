using Hedgerow.Engine.Storage;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.ChapterManagement;

public sealed class LevelCompletionTests
{
    [Fact]
    public void CompletedLevel_ListenersSeeTheOldCounters_AndOneSaveComesBeforeTheResult()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(4, 4));
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
        run.Chapters.PlayProgressionLevel();

        var v = run.Systems.Variables;
        var heard = new List<(int mission, int completed, bool playing)>();
        int savesAtWin = -1;
        GlobalBinder.Instance!.levelCompletedEvent.AddListener(() =>
        {
            heard.Add((v.currentMissionIndex.Value, v.completedMissionCount.Value, GlobalBinder.Instance.isPlaying.Value));
            savesAtWin = prefs.SaveCount;
        });

        Assert.True(run.PlayLevel(), run.Problems());
        Assert.Equal(new[] { (4, 4, false) }, heard);
        Assert.Equal(5, v.currentMissionIndex.Value);
        Assert.Equal(5, v.completedMissionCount.Value);
        Assert.Equal(savesAtWin + 1, prefs.SaveCount);
        Assert.Contains("\"currentMissionIndex\":5", prefs.GetString(SaveLoadManager.ProgressionDataKey));

        int money = v.money.Value;
        Assert.True(run.RunUntil(() => run.Systems.ResultPanel.ShowCount == 1, 5f));
        // The reward is credited when the player collects it, without a save of its own.
        Assert.True(run.RunUntil(() => v.money.Value == money + 200, 5f));
        Assert.Equal(savesAtWin + 1, prefs.SaveCount);
        // The game scene's unload saves again, with the level reward in it.
        Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded, 10f));
        Assert.True(prefs.SaveCount > savesAtWin + 1);
        Assert.Contains($"\"money\":{money + 200}", prefs.GetString(SaveLoadManager.PlayerDataKey));
    }

    [Theory]
    [InlineData(0, 0, "LevelCompleted")]
    [InlineData(11, 1000, "ChapterComplete normandy|Source soft 1000 1000 chapter_complete|LevelCompleted")]
    [InlineData(38, 0, "LevelCompleted|level_40")]
    public void MissionCompletion_PaysTheChapterBonusAndSendsItsEventsInOrder(int mission, int bonus, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(mission, mission));
        using var run = new GameRun(prefs);
        if (mission > 0)
        {
            Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
            run.Chapters.PlayProgressionLevel();
        }
        Assert.True(run.PlayLevel(), run.Problems());

        var flow = run.Analytics.Events.Where(e => !e.StartsWith("LevelStarted") && e != "GameplayStarted");
        Assert.Equal(expected.Split('|'), flow);
        Assert.Equal(bonus, run.Systems.Variables.money.Value);
    }
}
