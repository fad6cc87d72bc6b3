using TeskDunmo.Facade;

namespace TeskDunmo.Analytics;

/// <summary>The progression event.</summary>
public abstract class ProgressionEvent(int levelId) : AnalyticsEvent(EventCategory.ProgressionEvent)
{
    /// <summary>The level id.</summary>
    public int LevelId { get; } = levelId;
}

/// <summary>A progression event: level started.</summary>
public sealed class LevelStarted(int levelId) : ProgressionEvent(levelId);

/// <summary>A progression event: level failed.</summary>
public sealed class LevelFailed(int levelId, string reason, float? percentCompleted) : ProgressionEvent(levelId)
{
    /// <summary>The reason.</summary>
    public string Reason { get; } = reason;

    /// <summary>The percent completed.</summary>
    public float? PercentCompleted { get; } = percentCompleted;
}

/// <summary>A progression event: level completed.</summary>
public sealed class LevelCompleted(int levelId) : ProgressionEvent(levelId);

/// <summary>A progression event: level first completion.</summary>
public sealed class LevelFirstCompletion(int levelId, long levelDuration, int attempts) : ProgressionEvent(levelId)
{
    /// <summary>The level duration.</summary>
    public long LevelDuration { get; } = levelDuration;

    /// <summary>The attempts.</summary>
    public int Attempts { get; } = attempts;
}

/// <summary>A progression event: checkpoint.</summary>
public sealed class Checkpoint(int levelId, string checkpointId) : ProgressionEvent(levelId)
{
    /// <summary>The checkpoint id.</summary>
    public string CheckpointId { get; } = checkpointId;
}

/// <summary>An analytics event: gameplay started.</summary>
public sealed class GameplayStarted(long totalGameplaySeconds) : AnalyticsEvent(EventCategory.SessionEvent)
{
    /// <summary>The total gameplay seconds.</summary>
    public long TotalGameplaySeconds { get; } = totalGameplaySeconds;
}

/// <summary>The resource flow.</summary>
public sealed class ResourceFlow(
    ResourceFlowType flowType,
    string currency,
    float flowAmount,
    float finalAmount,
    string itemType,
    string itemId,
    string flowReason,
    string? reference) : AnalyticsEvent(EventCategory.ResourceEvent)
{
    /// <summary>The currency.</summary>
    public string Currency { get; } = currency;

    /// <summary>The final amount.</summary>
    public float FinalAmount { get; } = finalAmount;

    /// <summary>The flow type.</summary>
    public ResourceFlowType FlowType { get; } = flowType;

    /// <summary>The flow reason.</summary>
    public string FlowReason { get; } = flowReason;

    /// <summary>The flow amount.</summary>
    public float FlowAmount { get; } = flowAmount;

    /// <summary>The reference.</summary>
    public string? Reference { get; } = reference;

    /// <summary>The item type.</summary>
    public string ItemType { get; } = itemType;

    /// <summary>The item id.</summary>
    public string ItemId { get; } = itemId;
}

/// <summary>An analytics event: rewarded ad suggested.</summary>
public sealed class RewardedAdSuggested(string placementName) : AnalyticsEvent(EventCategory.AdEvent)
{
    /// <summary>The placement name.</summary>
    public string PlacementName { get; } = placementName;
}

/// <summary>An event whose name is given by the caller and whose parameters are all extra parameters.</summary>
public sealed class NamedEvent(EventCategory category, string name) : AnalyticsEvent(category)
{
    /// <summary>The event name.</summary>
    public override string EventName { get; } = name;
}
