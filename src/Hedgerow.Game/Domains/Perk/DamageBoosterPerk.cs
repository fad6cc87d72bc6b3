using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Perk;

/// <summary>Adds a fixed amount to every shot's damage, between the weapon controller setting it and reading it.</summary>
public sealed class DamageBoosterPerk(FloatVariable damage, GameEvent fireEvent, float damageIncreaseValue) : PerkBase
{
    private readonly SubscriptionBag _enabled = new();

    public FloatVariable damage { get; } = damage;
    public GameEvent fireEvent { get; } = fireEvent;
    public float damageIncreaseValue { get; } = damageIncreaseValue;

    public override void Enable() => _enabled.Add(fireEvent.Subscribe(() => damage.Value += damageIncreaseValue));
    public override void Disable() => _enabled.Dispose();
}
