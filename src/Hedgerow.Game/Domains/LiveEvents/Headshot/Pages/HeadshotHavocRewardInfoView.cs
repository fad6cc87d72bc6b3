/*
 * Fills and shows a pop-up listing the contents of one rank's crate. Create builds it hidden under
 * a parent; Show looks up the rank's reward key, reads the chest model for it, writes the labels
 * and brings the view to the front. Either button closes it through Close, and the same instance
 * is filled again for the next rank.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.League;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>The pop-up over the contest page with what a rank's crate can hold.</summary>
public sealed class HeadshotHavocRewardInfoView : MonoBehaviour
{
    public Chest.ChestSystem? chestSystem;
    public HeadshotHavocSystem? system;
    public Text? moneyAmountText;
    public Text? goldAmountText;
    public Text? grenadeAmountText;
    public Text? weaponCardAmountText;
    public Text? rankText;
    public Image? chestImage;
    public Button? closeButton;
    public Button? backgroundCloseButton;

    protected override void Awake()
    {
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(Close));
        if (backgroundCloseButton != null) Subscriptions.Add(backgroundCloseButton.onClick.Subscribe(Close));
    }

    /// <summary>
    /// Reads the object's own flag, so it stays true while a parent is hidden.
    /// HeadshotHavocPagesPlayer uses it to close this pop-up before the page beneath.
    /// </summary>
    public bool IsShown => gameObject.activeSelf;

    public void Show(int rank)
    {
        // Ranks count from 1. With five rewards, 1 to 5 are accepted, while 0 and 6 return early
        // and leave the view as it was, shown or hidden.
        if (system == null || rank < 1 || rank > system.Binder.config.rewards.Count) return;
        var key = system.GetRewardKey(rank);
        // May be null, without a chest system for one; the amounts below then read as zero and the
        // pop-up still opens.
        var model = chestSystem?.GetModel(key);
        if (chestImage != null) chestImage.sprite = LeagueArt.ChestIcon(chestSystem, key);
        // Money, gold and grenades show the model's maximum, the upper end of what the crate can
        // give; the weapon cards show its card count.
        Set(moneyAmountText, NumberFormat.Amount(model?.maxMoney ?? 0));
        Set(goldAmountText, NumberFormat.Amount(model?.maxGold ?? 0));
        Set(grenadeAmountText, (model?.maxConsumableCardCount ?? 0).ToString(CultureInfo.InvariantCulture));
        Set(weaponCardAmountText, (model?.cardCount ?? 0).ToString(CultureInfo.InvariantCulture));
        Set(rankText, string.Format(CultureInfo.InvariantCulture, "#{0} {1}", rank, GameText.Get("rank")));
        // The last sibling is drawn over the others, so the pop-up covers page content that was
        // added after it.
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
    }

    /// <summary>
    /// Closes without the click sound, for callers in code; the buttons go through Close, which
    /// plays it first.
    /// </summary>
    public void Hide() => gameObject.SetActive(false);

    private void Close()
    {
        SoundManager.PlaySoundEffect("ui_click");
        Hide();
    }

    private static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    public static HeadshotHavocRewardInfoView Create(RectTransform parent)
    {
        var root = UiKit.Rect("RewardInfo", parent);
        root.Stretch();
        var view = root.gameObject.AddComponent<HeadshotHavocRewardInfoView>();
        view.backgroundCloseButton = UI.PanelSystem.PopupBackground.On(UiKit.Button(root, new Color(0f, 0f, 0f, 0.6f), 0f));
        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.5f), new Vector2(1000f, 1000f), Vector2.Zero);
        UiKit.Fill(card, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f);
        view.rankText = UiKit.Label(UiKit.Rect("Rank", card, new Vector2(0.5f, 0.9f), new Vector2(900f, 110f), Vector2.Zero), "", 80f, UiKit.Brass);
        var icon = UiKit.Rect("Chest", card, new Vector2(0.5f, 0.67f), new Vector2(300f, 300f), Vector2.Zero);
        view.chestImage = icon.gameObject.AddComponent<Image>();
        view.chestImage.raycastTarget = false;
        // Names, pictures and values are matched by index: money, gold, grenades, weapon cards.
        // The assignment after the loop relies on the same order, so reordering one list means
        // reordering all of them.
        string[] terms = ["money", "gold", "grenade", "weapon_cards"];
        string[] pictures = [RewardIcons.Money, RewardIcons.Gold, RewardIcons.Grenade, RewardIcons.WeaponCard];
        var values = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            var line = UiKit.Rect("Line" + i.ToString(CultureInfo.InvariantCulture), card, new Vector2(0.5f, 0.44f - i * 0.085f), new Vector2(800f, 80f), Vector2.Zero);
            var picture = UiKit.Rect("Picture", line, new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(38f, 0f)).gameObject.AddComponent<Image>();
            picture.raycastTarget = false;
            RewardIcons.Show(picture, pictures[i]);
            UiKit.Term(UiKit.Rect("Name", line, new Vector2(0f, 0.5f), new Vector2(480f, 80f), new Vector2(340f, 0f)), terms[i], 52f, UiKit.Ink, TextAnchor.MiddleLeft);
            values[i] = UiKit.Label(UiKit.Rect("Value", line, new Vector2(1f, 0.5f), new Vector2(300f, 80f), new Vector2(-150f, 0f)), "", 56f, UiKit.Brass, TextAnchor.MiddleRight);
        }
        (view.moneyAmountText, view.goldAmountText, view.grenadeAmountText, view.weaponCardAmountText) = (values[0], values[1], values[2], values[3]);
        var close = UiKit.Rect("Close", card, new Vector2(0.5f, 0.06f), new Vector2(500f, 130f), new Vector2(0f, 40f));
        view.closeButton = UiKit.Button(close, UiKit.Olive, 55f);
        UiKit.Term(close, "Label", "close", 60f, UiKit.Ink);
        // Built hidden; Show turns it on once the labels have been filled.
        root.gameObject.SetActive(false);
        return view;
    }
}
