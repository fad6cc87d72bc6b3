using Hedgerow.Bench;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.Tutorials;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Tutorials;

public sealed class TrainingLevelTests
{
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
        var dummies = new HashSet<TutorialDummyController>();
        Assert.True(run.RunUntil(() => GlobalBinder.Instance != null, 5f));
        GlobalBinder.Instance!.enemyKillEvent.AddListener(() => kills++);
        bool reached = run.RunUntil(() =>
        {
            script.Decide(PlayerController.Instance);
            if (run.Chapters.LevelScene?.name == ChapterManager.TutorialSceneName && PanelManager.IsLoaded<TutorialInfoView>()
                && PanelManager.Get<TutorialInfoView>() is { } guide)
            {
                frozen |= guide.Frozen;
                if (phases.Count == 0 || phases[^1] != guide.Phase) phases.Add(guide.Phase);
            }
            if (run.Chapters.CurrentLevelController?.StepController?.CurrentStep?.Targets is { } targets)
                foreach (var t in targets)
                    if (t.GetComponent<TutorialDummyController>() is { } d) dummies.Add(d);
            foreach (var dummy in dummies)
                tipped |= !dummy.IsDestroyed && dummy.State == MarkerState.Dead && dummy.meshTransform!.eulerAngles.X > 80f;
            return run.Chapters.IsLevelLoaded && run.Chapters.LevelScene?.name == "Chapter_Normandy";
        }, 400f);
        Assert.True(reached, $"mission 0 was not reached: {script.Shots} shots, {kills} kills, step {run.Chapters.CurrentLevelController?.StepController?.CurrentStep?.name}, state {PlayerVariables.Current.characterState.Value}, phases {string.Join(",", phases.Take(12))}; {run.Problems()}");
        Assert.Equal(6, kills);
        Assert.True(tipped, "no killed dummy tipped over");
        // The scan first, then hold and aim in turn through the rifle, the sniper and the mounted gun; the win
        // freezes the guide in its last lesson.
        Assert.Equal(["scan", "hold", "aim"], phases.SkipWhile(p => p == "hidden").Take(3));
        Assert.True(phases.Count(p => p == "hold") >= 3, string.Join(",", phases));
        Assert.True(frozen);
        Assert.Equal(0, run.Mission);
    }

    [Fact]
    public void FirstLesson_PointsAtTheOneDummyItWaitsFor_AndTheViewOnThatHeadStartsTheRifleLesson()
    {
        using var run = new GameRun(newTutorial: true);
        var input = run.Test.Engine.Input;
        AimGuide? guide = null;
        Assert.True(run.RunUntil(() => PlayerController.Instance?.variables.characterState.Value == CharacterState.Cover
            && PanelManager.IsLoaded<TutorialInfoView>() && (guide = PanelManager.Get<TutorialInfoView>()) is { Phase: "scan" }, 60f), run.Problems());
        var step = run.Chapters.CurrentLevelController!.StepController!.CurrentStep!;
        var pointed = run.Chapters.CurrentLevelController.GetComponentsInChildren<TutorialDummyController>(true)
            .Where(d => d.headPointer is { activeInHierarchy: true }).ToList();
        var shown = Assert.Single(pointed);
        Assert.Same(step.Targets[0].gameObject, shown.gameObject);

        // The finger swipes the view onto the pointed dummy's head: the scan is passed and the hold lesson begins.
        var head = shown.GetComponent<Hedgerow.Game.AI.EnemyViewReceiver>()!.headPoint!;
        var at = new System.Numerics.Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.45f);
        input.Press(at);
        bool passed = ViewSteering.Onto(run, () => head.position, ref at, () => guide!.Phase == "hold");
        input.Release(at);
        Assert.True(passed, $"the scan did not pass; the guide is at {guide!.Phase}");

        // Aiming on the head with a green crosshair: the one shot is a headshot, and it drops the dummy.
        int headshots = 0;
        GlobalBinder.Instance!.playerHeadshotEvent.AddListener(() => headshots++);
        var v = PlayerController.Instance!.variables;
        int rounds = v.bulletCount.Value;
        Assert.True(run.RunUntil(() => PanelManager.Get<Hedgerow.Game.GameHUD.AimButtonView>() is { View.Visible: true }, 3f));
        at = ViewSteering.Centre(Hedgerow.Engine.Objects.GameObject.Find("AimButton")!);
        input.Press(at);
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
