using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Enemy;

/// <summary>Flinches toward where a bullet came from; hits closer together than the repeat delay play one reaction.</summary>
public sealed class EnemyHitAnimation : MonoBehaviour
{
    public const float HitAnimationRepeatDelay = 0.25f;
    public const string GetHit = "get_hit";
    public const string GetHitAngle = "GetHitAngle";

    public IEnemyAnimator? animator;
    /// <summary>Gives the head's facing.</summary>
    public Transform? headRef;
    public IntVariable health = new(0, "health");

    private DamageReceiver? _damageReceiver;
    private float _lastHitTime = float.NegativeInfinity;
    private readonly ReusableSubscription<HitInfo> _hitWatch;

    public EnemyHitAnimation() => _hitWatch = new(OnHit);


    public int Reactions { get; private set; }

    protected override void Start()
    {
        _damageReceiver = GetComponent<DamageReceiver>();
        if (_damageReceiver != null) Subscriptions.Add(_damageReceiver.SubscribeBulletHit(_hitWatch));
    }

    private void OnHit(HitInfo hit)
    {
        if (health.Value <= 0) return;
        float now = Engine.Timing.Time.time;
        if (now - _lastHitTime < HitAnimationRepeatDelay) return;
        _lastHitTime = now;
        Reactions++;
        var forward = (headRef ?? transform).forward;
        animator?.SetFloat(GetHitAngle, SignedYaw(forward, -hit.direction));
        animator?.SetTrigger(GetHit);
    }

    /// <summary>The signed angle in degrees about the world up axis from one direction to another.</summary>
    public static float SignedYaw(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(from.X, from.Z);
        float b = MathF.Atan2(to.X, to.Z);
        float d = (b - a) * (180f / MathF.PI);
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }
}
