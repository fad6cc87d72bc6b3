/*
 * Separates the game's analytics calls from the SDK that sends them, so a recorder can take the
 * SDK's place. AnalyticsController holds the implementation in use and wraps its calls in a guard
 * that logs exceptions, so implementations may throw. SdkGameAnalytics keeps no state and forwards
 * each call with its arguments unchanged.
 */
using TeskDunmo.Facade;

namespace Hedgerow.Game.Scripts;

/// <summary>Where the game's analytics leave: the SDK in the game, a recorder in tests and tools.</summary>
public interface IGameAnalytics
{
    void GameplayStarted();
    void LevelStarted(int levelId);
    EventId? LevelCompleted();
    /// <summary>
    /// Despite its name, percentCompleted arrives from AnalyticsController as a fraction rounded to
    /// one decimal: on step 3 of 5 it is (3 - 1) / 5 = 0.4. It is null when there is no step
    /// progress or the step count is 0.
    /// </summary>
    void LevelFailed(string reason, float? percentCompleted);
    /// <summary>
    /// AnalyticsController passes null dimensions except for resource flows, where they carry the
    /// flow amount.
    /// </summary>
    EventId? DesignEvent(string eventName, DesignDimensions? dimensions);
    EventId? CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters);
    /// <summary>
    /// The controller's int amounts widen to float here, so a balance above 16,777,216 may arrive
    /// rounded.
    /// </summary>
    EventId? ResourceFlowEvent(ResourceFlowType flowType, string currency, float flowAmount, float finalAmount, string itemType,
        string itemId, ResourceFlowReason flowReason, EventId? triggeredByEventId);
    void Checkpoint(string checkpointId);
    void TrackAttributionEvent(string eventName);
}

/// <summary>The publisher SDK's analytics facade.</summary>
public sealed class SdkGameAnalytics : IGameAnalytics
{
    public void GameplayStarted() => TeskDunmo.Facade.Analytics.GameplayStarted();
    public void LevelStarted(int levelId) => TeskDunmo.Facade.Analytics.LevelStarted(levelId);
    public EventId? LevelCompleted() => TeskDunmo.Facade.Analytics.LevelCompleted();
    public void LevelFailed(string reason, float? percentCompleted) => TeskDunmo.Facade.Analytics.LevelFailed(reason, percentCompleted);
    public EventId? DesignEvent(string eventName, DesignDimensions? dimensions) => TeskDunmo.Facade.Analytics.DesignEvent(eventName, dimensions);
    public EventId? CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) =>
        TeskDunmo.Facade.Analytics.CustomEvent(eventName, parameters);

    public EventId? ResourceFlowEvent(ResourceFlowType flowType, string currency, float flowAmount, float finalAmount, string itemType,
        string itemId, ResourceFlowReason flowReason, EventId? triggeredByEventId) =>
        TeskDunmo.Facade.Analytics.ResourceFlowEvent(flowType, currency, flowAmount, finalAmount, itemType, itemId, flowReason, triggeredByEventId);

    public void Checkpoint(string checkpointId) => TeskDunmo.Facade.Analytics.Checkpoint(checkpointId);
    /// <summary>
    /// Goes to the Bridge namespace's Analytics, unlike the other calls, which use the Facade's;
    /// the full names keep the two classes apart.
    /// </summary>
    public void TrackAttributionEvent(string eventName) => TeskDunmo.Bridge.Analytics.TrackAttributionEvent(eventName);
}
