/*
 * Drives an AdsSystem against FakeAds and a clock the test sets, raising the network's ad events
 * by hand and reading back the recorded calls and answers. NewSystem loads the remote config and
 * then initialises, so a DVR value needed at startup must be set before it. The tests cover
 * interstitial pacing, the single answer owed to a rewarded request, the rewarded count, the
 * banner and the multiplier config. DVR values and Events are static, so what a test changes there
 * would carry over if it were not reset.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Tests.Analytics;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Ads;

public sealed class AdsSystemTests : IDisposable
{
    private static readonly AdInfo Rewarded = new("rv", AdType.RewardedVideo, AdPlacementType.Default);

    private readonly GameTestEngine _game = new();
    private readonly FakeAds _ads = new();
    private readonly RecordingAnalytics _analytics = new();
    /// <summary>
    /// The system reads this through the delegate passed to its constructor, so assigning it moves
    /// time without waiting.
    /// </summary>
    private float _now;

    private AdsSystem NewSystem()
    {
        // One fake fills all three SDK roles, so ad and banner calls land in the same list.
        var system = new AdsSystem(_ads, _ads, _ads, () => _now);
        system.LoadRemoteConfig();
        system.Init();
        return system;
    }

    public void Dispose()
    {
        DVR.IsByLevelEnable.SetValue(false);
        DVR.BannerAdsEnabled.SetValue(false);
        Events.Reset();
        _analytics.Dispose();
        _game.Dispose();
    }

    // Each step: "IS time mission +|-" asks for a progression interstitial and says whether one shows;
    // "RV time mission" earns a rewarded ad.
    [Theory]
    [InlineData(false, "IS 0 5 -; IS 0 6 +; IS 10 6 -; IS 15 6 +")]
    [InlineData(false, "IS 0 6 +; RV 100 7; IS 120 7 -; IS 130 7 +")]
    [InlineData(false, "IS 0 6 +; RV 1 6; IS 15 6 -; IS 31 6 +")]
    [InlineData(true, "IS 0 4 -; IS 0 6 +; IS 0 9 -")]
    [InlineData(true, "IS 0 9 +; IS 500 12 -; IS 500 13 +")]
    [InlineData(true, "IS 0 9 +; RV 0 10; IS 0 13 -; IS 900 13 -; IS 0 14 +")]
    public void InterstitialPacing_FollowsTimeOrMissions_AndAnEarnedRewardedAdRestartsIt(bool byLevel, string script)
    {
        // By time, an interstitial shown at 0 blocks one at 10 and allows one at 15, while a
        // rewarded ad at 100 still blocks at 120 and allows at 130. By missions, one shown at 9
        // blocks 12 and allows 13, and a rewarded ad at mission 10 moves that on to 14, even if
        // the clock has reached 900.
        DVR.IsByLevelEnable.SetValue(byLevel);
        var system = NewSystem();
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var f = step.Split(' ');
            _now = float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture);
            system.currentMissionIndex.Value = int.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture);
            if (f[0] == "RV")
            {
                // Only the earned event is raised, with no request pending, so the pacing restarts
                // from the reward itself and not from the ad closing.
                system.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, "revive"), Rewarded);
                continue;
            }
            // The fake only records calls, so a shown interstitial is recognised by the count
            // growing across this one step.
            int before = _ads.InterstitialsShown;
            system.ShowProgressionLevelInterstitial(system.currentMissionIndex.Value);
            Assert.True((_ads.InterstitialsShown > before) == (f[3] == "+"), $"step '{step}'");
        }
    }

    [Fact]
    public void NoAdsFlag_StopsInterstitials_ButNotRewardedAds()
    {
        var system = NewSystem();
        system.hasNoAds.Value = true;
        // Well past the start level of 6, so the level is no reason to refuse and the flag has to
        // be what stops the ad.
        system.currentMissionIndex.Value = 20;
        system.ShowInterstitial();
        bool? answer = null;
        system.ShowCustomReward("free_cash", r => answer = r);
        system.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, "free_cash"), Rewarded);
        system.OnRewardedVideoAdClosedEvent(Rewarded);
        Assert.Equal(0, _ads.InterstitialsShown);
        Assert.True(answer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardedRequest_IsAnsweredOnce_WhenTheNetworkRaisesClosedAndThenFailed(bool earned)
    {
        var system = NewSystem();
        var answers = new List<bool>();
        system.ShowCustomReward("chest_double_reward", answers.Add);
        Assert.Equal("rewarded:chest_double_reward", Assert.Single(_ads.Calls, c => c.StartsWith("rewarded:", StringComparison.Ordinal)));
        if (earned) system.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, "chest_double_reward"), Rewarded);
        system.OnRewardedVideoAdClosedEvent(Rewarded);
        // The failed event and the second closed event reach a request that was already answered.
        // It must have been cleared by then, or the list would hold more than one answer.
        system.OnRewardedVideoAdShowFailedEvent(Rewarded);
        system.OnRewardedVideoAdClosedEvent(Rewarded);

        Assert.Equal([earned], answers);
        Assert.False(system.HasPendingReward);
    }

    [Fact]
    public void RewardedRequest_ThatAsksForTheNextAdInItsAnswer_GetsItsOwnAnswer()
    {
        var system = NewSystem();
        var answers = new List<string>();
        // The callback makes a new request while the first is still being answered. The first must
        // therefore be released before its callback runs, or clearing it afterwards would wipe the
        // new one and the failed event would find nothing to answer.
        system.ShowCustomReward("revive", r =>
        {
            answers.Add("first:" + r);
            system.ShowCustomReward("more_keys", r2 => answers.Add("second:" + r2));
        });
        system.OnRewardedVideoAdClosedEvent(Rewarded);
        system.OnRewardedVideoAdShowFailedEvent(Rewarded);
        Assert.Equal(["first:False", "second:False"], answers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoOverlappingRewardedRequests_EachGetExactlyOneAnswer(bool earned)
    {
        var system = NewSystem();
        var answers = new List<string>();
        system.ShowCustomReward("revive", r => answers.Add("first:" + r));
        system.ShowCustomReward("cash_multiplier", r => answers.Add("second:" + r));
        // Only one request can be pending, so the second displaces the first, which is told false
        // at once instead of being left waiting.
        Assert.Equal(["first:False"], answers);

        if (earned) system.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, "cash_multiplier"), Rewarded);
        system.OnRewardedVideoAdClosedEvent(Rewarded);
        system.OnRewardedVideoAdShowFailedEvent(Rewarded);

        Assert.Equal(["first:False", "second:" + earned], answers);
        Assert.False(system.HasPendingReward);
    }

    [Fact]
    public void EarnedRewardedAd_PaysEvenWhenItsCountCannotBeSaved()
    {
        var system = NewSystem();
        var answers = new List<bool>();
        system.ShowCustomReward("revive", answers.Add);
        // Saving now throws this exception. The reward handler has to get past the failed save of
        // its count, or the player would watch the ad and receive nothing.
        _game.Prefs.FailSavesWith = new PreferenceStoreException("The save file is locked by another program.");

        system.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, "revive"), Rewarded);
        system.OnRewardedVideoAdClosedEvent(Rewarded);

        Assert.Equal([true], answers);
        _game.Prefs.FailSavesWith = null;
    }

    [Fact]
    public void NoAdReady_AnswersFalseAtOnce()
    {
        var system = NewSystem();
        _ads.RewardedReady = false;
        var answers = new List<bool>();
        system.ShowCustomReward("free_gold", answers.Add);
        // A stray closed event after the immediate false must not produce a second answer.
        system.OnRewardedVideoAdClosedEvent(Rewarded);
        Assert.Equal([false], answers);
        Assert.DoesNotContain(_ads.Calls, c => c.StartsWith("rewarded:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "checkpoint:FirstRV")]
    [InlineData(1, null)]
    [InlineData(14, "attribution:RV_watched_15")]
    [InlineData(15, null)]
    [InlineData(19, "attribution:rewarded_20")]
    [InlineData(20, null)]
    [InlineData(39, "attribution:RV_watched_40")]
    [InlineData(49, "attribution:RV_watched_50")]
    [InlineData(50, null)]
    public void EarnedRewardedAd_CountsInRvCount_AndReportsItsMilestone(int before, string? expected)
    {
        var system = NewSystem();
        // The milestone goes by the count after the ad: a stored 14 becomes 15 and is reported,
        // while 15 becomes 16 and sends nothing. For 0 the key is left unset, which covers the
        // first ad ever watched.
        if (before > 0) PlayerPrefs.SetInt(AdsSystem.RvCountKey, before);
        // Read after the setup, so the rise checked below belongs to the reward event.
        int saves = _game.Prefs.SaveCount;
        system.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, "revive"), Rewarded);

        Assert.Equal(before + 1, _game.Prefs.GetInt(AdsSystem.RvCountKey));
        Assert.True(_game.Prefs.SaveCount > saves);
        if (expected == null) Assert.Empty(_analytics.Sent);
        else Assert.Equal([expected], _analytics.Sent);
    }

    [Fact]
    public void SecondRemoteFanOut_DoesNotAddTheSubscriptionsAgain()
    {
        DVR.BannerAdsEnabled.SetValue(true);
        var system = NewSystem();
        // NewSystem has already loaded the config once, so this is the second pass over the same
        // subscriptions.
        system.LoadRemoteConfig();
        Assert.Equal(1, _ads.Count("banner_load_ad"));

        // Switching off and on again should add one banner load, taking the count from 1 to 2; a
        // doubled handler would take it to 3.
        DVR.BannerAdsEnabled.SetValue(false);
        DVR.BannerAdsEnabled.SetValue(true);
        Assert.Equal(2, _ads.Count("banner_load_ad"));
    }

    [Fact]
    public void MalformedMultiplierConfig_LeavesTheTiers_AndTheRestOfTheValuesApply()
    {
        // Built without NewSystem, so that no config is loaded until the malformed text and the
        // marker values 9 and 99 are in place.
        var system = new AdsSystem(_ads, _ads, _ads, () => _now);
        var previous = DVR.CashMultiplierConfig.Value;
        try
        {
            DVR.CashMultiplierConfig.SetValue("{ not json");
            system.multiplierTierLimit.Value = 9;
            // Away from its built-in 6, so the check below sees the remote start level applied.
            system.interstitialStartLevel.Value = 99;
            system.LoadRemoteConfig();
            Assert.Equal(9, system.multiplierTierLimit.Value);
            Assert.Equal(6, system.interstitialStartLevel.Value);

            // No further LoadRemoteConfig is needed, because the system follows changes to this
            // value. The four numbers differ, so two fields read in the wrong order would show.
            DVR.CashMultiplierConfig.SetValue("{\"CashMultiplierConfig\":{\"MultiplierTierLimit\":4,\"Tier2LevelThreshold\":5,\"Tier2LevelFrequency\":6,\"Tier3LevelFrequency\":7}}");
            Assert.Equal((4, 5, 6, 7), (system.multiplierTierLimit.Value, system.multiplierTierLevelUpThreshold.Value,
                system.multiplierTier2LevelFrequency.Value, system.multiplierTier3LevelFrequency.Value));
        }
        finally { DVR.CashMultiplierConfig.SetValue(previous); }
    }

    [Fact]
    public void BannerLoadedWhileTheNoAdsFlagIsHeld_IsHidden()
    {
        DVR.BannerAdsEnabled.SetValue(true);
        var system = NewSystem();
        system.hasNoAds.Value = true;
        // Asks for the banner against the flag. Once the loaded event is done, the visibility must
        // be false and no show call may have been made.
        system.bannerVisibility.Value = true;
        system.OnBannerAdLoadedEvent(new AdInfo("bn", AdType.Banner, AdPlacementType.Default));

        Assert.False(system.bannerVisibility.Value);
        Assert.DoesNotContain(_ads.Calls, c => c.StartsWith("show_banner", StringComparison.Ordinal));
    }
}
