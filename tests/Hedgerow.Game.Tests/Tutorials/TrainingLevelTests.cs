/*
 * Plays the training level as a new player would and checks what the guide teaches on the way. One
 * test leaves the playing to ScriptedPlayer and records guide phases, kills and falling dummies
 * until mission 0 loads. The others take over the finger: they press, steer with ViewSteering and
 * release through the engine's input, then read the player's variables to see what came of it.
 * Each step waits for the game to reach a state before acting, because a press made before the
 * button is up would be lost.
 */
using Hedgerow.Bench;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.Tutorials;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Tutorials;

public sealed class TrainingLevelTests
{
    /// <summary>
    /// The numbers bound the length of a frame in milliseconds; 0 passes null and leaves GameRun
    /// its own pace. The slower rows check that the lessons still come in order when a single frame
    /// lasts up to 300 ms.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(16, 200)]
    [InlineData(200, 300)]
    public void ScriptedNewPlayer_IsTaughtThroughTheTrainingLevel_AndReachesMissionZero(int minMs, int maxMs)
    {
        using var run = new GameRun(newTutorial: true, frameMs: minMs > 0 ? (minMs, maxMs) : null);
        var script = new ScriptedPlayer(run.Test.Engine);
        var phases = new List<string>();
        int kills = 0;
        bool tipped = false, frozen = false;
        // Targets lists the current step's dummies only, so those seen are kept here: one killed
        // last in its step may still be falling after the next step has begun.
        var dummies = new HashSet<TutorialDummyController>();
        // The binder has to exist before a listener can be added, and it is hooked up this early
        // so that no kill in the level goes uncounted.
        Assert.True(run.RunUntil(() => GlobalBinder.Instance != null, 5f));
        GlobalBinder.Instance!.enemyKillEvent.AddListener(() => kills++);
        bool reached = run.RunUntil(() =>
        {
            script.Decide(PlayerController.Instance);
            // IsLoaded is asked before Get, so that watching the guide does not itself bring the
            // panel up.
            if (run.Chapters.LevelScene?.name == ChapterManager.TutorialSceneName && PanelManager.IsLoaded<TutorialInfoView>()
                && PanelManager.Get<TutorialInfoView>() is { } guide)
            {
                frozen |= guide.Frozen;
                // Only changes are recorded: scan, scan, hold, hold gives scan, hold. The list
                // therefore holds the order of the lessons and does not depend on the frame rate.
                if (phases.Count == 0 || phases[^1] != guide.Phase) phases.Add(guide.Phase);
            }
            if (run.Chapters.CurrentLevelController?.StepController?.CurrentStep?.Targets is { } targets)
                foreach (var t in targets)
                    if (t.GetComponent<TutorialDummyController>() is { } d) dummies.Add(d);
            // IsDestroyed is tested first because the set outlives the level and its dummies. An
            // angle above 80 counts as tipped, so the last few degrees of the fall need not be
            // caught by a poll.
            foreach (var dummy in dummies)
                tipped |= !dummy.IsDestroyed && dummy.State == MarkerState.Dead && dummy.meshTransform!.eulerAngles.X > 80f;
            return run.Chapters.IsLevelLoaded && run.Chapters.LevelScene?.name == "Chapter_Normandy";
        }, 400f);
        Assert.True(reached, $"mission 0 was not reached: {script.Shots} shots, {kills} kills, step {run.Chapters.CurrentLevelController?.StepController?.CurrentStep?.name}, state {PlayerVariables.Current.characterState.Value}, phases {string.Join(",", phases.Take(12))}; {run.Problems()}");
        Assert.Equal(6, kills);
        Assert.True(tipped, "no killed dummy tipped over");
        // The scan first, then hold and aim, and hold again for each later lesson (how many the scripted finger
        // leaves the guide time to show depends on how quickly it drops the dummies); the win freezes the guide in
        // its last lesson.
        Assert.Equal(["scan", "hold", "aim"], phases.SkipWhile(p => p == "hidden").Take(3));
        // Skipping up to the first aim makes this look for a hold that comes after it; the hold of
        // the first lesson does not count.
        Assert.Contains("hold", phases.SkipWhile(p => p != "aim"));
        Assert.True(frozen);
        Assert.Equal(0, run.Mission);
    }

