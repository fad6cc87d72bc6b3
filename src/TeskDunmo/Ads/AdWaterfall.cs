using TeskDunmo.Foundation;

namespace TeskDunmo.Ads;

public sealed record AdPlacementConfig(string AdUnitId, bool IsHighValue);

public sealed record GrowthCurve(float InitialValue, float GrowthRate)
{
    public float GetExponentialGrowth(int n) => InitialValue * MathF.Pow(1f + GrowthRate, n);
}

public sealed class AdWaterfallConfig
{
    public int MaxWaterfallAttempts { get; init; } = 3;

    public int ExtraLoadAttempts { get; init; } = 2;

    public GrowthCurve ExtraLoadDelay { get; init; } = new(500f, 0.5f);

    public IReadOnlyList<AdPlacementConfig> Ads { get; init; } = [];
}

/// <summary>Loads one ad unit after another, then retries the last one after growing delays, up to a few runs.</summary>
public sealed class AdWaterfall(AdWaterfallConfig config, ILogger logger)
{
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
