/*
 * Checks what an upgrade card shows for a weapon: its name, its icon and its cards toward the next
 * upgrade. Card builds the item from its template, hands it a weapon system and runs a frame; each
 * test then changes the weapon's state and calls Init, which fills the labels and the image from
 * that state.
 */
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

public sealed class UpgradeCardItemTests
{
    private static (UpgradeCardItem Item, WeaponSystem System) Card(GameTestEngine game)
    {
        var system = WeaponFixture.NewSystem();
        // With an increment of 0 the need is 10 cards at each level, and the cap of 100 does not
        // come into play.
        system.upgradeStartCardCost.Value = 10;
        system.upgradeCardCostIncrement.Value = 0;
        system.upgradeMaxCardCost.Value = 100;
        var item = UpgradeCardItem.Template.Instantiate<UpgradeCardItem>();
        item.weaponSystem = system;
        game.RunFrames(1);
        return (item, system);
    }

    /// <summary>
    /// The fixture's models have 10 levels, so level 10 has no upgrade left and shows the count
    /// alone, while level 9 still shows a need.
    /// </summary>
    [Theory]
    [InlineData(1, 7, "7 / 10")]
    [InlineData(10, 12, "12")]
    [InlineData(9, 0, "0 / 10")]
    public void TheAmount_ShowsCardsTowardTheNeed_OrTheCardsAloneAtTheTop(int level, int cards, string expected)
    {
        using var game = new GameTestEngine();
        var (item, system) = Card(game);
        var info = system.GetWeaponInfo("rifle")!;
        info.level = level;
        info.cardCount = cards;

        item.Init("rifle");

        Assert.Equal(expected, item.amountLabel!.text);
        Assert.Equal("RIFLE", item.weaponNameLabel!.text);
    }

    [Fact]
    public void TheIcon_ComesFromTheModelsIconPath()
    {
        using var game = new GameTestEngine();
        var (item, system) = Card(game);
        var sprite = new Sprite(new Texture2D(4, 4), "rifle_icon");
        Resources.Register("Icons/Weapons/rifle", () => sprite);
        system.GetModel("rifle")!.iconPath = "Icons/Weapons/rifle";

        item.Init("rifle");

        Assert.Same(sprite, item.weaponImage!.sprite);
    }

    [Fact]
    public void AWeaponNotOwnedOrUnknown_IsLoggedAndDoesNotThrow()
    {
        using var game = new GameTestEngine();
        var (item, _) = Card(game);
        // The carbine has a model but is not owned, so it counts as 0 cards. The unknown key is
        // then logged as an error, and the label keeps CARBINE from the call before.
        item.Init("carbine");
        Assert.Equal("0 / 10", item.amountLabel!.text);
        item.Init("no_such_gun");
        Assert.Equal("CARBINE", item.weaponNameLabel!.text);
        Assert.Contains(game.Log.Lines, l => l.Level == Hedgerow.Engine.Logging.LogLevel.Error && l.Message.Contains("no_such_gun"));
    }
}
