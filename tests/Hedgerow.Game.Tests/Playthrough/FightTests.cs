/*
 * Plays the game with a scripted finger and checks wins, death and revive, and the ads around
 * them. ScriptedPlayer decides before each frame what the finger does, while GameRun advances the
 * engine and reports the mission counter. The revive tests share DeadInMissionZero, which leaves
 * the revive panel open. Ads never play: FakeAds counts the requests, and the tests raise the
 * reward and close callbacks themselves to choose how an ad ends.
 */
using Hedgerow.Bench;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.Ads;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Result;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.UI.PanelSystem;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>The real game with the real player: won by shooting, lost and revived, and the ads between levels.</summary>
public sealed class FightTests
{
    /// <summary>
    /// Passed to the ad callbacks that the tests raise by hand.
    /// </summary>
    private static readonly AdInfo Rewarded = new("rv", AdType.RewardedVideo, AdPlacementType.Default);

    [Fact]
    public void ScriptedFinger_WinsMissionZero_ByShootingTheEnemies()
    {
        using var run = new GameRun();
        var script = new ScriptedPlayer(run.Test.Engine);
        int kills = 0;
        // The binder does not exist from the start, so the kill counter is attached as soon as it
        // appears, before the finger plays.
        Assert.True(run.RunUntil(() => GlobalBinder.Instance != null, 5f));
        GlobalBinder.Instance!.enemyKillEvent.AddListener(() => kills++);

        int bulletTimes = 0;
        bool won = run.RunUntil(() =>
        {
            script.Decide(PlayerController.Instance);
            // The highest count seen is kept, because the effect's instance can be null by the
            // time the win is noticed.
            bulletTimes = Math.Max(bulletTimes, Hedgerow.Game.BulletTime.BulletTimeEffect.Instance?.BulletTimes ?? 0);
            return run.Mission == 1 && run.Login.IsMenuLoaded && !run.Chapters.IsLevelLoaded;
        }, 600f);

        Assert.True(won, $"mission 0 was not won: {script.Shots} shots, {kills} kills; {run.Problems()}");
        // The rifle's last kill of the level plays in bullet time, once.
        Assert.Equal(1, bulletTimes);
        // More kills than shots would mean that enemies died of something other than the finger's
        // firing.
        Assert.True(kills > 0 && script.Shots >= kills, $"{script.Shots} shots, {kills} kills");
        Assert.Equal(1, run.Systems.ResultPanel.ShowCount);
    }

