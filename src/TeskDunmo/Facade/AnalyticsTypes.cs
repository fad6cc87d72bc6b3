namespace TeskDunmo.Facade;

/// <summary>Whether a resource event gains or spends.</summary>
public enum ResourceFlowType
{
    /// <summary>Not given.</summary>
    Undefined = 0,
    /// <summary>The player gains the resource.</summary>
    Source = 1,
    /// <summary>The player spends or loses the resource.</summary>
    Sink = 2,
}

/// <summary>Why a resource changed hands; it decides which reference the event carries.</summary>
public enum ResourceFlowReason
{
    /// <summary>Paid for by a rewarded ad; the reference is the last rewarded placement.</summary>
    RewardedVideoAd = 0,
    /// <summary>Linked to an interstitial; the reference is the last interstitial placement.</summary>
    InterstitialAd = 1,
    /// <summary>Bought with real money; no reference.</summary>
    InAppPurchase = 2,
    /// <summary>Earned by progress; the reference is the triggering event's id.</summary>
    Progression = 3,
    /// <summary>Kept so old numbers still parse; no reference.</summary>
    Obsolete = 4,
    /// <summary>Any other reason; the reference is the triggering event's id, or "Other" without one.</summary>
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
