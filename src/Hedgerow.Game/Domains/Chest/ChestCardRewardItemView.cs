/*
 * Shows won weapon cards on a reward tile and, when the tile is doubled, adds the same number of
 * cards again to the weapon. Init fills the tile and reports the gain, and needs chestSystem set
 * beforehand to read the weapon's card count. DoubleReward raises the shared reward data, the
 * weapon's count and the drawn numbers together. Both draw through FillUIParts, which the count-up
 * calls again for its running values.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Chest;

/// <summary>Upgrade cards for an owned weapon, with its progress towards the next upgrade.</summary>
public sealed class ChestCardRewardItemView : ChestRewardItemView
{
    public Image? progressFill;
    public Text? infoText;
    public GameObject? upgradeIcon;
    public Hedgerow.Engine.Effects2D.UIShine? barShine;
    public Color cardUpgradeInfoColor = Color.Hex("#7FB04A");
    public Color cardDefaultInfoColor = Color.Hex("#E8B84A");

    private CardRewardData? _data;

    public CardRewardData? Data => _data;

    public override void Init(IChestRewardData data)
    {
        _data = (CardRewardData)data;
        if (nameText != null) nameText.text = _data.name;
        SetIcon(_data.icon);
        FillUIParts(_data.amount, _data.current, _data.target);
        // The balance reported is the weapon's own count; the reward's figure stands in when the
        // weapon is not found.
        int final = chestSystem?.weaponSystem.GetWeaponInfo(_data.key)?.cardCount ?? _data.current;
        AnalyticsController.TrackResourceEvent(ResourceFlowType.Source, "soft", _data.amount, final, _data.key + "_card", "chest_open",
            ResourceFlowReason.Other, null);
        MarkDouble(false);
    }

    /// <summary>Draws "+amount" and the bar at current of target: "{0}/{1}" below it, "upgrade" once reached.</summary>
    public void FillUIParts(int amount, int current, int target)
    {
        if (amountText != null) amountText.text = NumberFormat.Plus(amount);
        // A target of zero or less counts as a full bar, which also avoids dividing by zero.
        float p = target > 0 ? current / (float)target : 1f;
        bool ready = current >= target;
        if (progressFill != null) progressFill.fillAmount = p;
        if (infoText != null) infoText.text = ready ? GameText.Get("upgrade") : NumberFormat.Format("{0}/{1}", current, target);
        if (ready) barShine?.Play();
        else barShine?.Stop();
        upgradeIcon?.SetActive(ready);
        if (progressFill == null) return;
        var fill = progressFill;
        var s = Tweens.Sequence().SetLink(gameObject);
        s.Append(fill.DOFillAmount(Math.Clamp(p, 0f, 1f), 0.2f));
        s.Append(fill.DOColor(p >= 1f ? cardUpgradeInfoColor : cardDefaultInfoColor, 0.2f));
    }

    /// <summary>
    /// Does nothing before Init. The amounts are copied first, because the data is overwritten
    /// before the count-up uses them.
    /// </summary>
    public override void DoubleReward()
    {
        if (_data == null) return;
        MarkDouble(true);
        int a = _data.amount, k = _data.current;
        int target = _data.target;
        // Summed as long, so a large count is capped at int.MaxValue instead of wrapping to a
        // negative. The page reads this same object on closing to see whether an upgrade is ready.
        _data.current = Amounts.Clamp((long)k + a, int.MaxValue);
        _data.amount = Amounts.Clamp(2L * a, int.MaxValue);
        var key = _data.key;
        int now = _data.current;
        var info = chestSystem?.weaponSystem.GetWeaponInfo(key);
        if (info != null) Commit(() => info.cardCount = Amounts.Add(info.cardCount, a));
        Shine();
        // The old total already holds the first amount, hence minus a. With 5 cards won, 12 owned
        // and a target of 20, the tile runs from "+5" and 12/20 to "+10" and 17/20.
        CountUpDoubled(_data.amount, v => FillUIParts(v, v + k - a, target));
        AnalyticsController.TrackResourceEvent(ResourceFlowType.Source, "soft", a, info?.cardCount ?? now, key + "_card", "chest_open_rewarded",
            ResourceFlowReason.RewardedVideoAd, null);
    }
}
