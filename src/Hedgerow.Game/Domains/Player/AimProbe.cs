/*
 * Keeps the shared aimOnTarget flag current, which FireOnAimBehaviour polls to decide when a shot
 * leaves. In Aim and Cover, Update casts from the aim camera at most once per Interval and
 * OnTarget judges the nearest hit; between casts the last answer stands. The mounted gun's states
 * leave the flag alone, and the remaining states clear it every frame.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Weapon;
using PhysicsQueries = Hedgerow.Engine.Physics.Physics;

namespace Hedgerow.Game.Player;

/// <summary>Every 0.1 s while aiming, tells whether the crosshair rests on something shootable.</summary>
public sealed class AimProbe : MonoBehaviour
{
    public const float Interval = 0.1f;

    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private PlayerVariables _v = PlayerVariables.Current;
    private float _next;

    public WeaponController? weaponController;

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Update()
    {
        var s = _v.characterState.Value;
        // A manned mounted gun probes along its own line.
        if (s == CharacterState.MachineGunIdle || s == CharacterState.MachineGunFire) return;
        if (s != CharacterState.Aim && s != CharacterState.Cover)
        {
            // A true left over from the last aim would let FireOnAimBehaviour fire at once on the
            // next.
            _v.aimOnTarget.Value = false;
            return;
        }
        if (Time.time < _next) return;
        _next = Time.time + Interval;
        var cam = weaponController?.aimCamera;
        if (cam == null) return;
        _v.aimOnTarget.Value = OnTarget(cam.position + cam.forward * WeaponController.ShootOffset, cam.forward, weaponController!.layerMask, _hits);
    }

    /// <summary>Whether a shot's cast from the origin along the direction meets something shootable first.</summary>
    public static bool OnTarget(Vector3 origin, Vector3 direction, int layerMask, RaycastHit[] hits)
    {
        int count = PhysicsQueries.SphereCastNonAlloc(origin, PlayerFireController.CastRadius, direction, hits, PlayerFireController.CastLength,
            layerMask, QueryTriggerInteraction.Ignore);
        bool onTarget = false;
        float nearest = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            // The hits are not taken to be sorted by distance: with an untagged wall at 5 and a
            // target at 8, the wall decides in either order and the answer is false.
            if (hits[i].distance >= nearest) continue;
            nearest = hits[i].distance;
            var tag = hits[i].collider.gameObject.tag;
            onTarget = tag == "Target" || tag == "ActiveEnvironment" || tag == "Destructible" || tag == "HittableProp";
        }
        return onTarget;
    }
}
