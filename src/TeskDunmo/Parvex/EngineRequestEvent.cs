using TeskDunmo.Facade;

namespace TeskDunmo.Parvex;

/// <summary>Reported after every live-ops request.</summary>
public sealed class EngineRequestEvent() : AnalyticsEvent(EventCategory.RemoteConfigurationFetchEvent)
{
    /// <summary>The path the request went to.</summary>
    public string RequestPath { get; init; } = string.Empty;

    /// <summary>True when the request ended without an error.</summary>
    public bool Success => Error is null;

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; init; }

    /// <summary>The request's whole duration in milliseconds, all attempts included.</summary>
    public long RequestTimeMilliseconds { get; init; }

    /// <summary>The player the request was for.</summary>
    public string? LiveopsUserId { get; init; }
}
