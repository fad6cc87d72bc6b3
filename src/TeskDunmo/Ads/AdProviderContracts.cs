using TeskDunmo.Facade;

namespace TeskDunmo.Ads;

/// <summary>The ad an event is about, as an ad network reports it.</summary>
public interface IAdInfo
{
    string AdUnitId { get; }

    string? PlacementName { get; }
}

/// <summary>A reward a rewarded ad has earned.</summary>
public interface IAdReward
{
    string Name { get; }

    int Amount { get; }

    string? AdPlacementName { get; }
}

/// <summary>One paid impression as the network reports it; every text starts empty.</summary>
public sealed class AdRevenueData
{
#pragma warning disable CA1051 // A plain record of public fields, as the ad analytics reads it.
    public string AdPlatform = string.Empty;
    public string Currency = string.Empty;
    public double Revenue;
    public string NetworkName = string.Empty;
    public string AdType = string.Empty;
    public string AdGroupType = string.Empty;
    public string ImpressionId = string.Empty;
    public string AdPlacamentName = string.Empty;
    public string AdUnitId = string.Empty;
    public string AdUnitName = string.Empty;
    public string AdGroupId = string.Empty;
    public string AdGroupName = string.Empty;
    public string AdGroupPriority = string.Empty;
    public string Precision = string.Empty;
    public string PlacementId = string.Empty;
#pragma warning restore CA1051
}

/// <summary>A colour of four channels in 0..1.</summary>
public readonly record struct AdColor(float R, float G, float B, float A);

/// <summary>A rectangle in screen pixels, origin at the bottom left.</summary>
public readonly record struct AdRect(int X, int Y, int Width, int Height)
{
    public static AdRect Zero => default;
}

public interface IReadOnlyBannerStyle
{
    BannerPosition Position { get; }

    AdColor BackgroundColor { get; }
}

public sealed record BannerStyle(BannerPosition Position, AdColor BackgroundColor) : IReadOnlyBannerStyle;

public interface IRewardedAdProviderEvents
{
    event Action<IAdInfo>? AdLoaded;

    event Action<IAdInfo>? AdLoadFailed;

    event Action<IAdInfo>? AdShown;

    event Action<IAdInfo>? AdShowFailed;

    event Action<IAdInfo>? AdHidden;

    event Action<IAdInfo>? AdClicked;

    event Action<AdRevenueData>? AdRevenuePaid;

    event Action<IAdInfo, IAdReward>? AdRewardEarned;
}

public interface IRewardedAdProvider : IRewardedAdProviderEvents
{
    Task InitializeAsync();

    bool CanShowAd(string adId);

    /// <summary>Shows the ad; the outcome arrives only as events.</summary>
    void ShowAd(string adId, string placementName);

    /// <summary>True when this ad unit now holds a ready ad.</summary>
    Task<bool> LoadAdAsync(string adUnitId);
}

public interface IInterstitialAdProviderEvents
{
    event Action<IAdInfo>? AdLoaded;

    event Action<IAdInfo>? AdLoadFailed;

    event Action<IAdInfo>? AdShown;

    event Action<IAdInfo>? AdShowFailed;

    event Action<IAdInfo>? AdHidden;

    event Action<IAdInfo>? AdClicked;

    event Action<AdRevenueData>? AdRevenuePaid;
}

public interface IInterstitialAdProvider : IInterstitialAdProviderEvents
{
    Task InitializeAsync();

    bool CanShowAd(string adId);

    void ShowAd(string adId, string placementName);

    Task<bool> LoadAdAsync(string adUnitId);
}

public interface IBannerAdProviderEvents
{
    event Action<IAdInfo>? AdLoaded;

    event Action<IAdInfo>? AdLoadFailed;

    event Action<IAdInfo>? AdClicked;

    event Action<AdRevenueData>? AdRevenuePaid;
}

public interface IBannerAdProvider : IBannerAdProviderEvents
{
    Task InitializeAsync();

    bool CanShowAd(string adId);

    void ShowAd(string adId);

    void HideAd(string adId);

    void DestroyAd(string adId);

    IReadOnlyBannerStyle? GetAdStyle(string adId);

    void SetAdStyle(string adId, IReadOnlyBannerStyle style);

    Task<bool> LoadAdAsync(string adUnitId, string placementName, IReadOnlyBannerStyle style);

    AdRect GetAdRect(string adId);
}

/// <summary>An ad-network adapter's provider for one contract.</summary>
public interface IServiceProvider<out T>
{
    T GetService();
}
