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
}
