/*
 * Builds one item card and shows an item's state on it. Create makes the parts and stores them in
 * the card's fields; Init then fills them for one item and may run again on the same card, and the
 * smaller setters change one aspect afterwards. RefreshBackground works out the card's colour from
 * the lock and the selection, so a change to either has to be followed by it. A tap runs
 * ButtonSelect, which hands Key to the callback of the latest Init or, on a locked card, shows the
 * missions left. A part that is null is skipped, so a card may lack some of them.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.UI.Widgets;

/// <summary>
/// The item card of the scrolling lists (weapons, agents): icon, price, lock with the missions left, level badge,
/// card progress, selection and equipped marks, and the premium and event marks.
/// </summary>
public sealed class ScrollUIItem : MonoBehaviour
{
    /// <summary>
    /// Fill colour at the maximum level, or once a card target above 0 is reached; otherwise the
    /// fill takes cardDefaultInfoColor.
    /// </summary>
    public Color cardUpgradeInfoColor = Color.Hex("#8FC25A");
    public Color cardDefaultInfoColor = Color.Hex("#5AA0C2");
    // The card's backgrounds are flat colours here, in place of sprites.
    public Color selectedBackgroundColor = Color.Hex("#4A5530");
    public Color emptyBackgroundColor = UiKit.OliveDark;
    public Color lockedBackgroundColor = Color.Hex("#1B2016");
    public Image? background;
    public GameObject? selectedItemBorder;
    public GameObject? lockedObjects;
    public Text? remainingMissionInfo;
    public GameObject? levelInfoParent;
    public Text? levelText;
    /// <summary>
    /// When false, Init, ShowLevelInfo and SetOwned leave the card strip alone, both its visibility
    /// and its numbers; a direct call of UpdateCardProgression still writes it.
    /// </summary>
    public bool useCards = true;
    public Text? cardsText;
    public Image? cardFillImage;
    public GameObject? cardViewParent;
    public UIShine? fillImageShiny;
    public GameObject? equipCheck;
    public Image? priceIconImage;
    public GameObject? priceParent;
    public Text? priceText;
    public Image? iconImage;
    public GameObject? upgradeIcon;
    public GameObject? premiumObject;
    public GameObject? eventObject;
    public Button? button;
    /// <summary>The item's name over the icon; the list writes it.</summary>
    public Text? nameText;

    /// <summary>
    /// Replaced by each Init and read only at the tap, so the one button listener serves whichever
    /// callback came last.
    /// </summary>
    private Action<string>? _onSelected;
    private bool _listening;
    /// <summary>
    /// The latest fill animation; UpdateCardProgression kills it before starting another, so two
    /// never write the same fill.
    /// </summary>
    private Sequence? _cardSequence;

    /// <summary>
    /// Not null even for a null key, which Init turns into an empty one; SetSelected compares
    /// against it.
    /// </summary>
    public string Key { get; private set; } = "";
    public bool IsEquip { get; private set; }
    public bool isSelected;
    public bool isLocked;
    public bool isOwned;
    /// <summary>
    /// Set by Init to the missions left, or to 0 for an unlocked card; the tap message reads it
    /// only while isLocked holds.
    /// </summary>
    public int remainingUnlockLevelCount;

    /// <summary>Locked: missions are still to be played and the item is not won some other way.</summary>
    public static bool IsLocked(int unlockLevelCount, bool isPremium, bool isEventReward) => unlockLevelCount > 0 && !isPremium && !isEventReward;

    /// <summary>"5 missions_left" or "1 mission_left", in the player's language.</summary>
    public static string MissionsLeftText(int count) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", count, GameText.Get(count > 1 ? "missions_left" : "mission_left"));

    /// <summary>"5 missions_to_unlock" or "1 mission_to_unlock", in the player's language: what a locked tap says.</summary>
    public static string MissionsToUnlockText(int count) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", count, GameText.Get(count > 1 ? "missions_to_unlock" : "mission_to_unlock"));

    /// <summary>
    /// Fills the card for one item. With unlockLevelCount 5 and neither mark set, the card is
    /// locked and reads "5" with the missions_left term; the same count with isPremium true leaves
    /// it unlocked, with the premium mark shown until the item is owned. Ownership plays no part in
    /// the lock itself.
    /// </summary>
    public void Init(Sprite? icon, int price, CurrencyType currencyType, string key, bool isEquipped, bool isOwned, bool isMaxLevel,
        int unlockLevelCount, int currentCardCount, int targetCardCount, string? selectedItemKey, bool isPremium, bool isEventReward,
        Action<string>? onSelected)
    {
        // A second listener would run ButtonSelect twice for one tap. The flag is set only when
        // there was a button, so a card given its button later is still attached by the next Init.
        if (!_listening && button != null)
        {
            button.onClick.AddListener(ButtonSelect);
            _listening = true;
        }
        _onSelected = onSelected;
        // Key and isLocked must be set before SetSelected runs below: it compares with Key, and
        // the background it refreshes depends on the lock.
        Key = key ?? "";
        this.isOwned = isOwned;
        isLocked = IsLocked(unlockLevelCount, isPremium, isEventReward);
        if (useCards) cardViewParent?.SetActive(isOwned);
        // Both marks are cleared first because the locked branch does not touch them, and one may
        // still be showing from the item this card held before.
        premiumObject?.SetActive(false);
        eventObject?.SetActive(false);
        if (isLocked)
        {
            priceParent?.SetActive(false);
            lockedObjects?.SetActive(true);
            // Tinting the icon black leaves only its silhouette; the unlocked branch and SetOwned
            // restore it with white.
            if (iconImage != null) iconImage.color = Color.black;
            remainingUnlockLevelCount = unlockLevelCount;
            if (remainingMissionInfo != null) remainingMissionInfo.text = MissionsLeftText(unlockLevelCount);
        }
        else
        {
            remainingUnlockLevelCount = 0;
            premiumObject?.SetActive(isPremium && !isOwned);
            eventObject?.SetActive(isEventReward && !isOwned);
            if (iconImage != null) iconImage.color = Color.white;
            lockedObjects?.SetActive(false);
            // A weapon not sold for coins (the pass's, a reward's) has no price to show, not a price of 0.
            priceParent?.SetActive(!isOwned && !isPremium && !isEventReward && price > 0);
            // Written even while the price is hidden, so the text belongs to the current item
            // whenever priceParent is shown.
            if (priceText != null) priceText.text = NumberFormat.Amount(price);
            if (priceIconImage != null) SetCurrencyIcon(priceIconImage, currencyType);
            if (useCards && isOwned) UpdateCardProgression(currentCardCount, targetCardCount, isMaxLevel);
        }
        SetSelected(selectedItemKey);
        SetEquip(isEquipped);
        // Without an icon the image keeps the sprite it had, rather than being emptied.
        if (iconImage != null && icon != null) iconImage.sprite = icon;
    }

    /// <summary>The currency's coin: the sprite under the currency's name, coloured like the currency bar's counter.</summary>
    public static void SetCurrencyIcon(Image image, CurrencyType type)
    {
        // The enum's own name is the resource name, so CurrencyType.Gold asks for "Gold". If there
        // is no such sprite the image keeps its shape, the plain circle from Create, and only the
        // tint tells the currencies apart.
        var sprite = Resources.LoadIfExists<Sprite>(type.ToString());
        if (sprite != null) image.sprite = sprite;
        image.color = type == CurrencyType.Gold ? Color.Hex("#F2D36B") : UiKit.Brass;
    }

    /// <summary>The card progress of an owned item: "max_level", "{0}/{1} cards" or "upgrade", with the fill easing to its share.</summary>
    public void UpdateCardProgression(int currentCardCount, int targetCardCount, bool isMaxLevel)
    {
        // Stopped before either path below: an animation still running would overwrite the full
        // bar of the maximum level, or compete with the new one.
        _cardSequence?.Kill();
        _cardSequence = null;
        if (isMaxLevel)
        {
            if (cardsText != null) cardsText.text = GameText.Get("max_level");
            if (cardFillImage != null)
            {
                cardFillImage.fillAmount = 1f;
                cardFillImage.color = cardUpgradeInfoColor;
            }
            return;
        }
        // 3 cards of 10 give 0.3, and 12 of 10 are clamped to 1. A target of 0 or less skips the
        // division and gives 0.
        float fill = targetCardCount <= 0 ? 0f : Math.Clamp(currentCardCount / (float)targetCardCount, 0f, 1f);
        bool enough = currentCardCount >= targetCardCount;
        if (cardsText != null)
        {
            // With 3 of 10 the text is "3/10" and the cards term; from 10 on the count gives way
            // to the upgrade term.
            cardsText.text = enough
                ? GameText.Get("upgrade")
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1} {2}", currentCardCount, targetCardCount, GameText.Get("cards"));
        }
        if (enough) fillImageShiny?.Play();
        else fillImageShiny?.Stop();
        if (cardFillImage == null) return;
        var color = targetCardCount > 0 && currentCardCount >= targetCardCount ? cardUpgradeInfoColor : cardDefaultInfoColor;
        // Appended steps run one after the other: the fill moves for 0.2, then the colour changes
        // for 0.2. The text above has already switched by then.
        _cardSequence = Tweens.Sequence().SetLink(gameObject);
        _cardSequence.Append(cardFillImage.DOFillAmount(fill, 0.2f));
        _cardSequence.Append(cardFillImage.DOColor(color, 0.2f));
    }

    /// <summary>
    /// A null key selects nothing. The border follows the selection even on a locked card, while
    /// the background keeps its locked colour.
    /// </summary>
    public void SetSelected(string? selectedItemKey)
    {
        isSelected = selectedItemKey != null && selectedItemKey == Key;
        selectedItemBorder?.SetActive(isSelected);
        RefreshBackground();
    }

    public void SetEquip(bool isEquipped)
    {
        IsEquip = isEquipped;
        equipCheck?.SetActive(isEquipped);
        RefreshBackground();
    }

    /// <summary>
    /// The lock wins over the selection, and the equipped state does not affect the colour. Callers
    /// set isLocked and isSelected first, since both are read here as they stand.
    /// </summary>
    private void RefreshBackground()
    {
        if (background == null) return;
        background.color = isLocked ? lockedBackgroundColor : isSelected ? selectedBackgroundColor : emptyBackgroundColor;
    }

    /// <summary>
    /// Shows the badge and brings the card strip up to date in one call. The maximum level changes
    /// only the strip; the badge still shows the number.
    /// </summary>
    public void ShowLevelInfo(int level, bool isMaxLevel, int currentCardCount, int targetCardCount)
    {
        levelInfoParent?.SetActive(true);
        if (levelText != null) levelText.text = string.Format(CultureInfo.InvariantCulture, "{0}", level);
        if (useCards) UpdateCardProgression(currentCardCount, targetCardCount, isMaxLevel);
    }

    public void HideLevelInfo() => levelInfoParent?.SetActive(false);

    /// <summary>
    /// Init touches neither this mark nor the level badge, so on a card filled again for another
    /// item both stay as they were until set separately.
    /// </summary>
    public void UpdateActionIndicator(bool isActive) => upgradeIcon?.SetActive(isActive);

    /// <summary>
    /// Turns the card into an owned one without a new Init. It only uncovers the card strip; the
    /// counts on it come from UpdateCardProgression or ShowLevelInfo.
    /// </summary>
    public void SetOwned()
    {
        isOwned = true;
        isLocked = false;
        priceParent?.SetActive(false);
        premiumObject?.SetActive(false);
        lockedObjects?.SetActive(false);
        if (iconImage != null) iconImage.color = Color.white;
        if (useCards) cardViewParent?.SetActive(true);
        // Has to come after isLocked is cleared, or the card would keep the locked colour.
        RefreshBackground();
    }

    /// <summary>Kept for the lists that call it; a card stays where it is.</summary>
    public void Hide()
    {
    }

    /// <summary>The card's button: an unlocked card is selected; a locked one says how many missions are left.</summary>
    public void ButtonSelect()
    {
        if (!isLocked)
        {
            // The card does not mark itself as selected; the border changes only when SetSelected
            // is called.
            _onSelected?.Invoke(Key);
            return;
        }
        LineInfo.LineInfoManager.Show(MissionsLeftText(remainingUnlockLevelCount), 1f);
    }

    /// <summary>The card's name within its strip: a long name is drawn smaller, on two lines if it must, rather than over the picture.</summary>
    public void ShowName(string name)
    {
        if (nameText == null) return;
        nameText.text = name;
        // Fitted after the text is written, with 36 as the preferred size and 22 as the smallest.
        UiKit.FitInRect(nameText, NameFontSize, NameMinFontSize);
    }

    public const float NameFontSize = 36f, NameMinFontSize = 22f;

    /// <summary>The shared card look: a rounded card of the given size with every part the card fills.</summary>
    public static ScrollUIItem Create(Transform parent, string name, Vector2 size)
    {
        // The new card holds no item yet: the level badge, upgrade mark and lock start hidden, but
        // the border, equipped mark, price, premium and event parts stay active until Init sets
        // them. Widths follow the given size, so a card 300 wide has a name strip of 270, while
        // most heights are fixed.
        var rt = UiKit.Rect(name, parent, new Vector2(0f, 0.5f), size, Vector2.Zero);
        var card = rt.gameObject.AddComponent<ScrollUIItem>();
        card.background = UiKit.Fill(rt, card.emptyBackgroundColor, ImageShape.RoundedRectangle, 36f);
        card.button = rt.gameObject.AddComponent<Button>();
        card.button.targetGraphic = card.background;

        var border = UiKit.Rect("Selected", rt);
        border.Stretch();
        // Here and below, each image and label gives up raycastTarget, which leaves the
        // background, the button's own graphic, to receive the touch.
        UiKit.Fill(border, UiKit.Brass.WithAlpha(0.28f), ImageShape.RoundedRectangle, 36f).raycastTarget = false;
        card.selectedItemBorder = border.gameObject;

        var nameRt = UiKit.Rect("Name", rt, new Vector2(0.5f, 0.78f), new Vector2(size.X * 0.9f, 64f), Vector2.Zero);
        card.nameText = UiKit.Label(nameRt, "", NameFontSize, UiKit.Ink);
        card.nameText.raycastTarget = false;

        var icon = UiKit.Rect("Icon", rt, new Vector2(0.5f, 0.6f), new Vector2(size.X * 0.86f, size.Y * 0.3f), Vector2.Zero);
        card.iconImage = UiKit.Fill(icon, Color.white);
        card.iconImage.raycastTarget = false;

        var badge = UiKit.Rect("Level", rt, new Vector2(0.14f, 0.91f), new Vector2(64f, 64f), Vector2.Zero);
        UiKit.Fill(badge, UiKit.Night.WithAlpha(0.8f), ImageShape.Circle).raycastTarget = false;
        card.levelText = UiKit.Label(badge, "Text", "", 40f, UiKit.Brass);
        card.levelText.raycastTarget = false;
        card.levelInfoParent = badge.gameObject;
        badge.gameObject.SetActive(false);

        var check = UiKit.Rect("Equipped", rt, new Vector2(0.86f, 0.91f), new Vector2(64f, 64f), Vector2.Zero);
        UiKit.Fill(check, Color.Hex("#8FC25A"), ImageShape.Circle).raycastTarget = false;
        var tick = UiKit.Rect("Tick", check, new Vector2(0.5f, 0.5f), new Vector2(30f, 30f), Vector2.Zero);
        UiKit.Fill(tick, UiKit.Night, ImageShape.Circle).raycastTarget = false;
        card.equipCheck = check.gameObject;

        var up = UiKit.Rect("UpgradeMark", rt, new Vector2(0.85f, 0.72f), new Vector2(40f, 40f), Vector2.Zero);
        UiKit.Fill(up, UiKit.Alert, ImageShape.Circle).raycastTarget = false;
        card.upgradeIcon = up.gameObject;
        up.gameObject.SetActive(false);

        // Card progress of an owned item.
        var cards = UiKit.Rect("Cards", rt, new Vector2(0.5f, 0.2f), new Vector2(size.X * 0.84f, 64f), Vector2.Zero);
        UiKit.Fill(cards, UiKit.Night, ImageShape.RoundedRectangle, 24f).raycastTarget = false;
        var fillRt = UiKit.Rect("Fill", cards);
        fillRt.Stretch();
        card.cardFillImage = UiKit.Fill(fillRt, card.cardDefaultInfoColor, ImageShape.RoundedRectangle, 24f);
        // fillAmount cuts the image only in the Filled type. Starting at 0 lets the first progress
        // update grow the bar from empty.
        card.cardFillImage.type = ImageType.Filled;
        card.cardFillImage.fillAmount = 0f;
        card.cardFillImage.raycastTarget = false;
        // Sits on the fill itself; UpdateCardProgression plays it when the cards suffice and stops
        // it when they do not.
        card.fillImageShiny = fillRt.gameObject.AddComponent<UIShine>();
        card.cardsText = UiKit.Label(cards, "Text", "", 34f, UiKit.Ink);
        card.cardsText.raycastTarget = false;
        card.cardViewParent = cards.gameObject;

        // Price, card strip, premium mark, event mark and missions text are all placed at the same
        // spot. Init keeps them apart: the price needs an item neither owned, premium nor a
        // reward, the strip an owned one, and the two marks one not yet owned.
        var price = UiKit.Rect("Price", rt, new Vector2(0.5f, 0.2f), new Vector2(size.X * 0.84f, 70f), Vector2.Zero);
        var coin = UiKit.Rect("Coin", price, new Vector2(0.18f, 0.5f), new Vector2(48f, 48f), Vector2.Zero);
        card.priceIconImage = UiKit.Fill(coin, UiKit.Brass, ImageShape.Circle);
        card.priceIconImage.raycastTarget = false;
        var amount = UiKit.Rect("Amount", price, new Vector2(0.58f, 0.5f), new Vector2(size.X * 0.6f, 70f), Vector2.Zero);
        card.priceText = UiKit.Label(amount, "", 44f, UiKit.Ink);
        card.priceText.raycastTarget = false;
        card.priceParent = price.gameObject;

        var premium = UiKit.Rect("Premium", rt, new Vector2(0.5f, 0.2f), new Vector2(size.X * 0.84f, 64f), Vector2.Zero);
        UiKit.Fill(premium, UiKit.Brass, ImageShape.RoundedRectangle, 24f).raycastTarget = false;
        UiKit.Term(premium, "Text", "premium", 36f, UiKit.Brown).raycastTarget = false;
        card.premiumObject = premium.gameObject;
        var evt = UiKit.Rect("Event", rt, new Vector2(0.5f, 0.2f), new Vector2(size.X * 0.84f, 64f), Vector2.Zero);
        UiKit.Fill(evt, UiKit.Alert, ImageShape.RoundedRectangle, 24f).raycastTarget = false;
        UiKit.Term(evt, "Text", "event_reward", 36f, UiKit.Ink).raycastTarget = false;
        card.eventObject = evt.gameObject;

        // Everything that shows the lock hangs under this one stretched veil, so switching
        // lockedObjects shows or hides it as a whole.
        var lockRt = UiKit.Rect("Lock", rt);
        lockRt.Stretch();
        UiKit.Fill(lockRt, UiKit.Night.WithAlpha(0.45f), ImageShape.RoundedRectangle, 36f).raycastTarget = false;
        var shackle = UiKit.Rect("Shackle", lockRt, new Vector2(0.5f, 0.62f), new Vector2(56f, 56f), Vector2.Zero);
        UiKit.Fill(shackle, UiKit.InkDim, ImageShape.Circle).raycastTarget = false;
        var hole = UiKit.Rect("Hole", shackle, new Vector2(0.5f, 0.5f), new Vector2(30f, 30f), Vector2.Zero);
        // Painted in the locked background's colour so that the disc looks like a ring: 30 inside
        // 56 leaves a rim 13 wide.
        UiKit.Fill(hole, LockedColor(card), ImageShape.Circle).raycastTarget = false;
        var pad = UiKit.Rect("Padlock", lockRt, new Vector2(0.5f, 0.54f), new Vector2(84f, 64f), Vector2.Zero);
        UiKit.Fill(pad, UiKit.Brass, ImageShape.RoundedRectangle, 14f).raycastTarget = false;
        var info = UiKit.Rect("Missions", lockRt, new Vector2(0.5f, 0.2f), new Vector2(size.X * 0.94f, 70f), Vector2.Zero);
        card.remainingMissionInfo = UiKit.Label(info, "", 34f, UiKit.Ink);
        card.remainingMissionInfo.raycastTarget = false;
        card.lockedObjects = lockRt.gameObject;
        lockRt.gameObject.SetActive(false);
        return card;

        static Color LockedColor(ScrollUIItem c) => c.lockedBackgroundColor;
    }
}
