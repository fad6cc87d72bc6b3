using System.Numerics;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Enemy;

/// <summary>What enemies can shoot at: the player or a registered support soldier.</summary>
public interface IEnemyTarget
{
    /// <summary>The point enemies aim at (the head).</summary>
    Vector3 TargetPosition { get; }
    /// <summary>True in the states in which a full meter lets a shot land (aiming or manning a mounted gun).</summary>
    bool IsAiming { get; }
    /// <summary>The target's spot meter, 0 to 1; null for a target that cannot be spotted.</summary>
    Variable<float>? SpotPercent { get; }
    /// <summary>Takes a guaranteed hit; null for a target that cannot be hurt.</summary>
    IEnemyShotReceiver? DamageReceiver { get; }
}

/// <summary>The receiving end of an enemy's guaranteed shot (the target's damage receiver).</summary>
public interface IEnemyShotReceiver
{
    bool IsDead { get; }
    void BulletHit(int damage, Vector3 hitPosition, Vector3 normal, bool isHeadshot, Vector3 direction);
}

/// <summary>A support soldier as a target: it also reports its own death so the target list drops it.</summary>
public interface ISupportSoldierTarget : IEnemyTarget
{
    event Action? OnDead;
}

/// <summary>A shot receiver that the flamethrower's flame can burn (elemental damage, armour or not).</summary>
public interface IEnemyFlameReceiver
{
    void ElementalHit(int damage);
}
