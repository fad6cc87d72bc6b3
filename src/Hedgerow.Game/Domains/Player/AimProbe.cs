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
        if (s != CharacterState.Aim && s != CharacterState.Cover && s != CharacterState.MachineGunIdle)
        {
            _v.aimOnTarget.Value = false;
            return;
        }
        if (Time.time < _next) return;
        _next = Time.time + Interval;
        var cam = weaponController?.aimCamera;
        if (cam == null) return;
        int count = PhysicsQueries.SphereCastNonAlloc(cam.position + cam.forward * WeaponController.ShootOffset, PlayerFireController.CastRadius,
            cam.forward, _hits, PlayerFireController.CastLength, weaponController!.layerMask, QueryTriggerInteraction.Ignore);
        bool onTarget = false;
        float nearest = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            if (_hits[i].distance >= nearest) continue;
            nearest = _hits[i].distance;
            var tag = _hits[i].collider.gameObject.tag;
            onTarget = tag == "Target" || tag == "ActiveEnvironment" || tag == "Destructible" || tag == "HittableProp";
        }
        _v.aimOnTarget.Value = onTarget;
    }
}
