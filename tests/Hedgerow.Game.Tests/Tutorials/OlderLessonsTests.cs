/*
 * Plays missions 0 and 4 through GameRun with the new tutorial switched off and checks the lessons
 * that appear then. The first test lets ScriptedPlayer play and gathers what it sees into flags;
 * the second boots from a stored progression, waits for cover and kills one target directly. Both
 * drive time with RunUntil, which polls a condition until it holds or the given seconds run out,
 * so the conditions also do the observing.
 */
using Hedgerow.Bench;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.Tutorials;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Tutorials;

/// <summary>The lessons of mission 0 and mission 4 for a player without the training level.</summary>
public sealed class OlderLessonsTests
{
    [Fact]
    public void MissionZero_MarksItsEnemies_AndItsLessonGivesTheReloadButtonBackWhenItEnds()
    {
        using var run = new GameRun(newTutorial: false);
        var script = new ScriptedPlayer(run.Test.Engine);
        FireOnAimTutorial? lesson = null;
        bool marked = false, ended = false;
        // The flags latch with |= because a marker may retire and the lesson may finish well
        // before the player is back in cover; only the last condition must hold at the moment the
        // run stops.
        Assert.True(run.RunUntil(() =>
        {
            script.Decide(PlayerController.Instance);
            lesson ??= GameObject.Find("FireOnAimTutorial")?.GetComponent<FireOnAimTutorial>();
            if (run.Chapters.CurrentLevelController?.StepController?.CurrentStep?.Targets is { } targets)
                foreach (var t in targets)
                    marked |= t.GetComponent<TutorialController>() is { State: MarkerState.Shown };
            ended |= lesson is { Phase: "done" };
            return ended && PlayerVariables.Current.characterState.Value == CharacterState.Cover;
        }, 300f), run.Problems());
        Assert.True(marked);
        var reload = PanelManager.Get<GameHudManager>()!.GetComponentInChildren<ReloadButton>(true)!;
        // A button that cannot be pressed is accepted only while a reload is running, since that
        // blocks it for a reason other than the lesson.
        Assert.True(reload.Interactable || PlayerVariables.Current.isReloading.Value);
        Assert.False(lesson!.gameObject.activeSelf);
    }

    [Fact]
    public void MissionFour_ShowsHoldInCover_AndTheHintEndsAtTheFirstKill()
    {
        var prefs = new MemoryPreferenceStore();
        // The progression goes into the store before GameRun is built on it, so it is already
        // there when the game boots.
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(4, 4));
        using var run = new GameRun(prefs, newTutorial: false);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 20f));
        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => PlayerVariables.Current.characterState.Value == CharacterState.Cover && run.Chapters.IsLevelLoaded, 60f), run.Problems());
        run.Test.RunFrames(2);
        var hint = GameObject.Find("FireOnReleaseTutorial")!.GetComponent<FireOnReleaseTutorial>()!;
        Assert.Equal(0, hint.Step);
        Assert.Equal("HOLD", hint.tutorialLabel!.text);
        var first = run.Chapters.CurrentLevelController!.StepController!.CurrentStep!.Targets[0];
        GameRun.Kill(first);
        run.Test.RunFrames(2);
        Assert.False(hint.gameObject.activeSelf);
    }
}
