using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Props;

/// <summary>Counts a car as destroyed, once, when its health runs out.</summary>
public sealed class CarDestroyListener : MonoBehaviour
{
    public IntVariable? healthRef;
    private Subscription? _subscription;

    protected override void Start()
    {
        healthRef ??= GetComponent<DamageReceiver>()?.health;
        if (healthRef == null) return;
        _subscription = healthRef.Subscribe(OnHealth);
        Subscriptions.Add(_subscription);
    }

    private void OnHealth(int value)
    {
        if (value > 0) return;
        GlobalBinder.Instance?.destroyCarEvent.Raise();
        _subscription?.Dispose();
    }
}
