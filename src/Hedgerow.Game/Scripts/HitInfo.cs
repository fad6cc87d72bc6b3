using System.Numerics;

namespace Hedgerow.Game.Scripts;

/// <summary>The record of one bullet that did damage, handed to <see cref="DamageReceiver.OnBulletHit"/>; a value, so a hit costs the collector nothing.</summary>
public struct HitInfo
{
    public Vector3 direction;
    public Vector3 position;
    public Vector3 normal;
    public bool headshot;
    /// <summary>Health is 0 or less after this hit.</summary>
    public bool kill;
    public DamageReceiver? self;
}
