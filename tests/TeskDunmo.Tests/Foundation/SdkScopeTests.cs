/*
 * Checks that SdkScope.Isolate gives the code in its using block its own remote values and event
 * subscribers, and that disposing it brings the outer ones back. It also checks that, with
 * IsolationRequired set, reaching the state outside a scope throws. Both tests change state that
 * outlives them and undo it in a finally block.
 */
using TeskDunmo.Foundation;
using TeskDunmo.Parvex;

namespace TeskDunmo.Tests.Foundation;

/// <summary>Runs side by side in one process, each with its own SDK state.</summary>
public sealed class SdkScopeTests
{
    private const string Key = "SCOPE_TEST_VALUE";

    [Fact]
    public void IsolatedRuns_KeepTheirOwnRemoteValuesAndAdEvents_AndDisposingReturnsToTheOuterState()
    {
        Config.DvrDatabase.Strings.AddOrSet(Key, "outer", allowNew: true);
        int outerCalls = 0;
        Action outer = () => outerCalls++;
        Facade.Events.onInitialized += outer;
        try
        {
            string? seenInside = null;
            using (SdkScope.Isolate())
            {
                Assert.True(SdkScope.IsIsolated);
                // A scope starts without the outer values, rather than with a copy of them.
                Assert.False(Config.DvrDatabase.Strings.TryGet(Key, out _));
                Config.DvrDatabase.Strings.AddOrSet(Key, "inner", allowNew: true);
                // Work the run starts from here on sees the run's state.
                var worker = new Thread(() => seenInside = Config.DvrDatabase.Strings.GetOrCreate(Key, "").Value);
                worker.Start();
                // Without the join the thread could read after the scope has been disposed, and
                // the value seen would prove nothing.
                worker.Join();
                // Raised in the scope, where the outer handler is not subscribed, so outerCalls
                // must stay 0.
                Facade.Events.RaiseInitialized();
            }

            Assert.False(SdkScope.IsIsolated);
            Assert.Equal("inner", seenInside);
            Assert.Equal("outer", Config.DvrDatabase.Strings.GetOrCreate(Key, "").Value);
            Assert.Equal(0, outerCalls);
        }
        finally
        {
            Facade.Events.onInitialized -= outer;
            Config.DvrDatabase.Strings.AddOrSet(Key, "", allowNew: false);
        }
    }

    [Fact]
    public void WithIsolationRequired_TheProcessStateIsRefused_ButAnIsolatedRunWorks()
    {
        // This flag is static, so leaving it set would make later code that uses the process state
        // throw.
        SdkScope.IsolationRequired = true;
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => Config.DvrDatabase);
            Assert.Contains("isolated scope", e.Message);
            using (SdkScope.Isolate())
            {
                Assert.NotNull(Config.DvrDatabase);
            }
        }
        finally { SdkScope.IsolationRequired = false; }
    }
}
