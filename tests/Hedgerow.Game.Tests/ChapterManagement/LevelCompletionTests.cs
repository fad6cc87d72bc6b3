/*
 * Plays whole levels through GameRun and checks what a win leaves behind: counters, money, saves
 * and analytics events. Order is the point of these tests: listeners of levelCompletedEvent run
 * before the counters move, a single save then commits mission and reward together, and only after
 * that does the result page open.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Result;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.ChapterManagement;

public sealed class LevelCompletionTests
{
    [Fact]
    public void CompletedLevel_ListenersSeeTheOldCounters_AndOneSaveWithTheRewardComesBeforeTheResult()
    {
        var prefs = new MemoryPreferenceStore();
        // The stored progress must be in place before GameRun is built on these preferences, so
        // that it starts from mission 4.
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(4, 4));
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
        run.Chapters.PlayProgressionLevel();

        var v = run.Systems.Variables;
        var heard = new List<(int mission, int completed, bool playing)>();
        int savesAtWin = -1;
        int money = v.money.Value;
        // The listener records values at the moment of the event. Read after PlayLevel they would
        // already be 5, and the save count could no longer be split into before and after.
        GlobalBinder.Instance!.levelCompletedEvent.AddListener(() =>
        {
            heard.Add((v.currentMissionIndex.Value, v.completedMissionCount.Value, GlobalBinder.Instance.isPlaying.Value));
            savesAtWin = prefs.SaveCount;
        });

        Assert.True(run.PlayLevel(), run.Problems());
        Assert.Equal(new[] { (4, 4, false) }, heard);
        Assert.Equal(5, v.currentMissionIndex.Value);
        Assert.Equal(5, v.completedMissionCount.Value);
        // Exactly one save lies between the event and this point, so mission and reward cannot
        // have been written in separate commits.
        Assert.Equal(savesAtWin + 1, prefs.SaveCount);
        var committed = prefs.CommittedCopy();
        Assert.Contains("\"currentMissionIndex\":5", committed.GetString(SaveLoadManager.ProgressionDataKey));
        // The reward is in the same commit as the won mission, before the result page opens.
        Assert.Contains($"\"money\":{money + run.Systems.ResultPanel.Reward}", committed.GetString(SaveLoadManager.PlayerDataKey));
        // The reward is already fixed and saved although the page has not been shown yet.
        Assert.Equal(0, run.Systems.ResultPanel.ShowCount);
        Assert.True(run.Systems.ResultPanel.Reward > 0);

        Assert.True(run.RunUntil(() => run.Systems.ResultPanel.ShowCount == 1, 5f));
        // The weapon unlock bar fills on its page between the result and the menu.
        Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded, 15f));
        // Collecting only shows what is saved already: the wallet holds the reward once.
        Assert.Equal(money + run.Systems.ResultPanel.Reward, v.money.Value);
        Assert.Contains($"\"money\":{money + run.Systems.ResultPanel.Reward}", prefs.GetString(SaveLoadManager.PlayerDataKey));
    }

    /// <summary>
    /// Mission 11 is the last of the first chapter's 12 levels, so it alone pays the 1000 bonus,
    /// and its chapter and money events must come before LevelCompleted.
    /// </summary>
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

        // Events from the start of a level are dropped, leaving only those of its completion, in
        // the order they were sent.
        var flow = run.Analytics.Events.Where(e => !e.StartsWith("LevelStarted") && e != "GameplayStarted");
        Assert.Equal(expected.Split('|'), flow);
        // No player data was stored, so the wallet holds only what this one win paid.
        Assert.Equal(bonus + run.Systems.ResultPanel.Reward, run.Systems.Variables.money.Value);
    }
}
