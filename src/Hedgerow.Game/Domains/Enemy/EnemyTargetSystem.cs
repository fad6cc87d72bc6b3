using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Enemy;

/// <summary>Chooses whom each enemy burst aims at: a registered support soldier at random, else the player.</summary>
public sealed class EnemyTargetSystem
{
    // A level's allies, with room to spare, so that registering one in the fight makes no room.
    private readonly List<TargetOccupyData> _registeredSoldiers = new(8);
    private readonly List<int> _free = new();

    /// <summary>
    /// A support soldier that enemies may shoot at. A soldier may make his own ahead, with himself, and register it
    /// when his time comes: it carries its death handler, so registering it makes nothing.
    /// </summary>
    public sealed class TargetOccupyData
    {
        public TargetOccupyData(ISupportSoldierTarget soldier)
        {
            ArgumentNullException.ThrowIfNull(soldier);
            this.soldier = soldier;
            onDead = () => system?.OnSoldierDeath(this);
        }

        public ISupportSoldierTarget soldier { get; }
        public bool isAlreadyTargeted;
        /// <summary>The system it is registered with, while it is.</summary>
        internal EnemyTargetSystem? system;
        internal readonly Action onDead;
    }

    /// <summary>The one shared by every enemy of the running engine (made on first use).</summary>
    public static EnemyTargetSystem Current
    {
        get
        {
            var e = Engine.Engine.Current;
            var s = e.GetService<EnemyTargetSystem>();
            if (s == null) e.SetService(s = new EnemyTargetSystem());
            return s;
        }
    }

    /// <summary>The player, set when the level's player exists.</summary>
    public IEnemyTarget? Player { get; set; }

    /// <summary>The head pivot of the player's current soldier model: what enemies look for, turn to and aim at.</summary>
    public Transform? PlayerHead { get; set; }

    /// <summary>The player's shared state: enemies dodge while he runs and the flame burns while he aims.</summary>
    public Variable<CharacterState>? PlayerState { get; set; }

    public int RegisteredCount => _registeredSoldiers.Count;

    public void RegisterSupportSoldier(ISupportSoldierTarget soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        RegisterSupportSoldier(new TargetOccupyData(soldier));
    }

    /// <summary>Registers a soldier by the record he made ahead; taken again, it starts as a new one.</summary>
    public void RegisterSupportSoldier(TargetOccupyData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.system?.OnSoldierDeath(data);
        data.isAlreadyTargeted = false;
        data.system = this;
        data.soldier.OnDead += data.onDead;
        _registeredSoldiers.Add(data);
    }

    public void OnSoldierDeath(TargetOccupyData data)
    {
        if (data.system == this)
        {
            data.soldier.OnDead -= data.onDead;
            data.system = null;
        }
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
