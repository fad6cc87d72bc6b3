using System.Numerics;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Enemy;

/// <summary>The target of one burst, as it was when the burst began; a value, so a burst makes no object for it.</summary>
public readonly struct EnemyTargetInfo
{
    /// <summary>Whether the target was aiming when the burst began: only then can a shot of it hurt.</summary>
    public bool IsAiming { get; init; }
    public IEnemyShotReceiver? DamageReceiver { get; init; }
    public Variable<float>? SpotPercent { get; init; }
    public Vector3 TargetPosition { get; init; }

    public static EnemyTargetInfo Snapshot(IEnemyTarget target) => new()
    {
        IsAiming = target.IsAiming,
        DamageReceiver = target.DamageReceiver,
        SpotPercent = target.SpotPercent,
        TargetPosition = target.TargetPosition,
    };
}
