/*
 * Checks how the currency bar counts up to a new balance and when a purchase button takes its
 * price. The bar is bound to a balance of 100 and shown before each test; changing the variable
 * sets the target, and Fill starts the count that moves the shown value towards it.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.UI;

public sealed class CurrencyViewTests : IDisposable
{
    private readonly PageFixture _f = new();
    private readonly IntVariable _money = new(100);
    private readonly CurrencyView _bar;

    public CurrencyViewTests()
    {
        _bar = PanelManager.Get<CurrencyView>()!;
        _bar.Bind(_money, new IntVariable(0));
        _bar.Show();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Fill_CountsAfterItsDelayOnUnscaledTime()
    {
        var item = _bar.moneyView!;
        _money.Value = 1100;
        Hedgerow.Engine.Timing.Time.timeScale = 0f;

        // Half a second of delay and one second of counting end at 1.5 s. The checks at 0.4, 1.0
        // and 1.6 s fall before, within and after the count, while the time scale of zero would
        // stop anything that ran on scaled time.
        item.Fill(false, 1f, 0.5f);
        _f.Game.Host.RunSeconds(0.4f);
        Assert.Equal(100, item.ShownValue);
        _f.Game.Host.RunSeconds(0.6f);
        Assert.InRange(item.ShownValue, 101, 1099);
        _f.Game.Host.RunSeconds(0.6f);
        Assert.Equal("1,100", item.currencyValueText!.text);
    }

    [Fact]
    public void SecondFillDuringACount_StartsFromTheFirstTarget()
    {
        var item = _bar.moneyView!;
        _money.Value = 1100;
        item.Fill(false, 1f, 0f);
        _f.Game.Host.RunSeconds(0.3f);

        _money.Value = 1200;
        // At 0.3 s the first count is still short of 1100. The narrow range a frame later shows
        // that the new count began at the old target, not at the value then on screen.
        item.Fill(false, 1f, 0f);
        _f.Game.RunFrames(1);

        Assert.InRange(item.ShownValue, 1100, 1110);
        _f.Game.Host.RunSeconds(1.1f);
        Assert.Equal(1200, item.ShownValue);
    }

    /// <summary>
    /// A balance equal to the price is enough; one less leaves the balance untouched and calls the
    /// other callback instead.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(500, 499, false, 499)]
    public void PurchaseButton_TakesThePriceOnlyWhenCovered(int price, int balance, bool bought, int left)
    {
        _money.Value = balance;
        var go = new Hedgerow.Engine.Objects.GameObject("Buy");
        var button = go.AddComponent<PurchaseButton>();
        button.currency = _money;
        bool done = false, short_ = false;
        button.Init(price, () => done = true, () => short_ = true);

        button.OnButtonClick();

        Assert.Equal((bought, !bought, left), (done, short_, _money.Value));
    }
}
