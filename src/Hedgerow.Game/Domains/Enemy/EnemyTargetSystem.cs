using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Enemy;

/// <summary>Chooses whom each enemy burst aims at: a registered support soldier at random, else the player.</summary>
public sealed class EnemyTargetSystem
{
    private readonly List<TargetOccupyData> _registeredSoldiers = new();
    private readonly List<int> _free = new();

    /// <summary>A support soldier that enemies may shoot at.</summary>
    public sealed class TargetOccupyData(ISupportSoldierTarget soldier)
    {
        public ISupportSoldierTarget soldier { get; } = soldier;
        public bool isAlreadyTargeted;
        internal Action? onDead;
    }

    /// <summary>The player, set when the level's player exists.</summary>
    public IEnemyTarget? Player { get; set; }

    public int RegisteredCount => _registeredSoldiers.Count;

    public void RegisterSupportSoldier(ISupportSoldierTarget soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        var data = new TargetOccupyData(soldier);
        data.onDead = () => OnSoldierDeath(data);
        soldier.OnDead += data.onDead;
        _registeredSoldiers.Add(data);
    }

    public void OnSoldierDeath(TargetOccupyData data)
    {
        if (data.onDead != null) data.soldier.OnDead -= data.onDead;
        data.onDead = null;
        _registeredSoldiers.Remove(data);
    }

    /// <summary>Empties the list at the start of every level; soldiers of the last level must not draw fire.</summary>
    public void ClearAllSoldiers()
    {
        for (int i = _registeredSoldiers.Count - 1; i >= 0; i--) OnSoldierDeath(_registeredSoldiers[i]);
    }

    /// <summary>A snapshot of the chosen target; null when there is neither a free soldier nor a player.</summary>
    public EnemyTargetInfo? GetTargetInfo(IRandomSource random)
    {
        _free.Clear();
        for (int i = 0; i < _registeredSoldiers.Count; i++)
            if (!_registeredSoldiers[i].isAlreadyTargeted) _free.Add(i);
        if (_free.Count > 0) return EnemyTargetInfo.Snapshot(_registeredSoldiers[_free[random.Range(0, _free.Count)]].soldier);
        return Player == null ? null : EnemyTargetInfo.Snapshot(Player);
    }
}
