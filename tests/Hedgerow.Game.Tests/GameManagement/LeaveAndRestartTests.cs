/*
 * Boots a whole game at a chosen mission and checks the two ways out of a running level,
 * restarting it and going back to the menu. StartMission seeds the saved progression, waits for
 * the login to end and starts the level, so each test begins with play already on. The tests then
 * act through GameManager.Instance and run frames until the game reaches the expected state. Scene
 * changes take frames, so results are polled with a time limit.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.GameManagement;

public sealed class LeaveAndRestartTests
{
    private static GameRun StartMission(int mission)
    {
        var prefs = new MemoryPreferenceStore();
        // The progression has to be in the store before GameRun is built, because the boot reads
        // it from there.
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(mission, mission));
        var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 10f));
        return run;
    }

    [Fact]
    public void Restart_ReloadsTheSameMissionWithANewGameManager_AndPlaysItAgain()
    {
        using var run = StartMission(3);
        var firstManager = GameManager.Instance!;
        var firstLevel = run.Chapters.CurrentLevelController;
        firstManager.RestartLevel();
        Assert.False(GlobalBinder.Instance!.isPlaying.Value);

        // The old manager may still be the instance for some frames, so the wait needs a
        // different, non-null one that is also playing.
        Assert.True(run.RunUntil(() => GameManager.Instance != null && GameManager.Instance != firstManager && GlobalBinder.Instance.isPlaying.Value, 10f));
        Assert.NotSame(firstLevel, run.Chapters.CurrentLevelController);
        Assert.Equal(new LevelInfo(0, 3, true), run.Chapters.CurrentLevelInfo);
        Assert.Equal(3, run.Mission);
        // One event comes from the first start and one from the restart. Mission 3 is reported as
        // 4, one higher than its index.
        Assert.Equal(2, run.Analytics.Events.Count(e => e == "LevelStarted 4"));
        Assert.True(run.PlayLevel(), run.Problems());
        Assert.Equal(4, run.Mission);
    }

    [Fact]
    public void BackToMenu_LeavesTheLevelUnwon_WithoutTheAfterLevelQueue()
    {
        using var run = StartMission(3);
        int saves = run.Prefs.SaveCount;
        bool heard = false;
        // The scene is looked up inside the listener, so the flag records the state when the event
        // fires. It also stays false if the event never comes.
        run.Chapters.backToMenuEvent.AddListener(() => heard = SceneManager.GetSceneByName(ChapterManager.GameSceneName) == null);
        GameManager.Instance!.BackToMenu();

        Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded, 10f));
        run.Test.RunFrames(60);
        Assert.True(heard, "the chapter manager's back-to-menu event comes after the level scenes are cleared");
        Assert.Equal(3, run.Mission);
        Assert.False(GlobalBinder.Instance!.isPlaying.Value);
        Assert.Equal(new[] { true }, run.Systems.UpsellManager.Runs);
        Assert.Equal(0, run.Systems.ResultPanel.ShowCount);
        // The game manager saved as its scene unloaded.
        Assert.True(run.Prefs.SaveCount > saves);
        Assert.Null(SceneManager.GetSceneByName("Chapter_Normandy"));
    }
}
