using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Perk;

/// <summary>
/// Keeps which perks are equipped and which are on; all equipped perks go on when a level is created and off on
/// going back to the menu or restarting. The disabled list keeps a perk from being switched off twice.
/// </summary>
public sealed class PerkManager : MonoBehaviour
{
    public static PerkManager? Instance { get; private set; }

    public readonly List<PerkBase> equippedPerks = new();
    private readonly List<PerkBase> _enabledPerks = new();
    private readonly List<PerkBase> _disabledPerks = new();
    private readonly Action<int> _onLevelCreated;
    private GameEvent<int>? _levelCreatedEvent;
    private GameEvent? _backToMenuEvent;
    private GameEvent? _restartEvent;

    public PerkManager() => _onLevelCreated = _ => EnableAllPerks();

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
        Unbind();
        _levelCreatedEvent = levelCreatedEvent;
        _backToMenuEvent = backToMenuEvent;
        _restartEvent = restartEvent;
        levelCreatedEvent.AddListener(_onLevelCreated);
        backToMenuEvent.AddListener(DisableAllPerks);
        restartEvent.AddListener(DisableAllPerks);
    }

    private void Unbind()
    {
        _levelCreatedEvent?.RemoveListener(_onLevelCreated);
        _backToMenuEvent?.RemoveListener(DisableAllPerks);
        _restartEvent?.RemoveListener(DisableAllPerks);
        _levelCreatedEvent = null;
        _backToMenuEvent = null;
        _restartEvent = null;
    }

    protected override void OnDestroy()
    {
        Unbind();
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
