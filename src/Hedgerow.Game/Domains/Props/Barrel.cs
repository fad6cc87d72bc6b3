using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Props;

/// <summary>A red barrel: at no health it blows up through its trigger and is gone; blasts set it off too, so barrels chain.</summary>
public sealed class Barrel : MonoBehaviour
{
    public GameObject? explosionObject;
    public ExplosionTrigger? explosionTrigger;
    /// <summary>The barrel's health; its damage receiver's when not set.</summary>
    public IntVariable? health;

    protected override void Start()
    {
        health ??= GetComponent<DamageReceiver>()?.health;
        if (health != null) Subscriptions.Add(health.Subscribe(OnHealth));
        explosionTrigger?.Prepare();
    }

    private void OnHealth(int value)
    {
        if (value > 0 || !enabled) return;
        enabled = false;
        if (explosionObject != null)
        {
            // The blast outlives the barrel.
            explosionObject.transform.SetParent(transform.parent, true);
            explosionObject.SetActive(true);
        }
        GlobalBinder.Instance?.destroyExplosiveBarrelEvent.Raise();
        explosionTrigger?.Explosion();
        Destroy(gameObject);
    }
}
