using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Art;

namespace Hedgerow.Game.Enemy;

/// <summary>At death the enemy's pose stops and its body parts fall loose as a ragdoll on the "Killed" layer.</summary>
public sealed class EnemyBodyController : MonoBehaviour
{
    /// <summary>Speed the body is thrown with along the killing bullet.</summary>
    public const float HitPush = 1.5f;

    public SoldierModel? model;
    public Ragdoll? ragdoll;

    private DamageReceiver? _damageReceiver;
    private Vector3 _lastHitDirection;
    private readonly ReusableSubscription<HitInfo> _hitWatch;
    private readonly ReusableSubscription _deathWatch;
    // A soldier's two arms, looked up at the death into a list made with the soldier.
    private readonly List<TwoBoneIK> _arms = new(2);

    public EnemyBodyController()
    {
        _hitWatch = new(hit => _lastHitDirection = hit.direction);
        _deathWatch = new(OnDead);
    }

    protected override void Start()
    {
        _damageReceiver = GetComponent<DamageReceiver>();
        if (_damageReceiver == null) return;
        Subscriptions.Add(_damageReceiver.SubscribeBulletHit(_hitWatch));
        Subscriptions.Add(_damageReceiver.SubscribeDead(_deathWatch));
    }

    private void OnDead()
    {
        if (model != null && !model.IsDestroyed)
        {
            model.animator.enabled = false;
            model.aimRig.enabled = false;
            model.gameObject.GetComponents(_arms);
            for (int i = 0; i < _arms.Count; i++) _arms[i].enabled = false;
            _arms.Clear();
        }
        if (ragdoll == null || ragdoll.isActive) return;
        ragdoll.deadLayer = GameLayers.Killed;
        var push = _lastHitDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(_lastHitDirection) * HitPush : Vector3.Zero;
        ragdoll.Activate(push);
    }
}
