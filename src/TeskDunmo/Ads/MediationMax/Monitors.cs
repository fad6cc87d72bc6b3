using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.MediationMax;

/// <summary>Takes part in every rewarded load and show; every member has a default.</summary>
public interface IRewardedAdMonitor
{
    /// <summary>Starts the monitor once, when its provider starts; a failing one is logged and skipped.</summary>
    Task Initialize() => Task.CompletedTask;

    /// <summary>Runs before each load of the unit, so the monitor can set its parameters or bids.</summary>
    Task BeforeAdLoadAsync(string adUnitId) => Task.CompletedTask;

    /// <summary>False vetoes an ad the service loaded.</summary>
    Task<bool> ValidateAdLoadAsync(string adUnitId) => Task.FromResult(true);

    /// <summary>False refuses a show.</summary>
    bool ValidateAdCanShow(string adUnitId) => true;

    /// <summary>Tells the monitor the unit's loaded ad is gone, so it drops what it held for it.</summary>
    void AdLoadConsumed(string adUnitId)
    {
    }
}

/// <summary>Takes part in every interstitial load and show; every member has a default.</summary>
public interface IInterstitialAdMonitor
{
    /// <summary>Starts the monitor once, when its provider starts; a failing one is logged and skipped.</summary>
    Task Initialize() => Task.CompletedTask;

    /// <summary>Runs before each load of the unit, so the monitor can set its parameters or bids.</summary>
    Task BeforeAdLoadAsync(string adUnitId) => Task.CompletedTask;

    /// <summary>False vetoes an ad the service loaded.</summary>
    Task<bool> ValidateAdLoadAsync(string adUnitId) => Task.FromResult(true);

    /// <summary>False refuses a show.</summary>
    bool ValidateAdCanShow(string adUnitId) => true;

    /// <summary>Tells the monitor the unit's loaded ad is gone, so it drops what it held for it.</summary>
    void AdLoadConsumed(string adUnitId)
    {
    }
}

/// <summary>Takes part in every banner load; every member has a default.</summary>
public interface IBannerAdMonitor
{
    /// <summary>Starts the monitor once, when its provider starts; a failing one is logged and skipped.</summary>
    Task Initialize() => Task.CompletedTask;

    /// <summary>Prepares a load of a banner in that style.</summary>
    Task BeforeAdLoadAsync(string adUnitId, IReadOnlyBannerStyle bannerStyle) => Task.CompletedTask;

    /// <summary>False vetoes a banner the service loaded.</summary>
    Task<bool> ValidateAdLoadAsync(string adUnitId) => Task.FromResult(true);

    /// <summary>The banner was destroyed or vetoed.</summary>
    void AdLoadConsumed(string adUnitId)
    {
    }
}

/// <summary>Bounds of the adapter's waits on outside services, so one silent service cannot stall the waterfall.</summary>
public static class MaxWaitLimits
{
    /// <summary>How long the mediation start may take before it counts as failed.</summary>
    public static readonly TimeSpan Start = TimeSpan.FromSeconds(10);

    /// <summary>How long a load may wait for its callback before it counts as failed.</summary>
    public static readonly TimeSpan LoadCallback = TimeSpan.FromSeconds(10);

    /// <summary>How long a monitor may take before it counts as no objection.</summary>
    public static readonly TimeSpan Monitor = TimeSpan.FromSeconds(5);

    /// <summary>Waits for the task within the limit; false when the limit ran out first (the task goes on unobserved).</summary>
    public static async Task<bool> Within(Task task, TimeSpan limit)
    {
        if (task.IsCompleted)
        {
            await task.ConfigureAwait(true);
            return true;
        }

        using var cancel = new CancellationTokenSource();
        var timer = SdkEnvironment.Time.Delay(limit, cancel.Token);
        var first = await Task.WhenAny(task, timer).ConfigureAwait(true);
        if (first != task)
        {
            _ = task.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
            return false;
        }

        cancel.Cancel();
        await task.ConfigureAwait(true);
        return true;
    }
}

