using Hedgerow.Engine.Physics;

namespace Hedgerow.Game.Weapon;

/// <summary>Whatever no other listener took: the ground and walls. Counts no hit.</summary>
public sealed class GroundHitListener : IPlayerHitListener
{
    public bool TryHit(in PlayerGunFireInfo info, RaycastHit[] hits, int count, GunConfig gunConfig) => true;
}
