using Hedgerow.Engine.Objects;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>Enemies of a real level hurt a player who aims from his cover under the alarm.</summary>
public sealed class EnemyDamageTests
{
    [Theory]
    // The built-in rifleman's damage, and a remote "ENEMY_CONFIG" that changes it.
    [InlineData(null, 10)]
    [InlineData(45, 45)]
    public void PlayerAimingUnderTheAlarm_IsHitOnceHisSpotMeterIsFull(int? remoteDamage, int expectedHit)
    {
        using var run = new GameRun();
        using var restore = new RestoreEnemyConfig();
        if (remoteDamage is { } damage)
            Hedgerow.Game.ABTest.DVR.EnemyConfig.SetValue(
                $$"""{"EnemyDifficultyList":[{"Key":"default_enemy","Difficulty":[{"Level":1,"Damage":{{damage}}}]}]}""");
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        Assert.True(run.RunUntil(() => PlayerController.Instance!.variables.characterState.Value == CharacterState.Cover
            && run.Chapters.CurrentLevelController!.StepController!.CurrentStep!.Targets.Count > 0, 60f), run.Problems());
        var v = PlayerController.Instance!.variables;
        int full = v.playerHealth.Value;
        GlobalBinder.Instance!.alarm.Value = true;

        // The finger holds AIM and stays on it.
        var aim = GameObject.Find("AimButton")!;
        Assert.True(run.Tap(aim));
        run.Test.RunFrames(1);
        var corners = new System.Numerics.Vector3[4];
        ((Hedgerow.Engine.UI.RectTransform)aim.transform).GetWorldCorners(corners);
        run.Test.Engine.Input.Press(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        bool hurt = run.Test.Host.RunUntil(() => v.playerHealth.Value < full, 60 * 20);

        Assert.True(hurt, $"health {v.playerHealth.Value}, state {v.characterState.Value}, spot {v.spotPercent.Value}; {run.Problems()}");
        Assert.Equal(full - expectedHit, v.playerHealth.Value);
        // A sure hit empties the meter.
        Assert.True(v.spotPercent.Value < 1f);
    }

    /// <summary>The remote values are the process's; the next test starts from the built-in ones.</summary>
    private sealed class RestoreEnemyConfig : IDisposable
    {
        public void Dispose() => Hedgerow.Game.ABTest.DVR.EnemyConfig.SetValue(Hedgerow.Game.ABTest.DvrDefaults.EnemyConfig);
    }
}
