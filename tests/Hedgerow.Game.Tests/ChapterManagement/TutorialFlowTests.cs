using Hedgerow.Engine.Objects;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scenes;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.ChapterManagement;

public sealed class TutorialFlowTests
{
    /// <summary>A new player with the tutorial switched on, its level standing in a "Tutorial" scene.</summary>
    private static GameRun StartTutorial()
    {
        var run = new GameRun();
        run.Chapters.NewTutorialEnabled.Value = true;
        var data = run.Systems.Content.Chapters.Levels["Levels/normandy_01.json"];
        SceneManager.Register(ChapterManager.TutorialSceneName, _ =>
        {
            ChapterScene.Build("normandy");
            LevelBuilder.Template("Tutorial level", data, run.Systems.EnemyConfigs).Instantiate();
        });
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 10f));
        Assert.Equal(ChapterManager.TutorialSceneName, run.Chapters.LevelScene?.name);
        return run;
    }

    [Fact]
    public void TutorialWin_LeadsIntoMissionZero_WithoutChangingTheCounters()
    {
        using var run = StartTutorial();
        int saves = run.Prefs.SaveCount;
        Assert.True(run.PlayLevel(), run.Problems());
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && run.Chapters.LevelScene?.name == "Chapter_Normandy", 10f));
        Assert.Equal(0, run.Mission);
        Assert.Equal(0, run.Systems.Variables.completedMissionCount.Value);
        Assert.Equal(0, run.Systems.ResultPanel.ShowCount);
        Assert.True(run.Prefs.SaveCount > saves);
        Assert.Null(SceneManager.GetSceneByName(ChapterManager.TutorialSceneName));
    }

    [Fact]
    public void LeavingTheTutorialForTheMenu_IsNotTakenForItsWin()
    {
        using var run = StartTutorial();
        GameManager.Instance!.BackToMenu();
        Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded, 10f));
        run.Test.RunFrames(120);
        Assert.Null(SceneManager.GetSceneByName(ChapterManager.GameSceneName));
        Assert.False(run.Chapters.IsLevelLoaded);
        Assert.Equal(0, run.Mission);
    }
}
