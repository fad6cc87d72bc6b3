using Hedgerow.Engine.Logging;
using TeskDunmo.Facade;

namespace Hedgerow.Game.ChapterManagement;

/// <summary>The analytics events of the game flow: start of play, level start and completion, chapter bonus, attribution.</summary>
public interface IFlowAnalytics
{
    void GameplayStarted();
    void LevelStarted(int levelId);
    EventId? LevelCompleted();
    EventId? CustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters);
    /// <summary>A soft-currency gain, linked to the event that caused it.</summary>
    void CurrencySource(string currency, int amount, int balance, string itemType, string itemId, EventId? triggeredBy);
    void DesignEvent(string eventName);
    void TrackAttributionEvent(string eventName);
}

/// <summary>The SDK's analytics facade; a failure of the SDK is logged and the game goes on.</summary>
public sealed class SdkFlowAnalytics : IFlowAnalytics
{
    private readonly Logger _log = Logger.For<SdkFlowAnalytics>();

    public void GameplayStarted() => Guard("GameplayStarted", () => Analytics.GameplayStarted());
    public void LevelStarted(int levelId) => Guard("LevelStarted", () => Analytics.LevelStarted(levelId));
    public EventId? LevelCompleted() => Guard("LevelCompleted", () => (EventId?)Analytics.LevelCompleted());
    public EventId? CustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) =>
        Guard(eventName, () => (EventId?)Analytics.CustomEvent(eventName, parameters));

    public void CurrencySource(string currency, int amount, int balance, string itemType, string itemId, EventId? triggeredBy) =>
        Guard("ResourceFlowEvent", () => Analytics.ResourceFlowEvent(ResourceFlowType.Source, currency, amount, balance, itemType, itemId,
            ResourceFlowReason.Progression, triggeredBy));

    public void DesignEvent(string eventName) => Guard(eventName, () => Analytics.DesignEvent(eventName));
    public void TrackAttributionEvent(string eventName) => Guard(eventName, () => { TeskDunmo.Bridge.Analytics.TrackAttributionEvent(eventName); return 0; });

    private T? Guard<T>(string what, Func<T> call)
    {
        try { return call(); }
        catch (Exception e)
        {
            _log.Exception(e, $"sending the analytics event {what} (the game goes on without it)");
            return default;
        }
    }
}
