/*
 * Implements the effects that bullet kinds carry. The explosive and rapid-fire modifiers add a
 * perk to PerkManager while their bullet is current. The elemental ones act on impact: they add a
 * status component to the hit object and call its Init at once, and the component then runs on its
 * own and destroys itself at the end. Settings live in the shared modifier, while timers and past
 * state live in the component, one per target. A repeated hit extends a burn or freeze but is
 * ignored while a lightning chain is running.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Game.AI;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Perk;
using Hedgerow.Game.Scripts;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.SpecialBullet;

/// <summary>Every shot hits harder through its damage perk while the bullet is current.</summary>
public sealed class InstantKillBulletModifier(DamageBoosterPerk damageBoosterPerk, string hitParticle = EffectLibrary.FlameImpact) : BulletModifier
{
    public DamageBoosterPerk damageBoosterPerk { get; } = damageBoosterPerk;

    /// <summary>
    /// Enable and disable pass the same perk object, so the one removed is the one added. Without a
    /// PerkManager both do nothing.
    /// </summary>
    public override void EnableBullet() => PerkManager.Instance?.AddPerk(damageBoosterPerk);
    public override void DisableBullet() => PerkManager.Instance?.RemovePerk(damageBoosterPerk);

    public override void Impact(Vector3 impactPoint, DamageReceiver? damageReceiver)
    {
        // Only the visual belongs here, and only for a target with health; the extra damage comes
        // from the perk.
        if (damageReceiver != null) EffectPool.Current.Spawn(hitParticle, impactPoint, Quaternion.Identity, null, 1.5f);
    }
}

/// <summary>The weapon fires faster through its fire-rate perk while the bullet is current.</summary>
public sealed class RapidFireBulletModifier(FireRateBoosterPerk fireRateBoosterPerk) : BulletModifier
{
    public FireRateBoosterPerk fireRateBoosterPerk { get; } = fireRateBoosterPerk;

    public override void EnableBullet() => PerkManager.Instance?.AddPerk(fireRateBoosterPerk);
    public override void DisableBullet() => PerkManager.Instance?.RemovePerk(fireRateBoosterPerk);
}

/// <summary>Sets a hit soldier burning: a tick of damage every <see cref="tickRate"/> for <see cref="duration"/>.</summary>
public sealed class ElementalFireBulletModifier : BulletModifier
{
    public string particle = EffectLibrary.Fire;
    public int damage = 15;
    public float duration = 3f;
    /// <summary>
    /// Seconds between ticks, not ticks per second. With 0.5 over a duration of 3, one hit gives at
    /// most six ticks, or 90 damage at 15 each.
    /// </summary>
    public float tickRate = 0.5f;

    public override void Impact(Vector3 impactPoint, DamageReceiver? damageReceiver)
    {
        if (damageReceiver == null || damageReceiver.CompareTag("ActiveEnvironment")) return;
        // A running burn is prolonged instead of joined by a second one, so rapid hits do not
        // multiply the damage per tick.
        var existing = damageReceiver.GetComponent<ElementalFireStatusEffect>();
        if (existing != null) existing.Refresh();
        else damageReceiver.gameObject.AddComponent<ElementalFireStatusEffect>().Init(this);
    }
}

/// <summary>Freezes a hit soldier in place for <see cref="duration"/>.</summary>
public sealed class ElementalIceBulletModifier : BulletModifier
{
    public string particle = EffectLibrary.FreezeBullet;
    public string iceExplosionParticle = EffectLibrary.FreezeImpact;
    public float duration = 2.5f;

    public override void Impact(Vector3 impactPoint, DamageReceiver? damageReceiver)
    {
        if (damageReceiver == null || damageReceiver.CompareTag("ActiveEnvironment")) return;
        // One freeze per soldier matters here: a second component would record Frozen as the past
        // state and put him back into it at the end.
        var existing = damageReceiver.GetComponent<ElementalIceStatusEffect>();
        if (existing != null) existing.Refresh();
        else damageReceiver.gameObject.AddComponent<ElementalIceStatusEffect>().Init(this);
    }
}

/// <summary>Lightning that jumps from the hit soldier to the nearest others of his cover, each struck once.</summary>
public sealed class ElementalLightingBulletModifier : BulletModifier
{
    public string mainParticle = EffectLibrary.ImpactSparks;
    public string lineParticle = BulletManager.BulletResourceFolderName + "Lighting";
    public int damage = 60;
    /// <summary>
    /// Soldiers struck after the one hit by the bullet, so 3 means up to three others taking 60
    /// each.
    /// </summary>
    public int jumpCount = 3;
    /// <summary>
    /// Measured head to head from the soldier struck last, not from the first, so three jumps of 8
    /// can reach up to 24 away.
    /// </summary>
    public float jumpDistance = 8f;
    public float jumpDuration = 0.15f;

    public override void Impact(Vector3 impactPoint, DamageReceiver? damageReceiver)
    {
        // Only the soldier hit by the bullet carries the component. Those struck by the chain do
        // not get one from it, so a bullet hitting them can start a chain of their own.
        if (damageReceiver == null || damageReceiver.GetComponent<ElementalLightingStatusEffect>() != null) return;
        damageReceiver.gameObject.AddComponent<ElementalLightingStatusEffect>().Init(this);
    }
}

/// <summary>A burn on a soldier; a new hit moves its end without resetting the rhythm.</summary>
public sealed class ElementalFireStatusEffect : MonoBehaviour
{
    private DamageReceiver? _damageReceiver;
    private ElementalFireBulletModifier? _modifier;
    private GameObject? _particle;
    private float _killTime;
    private float _lastTickTime;

    public int Ticks { get; private set; }

    public void Init(ElementalFireBulletModifier modifier)
    {
        _modifier = modifier;
        _damageReceiver = GetComponent<DamageReceiver>();
        var view = GetComponent<EnemyViewReceiver>();
        // A target with health but no enemy view cannot burn; the component removes itself.
        if (view == null)
        {
            Destroy(this);
            return;
        }
        var at = view.bodyPoint ?? transform;
        _particle = EffectPool.Current.Spawn(modifier.particle, at.position, Quaternion.Identity, at, modifier.duration + 1f);
        float now = Engine.Timing.Time.time;
        _killTime = now + modifier.duration;
        // Counting from the hit puts the first tick one tickRate later, not on impact.
        _lastTickTime = now;
    }

    public void Refresh()
    {
        // The new end counts from now and is not added to the time left: hits at 10 s and 12 s
        // with a duration of 3 end the burn at 15 s, not 16 s.
        if (_modifier != null) _killTime = Engine.Timing.Time.time + _modifier.duration;
    }

    protected override void Update()
    {
        if (_modifier == null) return;
        float now = Engine.Timing.Time.time;
        // Checked before the end, so a tick due on the last frame still lands. A long frame gives
        // one tick, with no catching up, and the next interval starts from that frame.
        if (now - _lastTickTime >= _modifier.tickRate)
        {
            _lastTickTime = now;
            Ticks++;
            _damageReceiver?.ElementalHit(_modifier.damage);
        }
        if (now < _killTime) return;
        _particle?.GetComponent<Engine.Effects.ParticleSystem>()?.Stop();
        Destroy(this);
    }
}

/// <summary>
/// A freeze: the soldier's brain and mover stop until it ends, then he goes back to what he did. A soldier who died
/// frozen is left as he fell.
/// </summary>
public sealed class ElementalIceStatusEffect : MonoBehaviour
{
    private float _killTime;
    private GameObject? _particle;
    private ElementalIceBulletModifier? _modifier;
    private EnemyAIController? _aiController;
    private EnemyAIController.AIState _pastState;
    private EnemyViewReceiver? _receiver;
    private NavMeshMover? _mover;

    public void Init(ElementalIceBulletModifier modifier)
    {
        _modifier = modifier;
        _killTime = Engine.Timing.Time.time + modifier.duration;
        _aiController = GetComponent<EnemyAIController>();
        _receiver = GetComponent<EnemyViewReceiver>();
        if (_aiController == null || _receiver == null)
        {
            Destroy(this);
            return;
        }
        var at = _receiver.bodyPoint ?? transform;
        _particle = EffectPool.Current.Spawn(modifier.particle, at.position, Quaternion.Identity, at, modifier.duration + 1f);
        // Must be read before the change to Frozen, or there would be no earlier state to return
        // to.
        _pastState = _aiController.State;
        _aiController.ChangeState(EnemyAIController.AIState.Frozen);
        _mover = GetComponent<NavMeshMover>();
        if (_mover != null) _mover.Pause = true;
    }

    public void Refresh()
    {
        if (_modifier != null) _killTime = Engine.Timing.Time.time + _modifier.duration;
    }

    protected override void Update()
    {
        if (_modifier == null || Engine.Timing.Time.time < _killTime) return;
        // Done before the check for life, so the mover is released for a dead soldier too.
        if (_mover != null) _mover.Pause = false;
        // A missing DamageReceiver counts as alive; a destroyed or disabled brain does not, and is
        // left untouched.
        bool alive = GetComponent<DamageReceiver>() is not { IsAlive: false } && _aiController is { IsDestroyed: false, enabled: true };
        if (alive)
        {
            // A walk to cover is begun again through its own method, while other states are simply
            // set back.
            if (_pastState == EnemyAIController.AIState.MoveToCover) _aiController!.StartMoveToCover();
            else _aiController!.ChangeState(_pastState);
            var at = _receiver?.bodyPoint ?? transform;
            EffectPool.Current.Spawn(_modifier.iceExplosionParticle, at.position, Quaternion.Identity, null, 1.5f);
        }
        _particle?.GetComponent<Engine.Effects.ParticleSystem>()?.Stop();
        Destroy(this);
    }
}

/// <summary>The chain of one lightning hit; it ends when no live soldier of the cover is in reach.</summary>
public sealed class ElementalLightingStatusEffect : MonoBehaviour
{
    private ElementalLightingBulletModifier? _modifier;
    /// <summary>
    /// Soldiers this chain may still strike; each one leaves the list when it becomes the source.
    /// </summary>
    private readonly List<EnemyController> _candidates = new();

    /// <summary>The soldiers struck by this chain, in order.</summary>
    public List<EnemyController> Struck { get; } = new();

    public void Init(ElementalLightingBulletModifier modifier)
    {
        _modifier = modifier;
        var source = GetComponent<EnemyController>();
        // Lightning starts only from an enemy; other objects with health lose the component again
        // at once.
        if (source == null)
        {
            Destroy(this);
            return;
        }
        SpawnOn(source, modifier.mainParticle);
        StartCoroutine(Jump(source));
    }

    public void Refresh() { }

    private static void SpawnOn(EnemyController enemy, string path)
    {
        var at = enemy.viewReceiver?.bodyPoint ?? enemy.transform;
        EffectPool.Current.Spawn(path, at.position, Quaternion.Identity, at, 1.5f);
    }

    /// <summary>
    /// The 1.6 offset applies only to the fallback, since + binds tighter than ??; a real head
    /// point is used as it is.
    /// </summary>
    private static Vector3 Head(EnemyController e) => e.viewReceiver?.headPoint?.position ?? e.transform.position + new Vector3(0f, 1.6f, 0f);

    private IEnumerator Jump(EnemyController source)
    {
        var m = _modifier!;
        var sub = GetComponentInParent<SubStep>();
        _candidates.Clear();
        // Copied, so that removing struck soldiers leaves the SubStep's own targets alone. Without
        // a SubStep the list stays empty and the chain ends after the first wait.
        if (sub != null) _candidates.AddRange(sub.Targets);
        int left = m.jumpCount;
        var wait = new WaitForSeconds(m.jumpDuration);
        yield return wait;
        while (true)
        {
            // Declared inside the loop so that each line's tween keeps its own starting point
            // while source moves on.
            var from = Head(source);
            _candidates.Remove(source);
            EnemyController? next = null;
            float best = float.MaxValue;
            for (int i = 0; i < _candidates.Count; i++)
            {
                var c = _candidates[i];
                if (c == null || c.IsDestroyed || c.health.Value <= 0) continue;
                float d = Vector3.Distance(Head(c), from);
                // Keeps the nearest in reach: with distances 5, 3 and 9 and a reach of 8, 5 is
                // taken, 3 replaces it and 9 is skipped. On a tie the later one wins.
                if (d > m.jumpDistance || d > best) continue;
                best = d;
                next = c;
            }
            if (next == null) break;
            var line = EffectPool.Current.Spawn(m.lineParticle, from, Quaternion.Identity, null, m.jumpDuration + 0.5f);
            // Visual only: the end point is read once, and the line may be destroyed before the
            // tween ends, hence the check on each step.
            if (line != null) EngineTweens.To(() => from, p => { if (!line.IsDestroyed) line.transform.position = p; }, Head(next), m.jumpDuration);
            source = next;
            SpawnOn(next, m.mainParticle);
            Struck.Add(next);
            // Damage lands as the line sets off, not when it arrives. With the default settings
            // the strikes come about 0.15, 0.30 and 0.45 s after the hit.
            next.GetComponent<DamageReceiver>()?.ElementalHit(m.damage);
            // Leaves before another wait, so the component goes right after the last strike and
            // the first soldier can be chained again.
            if (left == 1) break;
            left--;
            yield return wait;
        }
        Destroy(this);
    }
}
