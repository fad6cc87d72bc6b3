/*
 * The shared character state picks this object's rotation once a frame: Running eases it back to
 * the parent's facing, Aim snaps it to the pivot, and other states leave it alone.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Player;

/// <summary>Turns the soldier's body toward the aim pivot while aiming, and back to straight ahead on the run.</summary>
public sealed class LookAtAimController : MonoBehaviour
{
    private PlayerVariables _v = PlayerVariables.Current;

    public Transform? aimPivot;
    public float yOffset;
    public float fixRotateSpeed = 0.1f;

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Update()
    {
        var state = _v.characterState.Value;
        if (state == CharacterState.Running)
        {
            // At the default 0.1 the rate is 2 per second, so a 0.02 s frame covers 4% of the
            // remaining turn.
            transform.localRotation = Quaternion.Slerp(transform.localRotation, Quaternion.Identity, Math.Clamp(Time.deltaTime * 20f * fixRotateSpeed, 0f, 1f));
            return;
        }
        if (state != CharacterState.Aim || aimPivot == null) return;
        var d = aimPivot.position - transform.position;
        d.Y = 0f;
        // A pivot straight above or below leaves no direction; normalizing that zero vector would
        // give NaN.
        if (d.Length() <= 1e-5f) return;
        transform.rotation = MathUtil.LookRotation(Vector3.Normalize(d)) * MathUtil.Euler(0f, yOffset, 0f);
    }
}
