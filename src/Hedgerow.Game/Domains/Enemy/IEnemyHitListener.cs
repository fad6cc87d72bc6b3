using Hedgerow.Engine.Physics;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Enemy;

/// <summary>A handler of what an enemy shot hit; the first that returns true ends the offer.</summary>
public interface IEnemyHitListener
{
    /// <param name="hits">The cast's hits, nearest first; only the first <paramref name="count"/> are valid.</param>
    bool TryHit(in EnemyGunFireInfo info, RaycastHit[] hits, int count, GunConfig gunConfig);
}
