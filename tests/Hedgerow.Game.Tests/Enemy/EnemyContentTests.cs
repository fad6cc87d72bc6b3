/*
 * Loads the enemy types shipped with the game and applies the built-in remote text to them, to
 * prove that the two still fit together.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Game.Enemy;
using Newtonsoft.Json;

namespace Hedgerow.Game.Tests.Enemy;

public sealed class EnemyContentTests : IDisposable
{
    private readonly GameTestEngine _shipped = new(shippedContent: true);

    public void Dispose() => _shipped.Dispose();

    [Fact]
    public void BuiltInRemoteText_IsReadableAndFitsTheShippedTypes()
    {
        var errors = new List<string>();
        var types = EnemyContent.Load(_shipped.Engine.Resources, errors);
        Assert.Empty(errors);
        Assert.Equal(["default_enemy", "gasmask_enemy", "officer_enemy", "sniper_enemy", "flamethrower_enemy"], types.Select(t => t.key));

        int changed = EnemyRemoteConfig.Apply(Hedgerow.Game.ABTest.DvrDefaults.EnemyConfig, types, Logger.For("test"));

        // Apply returns applied rows, 42 here, so a row that no longer finds its type or step
        // lowers the number and fails the test.
        Assert.Equal(3 * 14, changed);
        // A skipped row would not throw, so the log is checked too.
        Assert.Equal(0, _shipped.Log.Count(m => m.Contains("ENEMY_CONFIG")));
        var officer = types[2].difficultyStep;
        Assert.Equal(845, officer[13].baseHealth);
        Assert.Equal(0.75f, officer[0].coverInWaitDuration);
        Assert.NotNull(JsonConvert.DeserializeObject(Hedgerow.Game.ABTest.DvrDefaults.EnemyConfig));
    }
}