/// <summary>Fans every hook out to the monitors of one ad type in a fixed order, failing open and bounded.</summary>
public abstract class AdMonitorBundle<TMonitor>
    where TMonitor : class
{
    private readonly IReadOnlyList<TMonitor> _monitors;
    private readonly ILogger _logger;
    private readonly string _interfaceName;

    /// <summary>Copies the monitors in the given order.</summary>
    protected AdMonitorBundle(IEnumerable<TMonitor> monitors, ILogger logger)
    {
        _monitors = monitors.ToArray();
        _logger = logger;
        _interfaceName = typeof(TMonitor).Name;
    }

    /// <summary>Initializes each monitor in turn; a failing or silent one is logged and skipped.</summary>
    public async Task Initialize()
    {
        foreach (var monitor in _monitors)
        {
            await Guarded(() => InitializeOne(monitor), "Initialize").ConfigureAwait(true);
        }
    }

    /// <summary>Asks every monitor, one after another, whether the loaded ad may stay; a failing one does not object.</summary>
    public async Task<bool> ValidateAdLoadAsync(string adUnitId)
    {
        var verdict = true;
        foreach (var monitor in _monitors)
        {
            try
            {
                var check = ValidateLoadOne(monitor, adUnitId);
                if (await MaxWaitLimits.Within(check, MaxWaitLimits.Monitor).ConfigureAwait(true))
                {
                    verdict &= await check.ConfigureAwait(true);
                }
                else
                {
                    _logger.LogWarning($"{_interfaceName}.ValidateAdLoadAsync gave no answer in time; it counts as no objection.");
                }
            }
            catch (Exception e)
            {
                _logger.LogError($"Exception while calling {_interfaceName}.ValidateAdLoadAsync", e);
            }
        }

        return verdict;
    }

    /// <summary>Tells every monitor that the loaded ad was used up.</summary>
    public void AdLoadConsumed(string adUnitId)
    {
        foreach (var monitor in _monitors)
        {
            try
            {
                ConsumedOne(monitor, adUnitId);
            }
            catch (Exception e)
            {
                _logger.LogError($"Exception while calling {_interfaceName}.AdLoadConsumed", e);
            }
        }
    }

    /// <summary>The monitors, in order.</summary>
    protected IReadOnlyList<TMonitor> Monitors => _monitors;

    /// <summary>The owning provider's logger.</summary>
    protected ILogger Logger => _logger;

    /// <summary>One monitor's initialization.</summary>
    protected abstract Task InitializeOne(TMonitor monitor);

    /// <summary>One monitor's load check.</summary>
    protected abstract Task<bool> ValidateLoadOne(TMonitor monitor, string adUnitId);

    /// <summary>One monitor's consumption hook.</summary>
    protected abstract void ConsumedOne(TMonitor monitor, string adUnitId);

    /// <summary>Starts every monitor's preparation at once and waits for all; one failure is logged, the load goes on.</summary>
    protected async Task SafeWhenAll(Func<TMonitor, Task> prepare)
    {
        var tasks = _monitors.Select(m =>
        {
            try
            {
                return prepare(m);
            }
            catch (Exception e)
            {
                return Task.FromException(e);
            }
        }).ToArray();
        try
        {
            var all = Task.WhenAll(tasks);
            if (!await MaxWaitLimits.Within(all, MaxWaitLimits.Monitor).ConfigureAwait(true))
            {
                _logger.LogWarning($"{_interfaceName}.BeforeAdLoadAsync did not finish in time; the load goes ahead.");
            }
        }
        catch (Exception)
        {
            var failure = tasks.FirstOrDefault(t => t.IsFaulted)?.Exception?.InnerException
                ?? new OperationCanceledException();
            _logger.LogError($"Error while calling {_interfaceName}.BeforeAdLoadAsync", failure);
        }
    }

    private async Task Guarded(Func<Task> call, string operation)
    {
        try
        {
            if (!await MaxWaitLimits.Within(call(), MaxWaitLimits.Monitor).ConfigureAwait(true))
            {
                _logger.LogWarning($"{_interfaceName}.{operation} did not finish in time; the others go on.");
            }
        }
        catch (Exception e)
        {
            _logger.LogError($"Exception while calling {_interfaceName}.{operation}", e);
        }
    }
}

