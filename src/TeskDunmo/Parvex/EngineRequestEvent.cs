using TeskDunmo.Facade;

namespace TeskDunmo.Parvex;

/// <summary>Reported after every live-ops request.</summary>
public sealed class EngineRequestEvent() : AnalyticsEvent(EventCategory.RemoteConfigurationFetchEvent)
{
    /// <summary>The request path.</summary>
    public string RequestPath { get; init; } = string.Empty;

    /// <summary>The success.</summary>
    public bool Success => Error is null;

    /// <summary>The error.</summary>
    public string? Error { get; init; }

    /// <summary>The request's whole duration in milliseconds, all attempts included.</summary>
    public long RequestTimeMilliseconds { get; init; }

    /// <summary>The liveops user id.</summary>
    public string? LiveopsUserId { get; init; }
}