    [Fact]
    public void FirstLesson_PointsAtTheOneDummyItWaitsFor_AndTheViewOnThatHeadStartsTheRifleLesson()
    {
        using var run = new GameRun(newTutorial: true);
        var input = run.Test.Engine.Input;
        AimGuide? guide = null;
        // The guide is assigned inside the condition, once the player is in cover and the panel is
        // loaded, so it is set whenever this wait succeeds.
        Assert.True(run.RunUntil(() => PlayerController.Instance?.variables.characterState.Value == CharacterState.Cover
            && PanelManager.IsLoaded<TutorialInfoView>() && (guide = PanelManager.Get<TutorialInfoView>()) is { Phase: "scan" }, 60f), run.Problems());
        var step = run.Chapters.CurrentLevelController!.StepController!.CurrentStep!;
        // Inactive dummies are searched too, but activeInHierarchy drops a pointer that is
        // switched on under a hidden parent. What is left is what the player could see.
        var pointed = run.Chapters.CurrentLevelController.GetComponentsInChildren<TutorialDummyController>(true)
            .Where(d => d.headPointer is { activeInHierarchy: true }).ToList();
        var shown = Assert.Single(pointed);
        Assert.Same(step.Targets[0].gameObject, shown.gameObject);

        // The finger swipes the view onto the pointed dummy's head: the scan is passed and the hold lesson begins.
        var head = shown.GetComponent<Hedgerow.Game.AI.EnemyViewReceiver>()!.headPoint!;
        var at = new System.Numerics.Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.45f);
        // The finger stays down for the whole swipe. Its position goes in by reference and comes
        // back moved, so the release happens where the swipe ended and adds no jump.
        input.Press(at);
        bool passed = ViewSteering.Onto(run, () => head.position, ref at, () => guide!.Phase == "hold");
        input.Release(at);
        Assert.True(passed, $"the scan did not pass; the guide is at {guide!.Phase}");
        // The hold lesson's words stand clear of the lit AIM button they point to.
        run.RunUntil(() => false, 0.5f);
        // Corner 0 is the bottom left and corner 2 the top right, with Y growing upwards, so the
        // check below compares the label's lower edge with the upper edge of the hole.
        var plate = new System.Numerics.Vector3[4];
        var hole = new System.Numerics.Vector3[4];
        guide.labelRoot!.GetWorldCorners(plate);
        guide.focusArea!.rectTransform.GetWorldCorners(hole);
        Assert.True(plate[0].Y >= hole[2].Y, $"the label's bottom at {plate[0].Y} reaches into the lit button's top at {hole[2].Y}");

        // Aiming on the head with a green crosshair: the one shot is a headshot, and it drops the dummy.
        int headshots = 0;
        GlobalBinder.Instance!.playerHeadshotEvent.AddListener(() => headshots++);
        var v = PlayerController.Instance!.variables;
        // The count is taken before the button is pressed, so the later check for one round less
        // covers the whole time from press to kill.
        int rounds = v.bulletCount.Value;
        Assert.True(run.RunUntil(() => PanelManager.Get<Hedgerow.Game.GameHUD.AimButtonView>() is { View.Visible: true }, 3f));
        at = ViewSteering.Centre(Hedgerow.Engine.Objects.GameObject.Find("AimButton")!);
        input.Press(at);
        // Zero means that aiming has not begun. The first poll in the Aim state stores the time,
        // and the steering ends once the crosshair is on target and more than half a second has
        // passed: with aim at 10.0 s and the target met at 10.2 s, it goes on until just after
        // 10.5 s.
        float aimedAt = 0f;
        Assert.True(ViewSteering.Onto(run, () => head.position, ref at, () =>
        {
            if (v.characterState.Value == CharacterState.Aim && aimedAt == 0f) aimedAt = Hedgerow.Engine.Timing.Time.time;
            return v.aimOnTarget.Value && aimedAt > 0f && Hedgerow.Engine.Timing.Time.time - aimedAt > 0.5f;
        }), $"the crosshair never turned green on the head; state {v.characterState.Value}");
        input.Release(at);
        Assert.True(run.RunUntil(() => shown.health!.Value <= 0, 1f), $"the dummy stands with {shown.health?.Value} health after {rounds - v.bulletCount.Value} shots");
        Assert.Equal(rounds - 1, v.bulletCount.Value);
        Assert.Equal(1, headshots);
    }
}