/// <summary>The monitors of a full-screen ad type, with the show check.</summary>
public abstract class FullScreenAdMonitorBundle<TMonitor>(IEnumerable<TMonitor> monitors, ILogger logger) : AdMonitorBundle<TMonitor>(monitors, logger)
    where TMonitor : class
{
    /// <summary>Starts every monitor's preparation of the load at once.</summary>
    public Task BeforeAdLoadAsync(string adUnitId) => SafeWhenAll(m => BeforeLoadOne(m, adUnitId));

    /// <summary>Asks every monitor whether the ad may be shown; a failing one does not object.</summary>
    public bool ValidateAdCanShow(string adUnitId)
    {
        var verdict = true;
        foreach (var monitor in Monitors)
        {
            try
            {
                verdict &= CanShowOne(monitor, adUnitId);
            }
            catch (Exception e)
            {
                Logger.LogError($"Exception while calling {typeof(TMonitor).Name}.ValidateAdCanShow", e);
            }
        }

        return verdict;
    }

    /// <summary>One monitor's preparation.</summary>
    protected abstract Task BeforeLoadOne(TMonitor monitor, string adUnitId);

    /// <summary>One monitor's show check.</summary>
    protected abstract bool CanShowOne(TMonitor monitor, string adUnitId);
}

/// <summary>The rewarded monitors of one provider.</summary>
public sealed class RewardedAdMonitorBundle(IEnumerable<IRewardedAdMonitor> monitors, ILogger logger) : FullScreenAdMonitorBundle<IRewardedAdMonitor>(monitors, logger)
{
    /// <inheritdoc />
    protected override Task InitializeOne(IRewardedAdMonitor monitor) => monitor.Initialize();

    /// <inheritdoc />
    protected override Task<bool> ValidateLoadOne(IRewardedAdMonitor monitor, string adUnitId) => monitor.ValidateAdLoadAsync(adUnitId);

    /// <inheritdoc />
    protected override void ConsumedOne(IRewardedAdMonitor monitor, string adUnitId) => monitor.AdLoadConsumed(adUnitId);

    /// <inheritdoc />
    protected override Task BeforeLoadOne(IRewardedAdMonitor monitor, string adUnitId) => monitor.BeforeAdLoadAsync(adUnitId);

    /// <inheritdoc />
    protected override bool CanShowOne(IRewardedAdMonitor monitor, string adUnitId) => monitor.ValidateAdCanShow(adUnitId);
}

/// <summary>The interstitial monitors of one provider.</summary>
public sealed class InterstitialAdMonitorBundle(IEnumerable<IInterstitialAdMonitor> monitors, ILogger logger) : FullScreenAdMonitorBundle<IInterstitialAdMonitor>(monitors, logger)
{
    /// <inheritdoc />
    protected override Task InitializeOne(IInterstitialAdMonitor monitor) => monitor.Initialize();

    /// <inheritdoc />
    protected override Task<bool> ValidateLoadOne(IInterstitialAdMonitor monitor, string adUnitId) => monitor.ValidateAdLoadAsync(adUnitId);

    /// <inheritdoc />
    protected override void ConsumedOne(IInterstitialAdMonitor monitor, string adUnitId) => monitor.AdLoadConsumed(adUnitId);

    /// <inheritdoc />
    protected override Task BeforeLoadOne(IInterstitialAdMonitor monitor, string adUnitId) => monitor.BeforeAdLoadAsync(adUnitId);

    /// <inheritdoc />
    protected override bool CanShowOne(IInterstitialAdMonitor monitor, string adUnitId) => monitor.ValidateAdCanShow(adUnitId);
}

/// <summary>The banner monitors of the banner provider.</summary>
public sealed class BannerAdMonitorBundle(IEnumerable<IBannerAdMonitor> monitors, ILogger logger) : AdMonitorBundle<IBannerAdMonitor>(monitors, logger)
{
    /// <summary>Starts every monitor's preparation of the banner load at once, passing the style on.</summary>
    public Task BeforeAdLoadAsync(string adUnitId, IReadOnlyBannerStyle bannerStyle) => SafeWhenAll(m => m.BeforeAdLoadAsync(adUnitId, bannerStyle));

    /// <inheritdoc />
    protected override Task InitializeOne(IBannerAdMonitor monitor) => monitor.Initialize();

    /// <inheritdoc />
    protected override Task<bool> ValidateLoadOne(IBannerAdMonitor monitor, string adUnitId) => monitor.ValidateAdLoadAsync(adUnitId);

    /// <inheritdoc />
    protected override void ConsumedOne(IBannerAdMonitor monitor, string adUnitId) => monitor.AdLoadConsumed(adUnitId);
}
