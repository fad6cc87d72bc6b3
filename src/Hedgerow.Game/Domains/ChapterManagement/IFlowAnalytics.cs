using Hedgerow.Game.Scripts;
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

/// <summary>The game's one analytics facade, <see cref="AnalyticsController"/>, which guards every SDK call.</summary>
public sealed class SdkFlowAnalytics : IFlowAnalytics
{
    public void GameplayStarted() => AnalyticsController.GamePlayStarted();
    public void LevelStarted(int levelId) => AnalyticsController.LevelStarted(levelId);
    public EventId? LevelCompleted() => AnalyticsController.LevelCompleted();
    public EventId? CustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) => AnalyticsController.CustomEvent(eventName, parameters);

    public void CurrencySource(string currency, int amount, int balance, string itemType, string itemId, EventId? triggeredBy) =>
        AnalyticsController.TrackResourceEvent(ResourceFlowType.Source, currency, amount, balance, itemType, itemId, ResourceFlowReason.Progression, triggeredBy);

    public void DesignEvent(string eventName) => AnalyticsController.DesignEvent(eventName);
    public void TrackAttributionEvent(string eventName) => AnalyticsController.TrackAttributionEvent(eventName);
}
