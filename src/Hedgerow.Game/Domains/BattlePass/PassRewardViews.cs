/*
 * Chooses and fills the content of a reward tile. AddTo asks the pass system which kind a reward
 * should be shown as and attaches the matching subclass to the tile; Fill then takes an icon path
 * and a text from that subclass's Describe and writes them to the tile's fields.
 * PassRewardItem.Init stores its Model first, then calls both, and skips them once a view exists,
 * so later changes reach the tile only through its state.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Scripts;
using RewardModel = Hedgerow.Game.BattlePass.BattlePassStepModel.RewardModel;
using RewardType = Hedgerow.Game.BattlePass.BattlePassStepModel.RewardModel.Type;

namespace Hedgerow.Game.BattlePass;

/// <summary>The colours of the pass page.</summary>
public static class PassColors
{
    /// <summary>
    /// PassRewardItem.SetState uses the Dim pair for locked tiles and the Lit pair for available
    /// ones; a collected tile has the same colour on both paths.
    /// </summary>
    public static readonly Color FreeDim = Color.Hex("#2C3424");
    public static readonly Color FreeLit = Color.Hex("#5B6B3A");
    public static readonly Color PremiumDim = Color.Hex("#3A2E1A");
    public static readonly Color PremiumLit = Color.Hex("#8A6424");
    public static readonly Color Collected = Color.Hex("#1F2A1A");
    public static readonly Color Claim = Color.Hex("#E8B84A");
}

/// <summary>
/// What a reward tile shows, one kind per reward: money, gold (also no-ads already held), a consumable, a crate (also a
/// weapon already owned), a weapon not owned yet, and no-ads. The kind is decided once, when the row is built.
/// </summary>
public abstract class PassRewardView : MonoBehaviour
{
    public RewardType ShownType { get; protected set; }

    /// <summary>The view for a reward as the pass shows it; none for a card, which has no claim.</summary>
    public static PassRewardView? AddTo(GameObject tile, RewardModel model, BattlePassSystem system) => system.ShownType(model) switch
    {
        RewardType.Money => tile.AddComponent<MoneyRewardView>(),
        RewardType.Gold => tile.AddComponent<GoldRewardView>(),
        RewardType.Grenade or RewardType.Medkit => tile.AddComponent<ConsumableRewardView>(),
        RewardType.Chest => tile.AddComponent<ChestRewardView>(),
        RewardType.Smg or RewardType.Sniper => tile.AddComponent<WeaponRewardView>(),
        RewardType.NoAds => tile.AddComponent<NoAdsRewardView>(),
        _ => null,
    };

    /// <summary>Puts the reward's picture and text on the tile.</summary>
    public void Fill(PassRewardItem item, BattlePassSystem system)
    {
        // Needs item.Model to be set already. The shown type can differ from model.type, so it
        // comes from the system.
        ShownType = system.ShownType(item.Model!);
        var (icon, text) = Describe(item.Model!, system);
        if (item.iconImage != null)
        {
            // Without a sprite the image turns fully transparent; with one, white leaves the
            // picture's own colours untouched.
            var sprite = Engine.Resources.Resources.LoadIfExists<Sprite>(icon);
            item.iconImage.sprite = sprite;
            item.iconImage.color = sprite == null ? Color.clear : Color.white;
        }
        item.glyph?.SetActive(ShownType == RewardType.NoAds);
        if (item.infoText != null) item.infoText.text = text;
    }

    protected abstract (string icon, string text) Describe(RewardModel model, BattlePassSystem system);

    /// <summary>
    /// Groups thousands and drops decimals: 12500 reads 12,500 where the comma is the group
    /// separator.
    /// </summary>
    protected static string Amount(int amount) => NumberFormat.Format("{0:n0}", amount);
}

public sealed class MoneyRewardView : PassRewardView
{
    protected override (string, string) Describe(RewardModel m, BattlePassSystem s) => (RewardIcons.Money, Amount(m.amount));
}

public sealed class GoldRewardView : PassRewardView
{
    protected override (string, string) Describe(RewardModel m, BattlePassSystem s) => (RewardIcons.Gold, Amount(m.amount));
}

public sealed class ConsumableRewardView : PassRewardView
{
    protected override (string, string) Describe(RewardModel m, BattlePassSystem s)
    {
        // The same key serves as icon path and as text key, so both must exist under one name.
        var key = m.type == RewardType.Medkit ? RewardIcons.Medkit : RewardIcons.Grenade;
        var name = GameText.Get(key);
        // An amount of 3 gives "3x" before the name; 1 or less gives the bare name.
        return (key, m.amount >= 2 ? NumberFormat.Format("{0}x {1}", m.amount, name) : name);
    }
}

public sealed class ChestRewardView : PassRewardView
{
    protected override (string, string) Describe(RewardModel m, BattlePassSystem s)
    {
        // The system resolves the key, because a weapon already owned is shown as a crate too.
        var key = s.ChestKeyOf(m);
        return (RewardIcons.LockedPath(key), GameText.Get(key));
    }
}

public sealed class WeaponRewardView : PassRewardView
{
    protected override (string, string) Describe(RewardModel m, BattlePassSystem s)
    {
        // Without a weapon system or a matching model, the raw weapon key stands in for the name.
        var weapon = s.weaponSystem?.GetModel(m.weaponKey);
        return (weapon?.iconPath ?? "", weapon?.name ?? m.weaponKey);
    }
}

public sealed class NoAdsRewardView : PassRewardView
{
    protected override (string, string) Describe(RewardModel m, BattlePassSystem s) => ("", GameText.Get("remove_ads"));
}
