using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Scripts;

/// <summary>
/// The health of anything that can be hurt. Death is announced once; an armoured receiver deflects bullets and
/// explosions; kills by headshot are counted before the hit listeners run, and those run before the death ones.
/// </summary>
public sealed class DamageReceiver : MonoBehaviour
{
    /// <summary>Current health; replace it with a shared variable that HUD bars observe.</summary>
    public IntVariable health = new(100, "health");

    /// <summary>Armoured: bullets and explosions are deflected.</summary>
    public bool damageProf;

    public event Action? OnDeflect;

    // Shared events rather than delegates combined on each subscribe: the parts of a soldier that wakes in the fight
    // subscribe with handlers they made while the level loaded, and that costs nothing.
    private readonly GameEvent _dead = new("OnDead");
    private readonly GameEvent<HitInfo> _bulletHit = new("OnBulletHit");

    /// <summary>Invoked once, when health first reaches 0 or less; cleared right before.</summary>
    public event Action? OnDead
    {
        add => _dead.AddListener(value!);
        remove => _dead.RemoveListener(value!);
    }

    public event Action<HitInfo>? OnBulletHit
    {
        add => _bulletHit.AddListener(value!);
        remove => _bulletHit.RemoveListener(value!);
    }

    /// <summary>Makes room for this many hit and death handlers, for a soldier whose parts subscribe as it wakes.</summary>
    public void EnsureListenerCapacity(int hitHandlers, int deathHandlers)
    {
        _bulletHit.EnsureCapacity(hitHandlers);
        _dead.EnsureCapacity(deathHandlers);
    }

    /// <summary>Handles each bullet hit until the returned subscription is disposed.</summary>
    public Subscription SubscribeBulletHit(Action<HitInfo> handler) => _bulletHit.Subscribe(handler);

    /// <summary>Handles each bullet hit with a handler its component keeps; allocates nothing.</summary>
    public Subscription SubscribeBulletHit(ReusableSubscription<HitInfo> handler) => _bulletHit.Subscribe(handler);

    /// <summary>Handles the death until the returned subscription is disposed.</summary>
    public Subscription SubscribeDead(Action handler) => _dead.Subscribe(handler);

    /// <summary>Handles the death with a handler its component keeps; allocates nothing.</summary>
    public Subscription SubscribeDead(ReusableSubscription handler) => _dead.Subscribe(handler);

    /// <summary>Where the level-wide counters and events go; by default the first scene's binder.</summary>
    public ILevelBinder? binder;

    private ILevelBinder? Binder => binder ?? LevelBinder.Current;

    public bool IsAlive => health.Value > 0;

    /// <summary>A bullet; true when it did damage.</summary>
    public bool BulletHit(int damage, Vector3 hitPosition, Vector3 normal, bool isHeadshot, Vector3 direction)
    {
        if (health.Value <= 0) return false;
        if (damageProf)
        {
            OnDeflect?.Invoke();
            return false;
        }
        health.Value -= damage;
        int h = health.Value;
        if (h <= 0 && isHeadshot) Binder?.HeadshotKill();
        _bulletHit.Raise(new HitInfo
        {
            position = hitPosition, normal = normal, direction = direction, headshot = isHeadshot, kill = h <= 0, self = this,
        });
        if (h > 0) return true;
        Die();
        return true;
    }

    public void ExplosiveHit(int damage)
    {
        if (health.Value <= 0) return;
        if (damageProf)
        {
            OnDeflect?.Invoke();
            return;
        }
        if (!TakeAndDie(damage)) return;
        if (CompareTag("Target")) Binder?.ExplosiveBarrelKill();
    }

    /// <summary>Toxic gas hurts armoured receivers too.</summary>
    public void ToxicHit(int damage)
    {
        if (health.Value <= 0) return;
        if (!TakeAndDie(damage)) return;
        if (CompareTag("Target")) Binder?.ToxicBarrelKill();
    }

    /// <summary>Elemental effects hurt armoured receivers too and raise no kill event.</summary>
    public void ElementalHit(int damage)
    {
        if (health.Value <= 0) return;
        TakeAndDie(damage);
    }

    private bool TakeAndDie(int damage)
    {
        health.Value -= damage;
        if (health.Value > 0) return false;
        Die();
        return true;
    }

    private void Die() => _dead.RaiseAndClear();
}
