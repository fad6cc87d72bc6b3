/*
 * Checks how catalog JSON turns into typed config objects and how the settings from
 * ConfigSerializerSettings read and write special values. Most tests put a literal catalog into a
 * service through ConfigFixtures.Service and read a config with GetConfig; Summary then flattens
 * it to one line that can be compared as text. The others call JsonConvert directly with settings
 * built around an ExpandableDownloaderProvider. The harness is installed in the constructor and
 * disposed after the test, and its log is where reported errors are looked up.
 */
using System.Globalization;
using Newtonsoft.Json;
using TeskDunmo.Configuration;
using TeskDunmo.Configuration.Serialization;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Configuration;

public sealed class ConfigSerializerTests : IDisposable
{
    /// <summary>
    /// Holds the untouched SampleConfig in the field order of Summary: Count, Name, Numbers,
    /// Weights, Cell, Tint, Tint32.R, PrivateSetter, Hidden. A new initial value in SampleConfig or
    /// a new order in Summary has to be carried into this text and into the expected rows below.
    /// </summary>
    private const string Defaults = "4|default|1|a=1,b=2|7,8,9|0,0,1,1|0|5|1";
    private readonly SdkHarness _harness = new();

    public ConfigSerializerTests() => _harness.Install();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// A section that is missing or is no object gives all defaults, while an unusable member loses
    /// only itself: "many" leaves Count at 4 but Name still becomes "read". A partial Cell keeps
    /// its y, so x 1 and z 3 give 1,8,3. Lists and dictionaries are replaced, not appended to, so
    /// Numbers becomes 5,6 without the 1. Alpha 80 hex is 128/255, shown as 0.502, and r 300 wraps
    /// to 300 - 256 = 44. PrivateSetter ignores the 9 and stays 5, while _hidden does take the 3.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "{}", Defaults },
        { "{\"other-config\": {\"Count\": 9}}", Defaults },
        { "{\"test-sample\": [1, 2]}", Defaults },
        { "{\"test-sample\": \"text\"}", Defaults },
        { "[1, 2]", Defaults },
        { "{\"test-sample\": {\"Count\": \"many\", \"Name\": \"read\"}}", "4|read|1|a=1,b=2|7,8,9|0,0,1,1|0|5|1" },
        { "{\"test-sample\": {\"Numbers\": {\"a\": 1}, \"Count\": 6}}", "6|default|1|a=1,b=2|7,8,9|0,0,1,1|0|5|1" },
        { "{\"test-sample\": {\"Numbers\": [5, 6], \"Weights\": {\"c\": 3}}}", "4|default|5,6|c=3|7,8,9|0,0,1,1|0|5|1" },
        { "{\"test-sample\": {\"Cell\": {\"x\": 1, \"z\": 3}}}", "4|default|1|a=1,b=2|1,8,3|0,0,1,1|0|5|1" },
        { "{\"test-sample\": {\"Tint\": \"#F00\"}}", "4|default|1|a=1,b=2|7,8,9|1,0,0,1|0|5|1" },
        { "{\"test-sample\": {\"Tint\": \"#00FF0080\", \"Tint32\": {\"r\": 300}}}", "4|default|1|a=1,b=2|7,8,9|0,1,0,0.502|44|5|1" },
        { "{\"test-sample\": {\"Tint\": \"no colour\", \"Count\": 2}}", "2|default|1|a=1,b=2|7,8,9|0,0,1,1|0|5|1" },
        { "{\"test-sample\": {\"PrivateSetter\": 9, \"_hidden\": 3}}", "4|default|1|a=1,b=2|7,8,9|0,0,1,1|0|5|3" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CatalogJson_BecomesTypedConfigs_WithDefaultsWhereUnusable(string catalog, string expected)
    {
        var config = ConfigFixtures.Service(catalog).GetConfig<SampleConfig>();

        Assert.Equal(expected, Summary(config));
    }

    [Fact]
    public void TwoReads_GiveTwoObjects_WithEqualContent()
    {
        var service = ConfigFixtures.Service("{\"test-sample\": {\"Count\": 6}}");

        var first = service.GetConfig<SampleConfig>();
        var second = service.GetConfig<SampleConfig>();

        // Both objects come from one service and one catalog, so a read that handed out a shared
        // instance would fail here.
        Assert.NotSame(first, second);
        Assert.Equal(Summary(first), Summary(second));
    }

    /// <summary>
    /// The array is valid JSON but no object. GetConfig does not throw for it, so the log entry is
    /// what tells this case from an empty catalog.
    /// </summary>
    [Fact]
    public void CatalogTextThatIsNoObject_IsLoggedAndGivesDefaults()
    {
        ConfigFixtures.Service("[1, 2]").GetConfig<SampleConfig>();

        Assert.True(_harness.Log.Has(LogLevel.Error, "config catalog could not be read"));
    }

    /// <summary>
    /// The two catalogs differ in the type that "$type" names. The permitted one is created and
    /// filled; the other leaves Authentication null and logs an error, while Count beside it is
    /// still read as 2.
    /// </summary>
    [Fact]
    public void TypeNames_CreateOnlyTheSdksOwnPolymorphicTypes()
    {
        const string allowed = "{\"test-sample\": {\"Authentication\": {\"$type\": \"TeskDunmo.Foundation.Http.BasicHttpAuthentication, TeskDunmo\", \"Username\": \"u\", \"Password\": \"p\"}}}";
        const string refused = "{\"test-sample\": {\"Count\": 2, \"Authentication\": {\"$type\": \"System.IO.FileInfo, System.IO.FileSystem\", \"fileName\": \"x\"}}}";

        var basic = Assert.IsType<BasicHttpAuthentication>(ConfigFixtures.Service(allowed).GetConfig<SampleConfig>().Authentication);
        var other = ConfigFixtures.Service(refused).GetConfig<SampleConfig>();

        // The Basic scheme encodes "user:password" in Base64, here "u:p", so this also proves that
        // both members were filled.
        Assert.Equal("Basic dTpw", basic.GetAuthorizationHeaderValue());
        Assert.Null(other.Authentication);
        Assert.Equal(2, other.Count);
        Assert.True(_harness.Log.Has(LogLevel.Error, "\"System.IO.FileInfo\" is not one the catalog may create"));
    }

    [Fact]
    public void ColoursAndTypes_AreWrittenInTheirTextForms()
    {
        var settings = ConfigSerializerSettings.Create(new ExpandableDownloaderProvider());

        // Alpha 128/255 goes back to byte 128, which is 80 hex, so the written form is red, green,
        // blue, then alpha.
        Assert.Equal("\"#FF000080\"", JsonConvert.SerializeObject(new Color(1f, 0f, 0f, 128f / 255f), settings));
        Assert.Equal("\"TeskDunmo.Configuration.PatchingConfig\"", JsonConvert.SerializeObject(typeof(PatchingConfig), settings));
    }

    [Fact]
    public void TypeReferences_ReadBackThroughOurOwnTypes_Only()
    {
        var service = ConfigFixtures.Service("{\"sdk-config-patching\": {\"UseAllPatchSources\": false, \"IncludedPatchSources\": [\"TeskDunmo.LiveOps.LiveOpsPatchSource\", \"System.IO.File\", \"No.Such.Type\"]}}");

        var patching = service.GetConfig<PatchingConfig>();

        Assert.False(patching.UseAllPatchSources);
        // A name that does not resolve keeps its place as null instead of being dropped, so three
        // names give three entries. System.IO.File is a real runtime type and is still not
        // resolved.
        Assert.Equal(new Type?[] { typeof(TeskDunmo.LiveOps.LiveOpsPatchSource), null, null }, patching.IncludedPatchSources);
    }

    [Fact]
    public void RenamedType_IsFoundUnderItsFormerName()
    {
        // The registry gets just these two types, so the lookups do not depend on what else is
        // loaded.
        var registry = new ReflectionUtility.Registry([typeof(RenamedFixture), typeof(SampleConfig)]);

        Assert.Equal(typeof(RenamedFixture), registry.Find("Old.Place.OldFixture"));
        Assert.Equal(typeof(RenamedFixture), registry.Find(typeof(RenamedFixture).FullName!));
        Assert.Null(registry.Find("Old.Place.Unknown"));
    }

    /// <summary>
    /// The old name exists only in this attribute; no type has it, so finding it proves that the
    /// registry reads the attribute.
    /// </summary>
    [FormerlyKnownAs("Old.Place.OldFixture")]
    public sealed class RenamedFixture;

    /// <summary>
    /// "$extern" says where further content lies and must not stay in the inline content. In an
    /// object it is a member, so {"n":1} remains; in a list it is an element of its own, so [1,2]
    /// remains.
    /// </summary>
    [Fact]
    public void ExpandableMembers_KeepTheirExternMarkerApart()
    {
        var settings = ConfigSerializerSettings.Create(new ExpandableDownloaderProvider());
        const string json = "{\"Inline\": {\"$extern\": \"http://content.invalid/a.json\", \"n\": 1}, \"List\": [1, {\"$extern\": {\"sources\": [{\"name\": \"a\", \"path\": \"p1\"}, {\"name\": \"b\", \"path\": \"p2\"}]}}, 2], \"Plain\": {\"n\": 5}}";

        var read = JsonConvert.DeserializeObject<ExpandableHolder>(json, settings)!;

        // A plain string after "$extern" stands for a single source, which gets the name "remote";
        // the object form lists sources with their own names.
        Assert.Equal("remote", Assert.Single(read.Inline!.Expansion!.Sources).Name);
        Assert.Equal("{\"n\":1}", read.Inline.InlineContent!.ToString(Formatting.None));
        Assert.Equal(["a", "b"], read.List!.Expansion!.Sources.Select(s => s.Name));
        Assert.Equal("[1,2]", read.List.InlineContent!.ToString(Formatting.None));
        Assert.Null(read.Plain!.Expansion);
        Assert.Equal(5, read.Plain.GetInlineValue()!.n);
        // Plain holds a value here and is still missing from the output, so expandable members are
        // not written back; Count is.
        Assert.Equal("{\"Count\":3}", JsonConvert.SerializeObject(new ExpandableHolder { Count = 3, Plain = read.Plain }, settings));
    }

    [Fact]
    public async Task ExpandableValue_MergesItsExternContentOverTheInlinePart()
    {
        var provider = new ExpandableDownloaderProvider();
        var fetched = new List<string>();
        var cache = new TeskDunmo.Foundation.Content.FileContentCache(
            new DefaultFileSystem(LoggerFactory.Create("cache")), LoggerFactory.Create("cache"), new ManualTime(), new TeskDunmo.Telemetry.NoMetricsRecorderFactory(),
            Path.Combine(_harness.DataFolder, "extern"), new(new TeskDunmo.Foundation.Content.FileRetentionPolicy()) { SendMetrics = false });
        // The cache is initialized before the downloader gets it, and the provider has its
        // downloader before the first GetValueAsync needs one.
        await cache.Initialize();
        provider.Value = new TeskDunmo.Foundation.Content.ContentDownloader(cache, null, (url, _) =>
        {
            fetched.Add(url);
            // The throw expression runs before Task.FromResult, so the exception leaves the
            // delegate directly and not through a faulted task. The URL has already been recorded
            // by then, so failed attempts count too.
            return Task.FromResult(url.EndsWith("broken", StringComparison.Ordinal) ? throw new IOException("offline") : "{\"n\": 9, \"extra\": 1}");
        });
        var settings = ConfigSerializerSettings.Create(provider);
        var read = JsonConvert.DeserializeObject<ExpandableHolder>("{\"Inline\": {\"$extern\": {\"sources\": [{\"name\": \"a\", \"path\": \"http://content.invalid/a\"}, {\"name\": \"b\", \"path\": \"http://content.invalid/broken\"}]}, \"n\": 1}}", settings)!;

        var first = await read.Inline!.GetValueAsync();
        var again = await read.Inline.GetValueAsync();

        Assert.Equal(9, first!.n);
        Assert.Equal(9, again!.n);
        // The first read asks for both sources. The second takes "a" from the cache but asks for
        // "broken" again, because a failure is not stored, which makes three fetches.
        Assert.Equal(["http://content.invalid/a", "http://content.invalid/broken", "http://content.invalid/broken"], fetched);
        // Merging leaves the inline part alone: n is 9 in the merged value, from source "a", and
        // still 1 here.
        Assert.Equal(1, read.Inline.GetInlineValue()!.n);
    }

    /// <summary>
    /// Weights are sorted by key so the text does not depend on dictionary order. Colour parts are
    /// rounded to three places and written with the invariant culture, because a decimal comma
    /// would look like a separator.
    /// </summary>
    private static string Summary(SampleConfig c) => string.Join(
        "|",
        c.Count,
        c.Name,
        string.Join(",", c.Numbers),
        string.Join(",", c.Weights.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}")),
        $"{c.Cell.X},{c.Cell.Y},{c.Cell.Z}",
        string.Join(",", new[] { c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A }.Select(f => Math.Round(f, 3).ToString(CultureInfo.InvariantCulture))),
        c.Tint32.R,
        c.PrivateSetter,
        c.Hidden);

#pragma warning disable IDE1006, SA1300 // A plain fixture member name.
    /// <summary>
    /// The lower-case member has the same spelling as "n" in the JSON of the tests.
    /// </summary>
    public sealed class Counted
    {
        public int n { get; set; }
    }
#pragma warning restore IDE1006, SA1300

    public sealed class ExpandableHolder
    {
        public int Count { get; set; }

        public Expandable<Counted>? Inline { get; set; }

        public Expandable<List<int>>? List { get; set; }

        public Expandable<Counted>? Plain { get; set; }
    }
}
