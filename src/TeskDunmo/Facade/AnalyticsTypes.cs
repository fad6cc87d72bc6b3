namespace TeskDunmo.Facade;

public enum ResourceFlowType
{
    Undefined = 0,
    Source = 1,
    Sink = 2,
}

public enum ResourceFlowReason
{
    RewardedVideoAd = 0,
    InterstitialAd = 1,
    InAppPurchase = 2,
    Progression = 3,
    Obsolete = 4,
    Other = 5,
}

/// <summary>Optional dimensions of a design event.</summary>
public sealed record DesignDimensions(
    string? Key1 = null,
    string? Key2 = null,
    string? Key3 = null,
    string? Key4 = null,
    string? Key5 = null,
    float? Score = null);
