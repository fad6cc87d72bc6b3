/*
 * Checks how the monitor bundles pass one hook call on to several ad monitors and what they make
 * of refusals and failures. A string such as "txt" becomes a row of Scripted monitors, one per
 * character, which write each hook and their own index to a shared list. The tests then compare
 * that list with the expected order of calls, and the MemoryLogger lines with the expected errors.
 */
using TeskDunmo.Ads;
using TeskDunmo.Ads.MediationMax;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Ads;

public sealed class MonitorBundleTests
{
    /// <summary>A monitor that answers, fails, throws at once or stays silent as its script says.</summary>
    private sealed class Scripted(char script, List<string> log, int index) : IRewardedAdMonitor, IBannerAdMonitor
    {
        // t: true, f: false, x: failed task, s: throws synchronously
        private Task<bool> Answer(string hook)
        {
            // Logged before the answer is chosen, so a monitor that fails or throws still leaves
            // proof that it was asked.
            log.Add($"{hook}{index}");
            return script switch
            {
                't' => Task.FromResult(true),
                'f' => Task.FromResult(false),
                'x' => Task.FromException<bool>(new InvalidOperationException($"monitor {index} failed")),
                _ => throw new InvalidOperationException($"monitor {index} threw"),
            };
        }

        Task IRewardedAdMonitor.Initialize() => Answer("init");

        Task IRewardedAdMonitor.BeforeAdLoadAsync(string adUnitId) => Answer("before");

        Task<bool> IRewardedAdMonitor.ValidateAdLoadAsync(string adUnitId) => Answer("validate");

        /// <summary>
        /// This hook is synchronous, so GetResult turns the failed task of an 'x' script into a
        /// thrown exception, rethrown as it is and not wrapped in an AggregateException.
        /// </summary>
        bool IRewardedAdMonitor.ValidateAdCanShow(string adUnitId) => Answer("show").GetAwaiter().GetResult();

        /// <summary>
        /// Ignores the script and records just the position, which is enough to show that the style
        /// came through.
        /// </summary>
        Task IBannerAdMonitor.BeforeAdLoadAsync(string adUnitId, IReadOnlyBannerStyle bannerStyle)
        {
            log.Add($"style{bannerStyle.Position}");
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Errors count both calls: in "txt" monitor 1 fails once in the load check and once in the
    /// show check, which gives 2. In "tft" the refusal is a valid answer, so the verdict is false
    /// with no error, and with no monitors the verdict is true.
    /// </summary>
    [Theory]
    [InlineData("", true, true, 0)]
    [InlineData("tft", false, false, 0)]
    [InlineData("txt", true, true, 2)] // a failed task neither objects nor stops the others
    [InlineData("tst", true, true, 2)] // nor does one that throws before giving a task
    public async Task Bundle_AsksEveryMonitorInOrder_AndFailsOpen(string scripts, bool loadVerdict, bool showVerdict, int errors)
    {
        var calls = new List<string>();
        var logger = new MemoryLogger();
        var bundle = new RewardedAdMonitorBundle(scripts.Select((c, i) => new Scripted(c, calls, i)), logger);

        Assert.Equal(loadVerdict, await bundle.ValidateAdLoadAsync("unit"));
        Assert.Equal(showVerdict, bundle.ValidateAdCanShow("unit"));

        // The last monitor is expected in the list even after a refusal or failure before it, so
        // the bundle may not stop early.
        Assert.Equal(Enumerable.Range(0, scripts.Length).Select(i => $"validate{i}").Concat(Enumerable.Range(0, scripts.Length).Select(i => $"show{i}")), calls);
        Assert.Equal(errors, logger.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public async Task PreLoad_StartsEveryMonitor_LogsOnlyTheFirstFailure_AndGoesAhead()
    {
        var calls = new List<string>();
        var logger = new MemoryLogger();
        var bundle = new RewardedAdMonitorBundle([new Scripted('x', calls, 0), new Scripted('s', calls, 1), new Scripted('t', calls, 2)], logger);

        await bundle.BeforeAdLoadAsync("unit");
        await bundle.Initialize();

        Assert.Equal(["before0", "before1", "before2", "init0", "init1", "init2"], calls);
        // Monitors 0 and 1 both fail before the load, but one line is logged, with the exception
        // of monitor 0.
        var error = Assert.Single(logger.Lines, l => l.Message == "Error while calling IRewardedAdMonitor.BeforeAdLoadAsync");
        Assert.Equal("monitor 0 failed", error.Exception!.Message);
        // Initialize differs from the load hook: each failing monitor gets its own line, here 0
        // and 1.
        Assert.Equal(2, logger.Lines.Count(l => l.Message == "Exception while calling IRewardedAdMonitor.Initialize"));
    }

    [Fact]
    public async Task BannerBundle_PassesTheStyleOn()
    {
        var calls = new List<string>();
        var bundle = new BannerAdMonitorBundle([new Scripted('t', calls, 0)], new MemoryLogger());

        await bundle.BeforeAdLoadAsync("unit", new BannerStyle(BannerPosition.Bottom, default));

        Assert.Equal(["styleBottom"], calls);
    }
}
