/*
 * Checks a wheel whose marker picks a reward multiplier: how its strip narrows from show to show,
 * which cell the marker names, and when an ad pays. NewWheel builds a wheel on the fixture's
 * canvas and ShowOnce shows one and reads its level, so the level passes from wheel to wheel
 * through the fixture's saved preferences. Ads are answered by hand: a test clicks the claim, runs
 * the host for 1.2 seconds, then calls the AdsSystem's event handlers. xUnit builds a new instance
 * per case, so each row starts with a new fixture.
 */
using Object = Hedgerow.Engine.Objects.Object;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Result;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.Tests.UI;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Result;

public sealed class RewardMultipleWheelTests : IDisposable
{
    private static readonly AdInfo Rv = new("rv", AdType.RewardedVideo, AdPlacementType.Default);
    private readonly PageFixture _f = new();
    private readonly FakeAds _ads = new();
    private readonly AdsSystem _adsSystem;

    public RewardMultipleWheelTests()
    {
        // One fake plays all three ad roles, and the clock stands at 0, so nothing timed by it
        // sees time pass between two requests.
        _adsSystem = new AdsSystem(_ads, _ads, _ads, () => 0f);
    }

    public void Dispose() => _f.Dispose();

    private RewardMultipleWheel NewWheel(int tierLimit = 3)
    {
        var parent = (RectTransform)_f.Canvas.transform;
        var wheel = RewardMultipleWheel.Build(parent, new System.Numerics.Vector2(0.5f, 0.5f), 1200f);
        // The ads system and the tier limit are set before activation, so code that runs when the
        // object wakes already finds them.
        wheel.adsSystem = _adsSystem;
        wheel.multiplierTierLimit.Value = tierLimit;
        wheel.gameObject.SetActive(true);
        return wheel;
    }

    // A wheel made anew per level, as the result page's is: it reads and writes the saved integers.
    private int ShowOnce(int tierLimit = 3, bool destroy = true)
    {
        var wheel = NewWheel(tierLimit);
        wheel.Show(100, _ => { });
        int level = wheel.wheelLevel.Value;
        if (destroy) Object.Destroy(wheel.gameObject);
        _f.Game.RunFrames(1);
        return level;
    }

    /// <summary>
    /// The limit counts levels, so the highest level is limit - 1. With 3, level 0 lasts one show,
    /// level 1 two shows, and level 2 stays.
    /// </summary>
    [Theory]
    [InlineData(3, "0 1 1 2 2 2")]
    [InlineData(2, "0 1 1 1 1 1")]
    [InlineData(1, "0 0 0 0 0 0")]
    public void Level_NarrowsOverShowsUpToTheTierLimit(int limit, string expected)
    {
        // Select is lazy: string.Join runs the six shows, once and in order. Reading levels a
        // second time would show six more wheels.
        var levels = Enumerable.Range(0, 6).Select(_ => ShowOnce(limit));
        Assert.Equal(expected, string.Join(" ", levels));
    }

    /// <summary>
    /// With one tier there is no level to rise to, so the counter still reads 2 after two shows.
    /// The default of -9 tells a missing key from a saved number.
    /// </summary>
    [Fact]
    public void TierLimitOne_NeverCountsDown()
    {
        ShowOnce(1);
        ShowOnce(1);
        Assert.Equal(2, _f.Game.Prefs.GetInt(RewardMultipleWheel.RemainingCounterKey, -9));
    }

    [Fact]
    public void AClaim_ResetsTheLevelEvenWhenTheAdFails_AndTheNextRiseComesOnTheThirdShow()
    {
        ShowOnce();
        ShowOnce();
        var wheel = NewWheel();
        bool paid = false;
        wheel.Show(100, _ => paid = true);
        _f.Game.Host.RunSeconds(2f);
        wheel.OnClaimClick();
        // The reset is read from the committed copy right after the click, before the ad has
        // answered, so it cannot depend on the ad's outcome.
        Assert.Equal(0, _f.Game.Prefs.CommittedCopy().GetInt(RewardMultipleWheel.WheelLevelKey, -1));
        Assert.True(wheel.WaitingForAds);
        _f.Game.Host.RunSeconds(1.2f);
        // Closed without a rewarded event before it: the wait ends but the callback is not run.
        _adsSystem.OnRewardedVideoAdClosedEvent(Rv);
        Assert.False(wheel.WaitingForAds);
        Assert.False(paid);
        Object.Destroy(wheel.gameObject);
        _f.Game.RunFrames(1);

        Assert.Equal("0 0 1", string.Join(" ", Enumerable.Range(0, 3).Select(_ => ShowOnce())));
    }

    /// <summary>
    /// The second wheel is left alive, so its destruction cannot be what saved the values; Show has
    /// to commit them. A default of -1 keeps a missing key from passing as 0.
    /// </summary>
    [Fact]
    public void LevelAndCounter_AreSavedAtShow_NotOnlyWhenTheSceneEnds()
    {
        ShowOnce();
        ShowOnce(destroy: false);
        Assert.Equal(1, _f.Game.Prefs.CommittedCopy().GetInt(RewardMultipleWheel.WheelLevelKey, -1));
        Assert.Equal(0, _f.Game.Prefs.CommittedCopy().GetInt(RewardMultipleWheel.ThresholdEnabledKey, -1));
    }

