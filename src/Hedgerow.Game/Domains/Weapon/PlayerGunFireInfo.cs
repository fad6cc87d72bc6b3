using System.Numerics;

namespace Hedgerow.Game.Weapon;

/// <summary>One shot as the caller aims it.</summary>
public struct PlayerGunFireInfo
{
    public Vector3 ShootPosition;
    /// <summary>Unit aim direction; the spread changes only the cast, not this.</summary>
    public Vector3 ShootDirection;
    public int HitLayers;
    public float BaseDamage;
    /// <summary>Spread in degrees; 0 for the carried weapons.</summary>
    public float SprayAngle;
}
