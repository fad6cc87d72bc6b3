using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Tweens;
using Hedgerow.Game.CameraSystem;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;
using PhysicsQueries = Hedgerow.Engine.Physics.Physics;

namespace Hedgerow.Game.Props;

/// <summary>
/// The one area blast of the game (barrels, burning scenery, grenades, the flamethrower's tank): hurts every target and
/// active prop in its radius once over its life, breaks destructibles, throws the killed, never touches the player.
/// </summary>
public sealed class ExplosionTrigger : MonoBehaviour
{
    public const string PlayerTag = "Player";
    public const float BlastTimeScale = 0.2f;
    public const float AlarmDelay = 1f;
    public const float UpwardsModifier = 3f;

    public Transform? explosionPoint;
    public string explosionParticle = EffectLibrary.Explosion;
    public float force = 700f;
    public float radius = 4f;
    public int damage = 2;
    public bool useSlowMo;
    public float slowMoDuration = 0.2f;
    public float slowMoDelay = 0.05f;
    public bool useCameraShake;
    public float cameraShakeIntensity = 2f;
    public float cameraShakeDuration = 0.5f;
    public string soundKey = "explosion";
    public bool useLimit;
    public Vector3 limitCenter;
    public Vector3 limitSize;

    // The receivers this trigger has hurt; never cleared, so a second blast spares them.
    private readonly HashSet<DamageReceiver> _damagedReceivers = new();
    private readonly Collider[] _overlaps = new Collider[128];
    private Action? _raiseAlarm;
    private Action? _slowDown;
    private Action? _speedUp;

    public int Explosions { get; private set; }

    private Vector3 Center => (explosionPoint ?? transform).position;

    /// <summary>
    /// Readies the blast while the level loads (the trigger itself waits inactive): its sound is built, and its effect
    /// asleep, so that building it draws none of the game's random numbers and the blast wakes it as a fresh one.
    /// </summary>
    public void Prepare()
    {
        SoundManager.Prewarm(soundKey, 1);
        EffectPool.Current.PrewarmAsleep(explosionParticle, 1);
    }

    public void Explosion()
    {
        Explosions++;
        var binder = GlobalBinder.Instance;
        binder?.explosionEvent.Raise();
        _raiseAlarm ??= static () => { if (GlobalBinder.Instance is { } b) b.alarm.Value = true; };
        EngineTweens.DelayedCall(AlarmDelay, _raiseAlarm).SetUpdate(true).SetLink(gameObject);
        var at = Center;
        EffectPool.Current.Spawn(explosionParticle, at, Quaternion.Identity, null, 4f);

        int n = PhysicsQueries.OverlapSphereNonAlloc(at, radius, _overlaps, -1, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            if (c == null || c.IsDestroyed || c.CompareTag(PlayerTag)) continue;
            if (useLimit && !InsideLimit(c.transform.position)) continue;
            if (c.CompareTag(DestructibleController.Tag))
            {
                var d = c.GetComponentInParent<DestructibleController>();
                if (d == null)
                {
                    Logger.For<ExplosionTrigger>().Error("The game object is tagged as destructible but controller component can't be found!");
                    continue;
                }
                d.Destruct(force, at, radius, UpwardsModifier);
            }
            else if (c.CompareTag("Target") || c.CompareTag("ActiveEnvironment"))
            {
                var receiver = c.GetComponentInParent<DamageReceiver>();
                if (receiver == null || receiver.CompareTag(PlayerTag) || !_damagedReceivers.Add(receiver)) continue;
                receiver.ExplosiveHit(damage);
                if (receiver.GetComponent<RagdollController>()?.SpineRigidbody is { } spine)
                {
                    var dir = spine.position - at;
                    if (dir.Length() >= 0.00001f) spine.AddForce(Vector3.Normalize(dir) * force, ForceMode.Impulse);
                }
            }
        }

        SoundManager.PlaySoundEffect(soundKey);
        if (useCameraShake) CameraShakeEffect.Instance?.StartShaking(cameraShakeDuration, cameraShakeIntensity);
        if (useSlowMo) SlowDown();
    }

    /// <summary>A pooled blast used again (a grenade thrown anew) starts as a new trigger: it may hurt anyone once more.</summary>
    public void Rearm() => _damagedReceivers.Clear();

    public bool InsideLimit(Vector3 p)
    {
        var c = transform.position + limitCenter;
        var h = limitSize * 0.5f;
        return p.X >= c.X - h.X && p.X <= c.X + h.X && p.Y >= c.Y - h.Y && p.Y <= c.Y + h.Y && p.Z >= c.Z - h.Z && p.Z <= c.Z + h.Z;
    }

    // Game time throughout: 0.2 s of game time at scale 0.2 lasts a second.
    private void SlowDown()
    {
        _slowDown ??= static () => TimeManager.SetEffectTimeScale(BlastTimeScale);
        _speedUp ??= static () => TimeManager.SetEffectTimeScale(TimeManager.DefaultTimeScale);
        // Not tied to the object: a barrel is gone right after its blast, and the scale must still come back.
        EngineTweens.DelayedCall(slowMoDelay, _slowDown);
        EngineTweens.DelayedCall(slowMoDelay + slowMoDuration, _speedUp);
    }
}
