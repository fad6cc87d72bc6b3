using TeskDunmo.Facade;

namespace TeskDunmo.Analytics;

/// <summary>An event about one level's progress; the level id travels with every such event.</summary>
public abstract class ProgressionEvent(int levelId) : AnalyticsEvent(EventCategory.ProgressionEvent)
{
    /// <summary>The level the event is about.</summary>
    public int LevelId { get; } = levelId;
}

/// <summary>A progression event: level started.</summary>
public sealed class LevelStarted(int levelId) : ProgressionEvent(levelId);

/// <summary>A progression event: level failed.</summary>
public sealed class LevelFailed(int levelId, string reason, float? percentCompleted) : ProgressionEvent(levelId)
{
    /// <summary>Why the level was lost, as the game says it.</summary>
    public string Reason { get; } = reason;

    /// <summary>How much of the level was done, 0 to 1, or null when unknown.</summary>
    public float? PercentCompleted { get; } = percentCompleted;
}

/// <summary>A progression event: level completed.</summary>
public sealed class LevelCompleted(int levelId) : ProgressionEvent(levelId);

/// <summary>A progression event: level first completion.</summary>
public sealed class LevelFirstCompletion(int levelId, long levelDuration, int attempts) : ProgressionEvent(levelId)
{
    /// <summary>Gameplay seconds from the level's last start to its first completion.</summary>
    public long LevelDuration { get; } = levelDuration;

    /// <summary>Starts it took to complete the level for the first time.</summary>
    public int Attempts { get; } = attempts;
}

/// <summary>A progression event: checkpoint.</summary>
public sealed class Checkpoint(int levelId, string checkpointId) : ProgressionEvent(levelId)
{
    /// <summary>The game's name for the checkpoint reached.</summary>
    public string CheckpointId { get; } = checkpointId;
}

/// <summary>An analytics event: gameplay started.</summary>
public sealed class GameplayStarted(long totalGameplaySeconds) : AnalyticsEvent(EventCategory.SessionEvent)
{
    /// <summary>Gameplay seconds over all runs when the session's play began.</summary>
    public long TotalGameplaySeconds { get; } = totalGameplaySeconds;
}

/// <summary>A resource gained or spent: what, how much, why, and the balance after.</summary>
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
    /// <summary>The resource's name, such as "soft".</summary>
    public string Currency { get; } = currency;

    /// <summary>The balance after the change.</summary>
    public float FinalAmount { get; } = finalAmount;

    /// <summary>Whether the resource was gained or spent.</summary>
    public ResourceFlowType FlowType { get; } = flowType;

    /// <summary>Why it changed hands, as text.</summary>
    public string FlowReason { get; } = flowReason;

    /// <summary>How much changed hands.</summary>
    public float FlowAmount { get; } = flowAmount;

    /// <summary>What the reason refers to (a placement or an event id), or null.</summary>
    public string? Reference { get; } = reference;

    /// <summary>The kind of thing bought or earned.</summary>
    public string ItemType { get; } = itemType;

    /// <summary>Which item it was.</summary>
    public string ItemId { get; } = itemId;
}

/// <summary>An analytics event: rewarded ad suggested.</summary>
public sealed class RewardedAdSuggested(string placementName) : AnalyticsEvent(EventCategory.AdEvent)
{
    /// <summary>The placement the rewarded ad was offered for.</summary>
    public string PlacementName { get; } = placementName;
}

/// <summary>An event whose name is given by the caller and whose parameters are all extra parameters.</summary>
public sealed class NamedEvent(EventCategory category, string name) : AnalyticsEvent(category)
{
    /// <summary>The name the caller gave.</summary>
    public override string EventName { get; } = name;
}
