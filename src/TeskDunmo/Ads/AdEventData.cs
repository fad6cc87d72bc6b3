namespace TeskDunmo.Ads;

/// <summary>The ad an event is about, as an ad network reports it.</summary>
public interface IAdInfo
{
    /// <summary>The network's id of the ad unit the event is about.</summary>
    string AdUnitId { get; }

    /// <summary>The game's placement the ad was shown for, or null for a load.</summary>
    string? PlacementName { get; }
}

/// <summary>A reward a rewarded ad has earned.</summary>
public interface IAdReward
{
    /// <summary>What the reward is, as the network labels it.</summary>
    string Name { get; }

    /// <summary>How much of it the player earned.</summary>
    int Amount { get; }

    /// <summary>The game's placement the rewarded ad was shown for, if known.</summary>
    string? AdPlacementName { get; }
}

/// <summary>One paid impression as the network reports it; every text starts empty.</summary>
public sealed class AdRevenueData
{
#pragma warning disable CA1051 // A plain record of public fields, as the ad analytics reads it.
    /// <summary>The mediation platform that reported the impression.</summary>
    public string AdPlatform = string.Empty;
    /// <summary>The currency of <see cref="Revenue"/>, such as "USD".</summary>
    public string Currency = string.Empty;
    /// <summary>What the impression earned; 0 when the network reported an error.</summary>
    public double Revenue;
    /// <summary>The ad network that served the impression.</summary>
    public string NetworkName = string.Empty;
    /// <summary>The ad's kind as the network names it; empty when not reported.</summary>
    public string AdType = string.Empty;
    /// <summary>The network's ad group type; empty when not reported.</summary>
    public string AdGroupType = string.Empty;
    /// <summary>The network's id of the impression; empty when not reported.</summary>
    public string ImpressionId = string.Empty;
    /// <summary>The game's placement the ad was shown for (the member is spelled so for the analytics that read it).</summary>
    public string AdPlacamentName = string.Empty;
    /// <summary>The network's id of the ad unit that was shown.</summary>
    public string AdUnitId = string.Empty;
    /// <summary>The ad unit's name; empty when not reported.</summary>
    public string AdUnitName = string.Empty;
    /// <summary>The network's ad group id; empty when not reported.</summary>
    public string AdGroupId = string.Empty;
    /// <summary>The network's ad group name; empty when not reported.</summary>
    public string AdGroupName = string.Empty;
    /// <summary>The network's ad group priority; empty when not reported.</summary>
    public string AdGroupPriority = string.Empty;
    /// <summary>How exact <see cref="Revenue"/> is, as the network says; "error" when it reported none.</summary>
    public string Precision = string.Empty;
    /// <summary>The placement id; empty when not reported.</summary>
    public string PlacementId = string.Empty;
#pragma warning restore CA1051
}
