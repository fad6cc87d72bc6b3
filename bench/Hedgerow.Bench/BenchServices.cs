using Hedgerow.Game.ABTest;
using Hedgerow.Game.ChapterManagement;
using TeskDunmo.Facade;

namespace Hedgerow.Bench;

/// <summary>Remote values that count as loaded from the start, so the boot never waits on a network.</summary>
internal sealed class ReadyRemoteConfig : IRemoteConfigStatus
{
    public bool Initialized => true;
    public event Action? OnInitialized { add { } remove { } }
}

/// <summary>Analytics that go nowhere, so a timed run does no telemetry work.</summary>
internal sealed class SilentFlowAnalytics : IFlowAnalytics
{
    public void GameplayStarted() { }
    public void LevelStarted(int levelId) { }
    public EventId? LevelCompleted() => null;
    public EventId? CustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) => null;
    public void CurrencySource(string currency, int amount, int balance, string itemType, string itemId, EventId? triggeredBy) { }
    public void DesignEvent(string eventName) { }
    public void TrackAttributionEvent(string eventName) { }
}
