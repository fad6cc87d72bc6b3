using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Flamethrower;

/// <summary>
/// The fuel tank's blast: every damage receiver in the radius takes explosive damage (the player's never does) and every
/// loose body is thrown. Stands in for the props' area explosion until that one exists.
/// </summary>
public sealed class TankExplosion : MonoBehaviour
{
    public const string PlayerTag = "Player";

    public float radius = 4f;
    public int damage = 300;
    public float force = 700f;
    public float upwardsModifier = 1f;
    /// <summary>The tank's carrier: it is in the blast like anyone else.</summary>
    public Transform? owner;

    private readonly Collider[] _overlaps = new Collider[64];
    private readonly HashSet<DamageReceiver> _hurt = new();
    private readonly HashSet<Rigidbody> _pushed = new();

    public int Explosions { get; private set; }

    public void Explosion()
    {
        Explosions++;
        var at = transform.position;
        EffectPool.Current.Spawn(EffectLibrary.Explosion, at, Quaternion.Identity, null, 4f);
        var own = GetComponent<DamageReceiver>();

        _hurt.Clear();
        int n = Physics.OverlapSphereNonAlloc(at, radius, _overlaps, -1, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var receiver = _overlaps[i].GetComponentInParent<DamageReceiver>();
            if (receiver == null || ReferenceEquals(receiver, own) || receiver.CompareTag(PlayerTag) || !_hurt.Add(receiver)) continue;
            receiver.ExplosiveHit(damage);
        }

        // Bodies killed by the blast only now became loose: look again to throw them too.
        _pushed.Clear();
        n = Physics.OverlapSphereNonAlloc(at, radius, _overlaps, -1, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var body = _overlaps[i].attachedRigidbody;
            if (body == null || body.isKinematic || !_pushed.Add(body)) continue;
            body.AddExplosionForce(force, at, radius, upwardsModifier);
        }
        GlobalBinder.Instance?.explosionEvent.Raise();
    }
}
