/*
 * Plays the enemy dev scene through from its start and checks the outcome: enemies in cover, a
 * hurt dummy and no errors logged.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.Enemy.Dev;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.Enemy;

public sealed class EnemyDevSceneTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void DevYard_EnemiesTakeCoverAndHurtTheAimingDummy_WithoutErrors()
    {
        EnemyDevScene.Build();
        // Fifteen seconds at 60 frames each, enough for the enemies to reach cover and fire.
        _game.RunFrames(60 * 15);

        var brains = new List<Hedgerow.Game.AI.EnemyAIController>();
        foreach (var root in Hedgerow.Engine.Objects.SceneManager.GetActiveScene().GetRootGameObjects())
            brains.AddRange(root.GetComponentsInChildren<Hedgerow.Game.AI.EnemyAIController>());
        Assert.NotEmpty(brains);
        Assert.Contains(brains, b => b.CurrentCover != null);

        // The cast gives null for another kind of target, and the next line then fails the test.
        var dummy = EnemyTargetSystem.Current.Player!.DamageReceiver as DamageReceiverShotTarget;
        Assert.True(dummy!.Receiver.health.Value < 5000, "the enemies' guaranteed shots and flame reach the dummy");
        Assert.DoesNotContain(_game.Log.Lines, l => l.Level >= LogLevel.Error);
    }
}
