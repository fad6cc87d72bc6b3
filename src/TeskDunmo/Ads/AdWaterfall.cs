using TeskDunmo.Configuration;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads;

/// <summary>One ad unit of a waterfall, and whether it is the high-value unit (loaded only for the high-value slot).</summary>
/// <param name="AdUnitId">The network's id of the ad unit.</param>
/// <param name="IsHighValue">Whether is high value.</param>
public sealed record AdPlacementConfig(string AdUnitId, bool IsHighValue);

/// <summary>A delay that grows by a fixed rate each time: <c>InitialValue × (1 + GrowthRate)^n</c>.</summary>
/// <param name="InitialValue">The value of the first step.</param>
/// <param name="GrowthRate">How much each step grows over the one before, as a fraction (0.5 is half again).</param>
public sealed record GrowthCurve(float InitialValue, float GrowthRate)
{
    /// <summary>The value for the <paramref name="n"/>th step, counting from 0.</summary>
    public float GetExponentialGrowth(int n) => InitialValue * MathF.Pow(1f + GrowthRate, n);
}

/// <summary>The settings of one ad type's waterfall: its ad units and how often it retries.</summary>
public class AdWaterfallConfig
{
    /// <summary>Runs of the waterfall per load, at most.</summary>
    public int MaxWaterfallAttempts { get; set; } = 3;

    /// <summary>Extra loads of the last unit per run.</summary>
    public int ExtraLoadAttempts { get; set; } = 2;

    /// <summary>The delay before each extra load, in milliseconds.</summary>
    public GrowthCurve ExtraLoadDelay { get; set; } = new(500f, 0.5f);

    /// <summary>The ad units, in order.</summary>
    public List<AdPlacementConfig> Ads { get; set; } = [];
}

/// <summary>The rewarded ad units and retries, from the remote values.</summary>
[Config("sdk-ads-rewarded-waterfall")]
public sealed class RewardedWaterfallConfig : AdWaterfallConfig;

/// <summary>The interstitial ad units and retries, from the remote values.</summary>
[Config("sdk-ads-interstitial-waterfall")]
public sealed class InterstitialWaterfallConfig : AdWaterfallConfig;

/// <summary>The banner ad units and retries, from the remote values.</summary>
[Config("sdk-ads-banner-waterfall")]
public sealed class BannerWaterfallConfig : AdWaterfallConfig;

/// <summary>Loads one ad unit after another, then retries the last one after growing delays, up to a few runs.</summary>
public sealed class AdWaterfall(AdWaterfallConfig config, ILogger logger)
{
    /// <summary>Runs in a row that ended with no ad; back to 0 after a load succeeds.</summary>
    public int FailedWaterfallAttempts { get; private set; }

    /// <summary>The entry that now holds a ready ad, or none after the last run.</summary>
    public async Task<AdPlacementConfig?> Load(IReadOnlyList<AdPlacementConfig> ads, Func<string, Task<bool>> loadAd, CancellationToken cancellation)
    {
        for (var attempt = 0; attempt < config.MaxWaterfallAttempts; attempt++)
        {
            AdPlacementConfig? entry = null;
            try
            {
                entry = await Run(ads, loadAd, cancellation).ConfigureAwait(true);
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancellation.IsCancellationRequested)
            {
                logger.LogError("An ad waterfall run failed; the next run follows.", e);
            }

            if (entry is not null)
            {
                FailedWaterfallAttempts = 0;
                return entry;
            }

            FailedWaterfallAttempts++;
        }

        return null;
    }

    private async Task<AdPlacementConfig?> Run(IReadOnlyList<AdPlacementConfig> ads, Func<string, Task<bool>> loadAd, CancellationToken cancellation)
    {
        if (ads.Count == 0)
        {
            return null;
        }

        foreach (var entry in ads)
        {
            if (await loadAd(entry.AdUnitId).ConfigureAwait(true))
            {
                return entry;
            }
        }

        var last = ads[^1];
        for (var retry = 0; retry < config.ExtraLoadAttempts; retry++)
        {
            var delay = TimeSpan.FromMilliseconds((int)config.ExtraLoadDelay.GetExponentialGrowth(retry));
            await SdkEnvironment.Time.Delay(delay, cancellation).ConfigureAwait(true);
            if (await loadAd(last.AdUnitId).ConfigureAwait(true))
            {
                return last;
            }
        }

        return null;
    }
}