    [Fact]
    public void AWatchedAd_PaysTheCellUnderTheMarker()
    {
        var wheel = NewWheel();
        int paid = 0;
        wheel.Show(100, m => paid = m);
        _f.Game.Host.RunSeconds(0.5f);
        // Disabling the wheel stops the marker, so the slider stays at 0.5, the middle cell, which
        // pays 5.
        wheel.enabled = false;
        wheel.slider!.value = 0.5f;
        wheel.OnClaimClick();
        // The second click comes while the first still waits for its ad and must not ask for
        // another; the count below stays at 1.
        wheel.OnClaimClick();
        _f.Game.Host.RunSeconds(1.2f);
        Assert.Equal(1, _ads.Count("rewarded:" + RewardMultipleWheel.Placement));
        _adsSystem.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, RewardMultipleWheel.Placement), Rv);
        _adsSystem.OnRewardedVideoAdClosedEvent(Rv);
        Assert.Equal(5, paid);
    }

    private static string Toast() =>
        Hedgerow.Game.UI.LineInfo.LineInfoManager.Instance!.GetComponentsInChildren<Hedgerow.Game.UI.LineInfo.LineInfoItem>().LastOrDefault()?.Message ?? "";

    // The ad that fails to show is told as no ad, pays nothing and leaves the claim open; the next watched one pays.
    [Fact]
    public void AnAdThatFailsToShow_SaysSo_PaysNothing_AndTheClaimCanBeTriedAgain()
    {
        var wheel = NewWheel();
        var paid = new List<int>();
        wheel.Show(100, paid.Add);
        _f.Game.Host.RunSeconds(0.5f);
        wheel.OnClaimClick();
        _f.Game.Host.RunSeconds(1.2f);
        _adsSystem.OnRewardedVideoAdShowFailedEvent(Rv);
        _f.Game.RunFrames(2);

        Assert.Equal(Hedgerow.Game.Scripts.GameText.Get("ad_not_available"), Toast());
        Assert.Empty(paid);
        Assert.False(wheel.WaitingForAds);
        Assert.Equal(0, wheel.ClaimedMultiplier);
        Assert.True(wheel.claimButton!.Button.interactable);
        Assert.True(wheel.buttonCanvasGroup!.interactable);
        // The marker moves again.
        Assert.True(wheel.enabled);

        // The retry must be a full new claim: the request count reaches 2 with the failed one
        // included, and the list holds a single 5, so the callback ran once.
        wheel.enabled = false;
        wheel.slider!.value = 0.5f;
        wheel.OnClaimClick();
        _f.Game.Host.RunSeconds(1.2f);
        Assert.Equal(2, _ads.Count("rewarded:" + RewardMultipleWheel.Placement));
        _adsSystem.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, RewardMultipleWheel.Placement), Rv);
        _adsSystem.OnRewardedVideoAdClosedEvent(Rv);
        Assert.Equal([5], paid);
    }

    /// <summary>
    /// Four cells are 0.25 wide each, and the expected index is ceil(4 * value) - 1, but not below
    /// 0. So 0.5 gives 1, 0.5001 gives 2, and 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.5001f, 2)]
    [InlineData(1f, 3)]
    [InlineData(0f, 0)]
    public void ByWidth_ABoundaryGoesToTheLeftCell(float value, int index)
    {
        var wheel = NewWheel();
        while (wheel.multipleObjects.Count > 4) wheel.multipleObjects.RemoveAt(0);
        wheel.slider!.SetValueWithoutNotify(value);
        Assert.Equal(index, wheel.GetTargetIndex());
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 3)]
    public void CustomRanges_OnANarrowedStrip_AlwaysNameARemainingCell(int level, int remaining)
    {
        // Levels run 0 1 1 2 2 over the first five shows, so two earlier shows make the next one
        // level 1 and four make it level 2.
        for (int i = 0; i < (level == 1 ? 2 : 4); i++) ShowOnce();
        var wheel = NewWheel();
        wheel.useCustomRange = true;
        // Seven ranges for the full strip, with a gap between the third and fourth.
        wheel.targetRange = Enumerable.Range(0, 7).Select(i => new MultiplyTargetRange(i / 7f, i == 2 ? 2.9f / 7f : (i + 1) / 7f)).ToList();
        wheel.Show(100, _ => { });
        Assert.Equal(level, wheel.wheelLevel.Value);
        _f.Game.Host.RunSeconds(3f);
        Assert.Equal(remaining, wheel.multipleObjects.Count);

        var seen = new HashSet<int>();
        for (int step = 0; step <= 100; step++)
        {
            wheel.slider!.SetValueWithoutNotify(step / 100f);
            int index = wheel.GetTargetIndex();
            Assert.InRange(index, 0, remaining - 1);
            seen.Add(index);
        }
        // Staying in range is not enough, since an index stuck at 0 would do that; all remaining
        // cells must also be reachable over the 101 slider positions.
        Assert.Equal(remaining, seen.Count);
        // The marker's sweep over the whole narrowed strip never reads past it.
        wheel.enabled = true;
        _f.Game.Host.RunSeconds(2f);
    }
}
