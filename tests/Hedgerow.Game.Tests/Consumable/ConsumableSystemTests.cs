/*
 * Checks how consumables are added and how a remote text changes their settings. Each test gets a
 * new system holding one grenade and one medkit, so an expected count is 1 plus whatever was
 * accepted.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Consumable;

namespace Hedgerow.Game.Tests.Consumable;

public sealed class ConsumableSystemTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly ConsumableSystem _system = new(new IntVariable(1, "grenades"), new IntVariable(1, "medkits"));

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Accepted rows add to the one held, as in 1 + 2 = 3 grenades. A key in the wrong case, an
    /// amount of zero or a disabled system returns false and leaves both counts at 1.
    /// </summary>
    [Theory]
    [InlineData(true, "grenade", 2, true, 3, 1)]
    [InlineData(true, "medkit", 4, true, 1, 5)]
    [InlineData(true, "Grenade", 2, false, 1, 1)]
    [InlineData(true, "grenade", 0, false, 1, 1)]
    [InlineData(false, "grenade", 2, false, 1, 1)]
    public void AddItem_TellsWhetherTheItemsWereAdded(bool enabled, string key, int amount, bool added, int grenades, int medkits)
    {
        _system.consumableEnabled.Value = enabled;
        Assert.Equal(added, _system.AddItem(key, amount));
        Assert.Equal(grenades, _system.grenadeAmount.Value);
        Assert.Equal(medkits, _system.medKitAmount.Value);
    }

    /// <summary>
    /// Each member is judged alone against a default of 3: a missing, negative or non-numeric one
    /// keeps its default while valid neighbours still apply. Text that is not JSON changes nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"StartIndex":5}""", 5, 3, 3)]
    [InlineData("""{"MedkitRVRewardCount":5,"GrenadeRVRewardCount":1}""", 3, 1, 5)]
    [InlineData("""{"StartIndex":-2,"GrenadeRVRewardCount":-1,"MedkitRVRewardCount":"many"}""", 3, 3, 3)]
    [InlineData("""not json""", 3, 3, 3)]
    public void ARemoteText_KeepsEachMemberItLeavesOutOrGetsWrong(string text, int start, int grenadeRefill, int medkitRefill)
    {
        _system.ApplyRemoteConfig(text);
        Assert.Equal(start, _system.consumableStartIndex.Value);
        Assert.Equal(grenadeRefill, _system.grenadeRvRewardAmount.Value);
        Assert.Equal(medkitRefill, _system.medKitRvRewardAmount.Value);
    }
}
