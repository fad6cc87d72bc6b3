using Hedgerow.Engine.Physics;

namespace Hedgerow.Game.Weapon;

/// <summary>One kind of thing a player shot can land on; the first listener that accepts the hits handles them.</summary>
public interface IPlayerHitListener
{
    /// <param name="hits">The cast's hits, nearest first; only the first <paramref name="count"/> are valid.</param>
    bool TryHit(in PlayerGunFireInfo playerGunFireInfo, RaycastHit[] hits, int count, GunConfig gunConfig);
}
