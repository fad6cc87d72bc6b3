using Hedgerow.Game.Loot;
using Hedgerow.Game.UI.Currency;

namespace Hedgerow.Game.Store;

/// <summary>The free gold: the free money's twin on the gold counter. The store page does not place it.</summary>
public sealed class GoldRewardedItem : CoinCurrencyRewardedItem
{
    protected override string Placement => StoreSystem.FreeGoldPlacement;
    protected override string TitleTerm => "free_gold";
    protected override string IconKey => Art.Icons.RewardIcons.Gold;

    protected override FreeCurrencyData Data(StoreSystem store) => store.Content.freeGold;
    protected override DateTime Time(StoreSystem store) => store.goldRewardTimeUtc;
    protected override bool Claim(StoreSystem store) => store.ClaimFreeGold();
    protected override ILootData Loot(int amount) => new GoldLootData(amount);
    protected override CurrencyViewItem? Counter(CurrencyView bar) => bar.goldView;
}
