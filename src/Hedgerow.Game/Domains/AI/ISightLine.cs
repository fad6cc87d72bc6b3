using System.Numerics;

namespace Hedgerow.Game.AI;

/// <summary>The sight ray of an enemy's eye: cast over the enemy's sight layers, trigger colliders ignored.</summary>
public interface ISightLine
{
    /// <summary>Whether a ray from <paramref name="origin"/> along <paramref name="direction"/> first hits the eye's own collider.</summary>
    bool FirstHitIsEye(Vector3 origin, Vector3 direction, float maxDistance);
}
