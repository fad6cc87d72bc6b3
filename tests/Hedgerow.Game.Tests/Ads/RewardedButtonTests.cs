/*
 * Exercises how a RewardedButton keeps checking for an ad, swaps its ready and loading faces, and
 * reports the offer to analytics. Buttons are built through a Template that assigns the faces and
 * the fake ads, then driven by Init and StartCheck while the engine runs frames. Init, which names
 * the placement, may come before or after StartCheck, and the analytics tests cover the late case.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Ads;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Ads;

public sealed class RewardedButtonTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ButtonSwitchedOffMidCheck_ChecksAgainWhenStartedAfterwards()
    {
        var ads = new FakeAds { RewardedReady = false };
        var root = new GameObject("Offer");
        var ready = new GameObject("Ready", root.transform);
        var loading = new GameObject("Loading", root.transform);
        var button = new Template("Button", p =>
        {
            var go = new GameObject("Button", p);
            var b = go.AddComponent<RewardedButton>();
            b.adReadyParent = ready;
            b.adNotReadyParent = loading;
            b.ads = ads;
            return go;
        }).Instantiate(root.transform).GetComponent<RewardedButton>()!;
        int clicks = 0;
        button.Init(() => clicks++, "free_cash");

        button.StartCheck();
        _game.RunFrames(2);
        Assert.True(loading.activeSelf);

        // Switching the parent off interrupts a check that is still waiting for an ad. A button
        // that went on believing it was checking would ignore the next StartCheck and stay on the
        // loading face.
        root.SetActive(false);
        ads.RewardedReady = true;
        root.SetActive(true);
        button.StartCheck();
        _game.RunFrames(2);

        Assert.True(ready.activeSelf);
        Assert.False(loading.activeSelf);
        button.Button.onClick.Invoke();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Init is left to the caller, so the placement is still unknown, and the fake is returned so
    /// that readiness can change later.
    /// </summary>
    private (RewardedButton Button, FakeAds Ads) NewButton(bool ready)
    {
        var ads = new FakeAds { RewardedReady = ready };
        var root = new GameObject("Offer");
        var readyFace = new GameObject("Ready", root.transform);
        var loading = new GameObject("Loading", root.transform);
        var button = new Template("Button", p =>
        {
            var go = new GameObject("Button", p);
            var b = go.AddComponent<RewardedButton>();
            b.adReadyParent = readyFace;
            b.adNotReadyParent = loading;
            b.ads = ads;
            return go;
        }).Instantiate(root.transform).GetComponent<RewardedButton>()!;
        return (button, ads);
    }

    private static List<string> RecordSuggestions()
    {
        var names = new List<string>();
        // The returned list keeps growing as offers are reported, so this has to be called before
        // the button starts checking.
        AnalyticsEventTracker.EventTracked += e => { if (e is TeskDunmo.Analytics.RewardedAdSuggested s) names.Add(s.PlacementName); };
        return names;
    }

    [Fact]
    public void AReadyFaceShownBeforeThePlacementIsKnown_ReportsTheOfferOnceWithItsPlacement()
    {
        var suggested = RecordSuggestions();
        var (button, _) = NewButton(ready: true);

        button.StartCheck();
        _game.RunFrames(2);
        Assert.Empty(suggested);

        button.Init(() => { }, "free_cash");
        // Neither a repeated Init nor the 70 further frames of checking may report the same offer
        // again.
        button.Init(() => { }, "free_cash");
        _game.RunFrames(70);
        Assert.Equal(["free_cash"], suggested);
    }

    [Fact]
    public void AnOfferWithdrawnBeforeThePlacementIsKnown_IsNeverReported()
    {
        var suggested = RecordSuggestions();
        var (button, ads) = NewButton(ready: true);
        button.StartCheck();
        _game.RunFrames(2);
        ads.RewardedReady = false;
        // Gives the check time to notice that the ad is gone and drop the offer it was holding
        // back, so the late Init has nothing to report.
        _game.RunFrames(70);

        button.Init(() => { }, "free_cash");
        Assert.Empty(suggested);
    }
}
