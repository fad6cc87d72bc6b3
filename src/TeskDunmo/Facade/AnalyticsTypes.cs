namespace TeskDunmo.Facade;

/// <summary>The kinds of resource flow type.</summary>
public enum ResourceFlowType
{
    /// <summary>Undefined.</summary>
    Undefined = 0,
    /// <summary>Source.</summary>
    Source = 1,
    /// <summary>Sink.</summary>
    Sink = 2,
}

/// <summary>The kinds of resource flow reason.</summary>
public enum ResourceFlowReason
{
    /// <summary>Rewarded video ad.</summary>
    RewardedVideoAd = 0,
    /// <summary>Interstitial ad.</summary>
    InterstitialAd = 1,
    /// <summary>In app purchase.</summary>
    InAppPurchase = 2,
    /// <summary>Progression.</summary>
    Progression = 3,
    /// <summary>Obsolete.</summary>
    Obsolete = 4,
    /// <summary>Other.</summary>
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
