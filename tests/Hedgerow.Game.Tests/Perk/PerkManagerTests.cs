/*
 * Checks that perks change a value exactly once and give it back exactly once. The fire rate tests
 * watch the shared _bonus variable while perks are added, removed and switched by the menu and
 * level events. The damage test goes through a real WeaponController, where the perk acts on each
 * shot through fireEvent.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Perk;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Perk;

public sealed class PerkManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the engine exists before _manager creates its
    /// game object.
    /// </summary>
    private readonly GameTestEngine _game = new();
    private readonly PerkManager _manager = new GameObject("Perks").AddComponent<PerkManager>();
    private readonly FloatVariable _bonus = new(0f);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AddingTwice_AddsTheBoostOnce_AndRemovingTakesItBack()
    {
        var perk = new FireRateBoosterPerk(_bonus, 25f);

        _manager.AddPerk(perk);
        _manager.AddPerk(perk);
        Assert.Equal(25f, _bonus.Value);

        _manager.RemovePerk(perk);
        Assert.Equal(0f, _bonus.Value);
        Assert.Empty(_manager.equippedPerks);
    }

    [Fact]
    public void BackToMenu_SwitchesOffOnce_AndANewLevelSwitchesBackOn()
    {
        var perk = new FireRateBoosterPerk(_bonus, 25f);
        var created = new GameEvent<int>();
        var menu = new GameEvent();
        _manager.Bind(created, menu, new GameEvent());
        _manager.AddPerk(perk);

        menu.Raise();
        // A second menu event must not subtract again, which would leave -25.
        menu.Raise();
        Assert.Equal(0f, _bonus.Value);
        created.Raise(3);
        Assert.Equal(25f, _bonus.Value);
        // The perk is already off when it is removed, so RemovePerk must only forget it; taking
        // the boost back once more would end at -25.
        menu.Raise();
        _manager.RemovePerk(perk);
        Assert.Equal(0f, _bonus.Value);
    }

    [Fact]
    public void RemovingAPerkNeverAdded_TakesNothingAway()
    {
        // Starting from 10 makes a wrong subtraction visible as -15.
        _bonus.Value = 10f;

        _manager.RemovePerk(new FireRateBoosterPerk(_bonus, 25f));

        Assert.Equal(10f, _bonus.Value);
    }

    [Fact]
    public void ADamagePerk_RidesOnEveryShotUntilRemoved()
    {
        var controller = new GameObject("Player").AddComponent<WeaponController>();
        controller.weaponSystem = WeaponFixture.NewSystem();
        controller.SetCarriedWeapon(WeaponType.Rifle);
        var perk = new DamageBoosterPerk(controller.damage, controller.fireEvent, 1000f);
        _manager.AddPerk(perk);

        // A rifle shot has damage 40 and the perk adds 1000. The second shot gives 1040 again, not
        // 2040, so the boost does not pile up from shot to shot.
        controller.Fire();
        Assert.Equal(1040f, controller.damage.Value);
        controller.Fire();
        Assert.Equal(1040f, controller.damage.Value);
        _manager.RemovePerk(perk);
        controller.Fire();
        Assert.Equal(40f, controller.damage.Value);
    }
}