    [Theory]
    // A fixed step, and the slow uneven frames of a weak machine.
    [InlineData(0, 0)]
    [InlineData(16, 200)]
    [InlineData(200, 300)]
    public void ScriptedFinger_WinsTheFirstTwoMissions_AtFixedAndUnevenSteps(int minMs, int maxMs)
    {
        // A minimum of 0 passes no range and so keeps the fixed step. The other rows give the
        // shortest and longest frame in milliseconds.
        using var run = new GameRun(frameMs: minMs > 0 ? (minMs, maxMs) : null);
        var script = new ScriptedPlayer(run.Test.Engine);
        for (int mission = 0; mission < 2; mission++)
        {
            // A new player goes straight into the first mission; later ones start from the menu.
            Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded || run.Login is { BootEnded: true, IsMenuLoaded: true }, 30f), run.Problems());
            if (!run.Chapters.IsLevelLoaded) run.Chapters.PlayProgressionLevel();
            int m = mission;
            bool won = run.RunUntil(() =>
            {
                script.Decide(PlayerController.Instance);
                return run.Mission == m + 1 && run.Login.IsMenuLoaded && !run.Chapters.IsLevelLoaded;
            }, 600f);
            Assert.True(won, $"mission {mission} was not won: {script.Shots} shots; player at {PlayerController.Instance?.transform.position}, "
                + $"state {PlayerController.Instance?.variables.characterState.Value}; {run.Problems()}");
        }
    }

    /// <summary>
    /// Returns a run whose player has just died and whose revive panel is visible. The caller owns
    /// the run and must dispose it.
    /// </summary>
    private static GameRun DeadInMissionZero(FakeAds ads)
    {
        var run = new GameRun(ads: ads);
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        // Into the first fight, then an enemy's hit takes the last of the health.
        Assert.True(run.RunUntil(() => PlayerController.Instance!.variables.characterState.Value == CharacterState.Cover, 30f));
        var player = PlayerController.Instance!;
        // The damage equals the health that is left, so one hit kills whatever the starting health
        // is.
        player.DamageReceiver.BulletHit(player.variables.playerHealth.Value, player.TargetPosition, -System.Numerics.Vector3.UnitZ, false, System.Numerics.Vector3.UnitZ);
        Assert.Equal(CharacterState.Dead, player.variables.characterState.Value);
        Assert.True(run.RunUntil(() => PanelManager.IsLoaded<RevivePanel>() && PanelManager.Get<RevivePanel>()!.View.Visible, 3f));
        return run;
    }

    [Fact]
    public void GrantedRevive_RestoresThePlayer_AndTheLevelGoesOnToItsWin()
    {
        var ads = new FakeAds();
        using var run = DeadInMissionZero(ads);
        var panel = PanelManager.Get<RevivePanel>()!;
        var v = PlayerController.Instance!.variables;

        // The watch-ad face shows once the button has seen a ready ad; the finger presses it.
        Assert.True(run.RunUntil(() => panel.reviveButton!.adReadyParent!.activeSelf, 3f));
        Assert.True(run.Tap(panel.reviveButton!.gameObject));
        Assert.True(run.RunUntil(() => ads.Count("rewarded:revive") == 1, 1f));
        // A granted ad is a reward followed by a close. A close without a reward stands for a
        // failed one.
        run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, "revive"), Rewarded);
        run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rewarded);

        Assert.True(GlobalBinder.Instance!.isPlaying.Value);
        Assert.True(run.RunUntil(() => v.characterState.Value == CharacterState.Cover && !ReviveController.Instance!.IsReviving, 5f));
        Assert.Equal(v.basePlayerHealth.Value, v.playerHealth.Value);
        Assert.False(panel.View.Visible);
        // The level is played to its end to show that the revive left nothing behind that blocks
        // the win.
        Assert.True(run.PlayLevel(), run.Problems());
        Assert.True(run.RunUntil(() => run.Mission == 1 && run.Login.IsMenuLoaded, 30f));
    }

    [Fact]
    public void SkippedRevive_FailsTheLevel_AndReturnsToTheMenuAtTheSameMission()
    {
        var ads = new FakeAds();
        using var run = DeadInMissionZero(ads);
        var panel = PanelManager.Get<RevivePanel>()!;

        Assert.True(run.Tap(panel.skipButton!.gameObject));
        Assert.True(run.RunUntil(() => PanelManager.IsLoaded<MissionFailPanel>() && PanelManager.Get<MissionFailPanel>()!.View.Visible, 3f));
        var fail = PanelManager.Get<MissionFailPanel>()!;
        Assert.Equal("Normandy", fail.chapterName!.text);
        // The condition is never true, so this is a plain wait of half a second before the button
        // is tapped.
        run.RunUntil(() => false, 0.5f);
        Assert.True(run.Tap(fail.backToMenuButton!.gameObject));
        Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded && SceneManager.GetSceneByName("GameScene") == null, 30f), run.Problems());
        // Runs holds a flag for each upsell round, and none may be without the login mark: a lost
        // level starts no round of its own.
        Assert.Equal(0, run.Systems.UpsellManager.Runs.Count(login => !login));
        Assert.Equal(0, run.Mission);
        Assert.Equal(0, run.Systems.ResultPanel.ShowCount);
        Assert.Equal(0, ads.Count("rewarded:revive"));
    }

    [Fact]
    public void FailedReviveAdsThenSkip_OneDeathAndOneFailPanel_AndALateRewardRevivesNobody()
    {
        var ads = new FakeAds();
        // Recording begins before the run, so that no failure sent on the way to the panel is
        // missed.
        using var sent = new Hedgerow.Game.Tests.Analytics.RecordingAnalytics();
        using var run = DeadInMissionZero(ads);
        var panel = PanelManager.Get<RevivePanel>()!;
        Assert.True(run.RunUntil(() => panel.reviveButton!.adReadyParent!.activeSelf, 3f));
        // Each ad closes without a reward, and the panel must then accept another press. The count
        // of 3 after the loop shows that every press reached the ads although skip was called in
        // between.
        for (int i = 0; i < 3; i++)
        {
            panel.reviveButton!.OnClickReadyButton();
            // While the ad runs, skip does nothing.
            panel.Skip();
            run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rewarded);
        }
        Assert.Equal(3, ads.Count("rewarded:revive"));
        // An ad that never answers gives the skip back after its bound; its late reward then revives nobody.
        panel.reviveButton!.OnClickReadyButton();
        // Waits one second beyond the bound, with no callback raised for the fourth ad.
        run.RunUntil(() => false, RevivePanel.AdAnswerTimeout + 1f);
        panel.Skip();
        // The repeated skip must add neither a second reported death nor a second fail panel.
        panel.Skip();
        run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, "revive"), Rewarded);
        run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rewarded);
        run.RunUntil(() => false, 0.5f);

        Assert.Equal(["Death"], sent.Failed.Select(f => f.Reason));
        var fail = PanelManager.Get<MissionFailPanel>()!;
        Assert.Equal(1, fail.ShowCount);
        Assert.Equal(CharacterState.Dead, PlayerController.Instance!.variables.characterState.Value);
    }

    /// <summary>
    /// A save at 4 stands at 5 after the win, still below 6, so nothing is shown. A save at 5
    /// reaches 6 and gets one interstitial.
    /// </summary>
    [Theory]
    // The counter has moved on to the next mission when the level is left; "IS_START_LEVEL" is 6.
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void LevelInterstitial_ShowsFromThePacedMissionOn(int mission, int interstitials)
    {
        var ads = new FakeAds();
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(Hedgerow.Game.SaveLoad.SaveLoadManager.ProgressionDataKey, GameRun.Progression(mission, mission));
        using var run = new GameRun(prefs, ads: ads);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));

        Assert.True(run.WinAndReturn(), run.Problems());
        Assert.Equal(interstitials, ads.InterstitialsShown);
        Assert.Equal(interstitials, ads.Count("interstitial:" + AdsSystem.InterstitialPlacement));
    }

    [Fact]
    public void Wheel_PaysItsMultiplierOnceTheAdIsGranted_SavedAtOnce_AndContinueThenLeaves()
    {
        var ads = new FakeAds();
        // With AutoCollect on, the harness would leave the result panel by itself; it stays off
        // until the wheel has been checked.
        using var run = new GameRun(ads: ads) { AutoCollect = false };
        int money = run.Systems.Variables.money.Value;
        Assert.True(run.PlayLevel(), run.Problems());
        var result = run.Systems.ResultPanel;
        // The tap waits until the wheel is active, interactable and fully opaque, since it could
        // be lost while the panel is still fading in.
        Assert.True(run.RunUntil(() => result.View?.rewardMultipleWheel is { gameObject.activeInHierarchy: true, buttonCanvasGroup: { interactable: true, alpha: 1f } }, 15f), run.Problems());
        int reward = result.Reward;
        Assert.True(reward > 0);
        var wheel = result.View!.rewardMultipleWheel!;

        Assert.True(run.Tap(wheel.claimButton!.gameObject));
        Assert.True(run.RunUntil(() => ads.Count("rewarded:" + ResultPanel.MultiplierPlacement) == 1, 2f));
        // While the ad runs, continue does nothing.
        Assert.True(run.RunUntil(() => result.View.ContinueShown, 5f));
        result.View.ButtonContinue();
        Assert.True(result.IsVisible);
        // The plain reward is already paid here, before the ad is granted.
        Assert.Equal(money + reward, run.Systems.Variables.money.Value);
        run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, ResultPanel.MultiplierPlacement), Rewarded);
        run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rewarded);

        int multiplier = wheel.ClaimedMultiplier;
        Assert.InRange(multiplier, 2, 5);
        // The multiplier applies to the whole reward, and the plain part counts towards it. With a
        // reward of 100 and a multiplier of 3, the player gains 300 in all, 200 of it after the
        // ad.
        int paid = money + reward * multiplier;
        Assert.Equal(paid, run.Systems.Variables.money.Value);
        // The extra is committed at once, before the coins fly.
        Assert.Contains($"\"money\":{paid}", run.Prefs.CommittedCopy().GetString(Hedgerow.Game.SaveLoad.SaveLoadManager.PlayerDataKey));
        // From here the harness may collect and leave, and the closing check shows that doing so
        // pays nothing a second time.
        run.AutoCollect = true;
        Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded && !run.Chapters.IsLevelLoaded, 30f));
        Assert.Equal(paid, run.Systems.Variables.money.Value);
    }
}
