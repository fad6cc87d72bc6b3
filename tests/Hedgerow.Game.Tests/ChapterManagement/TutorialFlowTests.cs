/*
 * Follows a new player from the training level into mission 0 and checks the intro cards, the aim
 * hint and the restart after quitting. StartTutorial brings a GameRun to the point where the
 * training is being played; tests that look at what comes before it build their GameRun
 * themselves. Winning the training must not move the mission counters, so progress is judged by
 * the loaded scene and by what the preferences remember.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scenes;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.Tutorials;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.ChapterManagement;

public sealed class TutorialFlowTests
{
    /// <summary>A new player with the tutorial switched on, its level standing in a "Tutorial" scene.</summary>
    private static GameRun StartTutorial(Hedgerow.Engine.Storage.MemoryPreferenceStore? prefs = null)
    {
        var run = new GameRun(prefs, newTutorial: true);
        // Waits for playing as well as for loading, so that callers can win, leave or quit the
        // level at once.
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 20f));
        Assert.Equal(ChapterManager.TutorialSceneName, run.Chapters.LevelScene?.name);
        return run;
    }


    [Fact]
    public void TutorialWin_LeadsIntoMissionZero_WithoutChangingTheCounters()
    {
        using var run = StartTutorial();
        // Taken before the win, since the save is expected even though no counter changes.
        int saves = run.Prefs.SaveCount;
        Assert.True(run.PlayLevel(), run.Problems());
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && run.Chapters.LevelScene?.name == "Chapter_Normandy", 10f));
        Assert.Equal(0, run.Mission);
        Assert.Equal(0, run.Systems.Variables.completedMissionCount.Value);
        Assert.Equal(0, run.Systems.ResultPanel.ShowCount);
        Assert.True(run.Prefs.SaveCount > saves);
        // The training scene has to be gone once mission 0 has loaded, so that two levels never
        // stand at the same time.
        Assert.Null(SceneManager.GetSceneByName(ChapterManager.TutorialSceneName));
    }

    /// <summary>The text of the intro card when it is up, else null.</summary>
    private static string? CardText()
    {
        // The page counts only when it is both loaded and visible. IsLoaded comes first, so Get is
        // not reached before the page exists.
        if (!PanelManager.IsLoaded<TutorialPage>() || PanelManager.Get<TutorialPage>() is not { View.Visible: true } card) return null;
        return card.dayText!.text + "|" + card.locationText!.text;
    }

    [Fact]
    public void NewPlayer_SeesTheTrainingCardBeforeTheTrainingLevel_AndTheNormandyCardBeforeMissionZero()
    {
        // StartTutorial would run past the card, as it waits for the level to be playing.
        using var run = new GameRun(newTutorial: true);
        Assert.True(run.RunUntil(() => CardText() == "May 1944|Training camp, southern England", 15f), run.Problems());
        // The level waits for the card.
        Assert.False(run.Chapters.IsLevelLoaded);
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded, 10f));
        Assert.Equal(ChapterManager.TutorialSceneName, run.Chapters.LevelScene?.name);
        Assert.True(run.PlayLevel(), run.Problems());
        Assert.True(run.RunUntil(() => CardText() == "6 June 1944|The Normandy landings", 15f), run.Problems());
        // The second card holds back mission 0 in the same way as the first holds back the
        // training.
        Assert.False(run.Chapters.IsLevelLoaded);
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && run.Chapters.LevelScene?.name == "Chapter_Normandy", 10f));
        Assert.Equal(0, run.Mission);
    }

    [Fact]
    public void RemoteSwitchOff_StartsMissionZeroAtOnce_WithoutACard()
    {
        using var run = new GameRun(newTutorial: false);
        bool card = false;
        Assert.True(run.RunUntil(() =>
        {
            // Collected at every check, so a card that came up and closed again before the level
            // loaded is still caught.
            card |= CardText() != null;
            return run.Chapters.IsLevelLoaded;
        }, 15f));
        Assert.False(card);
        Assert.False(run.Systems.Tutorials.NewTutorialEnabled.Value);
        Assert.Equal("Chapter_Normandy", run.Chapters.LevelScene?.name);
    }

    [Fact]
    public void MissionZeroAfterTheTraining_ShowsTheAimHintInCover_UntilItIsWon()
    {
        using var run = StartTutorial();
        // A function rather than a variable, so each use looks the hint up afresh under the HUD's
        // parent, whichever level is then loaded.
        Hedgerow.Game.Tutorials.AimTutorial Hint() => PanelManager.Get<Hedgerow.Game.GameHUD.GameHudManager>()!.transform.parent!
            .Find("AimTutorial")!.GetComponent<Hedgerow.Game.Tutorials.AimTutorial>()!;
        // The training has no aim hint; it belongs to the mission that follows.
        Assert.False(Hint().gameObject.activeSelf);
        Assert.True(run.PlayLevel(), run.Problems());
        Assert.True(run.RunUntil(() => run.Chapters.LevelScene?.name == "Chapter_Normandy"
            && Hedgerow.Game.Player.PlayerVariables.Current.characterState.Value == Hedgerow.Game.Player.CharacterState.Cover, 60f), run.Problems());
        run.Test.RunFrames(2);
        Assert.Equal(0, Hint().Step);
        Assert.True(Hint().aimInfo!.activeSelf);
        Assert.True(run.PlayLevel(), run.Problems());
        // The win clears the flag, which ends the hint for later missions.
        Assert.False(run.Systems.Variables.hasAimTutorial.Value);
    }

    [Theory]
    // Quit in the middle of the training: it starts again. Quit after winning it: mission 0, never the training again.
    [InlineData(false, ChapterManager.TutorialSceneName)]
    [InlineData(true, "Chapter_Normandy")]
    public void StartingAgainAfterQuitting_TrainsOnlyIfTheTrainingWasNotWon(bool winTraining, string expectedScene)
    {
        var prefs = new Hedgerow.Engine.Storage.MemoryPreferenceStore();
        // The block disposes the first run before the second is built, so the preference store is
        // all that passes between them, as between two launches of the game.
        using (var first = StartTutorial(prefs))
        {
            if (winTraining)
            {
                Assert.True(first.PlayLevel(), first.Problems());
                Assert.True(first.RunUntil(() => first.Chapters.LevelScene?.name == "Chapter_Normandy", 20f));
            }
            first.Test.Engine.Quit();
        }
        using var again = new GameRun(prefs, newTutorial: true);
        Assert.True(again.RunUntil(() => again.Chapters.IsLevelLoaded, 30f), again.Problems());
        Assert.Equal(expectedScene, again.Chapters.LevelScene?.name);
        // The mission is 0 in both cases, so the counter cannot tell a won training from an
        // abandoned one; the scene chosen shows that the win itself was remembered.
        Assert.Equal(0, again.Mission);
    }

    [Fact]
    public void LeavingTheTutorialForTheMenu_IsNotTakenForItsWin()
    {
        using var run = StartTutorial();
        GameManager.Instance!.BackToMenu();
        Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded, 10f));
        // Gives a departure wrongly taken for a win the time to load mission 0, which the checks
        // below would then find.
        run.Test.RunFrames(120);
        Assert.Null(SceneManager.GetSceneByName(ChapterManager.GameSceneName));
        Assert.False(run.Chapters.IsLevelLoaded);
        Assert.Equal(0, run.Mission);
    }
}
