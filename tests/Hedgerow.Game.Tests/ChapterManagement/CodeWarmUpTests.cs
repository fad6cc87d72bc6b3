using Hedgerow.Game.ChapterManagement;

namespace Hedgerow.Game.Tests.ChapterManagement;

public sealed class CodeWarmUpTests
{
    // Every level load asks for it: the first starts the work, the later ones get the same work, and whatever the
    // runtime refuses to compile ahead leaves the rest compiled rather than failing the worker.
    [Fact]
    public async System.Threading.Tasks.Task EveryLevelLoad_SharesOneCompile_ThatEndsWithoutFault()
    {
        var first = CodeWarmUp.Start();
        var again = CodeWarmUp.Start();

        Assert.Same(first, again);
        int compiled = await first.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(compiled > 0, "it compiled something");
    }
}
