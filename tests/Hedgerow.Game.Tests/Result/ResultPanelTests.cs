/*
 * Follows a won level's payout from the reward sum to what the result page and the currency bar
 * show. The tests play a real level through `GameRun`, stop on the result page by turning
 * `AutoCollect` off, and compare the panel's amounts with the wallet, the saved data and the
 * texts. The wallet is paid before the page has finished counting, so several tests tell the
 * amount held from the amount shown. `WonAt` prepares the later tests by starting from saved
 * progress; the reward config is static and is put back after use.
 */
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Result;
using Hedgerow.Game.Tests.Playthrough;
using TeskDunmo.Foundation;

namespace Hedgerow.Game.Tests.Result;

public sealed class ResultPanelTests : IDisposable
{
    // The remote value is set before the run starts, in a scope the run then shares.
    private readonly IDisposable _sdk = SdkScope.Isolate();

    public void Dispose() => _sdk.Dispose();

    [Theory]
    [InlineData(0, false)]
    [InlineData(7, true)]
    [InlineData(230, true)]
    public void AnyReward_ReachesContinue_AndTheWheelOnlyWithAReward(int killReward, bool wheel)
    {
        var previous = DVR.LevelRewardConfig.Value;
        // With the headshot and health rewards at zero, the first line alone makes up the whole
        // reward, so the sum can be compared with `killReward` exactly.
        DVR.LevelRewardConfig.SetValue($$"""{"KillReward":{{killReward}},"HeadshotReward":0,"HealthReward":0}""");
        try { PlayToContinue(killReward, wheel); }
        finally { DVR.LevelRewardConfig.SetValue(previous); }
    }

    private static void PlayToContinue(int killReward, bool wheel)
    {
        using var run = new GameRun { AutoCollect = false };
        // Read before the level is played, since the win itself pays into the wallet.
        int money = run.Systems.Variables.money.Value;
        Assert.True(run.PlayLevel(), run.Problems());
        var result = run.Systems.ResultPanel;
        Assert.True(run.RunUntil(() => result.View is { ContinueShown: true }, 20f), run.Problems());
        Assert.Equal(killReward, result.Reward);
        Assert.Equal(money + killReward, run.Systems.Variables.money.Value);
        Assert.Equal(wheel, result.View!.rewardMultipleWheel!.gameObject.activeSelf);
        Assert.Equal(killReward, result.Lines[0].reward);

        // Handing the page back to the automatic finger shows that the player can leave it for the
        // menu, even with a reward of 0.
        run.AutoCollect = true;
        Assert.True(run.RunUntil(() => !result.IsVisible && run.Login.IsMenuLoaded, 30f));
    }

