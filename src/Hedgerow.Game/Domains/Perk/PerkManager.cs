using Hedgerow.Engine;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Perk;

/// <summary>
/// Keeps which perks are equipped and which are on; all equipped perks go on when a level is created and off on
/// going back to the menu or restarting. The disabled list keeps a perk from being switched off twice.
/// </summary>
public sealed class PerkManager : MonoBehaviour
{
    private static readonly EngineLocal<PerkManager> _instance = new();
    public static PerkManager? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public readonly List<PerkBase> equippedPerks = new();
    private readonly List<PerkBase> _enabledPerks = new();
    private readonly List<PerkBase> _disabledPerks = new();
    // The level-wide events bound last.
    private readonly SubscriptionBag _bound = new();

    public IReadOnlyList<PerkBase> EnabledPerks => _enabledPerks;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    /// <summary>Follows the level-wide events: created switches every perk on, menu and restart switch them off.</summary>
    public void Bind(GameEvent<int> levelCreatedEvent, GameEvent backToMenuEvent, GameEvent restartEvent)
    {
        _bound.Dispose();
        _bound.Add(levelCreatedEvent.Subscribe(_ => EnableAllPerks()));
        _bound.Add(backToMenuEvent.Subscribe(DisableAllPerks));
        _bound.Add(restartEvent.Subscribe(DisableAllPerks));
    }

    protected override void OnDestroy()
    {
        _bound.Dispose();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void AddPerk(PerkBase perk)
    {
        if (equippedPerks.Contains(perk)) return;
        equippedPerks.Add(perk);
        EnablePerk(perk);
    }

    public void RemovePerk(PerkBase perk)
    {
        // A perk never added has no boost to take back; switching it off would subtract one that was never given.
        if (!equippedPerks.Contains(perk) && !_enabledPerks.Contains(perk) && !_disabledPerks.Contains(perk)) return;
        equippedPerks.Remove(perk);
        DisablePerk(perk);
        _enabledPerks.Remove(perk);
        _disabledPerks.Remove(perk);
    }

    public void EnablePerk(PerkBase perk)
    {
        if (_enabledPerks.Contains(perk)) return;
        perk.Enable();
        _disabledPerks.Remove(perk);
        _enabledPerks.Add(perk);
    }

    public void DisablePerk(PerkBase perk)
    {
        if (_disabledPerks.Contains(perk)) return;
        perk.Disable();
        _enabledPerks.Remove(perk);
        _disabledPerks.Add(perk);
    }

    public void EnableAllPerks()
    {
        for (int i = 0; i < equippedPerks.Count; i++) EnablePerk(equippedPerks[i]);
    }

    public void DisableAllPerks()
    {
        for (int i = 0; i < equippedPerks.Count; i++) DisablePerk(equippedPerks[i]);
    }
}
