using Hedgerow.Engine.Objects;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Widgets;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Soldier;

/// <summary>The agent's upgrade block: the shared upgrade widget for money, or for the "agent_upgrade" ad when money is short.</summary>
public sealed class SoldierUpgradeView : MonoBehaviour
{
    public SoldierSystem? soldierSystem;
    public UpgradeView? upgradeView;
    public SoldierPage? soldierPage;
    private string _selectedItemKey = "";
    private Action? _upgradeCompleteCallback;
    private int _price;

    public void Init(string selectedItemKey, Action? upgradeCompletedCallback)
    {
        _selectedItemKey = selectedItemKey;
        _upgradeCompleteCallback = upgradeCompletedCallback;
        if (soldierSystem == null || upgradeView == null || soldierSystem.GetModel(selectedItemKey) is not { } model) return;
        var info = soldierSystem.GetAgentInfo(selectedItemKey);
        // Before the feature opens no upgrade is offered, whatever the money.
        if (info == null || !soldierSystem.IsActive)
        {
            Hide();
            return;
        }
        _price = soldierSystem.IsMaxLevel(selectedItemKey) ? 0 : soldierSystem.GetUpgradePrice(selectedItemKey);
        if (upgradeView.upgradeButton != null)
        {
            upgradeView.upgradeButton.currency = soldierSystem.money;
            upgradeView.upgradeButton.type = SaveLoad.CurrencyType.Money;
        }
        gameObject.SetActive(true);
        upgradeView.Init(info.level, model.upgradeStats.Count, soldierSystem.CanPurchaseUpgrade(selectedItemKey), _price, 0, 0, true,
            SoldierSystem.UpgradePlacement, OnUpgrade, OnNotEnoughMoney);
    }

    private void OnUpgrade(bool withAds)
    {
        if (soldierSystem?.GetAgentInfo(_selectedItemKey) is not { } info || soldierSystem.GetModel(_selectedItemKey) is not { } model) return;
        AnalyticsController.DesignEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Agent_Upgrade:{0}:{1}", model.name, info.level));
        // The price paid, before the page opens the block again on the next level's.
        int paid = _price;
        // The money was taken by the block's button; this commit carries it with the new level.
        soldierSystem.Upgrade(_selectedItemKey);
        _upgradeCompleteCallback?.Invoke();
        if (!withAds)
            AnalyticsController.TrackResourceEvent(ResourceFlowType.Sink, "soft", paid, soldierSystem.money.Value, "cash", SoldierSystem.UpgradePlacement,
                ResourceFlowReason.Other, null);
    }

    private void OnNotEnoughMoney() => soldierPage?.OpenStoreFor(Store.StorePage.Category.Money);

    public void Hide()
    {
        upgradeView?.Hide();
        gameObject.SetActive(false);
    }
}
