using System.Numerics;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Enemy;

/// <summary>The target of one burst, as it was when the burst began.</summary>
public sealed class EnemyTargetInfo
{
    /// <summary>Whether the target was aiming when the burst began: only then can a shot of it hurt.</summary>
    public bool IsAiming;
    public IEnemyShotReceiver? DamageReceiver;
    public Variable<float>? SpotPercent;
    public Vector3 TargetPosition;

    public static EnemyTargetInfo Snapshot(IEnemyTarget target) => new()
    {
        IsAiming = target.IsAiming,
        DamageReceiver = target.DamageReceiver,
        SpotPercent = target.SpotPercent,
        TargetPosition = target.TargetPosition,
    };
}
