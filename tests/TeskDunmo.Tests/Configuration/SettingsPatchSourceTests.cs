/*
 * Tests SettingsPatchSource, which turns settings from command-line arguments or a lookup by name
 * into config patches. The static Read collects the given values first; the source then applies
 * them through the bindings when the service initializes.
 */
using TeskDunmo.Ads.TestNetwork;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Configuration;

public sealed class SettingsPatchSourceTests : IDisposable
{
    /// <summary>
    /// The third binding names no kind, and its value reaches Name as plain text. Only the first
    /// can also be given as an argument.
    /// </summary>
    private static readonly SettingBinding[] Bindings =
    [
        new("TEST_RV_SECONDS", "sdk-ads-dummy", "RewardedLoadDurationInSeconds", SettingKind.Number, "--rv-seconds"),
        new("TEST_PROMPTS", "sdk-ads-dummy", "ShowAdPrompts", SettingKind.Boolean),
        new("TEST_SECRET", "test-sample", "Name"),
    ];

    private readonly SdkHarness _harness = new();

    public SettingsPatchSourceTests() => _harness.Install();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void GivenSettings_WinOverLiveOps_AndOnlyThoseAreWritten()
    {
        // TEST_RV_SECONDS comes from the argument pair and TEST_SECRET from the lookup.
        // TEST_PROMPTS is given nowhere, so the live-ops value true must survive, while 4.5 beats
        // the 9.
        var values = SettingsPatchSource.Read(Bindings, ["--rv-seconds", "4.5"], name => name == "TEST_SECRET" ? "s3cret" : null);
        var liveOps = new FakePatchSource(10) { Operations = [FakePatchSource.Set("sdk-ads-dummy", "RewardedLoadDurationInSeconds", 9), FakePatchSource.Set("sdk-ads-dummy", "ShowAdPrompts", true)] };
        var service = ConfigFixtures.Service("{}", liveOps, new SettingsPatchSource(Bindings, () => values));

        _harness.Run(service.Initialize);

        var dummy = service.GetConfig<DummyAdsConfig>();
        Assert.Equal(4.5f, dummy.RewardedLoadDurationInSeconds);
        Assert.True(dummy.ShowAdPrompts);
        Assert.Equal("s3cret", service.GetConfig<SampleConfig>().Name);
    }

    [Fact]
    public void BadValue_IsLoggedWithoutTheValue_AndLeavesTheMember()
    {
        // Neither text fits its kind. The number member keeps its default 3, and the warning names
        // the setting and the kind but not the text, which might be a secret.
        var values = new Dictionary<string, string> { ["TEST_RV_SECONDS"] = "soon", ["TEST_PROMPTS"] = "perhaps-secret" };
        var service = ConfigFixtures.Service("{}", new SettingsPatchSource(Bindings, () => values));

        _harness.Run(service.Initialize);

        Assert.Equal(3f, service.GetConfig<DummyAdsConfig>().RewardedLoadDurationInSeconds);
        Assert.True(_harness.Log.Has(LogLevel.Warning, "TEST_PROMPTS is not a valid Boolean"));
        Assert.DoesNotContain(_harness.Log.Lines, l => l.Message.Contains("perhaps-secret", StringComparison.Ordinal));
    }
}
