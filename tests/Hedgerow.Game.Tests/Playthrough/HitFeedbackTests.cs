using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Tutorials;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>A hit that does not kill is seen on the target: its damage number, its health bar, a flinch and the impact.</summary>
public sealed class HitFeedbackTests
{
    [Theory]
    [InlineData(false, EffectLibrary.BloodPuff)]
    [InlineData(true, EffectLibrary.ImpactDust)]
    public void AHitThatDoesNotKill_ShowsItsNumberBarFlinchAndImpact(bool training, string impact)
    {
        using var run = new GameRun(newTutorial: training);
        Assert.True(run.RunUntil(() => PlayerController.Instance?.variables.characterState.Value == CharacterState.Cover
            && run.Chapters.CurrentLevelController?.StepController?.CurrentStep?.Targets.Count > 0, 60f), run.Problems());
        var target = run.Chapters.CurrentLevelController!.StepController!.CurrentStep!.Targets[0];
        var receiver = target.GetComponent<DamageReceiver>()!;
        int before = receiver.health.Value;
        int free = EffectPool.Current.FreeCount(impact);

        Assert.True(receiver.BulletHit(7, target.transform.position + new Vector3(0f, 1.2f, 0f), -Vector3.UnitZ, false, Vector3.UnitZ));
        run.RunUntil(() => false, 0.2f);

        Assert.Equal(before - 7, receiver.health.Value);
        var info = target.GetComponent<HitInfoController>()!;
        Assert.Equal("7", info.DamageItem?.infoText?.text);
        Assert.Equal(1f, info.DamageItem!.CanvasGroup.alpha);
        Assert.True(target.GetComponentInChildren<TargetHealthBarView>()!.Visible, "the health bar stays hidden");
        Assert.True(EffectPool.Current.FreeCount(impact) < free || free == 0, "no impact where the bullet struck");
        if (training) Assert.NotEqual(Vector3.Zero, target.GetComponent<DummyHitReaction>()!.Offset);
        else Assert.Equal(1, target.GetComponent<EnemyHitAnimation>()!.Reactions);
    }
}
