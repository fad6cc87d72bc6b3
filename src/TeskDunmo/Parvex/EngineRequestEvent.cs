using TeskDunmo.Facade;

namespace TeskDunmo.Parvex;

/// <summary>Reported after every live-ops request.</summary>
public sealed class EngineRequestEvent() : AnalyticsEvent(EventCategory.RemoteConfigurationFetchEvent)
{
    public string RequestPath { get; init; } = string.Empty;

    public bool Success => Error is null;

    public string? Error { get; init; }

    /// <summary>The request's whole duration in milliseconds, all attempts included.</summary>
    public long RequestTimeMilliseconds { get; init; }

    public string? LiveopsUserId { get; init; }
}
