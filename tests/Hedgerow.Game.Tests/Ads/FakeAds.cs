/*
 * Implements the ad, initialisation and banner interfaces in one class, so an AdsSystem can take
 * the same instance for all three. Show, load and hide calls are stored in order as short texts,
 * most with a placement or position after a colon, and tests match on the exact text or its
 * prefix. No ad event is raised here: a test that wants an ad earned, closed or failed calls the
 * system's handlers itself.
 */
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Ads;

/// <summary>The SDK's ads as a test drives them: what is ready, and every call the game made.</summary>
public sealed class FakeAds : ITeskDunmoAds, ITeskDunmoInitialization, IBannerAds
{
    /// <summary>
    /// Ready by default, whereas the high-value ads start out unavailable and must be switched on.
    /// </summary>
    public bool RewardedReady { get; set; } = true;
    public bool HighValueRewardedReady { get; set; }
    public bool HighValueInterstitialReady { get; set; }
    public bool IsInitialized { get; set; } = true;

    public bool IsPreInitializationCompleted => true;

#pragma warning disable CS0067 // The fake never starts up.
    public event Action? PreInitializationCompleted;
#pragma warning restore CS0067
    public List<string> Calls { get; } = new();

    public int Count(string call) => Calls.Count(c => c == call);
    /// <summary>
    /// Counts ordinary and high-value shows together; "load_hv_interstitial" has a different prefix
    /// and is left out.
    /// </summary>
    public int InterstitialsShown => Calls.Count(c => c.StartsWith("interstitial:", StringComparison.Ordinal) || c.StartsWith("hv_interstitial:", StringComparison.Ordinal));

    public bool IsRewardedVideoAdAvailable(string? placementId = null) => RewardedReady;
    public void ShowRewardedVideoAd(string placementName, string? placementId = null) => Calls.Add("rewarded:" + placementName);
    public bool IsHighValueRewardedVideoAdAvailable() => HighValueRewardedReady;
    public void ShowHighValueRewardedVideoAd(string placementName) => Calls.Add("hv_rewarded:" + placementName);
    public void LoadHighValueRewardedVideoAd() => Calls.Add("load_hv_rewarded");
    public void ShowInterstitial(string placementName, string? placementId = null) => Calls.Add("interstitial:" + placementName);
    public bool IsHighValueInterstitialAvailable() => HighValueInterstitialReady;
    public void ShowHighValueInterstitial(string placementName) => Calls.Add("hv_interstitial:" + placementName);
    public void LoadHighValueInterstitial() => Calls.Add("load_hv_interstitial");
    public void LoadBanner(BannerPosition position) => Calls.Add("load_banner:" + position);
    /// <summary>
    /// A null placement adds nothing after the colon.
    /// </summary>
    public void ShowBanner(string? placementId) => Calls.Add("show_banner:" + placementId);
    public void HideBanner(string? placementId = null) => Calls.Add("hide_banner:" + placementId);
    /// <summary>
    /// The placement name is dropped, so Count can match this text exactly.
    /// </summary>
    public void LoadAd(string placementName) => Calls.Add("banner_load_ad");
    public void Show() => Calls.Add("banner_show");
    public void Hide() => Calls.Add("banner_hide");
}
