using System.Numerics;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Enemy;

/// <summary>A <see cref="DamageReceiver"/> as the receiving end of enemy shots and flames (the player's and the dummy's).</summary>
public sealed class DamageReceiverShotTarget(DamageReceiver receiver) : IEnemyShotReceiver, IEnemyFlameReceiver
{
    public DamageReceiver Receiver { get; } = receiver;

    public bool IsDead => Receiver.IsDestroyed || !Receiver.IsAlive;

    public void BulletHit(int damage, Vector3 hitPosition, Vector3 normal, bool isHeadshot, Vector3 direction)
    {
        if (!Receiver.IsDestroyed) Receiver.BulletHit(damage, hitPosition, normal, isHeadshot, direction);
    }

    public void ElementalHit(int damage)
    {
        if (!Receiver.IsDestroyed) Receiver.ElementalHit(damage);
    }
}
