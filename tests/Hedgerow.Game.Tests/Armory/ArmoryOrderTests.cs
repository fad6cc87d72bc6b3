/*
 * Checks two static rules of WeaponUIItem by table: the rank that orders the cards, and which
 * weapons count as locked.
 */
using Hedgerow.Game.Armory;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Armory;

public sealed class ArmoryOrderTests
{
    /// <summary>
    /// Lower ranks come first. Owned gives -3 even with the lock flag set, buyable gives -1, and
    /// locked gives the missions left, so 4 precedes 12.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, -3)]
    [InlineData(true, true, 7, -3)]
    [InlineData(false, false, 0, -1)]
    [InlineData(false, true, 4, 4)]
    [InlineData(false, true, 12, 12)]
    public void OrderRank_OwnedThenBuyableThenLockedByMissionsLeft(bool owned, bool locked, int left, int rank) =>
        Assert.Equal(rank, WeaponUIItem.Rank(owned, locked, left));

    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    public void Lock_OnlyOrdinaryWeaponsNotYetUnlocked(bool premium, bool eventReward, bool unlocked, bool locked)
    {
        var model = WeaponFixture.Model("x", WeaponType.Rifle, premium: premium, eventReward: eventReward);
        Assert.Equal(locked, WeaponUIItem.IsLocked(model, unlocked ? ["x"] : []));
    }
}