    [Fact]
    public void BlownUpBarrels_PayTheirBonusLine_AndTheCountEndsWithTheResult()
    {
        using var run = new GameRun { AutoCollect = false };
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && Hedgerow.Game.GameManagement.GlobalBinder.Instance!.isPlaying.Value, 30f));
        var binder = Hedgerow.Game.GameManagement.GlobalBinder.Instance!;
        // The barrels are raised while the fight is on, before `PlayLevel` finishes it, so they
        // belong to this level's count.
        binder.destroyExplosiveBarrelEvent.Raise();
        binder.destroyExplosiveBarrelEvent.Raise();
        Assert.True(run.PlayLevel(), run.Problems());
        var result = run.Systems.ResultPanel;
        int lines = result.Lines.Sum(l => l.reward);
        // The bonus comes on top of the lines' rewards and is not part of any line.
        Assert.Equal(lines + 2 * ResultPanel.BarrelBonus, result.Reward);
        Assert.True(run.RunUntil(() => result.View is { View.Visible: true }, 5f));
        var bonus = result.View!.bonusParent!.GetComponentsInChildren<Hedgerow.Game.RewardCalculation.BonusRewardItem>();
        Assert.Equal("Barrels blown up: 2", Assert.Single(bonus).rewardDescription!.text);
        // The count must be back at zero, or the next level would pay for these two barrels again.
        Assert.Equal(0, result.barrelsDestroyed.Value);
    }

    [Theory]
    // Base scores: mission 100, headshot 50, health 40; the lines' percentages 85, 45, 30, 99.
    [InlineData(0, 85)]
    [InlineData(1, 22)]
    [InlineData(2, 12)]
    [InlineData(3, 12)]
    public void LeagueShare_UsesTheLinesScoreAndPercentage_LaterLinesTakeTheThirds(int line, int share)
    {
        Assert.Equal(share, ResultPanel.LeagueShare(line, [85, 45, 30, 99], 100, 50, 40));
    }

    /// <summary>
    /// Returns a run that stands on the visible result page of the given mission; the caller must
    /// dispose it. The progress is written to the preferences before the run is created, because
    /// the run boots from them, and the mission is started only once the boot has ended.
    /// </summary>
    private static GameRun WonAt(int mission)
    {
        var prefs = new Hedgerow.Engine.Storage.MemoryPreferenceStore();
        prefs.SetString(Hedgerow.Game.SaveLoad.SaveLoadManager.ProgressionDataKey, GameRun.Progression(mission, mission));
        var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 15f));
        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded, 30f), run.Problems());
        // The finger leaves the result page to the test.
        run.AutoCollect = false;
        Assert.True(run.PlayLevel(), run.Problems());
        Assert.True(run.RunUntil(() => run.Systems.ResultPanel.View is { View.Visible: true }, 10f));
        return run;
    }

    [Fact]
    public void TheWheel_MultipliesTheBaseResourceToo_InTheSameCommitAsTheMoney_AndCountsItUp()
    {
        using var run = WonAt(14);
        var result = run.Systems.ResultPanel;
        Assert.True(run.RunUntil(() => result.View is { ContinueShown: true }, 20f));
        int resource = result.BaseResourceReward;
        Assert.True(resource > 0);
        // Both balances already include the plain reward, so what the wheel adds can be measured
        // alone.
        int money = run.Systems.Variables.money.Value, held = run.Systems.BaseResource.Value;

        result.AddWheelReward(3);

        // A multiplier of 3 adds only two more shares, as the first is already paid: a resource
        // reward of 50 would add 100, and the page would end on 150.
        Assert.Equal(2 * resource, result.WheelResourceExtra);
        Assert.Equal(held + 2 * resource, run.Systems.BaseResource.Value);
        // The committed copy is taken before another frame runs, so both balances must have been
        // saved within the call itself.
        var committed = run.Test.Prefs.CommittedCopy();
        Assert.Contains($"\"baseBuildingCurrency\":{held + 2 * resource}", committed.GetString(Hedgerow.Game.BaseBuilding.BaseBuildingSystem.SaveKey));
        Assert.Contains($"\"money\":{money + 2 * result.Reward}", committed.GetString(Hedgerow.Game.SaveLoad.SaveLoadManager.PlayerDataKey));
        run.Test.RunFrames(150);
        Assert.StartsWith($"+{Hedgerow.Engine.Text.NumberFormat.Format("{0:n0}", 3 * resource)} ", result.View!.resourceText!.text);
    }

    [Fact]
    public void TheLeagueAndBaseResourceLines_CountUpFromNothing_ToWhatTheMissionPaid()
    {
        using var run = WonAt(14);
        var result = run.Systems.ResultPanel;
        Assert.True(result.LeagueActive);
        Assert.True(result.LeaguePoints > 0 && result.BaseResourceReward > 0);
        var view = result.View!;
        // Each list starts with the text first shown and gains an entry whenever the text changes,
        // so it holds the steps of the count.
        var league = new List<string> { view.leagueRewardText!.text };
        var resource = new List<string> { view.resourceText!.text };
        Assert.True(run.RunUntil(() =>
        {
            if (league[^1] != view.leagueRewardText.text) league.Add(view.leagueRewardText.text);
            if (resource[^1] != view.resourceText.text) resource.Add(view.resourceText.text);
            return view.ContinueShown;
        }, 20f));

        Assert.StartsWith("+0 ", league[0]);
        // The space after the number closes it, so +10 cannot pass for +100.
        Assert.StartsWith($"+{result.LeaguePoints} ", league[^1]);
        // A jump straight from zero to the end would leave two entries; a third proves a value in
        // between.
        Assert.True(league.Count > 2, "the league line jumped: " + string.Join(" | ", league));
        Assert.StartsWith("+0 ", resource[0]);
        Assert.StartsWith($"+{Hedgerow.Engine.Text.NumberFormat.Format("{0:n0}", result.BaseResourceReward)} ", resource[^1]);
        Assert.True(resource.Count > 2, "the base resource line jumped: " + string.Join(" | ", resource));
    }

    [Fact]
    public void TheBarsCounters_HoldTheOldAmounts_UntilTheRewardFliesIn_ThenCountToTheWallet()
    {
        using var run = WonAt(14);
        var result = run.Systems.ResultPanel;
        var bar = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.UI.Currency.CurrencyView>()!;
        int money = run.Systems.Variables.money.Value, resource = run.Systems.BaseResource.Value;
        Assert.True(result.Reward > 0 && result.BaseResourceReward > 0);
        // The wallet is already paid here, but the bar still shows it without the reward: with 500
        // held and 120 won, it reads 380.
        Assert.Equal(money - result.Reward, bar.moneyView!.ShownValue);
        Assert.Equal(resource - result.BaseResourceReward, bar.baseResourceView!.ShownValue);

        // While the main lines count, neither counter has moved.
        var view = result.View!;
        // Stops as soon as the resource line leaves zero, which is in the middle of the page's own
        // count.
        Assert.True(run.RunUntil(() => !view.resourceText!.text.StartsWith("+0 "), 20f));
        Assert.Equal(money - result.Reward, bar.moneyView.ShownValue);
        Assert.Equal(resource - result.BaseResourceReward, bar.baseResourceView.ShownValue);

        var shown = new HashSet<int>();
        Assert.True(run.RunUntil(() =>
        {
            // Collects the distinct values seen; more than two means the counter passed through at
            // least one amount between the old and the new.
            shown.Add(bar.baseResourceView.ShownValue);
            return view.ContinueShown && bar.moneyView.ShownValue == money && bar.baseResourceView.ShownValue == resource;
        }, 20f), $"money {bar.moneyView.ShownValue} of {money}, resource {bar.baseResourceView.ShownValue} of {resource}");
        Assert.True(shown.Count > 2, "the base resource counter jumped: " + string.Join(", ", shown));
    }
}
