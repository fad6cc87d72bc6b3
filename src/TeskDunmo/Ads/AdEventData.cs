namespace TeskDunmo.Ads;

/// <summary>The ad an event is about, as an ad network reports it.</summary>
public interface IAdInfo
{
    /// <summary>The ad unit id.</summary>
    string AdUnitId { get; }

    /// <summary>The placement name.</summary>
    string? PlacementName { get; }
}

/// <summary>A reward a rewarded ad has earned.</summary>
public interface IAdReward
{
    /// <summary>The name.</summary>
    string Name { get; }

    /// <summary>The amount.</summary>
    int Amount { get; }

    /// <summary>The ad placement name.</summary>
    string? AdPlacementName { get; }
}

/// <summary>One paid impression as the network reports it; every text starts empty.</summary>
public sealed class AdRevenueData
{
#pragma warning disable CA1051 // A plain record of public fields, as the ad analytics reads it.
    /// <summary>The ad platform.</summary>
    public string AdPlatform = string.Empty;
    /// <summary>The currency.</summary>
    public string Currency = string.Empty;
    /// <summary>The revenue.</summary>
    public double Revenue;
    /// <summary>The network name.</summary>
    public string NetworkName = string.Empty;
    /// <summary>The ad type.</summary>
    public string AdType = string.Empty;
    /// <summary>The ad group type.</summary>
    public string AdGroupType = string.Empty;
    /// <summary>The impression id.</summary>
    public string ImpressionId = string.Empty;
    /// <summary>The ad placament name.</summary>
    public string AdPlacamentName = string.Empty;
    /// <summary>The ad unit id.</summary>
    public string AdUnitId = string.Empty;
    /// <summary>The ad unit name.</summary>
    public string AdUnitName = string.Empty;
    /// <summary>The ad group id.</summary>
    public string AdGroupId = string.Empty;
    /// <summary>The ad group name.</summary>
    public string AdGroupName = string.Empty;
    /// <summary>The ad group priority.</summary>
    public string AdGroupPriority = string.Empty;
    /// <summary>The precision.</summary>
    public string Precision = string.Empty;
    /// <summary>The placement id.</summary>
    public string PlacementId = string.Empty;
#pragma warning restore CA1051
}