/// <summary>The sniper lesson's scope, taken without a drag, opens on its targets rather than on the sky.</summary>
public sealed class SniperLessonTests
{
    [Fact]
    public void HoldingAimAtTheSniperCover_ShowsAStepTargetInTheScope()
    {
        using var run = new GameRun(newTutorial: true);
        var script = new ScriptedPlayer(run.Test.Engine);
        var input = run.Test.Engine.Input;
        var v = PlayerVariables.Current;
        // The scripted finger wins the first lesson; at the second step the hand is lifted and the sniper awaited.
        Assert.True(run.RunUntil(() =>
        {
            // The step is tested before the script decides, so the scripted finger makes no move
            // of its own in the second step. The count guards the index, as a level may have a
            // single step.
            if (run.Chapters.CurrentLevelController?.StepController is { Steps.Count: > 1 } steps && steps.CurrentStep == steps.Steps[1]) return true;
            script.Decide(PlayerController.Instance);
            return false;
        }, 120f), $"the second step was not reached; {run.Problems()}");
        // The script may have left its finger down; it is lifted where it is, so that the press on
        // the aim button below starts a touch of its own.
        input.Release(input.PointerPosition);
        Assert.True(run.RunUntil(() => v.characterState.Value == CharacterState.Cover && v.currentWeaponType.Value == WeaponType.Sniper, 60f),
            $"no sniper in cover: {v.characterState.Value} with {v.currentWeaponType.Value}");
        Assert.True(run.RunUntil(() => PanelManager.Get<Hedgerow.Game.GameHUD.AimButtonView>() is { View.Visible: true }, 5f));
        var at = ViewSteering.Centre(Hedgerow.Engine.Objects.GameObject.Find("AimButton")!);
        input.Press(at);
        // A condition that is never true makes this a plain wait: the finger rests on the button
        // without moving while the scope opens.
        run.RunUntil(() => false, 1.5f);
        Assert.Equal(CharacterState.Aim, v.characterState.Value);

        var cam = Hedgerow.Engine.Rendering.Camera.main!;
        // Z is the depth in front of the camera. It must be positive, because a point behind the
        // camera can also project to coordinates within the screen. On a screen 1000 wide, a head
        // counts from 150 to 850 across.
        var seen = run.Chapters.CurrentLevelController!.StepController!.CurrentStep!.Targets
            .Select(t => cam.WorldToScreenPoint(t.GetComponent<Hedgerow.Game.AI.EnemyViewReceiver>()!.headPoint!.position))
            .ToList();
        // Inside the middle of the scope, clear of the border where a resting finger keeps turning the view.
        Assert.True(seen.Any(p => p.Z > 0f && p.X > input.ScreenWidth * 0.15f && p.X < input.ScreenWidth * 0.85f
            && p.Y > input.ScreenHeight * 0.15f && p.Y < input.ScreenHeight * 0.85f),
            $"no target in the scope: heads at {string.Join(", ", seen)} on a {input.ScreenWidth}x{input.ScreenHeight} screen");
        input.Release(at);
    }
}
