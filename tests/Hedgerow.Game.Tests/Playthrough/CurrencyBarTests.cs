/*
 * Boots the game from a stored save and compares the menu's currency bar with it, once after boot
 * and again after a mission is won and its reward collected.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>The menu's currency bar shows what the save holds.</summary>
public sealed class CurrencyBarTests
{
    [Fact]
    public void ReturningPlayer_SeesTheSavedMoney_FromTheFirstShow_AndAfterACollectedReward()
    {
        // The store is filled before the run is made, so that boot already finds the 400 money and
        // 7 gold. The progression past mission 0 brings the player to the menu instead of straight
        // into a level.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(1, 1));
        prefs.SetString(SaveLoadManager.PlayerDataKey, """{"money":400,"gold":7}""");
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded && run.Login.IsMenuLoaded, 10f), run.Problems());
        var bar = PanelManager.Get<CurrencyView>()!;
        Assert.True(bar.View.Visible);
        Assert.Equal(400, bar.moneyView!.ShownValue);
        Assert.Equal("400", bar.moneyView.currencyValueText!.text);
        Assert.Equal(7, bar.goldView!.ShownValue);

        Assert.True(run.WinAndReturn(), run.Problems());
        int money = run.Systems.Variables.money.Value;
        Assert.True(money > 400);
        // The bar may lag behind the variable, so it gets up to 5 s to reach the new sum.
        Assert.True(run.RunUntil(() => bar.View.Visible && bar.moneyView.ShownValue == money, 5f), $"shows {bar.moneyView.ShownValue} of {money}");
    }
}
