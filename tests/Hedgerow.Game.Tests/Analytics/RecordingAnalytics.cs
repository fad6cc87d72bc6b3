/*
 * Takes over as AnalyticsController's backend on construction and writes a line of text for each
 * event it receives. Sent holds the lines in call order, while Failed and Designs also keep
 * arguments that the lines leave out. The backend and the two delegates are static, so recorders
 * must not overlap and each has to be disposed.
 */
using Hedgerow.Game.Scripts;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Analytics;

/// <summary>Records what the game sends, as "kind:name" lines; installed for one test and removed on dispose.</summary>
public sealed class RecordingAnalytics : IGameAnalytics, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, and so before a test can replace the
    /// delegates, which lets Dispose restore these.
    /// </summary>
    private readonly Func<(int StepIndex, int StepCount)?> _levelProgress = AnalyticsController.LevelProgress;
    private readonly Func<int> _currentLevelID = AnalyticsController.CurrentLevelID;

    public RecordingAnalytics() => AnalyticsController.Backend = this;

    public List<string> Sent { get; } = new();
    public List<(string Reason, float? Progress)> Failed { get; } = new();
    public List<(string Name, DesignDimensions? Dimensions)> Designs { get; } = new();

    public void GameplayStarted() => Sent.Add("gameplay");
    public void LevelStarted(int levelId) => Sent.Add($"level_started:{levelId}");
    public EventId? LevelCompleted() { Sent.Add("level_completed"); return null; }
    public void LevelFailed(string reason, float? percentCompleted) { Sent.Add($"level_failed:{reason}"); Failed.Add((reason, percentCompleted)); }
    public EventId? DesignEvent(string eventName, DesignDimensions? dimensions) { Sent.Add($"design:{eventName}"); Designs.Add((eventName, dimensions)); return null; }
    public EventId? CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) { Sent.Add($"custom:{eventName}"); return null; }

    public EventId? ResourceFlowEvent(ResourceFlowType flowType, string currency, float flowAmount, float finalAmount, string itemType,
        string itemId, ResourceFlowReason flowReason, EventId? triggeredByEventId)
    {
        // The amount is formatted in the current culture, so a test that changes the culture
        // should match only the prefix.
        Sent.Add($"flow:{flowType}:{currency}:{flowAmount}");
        return null;
    }

    public void Checkpoint(string checkpointId) => Sent.Add($"checkpoint:{checkpointId}");
    public void TrackAttributionEvent(string eventName) => Sent.Add($"attribution:{eventName}");

    public void Dispose()
    {
        // The backend becomes a new SDK one whatever was installed before, unlike the delegates,
        // which return to their saved values.
        AnalyticsController.Backend = new SdkGameAnalytics();
        AnalyticsController.LevelProgress = _levelProgress;
        AnalyticsController.CurrentLevelID = _currentLevelID;
    }
}
