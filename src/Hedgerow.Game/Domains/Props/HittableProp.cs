using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.Props;

/// <summary>A loose prop (a bucket, a jerrycan) that a bullet knocks off its place.</summary>
public sealed class HittableProp : MonoBehaviour
{
    public const string Tag = "HittableProp";
    public const float HitForce = 200f;

    public string hitParticle = EffectLibrary.ImpactDust;
    public string hitSound = "hit";

    private Rigidbody? _rigidBody;

    protected override void Start()
    {
        _rigidBody = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        gameObject.tag = Tag;
    }

    public void Hit(Vector3 direction, Vector3 hitPosition)
    {
        var push = direction;
        if (transform.parent != null) push += Vector3.UnitY;
        transform.SetParent(null, true);
        _rigidBody ??= GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        _rigidBody.isKinematic = false;
        _rigidBody.AddForce(push * HitForce);
        _rigidBody.AddTorque(direction * 20f);
        EffectPool.Current.Spawn(hitParticle, hitPosition, transform.rotation, null, 1f);
        SoundManager.PlaySoundEffect(hitSound);
    }
}
