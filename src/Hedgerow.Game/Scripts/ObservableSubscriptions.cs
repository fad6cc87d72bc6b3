using Hedgerow.Engine.Variables;
using TeskDunmo.Parvex;

namespace Hedgerow.Game.Scripts;

/// <summary>Disposable subscriptions on the SDK's remote values, so a system can drop them with its run.</summary>
public static class ObservableSubscriptions
{
    /// <summary>Subscribes the handler until the returned subscription is disposed.</summary>
    public static Subscription Track<T>(this Observable<T> observable, Action<T> handler, bool notifyOnSubscribe)
    {
        observable.Subscribe(handler, notifyOnSubscribe);
        return Subscription.Of(() => observable.Unsubscribe(handler));
    }
}
