/*
 * Checks how patches from several sources are laid over a base catalog, and how a single merge
 * operation writes to a JSON path. The catalog tests build a ConfigCatalog from text and
 * FakePatchSource objects, call UpdateAsync and compare the resulting JSON and the list of
 * modified config ids. A second update on the same catalog shows what is undone or reported when a
 * source changes. The merge tests skip the catalog and apply an operation straight to a JObject.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Configuration.Patching;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Configuration;

public sealed class CatalogPatchingTests : IDisposable
{
    private readonly SdkHarness _harness = new();

    /// <summary>
    /// The harness must be installed before a catalog is built, because the catalog takes its
    /// logger from LoggerFactory and one test reads the errors back from the harness log.
    /// </summary>
    public CatalogPatchingTests() => _harness.Install();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(10, 5, "high")]
    [InlineData(5, 10, "low")]
    [InlineData(7, 7, "low")]
    public async Task HigherPriorityWins_AndOnATieTheLaterSource(int highPriority, int lowPriority, string expected)
    {
        // Both sources write the same member, so the value left in the result names the winner.
        // With 7 against 7 it is the source passed last, here "low".
        var high = new FakePatchSource(highPriority) { Operations = [FakePatchSource.Set("cfg", "v", "high")] };
        var low = new FakePatchSource(lowPriority) { Operations = [FakePatchSource.Set("cfg", "v", "low")] };
        var catalog = ConfigFixtures.Catalog("{\"cfg\": {\"v\": \"catalog\"}}", high, low);

        var result = await catalog.UpdateAsync();

        Assert.Equal(expected, (string?)result.Catalog["cfg"]!["v"]);
        Assert.Equal(["cfg"], result.ModifiedConfigIds);
    }

    [Fact]
    public async Task VanishedPatch_RevertsItsMember_AndReportsTheConfig()
    {
        var source = new FakePatchSource(10) { Operations = [FakePatchSource.Set("cfg", "v", 2), FakePatchSource.Set("new-cfg", "n", 1)] };
        var catalog = ConfigFixtures.Catalog("{\"cfg\": {\"v\": 1, \"w\": 0}}", source);
        var first = await catalog.UpdateAsync();
        Assert.Equal(["cfg", "new-cfg"], first.ModifiedConfigIds.Order());
        Assert.False(catalog.DidPatchesChange());

        // The patch now has a new identifier and no operations, so whatever it set before must
        // disappear.
        source.Operations = [];
        source.PatchGuid = Guid.NewGuid();
        Assert.True(catalog.DidPatchesChange());
        var second = await catalog.UpdateAsync();

        // The member v goes back to 1 and new-cfg, which existed only through the patch, is gone
        // altogether. Both count as modified.
        Assert.Equal("{\"cfg\":{\"v\":1,\"w\":0}}", second.Catalog.ToString(Formatting.None));
        Assert.Equal(["cfg", "new-cfg"], second.ModifiedConfigIds.Order());
    }

    [Fact]
    public async Task UnchangedResult_ReportsNothing()
    {
        var source = new FakePatchSource(10) { Operations = [FakePatchSource.Set("cfg", "v", 2)] };
        var catalog = ConfigFixtures.Catalog("{\"cfg\": {\"v\": 1}}", source);
        await catalog.UpdateAsync();

        // A new identifier with the same operation gives v = 2 again. Modified ids are judged
        // against the previous result and not the base value 1, so none is reported.
        source.PatchGuid = Guid.NewGuid();
        var again = await catalog.UpdateAsync();

        Assert.Empty(again.ModifiedConfigIds);
    }

    [Fact]
    public async Task ArrayValuedTarget_FailsOnceAndIsReported_WhileTheRestApplies()
    {
        // The operation that cannot work comes first, so the test also shows that a failure does
        // not stop the ones after it.
        var source = new FakePatchSource(10) { Operations = [FakePatchSource.Set("listed", "v", 1), FakePatchSource.Set("cfg", "v", 2)] };
        var catalog = ConfigFixtures.Catalog("{\"listed\": [1], \"cfg\": {}}", source);

        var result = await catalog.UpdateAsync();

        Assert.Equal(2, (int)result.Catalog["cfg"]!["v"]!);
        Assert.Equal("[1]", result.Catalog["listed"]!.ToString(Formatting.None));
        var report = Assert.Single(_harness.Log.At(LogLevel.Error), m => m.StartsWith("Failed to apply patch operation", StringComparison.Ordinal));
        Assert.StartsWith("Failed to apply patch operation 'MergePatchOperation'\nConfig Id: listed\nSource: FakePatchSource\n", report);
    }

    [Fact]
    public async Task TwoPatchesUnderOneIdentifier_FailTheUpdate_AndChangeNothing()
    {
        var shared = Guid.NewGuid();
        var a = new FakePatchSource(10) { PatchGuid = shared, Operations = [FakePatchSource.Set("cfg", "v", 2)] };
        var b = new FakePatchSource(20) { PatchGuid = shared, Operations = [FakePatchSource.Set("cfg", "v", 3)] };
        var catalog = ConfigFixtures.Catalog("{\"cfg\": {\"v\": 1}}", a, b);

        await Assert.ThrowsAsync<InvalidOperationException>(catalog.UpdateAsync);

        // The failed update leaves the loaded catalog in place and clears the progress flag, so a
        // later update is not blocked.
        Assert.Equal(1, (int)catalog.Current!["cfg"]!["v"]!);
        Assert.False(catalog.IsUpdateInProgress);
    }

    /// <summary>
    /// Each row holds config, path, value, expected JSON and whether ApplyTo reports a change.
    /// Arrays are replaced whole, a JSON null is written as a value, an empty path merges into the
    /// root, and absent parents are created. Writing an equal value returns false, even through an
    /// index such as v[0].
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Merges => new()
    {
        { "{\"a\": {\"x\": 1}}", "a.b", "5", "{\"a\":{\"x\":1,\"b\":5}}", true },
        { "{\"list\": [1, 2, 3]}", "list", "[4]", "{\"list\":[4]}", true },
        { "{\"v\": 1}", "v", "null", "{\"v\":null}", true },
        { "{\"v\": 1}", "v", "1", "{\"v\":1}", false },
        { "{\"v\": [1]}", "v[0]", "1", "{\"v\":[1]}", false },
        { "{\"keep\": 1}", "", "{\"k\": {\"n\": 2}}", "{\"keep\":1,\"k\":{\"n\":2}}", true },
        { "{}", "[\"odd key\"].n", "3", "{\"odd key\":{\"n\":3}}", true },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void MergeOperation_WritesAtItsPath(string config, string path, string value, string expected, bool changed)
    {
        var target = JObject.Parse(config);
        var operation = new MergePatchOperation("cfg", PropertyPath.Parse(path), JToken.Parse(value));

        Assert.Equal(changed, operation.ApplyTo(target));
        Assert.Equal(expected, target.ToString(Formatting.None));
    }

    /// <summary>
    /// Here v[0] is 1 and the value is 2, so a real write through an index would be needed, and
    /// that is refused. The equal value in the table above passes because nothing has to be
    /// written.
    /// </summary>
    [Theory]
    [InlineData("v[0]", "2", "Path contains index which is not supported.")]
    [InlineData("", "5", "A null value cannot")]
    public void MergeOperation_RefusesWhatItCannotWrite(string path, string value, string reason)
    {
        // An empty path gets a C# null instead of a parsed token, which is not the same as the
        // JSON null that a merge can write.
        var operation = new MergePatchOperation("cfg", PropertyPath.Parse(path), path.Length == 0 ? null : JToken.Parse(value));

        var error = Assert.ThrowsAny<Exception>(() => operation.ApplyTo(JObject.Parse("{\"v\": [1]}")));

        // The whole exception text is searched, so the reason is found in an inner exception too.
        Assert.Contains(reason, error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are an empty segment, an index that is neither a number nor quoted, a trailing dot
    /// and a bracket left open.
    /// </summary>
    [Theory]
    [InlineData("a..b")]
    [InlineData("a[x]")]
    [InlineData("a.")]
    [InlineData("[\"open")]
    public void MalformedPathText_IsRefused(string text) => Assert.Throws<FormatException>(() => PropertyPath.Parse(text));
}
