/*
 * Tests the aiming guide of the training level. The longer test lets a scripted player reach the
 * hold phase of the rifle lesson, then sets the character state by hand and watches the guide's
 * phase follow it until a win freezes the lesson. The other builds a guide on its own, without a
 * target, and expects it to end by itself. Phases are compared by name, and frames must run after
 * a state change before the guide can react.
 */
using Hedgerow.Bench;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.Tutorials;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Tutorials;

public sealed class AimGuideTests
{
    /// <summary>The training level with its guide in the hold phase of the rifle lesson, the scan passed by a scripted finger.</summary>
    private static (GameRun, TutorialInfoView) AtTheRifleHold()
    {
        var run = new GameRun(newTutorial: true);
        var script = new ScriptedPlayer(run.Test.Engine);
        TutorialInfoView? guide = null;
        // Called repeatedly for up to 60 seconds. The phase is tested before the script acts, so
        // the scripted finger makes no further move once the hold phase is reached. The guide is
        // looked up only when its panel is loaded, which happens on the way.
        Assert.True(run.RunUntil(() =>
        {
            if (guide?.Phase == "hold") return true;
            script.Decide(PlayerController.Instance);
            if (guide == null && PanelManager.IsLoaded<TutorialInfoView>()) guide = PanelManager.Get<TutorialInfoView>();
            return false;
        }, 60f), run.Problems());
        // The finger comes off the screen; the lesson is driven by the player's state from here.
        run.Test.Engine.Input.Release(new System.Numerics.Vector2(10f, 10f));
        run.Test.RunFrames(2);
        return (run, guide!);
    }

    [Fact]
    public void ReleaseWithoutAKill_BringsTheHoldPhaseBack_AndTheWinFreezesTheLesson()
    {
        var (run, guide) = AtTheRifleHold();
        // The helper returns a live run, and the caller has to dispose of it.
        using var _ = run;
        var state = PlayerVariables.Current.characterState;
        var reload = PanelManager.Get<Hedgerow.Game.GameHUD.GameHudManager>()!.GetComponentInChildren<Hedgerow.Game.GameHUD.ReloadButton>(true)!;
        // Reloading is locked while the lesson waits for the hold.
        Assert.False(reload.Interactable);

        state.Value = CharacterState.Aim;
        run.Test.RunFrames(12);
        Assert.Equal("aim", guide.Phase);
        state.Value = CharacterState.Cover;
        run.Test.RunFrames(12);
        // Back in cover with no kill made, the lesson must ask for the hold again and show the
        // finger.
        Assert.Equal("hold", guide.Phase);
        Assert.True(guide.finger!.gameObject.activeSelf);

        // The same change to Aim led to the "aim" phase above. After the win it must leave the
        // phase where it was, even with 30 frames to react.
        GlobalBinder.Instance!.levelCompletedEvent.Raise();
        state.Value = CharacterState.Aim;
        run.Test.RunFrames(30);
        Assert.True(guide.Frozen);
        Assert.Equal("hold", guide.Phase);
    }

    [Fact]
    public void GuideWithoutAFirstTarget_EndsAndGivesTheButtonsBack()
    {
        using var test = new GameTestEngine();
        var state = new Variable<CharacterState>(CharacterState.Cover, "state");
        var go = new GameObject("Guide", null, new Hedgerow.Engine.UI.RectTransform());
        var guide = go.AddComponent<TutorialInfoView>();
        // The guide gets its state by hand here, as no level is there to supply it, and no target
        // is set.
        guide.characterState = state;
        guide.isAimOnEnemy = new BoolVariable(false, "onTarget");
        guide.Show();
        test.RunFrames(5);
        // The guide must finish instead of waiting for a target, switch its object off and leave a
        // log line saying why.
        Assert.Equal("done", guide.Phase);
        Assert.False(go.activeSelf);
        Assert.Contains(test.Log.Lines, l => l.Message.Contains("no target"));
    }
}
