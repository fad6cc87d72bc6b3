using TeskDunmo.Facade;

namespace TeskDunmo.Analytics;

public abstract class ProgressionEvent(int levelId) : AnalyticsEvent(EventCategory.ProgressionEvent)
{
    public int LevelId { get; } = levelId;
}

public sealed class LevelStarted(int levelId) : ProgressionEvent(levelId);

public sealed class LevelFailed(int levelId, string reason, float? percentCompleted) : ProgressionEvent(levelId)
{
    public string Reason { get; } = reason;

    public float? PercentCompleted { get; } = percentCompleted;
}

public sealed class LevelCompleted(int levelId) : ProgressionEvent(levelId);

public sealed class LevelFirstCompletion(int levelId, long levelDuration, int attempts) : ProgressionEvent(levelId)
{
    public long LevelDuration { get; } = levelDuration;

    public int Attempts { get; } = attempts;
}

public sealed class Checkpoint(int levelId, string checkpointId) : ProgressionEvent(levelId)
{
    public string CheckpointId { get; } = checkpointId;
}

public sealed class GameplayStarted(long totalGameplaySeconds) : AnalyticsEvent(EventCategory.SessionEvent)
{
    public long TotalGameplaySeconds { get; } = totalGameplaySeconds;
}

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
    public string Currency { get; } = currency;

    public float FinalAmount { get; } = finalAmount;

    public ResourceFlowType FlowType { get; } = flowType;

    public string FlowReason { get; } = flowReason;

    public float FlowAmount { get; } = flowAmount;

    public string? Reference { get; } = reference;

    public string ItemType { get; } = itemType;

    public string ItemId { get; } = itemId;
}

public sealed class RewardedAdSuggested(string placementName) : AnalyticsEvent(EventCategory.AdEvent)
{
    public string PlacementName { get; } = placementName;
}

/// <summary>An event whose name is given by the caller and whose parameters are all extra parameters.</summary>
public sealed class NamedEvent(EventCategory category, string name) : AnalyticsEvent(category)
{
    public override string EventName { get; } = name;
}
