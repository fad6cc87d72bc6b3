/*
 * Runs a free currency tile from claim to coin animation. OnRewarded claims from the store, resets
 * the tile's time and starts Complete, which only presents what was already claimed. The virtual
 * members supply the currency's texts, data, claim and counter, so a subclass can change them and
 * keep the sequence.
 */
using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Game.Layout;
using Hedgerow.Game.Loot;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Store;

/// <summary>
/// The free money: a rewarded ad credits it at once (its cool-down starts at the claim), the loot page shows it,
/// then coins fly to the money counter.
/// </summary>
public class CoinCurrencyRewardedItem : RewardedStoreTile
{
    public ObjectFlow? objectFlow;

    protected override string Placement => StoreSystem.FreeCashPlacement;
    protected virtual string TitleTerm => "free_cash";
    protected virtual string IconKey => Art.Icons.RewardIcons.Money;

    protected virtual FreeCurrencyData Data(StoreSystem store) => store.Content.freeMoney;
    protected virtual DateTime Time(StoreSystem store) => store.moneyRewardTimeUtc;
    protected virtual bool Claim(StoreSystem store) => store.ClaimFreeMoney();
    protected virtual ILootData Loot(int amount) => new MoneyLootData(amount, false);
    protected virtual CurrencyViewItem? Counter(CurrencyView bar) => bar.moneyView;

    public void Init(ObjectFlow? flow)
    {
        // A null argument keeps the flow already set.
        objectFlow = flow ?? objectFlow;
        SetIcon(IconKey);
        FillText();
        if (Store is { } store) SetRewardTime(Time(store));
    }

    protected override void FillText()
    {
        if (titleText != null) titleText.text = Term(TitleTerm);
        if (amountText != null) amountText.text = Store is { } store ? NumberFormat.Amount(Data(store).currencyRewardAmount) : "";
    }

    protected override void OnRewarded()
    {
        var store = Store;
        // Claim must succeed before anything is shown; a false result leaves the tile as it was.
        if (store == null || page == null || !Claim(store)) return;
        SetRewardTime(Time(store));
        StartCoroutine(Complete(Data(store).currencyRewardAmount));
    }

    private IEnumerator Complete(int amount)
    {
        yield return null;
        // A null loot page skips the wait below, so the counter animation follows at once.
        var loot = page!.ShowLoot(Term(TitleTerm), Loot(amount));
        while (loot != null && loot.IsRunning) yield return null;
        var bar = PanelManager.Get<CurrencyView>(nameof(CurrencyView));
        // Without the currency bar or its counter only the animation is lost.
        if (bar == null || Counter(bar) is not { } counter) yield break;
        if (objectFlow != null && counter.flowTarget != null)
        {
            objectFlow.Target = counter.flowTarget;
            objectFlow.ProjectileAmount = 10;
            objectFlow.Flow(null);
        }
        // Runs even when no coins can fly, so the counter is still refreshed.
        counter.Fill(false, 1f, 0.5f);
    }
}
