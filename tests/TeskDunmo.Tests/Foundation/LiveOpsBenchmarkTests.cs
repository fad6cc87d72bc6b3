/*
 * Runs the live-ops benchmark on a small load and checks that its timings are above zero, without
 * any speed limit.
 */
using TeskDunmo.Diagnostics;

namespace TeskDunmo.Tests.Foundation;

public sealed class LiveOpsBenchmarkTests
{
    [Fact]
    public void Benchmark_RunsBothStartsAndTheApply()
    {
        var result = LiveOpsBenchmark.Run(variables: 50, applyRounds: 20);

        Assert.True(result.CachedStartMs > 0);
        Assert.True(result.LiveStartMs > 0);
        Assert.True(result.ApplyUs > 0);
    }
}
