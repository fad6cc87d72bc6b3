using Hedgerow.Game.Chest;
using Hedgerow.Game.Loot;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Store;

/// <summary>Where the store shows a crate it has rolled and credited.</summary>
public static class CrateOpening
{
    /// <summary>Shows the crate's rewards and calls <paramref name="onHide"/> once they are put away.</summary>
    public static void Show((string key, IChestRewardData[]? rewards) reward, Action? onHide)
    {
        // Until the crate page exists, the loot page lists what the crate gave; it leaves the bar as it is.
        var page = PanelManager.Get<LootPage>();
        if (page == null)
        {
            onHide?.Invoke();
            return;
        }
        var loots = new List<ILootData?>();
        foreach (var r in reward.rewards ?? [])
            switch (r)
            {
                case CurrencyRewardData { currencyType: CurrencyType.Money } m: loots.Add(new MoneyLootData(m.amount)); break;
                case CurrencyRewardData { currencyType: CurrencyType.Gold } g: loots.Add(new GoldLootData(g.amount)); break;
                case WeaponRewardData w: loots.Add(new WeaponLootData(w.key)); break;
                case ConsumableRewardData c: loots.Add(new ConsumableLootData(c.key, c.amount)); break;
            }
        page.View.transform.SetAsLastSibling();
        page.ShowLoots(Scripts.GameText.Get(reward.key), null, loots.ToArray());
    }
}
