/*
 * Covers consent handling, the strip a banner takes from the safe area, and analytics user
 * properties. The consent tests build a PrivacyService over the harness's key-value store, or
 * start the whole SDK in a consent region, and put a scripted page in the static presenter to
 * answer the question or hold it open. Instance and Presenter are process-wide: a test that reads
 * Instance assigns it or starts the SDK first, and Dispose clears the presenter.
 */
using System.Drawing;
using TeskDunmo.Ads;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Privacy;

public sealed class PrivacyTests : IDisposable
{
    private readonly SdkHarness _harness = new();

    public void Dispose()
    {
        PrivacyService.Presenter = null;
        _harness.Dispose();
    }

    /// <summary>
    /// Outside the region a saved "Denied" is ignored and the status is Granted. Inside it, a
    /// missing or unreadable choice for ads gives NotDetermined, while the terms count as granted
    /// with nothing saved.
    /// </summary>
    [Theory]
    [InlineData(false, null, ConsentKind.AdsTailoring, ConsentStatus.Granted, false)]
    [InlineData(false, "Denied", ConsentKind.AdsTailoring, ConsentStatus.Granted, false)]
    [InlineData(true, null, ConsentKind.AdsTailoring, ConsentStatus.NotDetermined, true)]
    [InlineData(true, "Denied", ConsentKind.AdsTailoring, ConsentStatus.Denied, true)]
    [InlineData(true, "Granted", ConsentKind.AdsTailoring, ConsentStatus.Granted, true)]
    [InlineData(true, "Nonsense", ConsentKind.AdsTailoring, ConsentStatus.NotDetermined, true)]
    [InlineData(true, null, ConsentKind.TermsAndConditions, ConsentStatus.Granted, true)]
    public void ConsentStatus_FollowsTheRegionAndTheSavedChoice(bool region, string? saved, ConsentKind kind, ConsentStatus expected, bool protectedRegion)
    {
        if (saved is not null)
        {
            // The key is written out here, so changing it in the service, which would lose choices
            // already saved, fails the rows that expect a saved answer inside the region.
            _harness.Store.SetString("tesk_consent_AdsTailoring", saved);
        }

        PrivacyService.Instance = new PrivacyService(region, _harness.Store);

        Assert.Equal(expected, PrivacyService.Instance.GetConsentStatus(kind));
        Assert.Equal(protectedRegion, DataPrivacy.Manager.IsGdprProtectedRegion);
    }

    [Fact]
    public void ChoiceOnThePage_IsSaved_RaisesTheChange_AndSurvivesARestart()
    {
        var page = new AnsweringPage(new ConsentChoice(false));
        _harness.Install();
        var service = new PrivacyService(true, _harness.Store);
        PrivacyService.Presenter = page;
        var changes = new List<(ConsentKind, ConsentStatus)>();
        service.ConsentStatusChanged += (kind, status) => changes.Add((kind, status));

        _harness.Run(service.ShowConsentFlow);

        Assert.True(Assert.Single(page.Requests).FirstTime);
        Assert.Equal([(ConsentKind.AdsTailoring, ConsentStatus.Denied)], changes);
        // A second service over the same store plays the restart: only what the first one wrote to
        // the store can reach it.
        var restarted = new PrivacyService(true, _harness.Store);
        Assert.Equal(ConsentStatus.Denied, restarted.GetConsentStatus(ConsentKind.AdsTailoring));
        Assert.False(restarted.NeedsConsent);
    }

    [Fact]
    public void ConsentRegionStart_OpensThePage_BeforeTheAdsStart()
    {
        // With no scripted choice the page keeps the callback, which holds the start at the
        // consent question until Answer is called.
        var page = new AnsweringPage(null);
        using var harness = new SdkHarness(consentRegion: true);
        PrivacyService.Presenter = page;

        harness.StartAndWait();
        Assert.True(harness.Dispatcher.PumpUntil(() => page.Requests.Count == 1, TimeSpan.FromSeconds(30)));
        // One more pump runs work that is already queued, so the check that the ads have not
        // started is not just made too early.
        harness.Pump();
        Assert.False(Bridge.Initialization.IsInitialized);

        page.Answer(new ConsentChoice(true));
        Assert.True(harness.Dispatcher.PumpUntil(() => Bridge.Initialization.IsInitialized, TimeSpan.FromSeconds(30)));
        Assert.Equal(ConsentStatus.Granted, PrivacyService.Instance!.GetConsentStatus(ConsentKind.AdsTailoring));
    }

    /// <summary>
    /// The full area spans y 40 to 1940, with y growing upwards. A top banner at 1840 to 1940 cuts
    /// the height from 1900 to 1800 and leaves the origin alone. A bottom banner at 0 to 100 lifts
    /// the origin to 100 and leaves 1940 - 100 = 1840: only 60 is lost, as the lowest 40 lay
    /// outside already. An empty banner takes nothing.
    /// </summary>
    public static TheoryData<int, int, int, int, BannerPosition?, RectangleF> SafeAreas => new()
    {
        { 0, 0, 0, 0, BannerPosition.Bottom, new RectangleF(0, 40, 1000, 1900) },
        { 0, 1840, 1000, 100, BannerPosition.Top, new RectangleF(0, 40, 1000, 1800) },
        { 0, 0, 1000, 100, BannerPosition.Bottom, new RectangleF(0, 100, 1000, 1840) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void SafeArea_LosesTheBannersStrip(int x, int y, int width, int height, BannerPosition? position, RectangleF expected)
    {
        var area = new RectangleF(0, 40, 1000, 1900);

        Assert.Equal(expected, BannerSafeAreaHelper.Adjust(area, new AdRect(x, y, width, height), position));
    }

    [Fact]
    public void UserProperties_AreEmptyUnlessSet_AndComeAsACopy()
    {
        _harness.Install();
        Assert.Empty(TeskDunmo.Facade.Analytics.GetUserProperties());

        TeskDunmo.Facade.Analytics.SetUserProperty("cohort", "b");
        var copy = TeskDunmo.Facade.Analytics.GetUserProperties();
        copy["cohort"] = "changed";

        Assert.Equal("b", TeskDunmo.Facade.Analytics.GetUserProperties()["cohort"]);
        Assert.Null(TeskDunmo.Facade.Analytics.GetCurrentImpressionIdFor("revive"));
    }

    private sealed class AnsweringPage(ConsentChoice? scripted) : IConsentPresenter
    {
        private Action<ConsentChoice?>? _open;

        public List<ConsentRequest> Requests { get; } = [];

        public void Show(ConsentRequest request, Action<ConsentChoice?> onChoice)
        {
            Requests.Add(request);
            if (scripted is not null)
            {
                onChoice(scripted);
            }
            else
            {
                _open = onChoice;
            }
        }

        /// <summary>
        /// Needs an earlier Show on a page without a scripted choice; until then there is no
        /// callback to call.
        /// </summary>
        public void Answer(ConsentChoice choice) => _open!(choice);
    }
}
