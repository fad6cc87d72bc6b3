/*
 * Checks when UpgradeSuggestionSystem tells the player to upgrade a weapon. The recommended damage
 * rises with the mission index across the unique levels, and a suggestion appears when the suited
 * weapon's damage is below it and an upgrade can actually be performed. The System helper wires a
 * real weapon system to a fifty-level chapter plan, and the tests then vary mission, damage, cards
 * and switches before calling CheckUpgradeSuggestion.
 */
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.UpgradeSuggestion;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.UpgradeSuggestion;

public sealed class UpgradeSuggestionTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The damage is interpolated from 40 to 400 over indices 0 to 49, the last of 50 levels.
    /// Mission 10 gives 40 + 360 * 10 / 49 = 113.47, expected as 113; mission 80 lies past the end
    /// and stays at 400.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(10, 113)]
    [InlineData(49, 400)]
    [InlineData(80, 400)]
    public void TheRecommendation_GrowsOverTheUniqueLevels(int mission, int expected) =>
        Assert.Equal(expected, UpgradeSuggestionSystem.RecommendedDamage(new WeaponDamageRange(WeaponType.Rifle, 40, 400), mission, 50));

    /// <summary>
    /// Builds a system whose rifle has the given damage at its owned level. With withRange false
    /// the suited type has no damage range left, so no recommendation can be worked out for it.
    /// </summary>
    private UpgradeSuggestionSystem System(int damageOfOwnedLevel, WeaponType suited = WeaponType.Rifle, bool withRange = true)
    {
        var weapons = WeaponFixture.NewSystem();
        var key = weapons.CurrentKeyOf(WeaponType.Rifle).Value;
        var owned = weapons.GetWeaponInfo(key)!;
        // Levels count from 1 while the stats list counts from 0, hence the minus one.
        weapons.GetModel(key)!.upgradeStats[owned.level - 1].damage = damageOfOwnedLevel;
        // Enough cards for the next level, so a missing card never hides a suggestion unless a
        // test lowers the count.
        owned.cardCount = weapons.GetTargetCardCount(key);
        var config = new ChapterConfig { chapterLevelCount = 10 };
        // Five chapters of ten distinct level paths make 50 unique levels, the same count the
        // direct RecommendedDamage test passes in.
        for (int c = 0; c < 5; c++)
        {
            var chapter = new ChapterItem { key = "c" + c };
            for (int l = 0; l < 10; l++) chapter.levels.Add(new LevelConfig { levelPath = $"Levels/c{c}_{l}.json" });
            config.uniqueChapters.Add(chapter);
        }
        var system = new UpgradeSuggestionSystem
        {
            chapterRules = new ChapterRules(config),
            weaponSystem = weapons,
            suggestionWeapon = _ => suited,
        };
        if (!withRange) system.damageRanges.RemoveAll(r => r.weaponType == suited);
        return system;
    }

    [Theory]
    [InlineData(10, 112, true)]
    [InlineData(10, 113, false)]
    [InlineData(0, 39, true)]
    [InlineData(0, 40, false)]
    public void AWeaponUnderTheRecommendation_IsSuggested_OneAtItIsNot(int mission, int damage, bool shown)
    {
        var system = System(damage);
        // A fixed range makes the expected 40 and 113 independent of the default ranges. Damage
        // equal to the recommendation counts as sufficient, so 112 is suggested at mission 10 and
        // 113 is not.
        system.damageRanges[0] = new WeaponDamageRange(WeaponType.Rifle, 40, 400);
        system.currentMissionIndex.Value = mission;
        var (show, recommended, key) = system.CheckUpgradeSuggestion();
        Assert.Equal(shown, show);
        Assert.Equal(mission == 0 ? 40 : 113, recommended);
        Assert.Equal(system.weaponSystem!.CurrentKeyOf(WeaponType.Rifle).Value, key);
    }

    // Owned cards against the ten the next level takes, whether cards gate upgrades, whether the weapon is at its
    // last level; a weapon under the recommendation is offered only when the armory then shows it an upgrade button.
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(9, true, false, false)]
    [InlineData(10, true, false, true)]
    [InlineData(0, false, false, true)]
    [InlineData(10, true, true, false)]
    public void AnUpgradeIsSuggested_OnlyWhenTheArmoryCanPerformIt(int cards, bool cardsEnabled, bool atLastLevel, bool shown)
    {
        // Damage 1 keeps the weapon under the recommendation, so only the cards and the level
        // decide the outcome.
        var system = System(1);
        system.currentMissionIndex.Value = 20;
        var weapons = system.weaponSystem!;
        var key = weapons.CurrentKeyOf(WeaponType.Rifle).Value;
        var owned = weapons.GetWeaponInfo(key)!;
        var stats = weapons.GetModel(key)!.upgradeStats;
        if (atLastLevel)
        {
            // The last level's own damage must be lowered too; otherwise a strong final level
            // could suppress the suggestion before the level limit is tested.
            owned.level = stats.Count;
            stats[^1].damage = 1;
        }
        // Start 10, increment 0 and maximum 10 make the price ten cards at every level.
        weapons.upgradeStartCardCost.Value = 10;
        weapons.upgradeCardCostIncrement.Value = 0;
        weapons.upgradeMaxCardCost.Value = 10;
        weapons.isUpgradeCardsEnabled.Value = cardsEnabled;
        owned.cardCount = cards;

        Assert.Equal(shown, system.CheckUpgradeSuggestion().show);
        // The armory's button is decided from the same state, so the suggestion and the button are
        // held to agree: a suggestion must lead to a purchase or rewarded face.
        var face = Hedgerow.Game.UI.Widgets.UpgradeView.Decide(owned.level, stats.Count, weapons.CanPurchaseUpgrade(key), owned.cardCount,
            weapons.GetTargetCardCount(key), cardsEnabled);
        Assert.Equal(shown, face is Hedgerow.Game.UI.Widgets.UpgradeView.Face.Purchase or Hedgerow.Game.UI.Widgets.UpgradeView.Face.Rewarded);
    }

    [Fact]
    public void WithTheSwitchOff_OrATypeWithoutARange_NothingIsSuggested()
    {
        var off = System(1);
        off.upgradeSuggestionEnabled.Value = false;
        off.currentMissionIndex.Value = 20;
        Assert.False(off.CheckUpgradeSuggestion().show);

        // The switch is left alone and the damage is still 1, so the absent range is what prevents
        // the suggestion.
        var noRange = System(1, withRange: false);
        noRange.currentMissionIndex.Value = 20;
        Assert.False(noRange.CheckUpgradeSuggestion().show);
    }
}
