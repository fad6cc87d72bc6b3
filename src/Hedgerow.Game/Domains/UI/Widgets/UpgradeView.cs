/*
 * Shows one item's upgrade state and reacts when the player pays for it with money or an ad. Init
 * is the entry point: it stores the callbacks, lets Decide pick a face, then switches the child
 * objects to match. The buttons lead back into private handlers, which call the stored callback
 * first and then UpgradeCompleted for shine, sound, animation and haptics. The new level is
 * neither computed nor saved here, so the owner has to call Init again with fresh values to change
 * what is shown.
 */
using System.Globalization;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Platform;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;

namespace Hedgerow.Game.UI.Widgets;

/// <summary>The upgrade block of an owned item: the money button, the ad button when money is short, the card gate, or the maximum mark.</summary>
public sealed class UpgradeView : MonoBehaviour
{
    /// <summary>Which face the block shows.</summary>
    public enum Face
    {
        Purchase,
        Rewarded,
        Cards,
        Max,
    }

    /// <summary>The rewarded call of the ad upgrade (the ads service's, set by the page); none: no ad upgrade.</summary>
    public Action<string, Action<bool>>? showRewarded;
    public UIShine? renderTextureShiny;
    public UIShine? upgradeButtonShiny;
    public PurchaseButton? upgradeButton;
    public IRewardedOffer? rewardedButton;
    public GameObject? maxButton;
    public Button? cardButton;
    public UpgradeBar? upgradeBar;
    public Text? levelText;
    public Text? priceText;
    public Text? maxLevelLabel;
    public GameObject? cardViewParent;
    public Image? cardFillImage;
    public Text? cardLabel;
    public BoolVariable isUpgradeCardsEnabled = new(true, "isUpgradeCardsEnabled");
    public bool shouldPlayAnimation;
    public string placementID = "";
    /// <summary>Raised with the trigger "Upgrade" when the preview should play its upgrade animation.</summary>
    public Action<string>? renderTextureAnimator;

    /// <summary>
    /// Replaced by each Init. The argument tells how the upgrade was paid: false for money, true
    /// for a watched ad.
    /// </summary>
    private Action<bool>? _callBack;
    private Action? _onNotEnoughMoneyCallback;
    /// <summary>
    /// These three delegates are made once in Awake and handed to the buttons on each Init; they
    /// read the callback fields when invoked, so they act on the latest Init.
    /// </summary>
    private Action? _onPurchased;
    private Action? _onNotEnough;
    private Action? _onRewarded;

    /// <summary>
    /// Written only by Init; before the first call it reads Purchase, the enum's zero value.
    /// </summary>
    public Face Shown { get; private set; }

    /// <summary>The face for an item: with cards switched off the card counts never gate the upgrade.</summary>
    public static Face Decide(int level, int maxLevel, bool canPurchase, int currentCard, int targetCard, bool cardsEnabled)
    {
        // The order of the tests is the rule: the maximum beats everything, and missing cards beat
        // money. At level 3 of 10 with 2 of 5 cards the result is Cards even when the price can be
        // paid; with cards switched off the same item gives Purchase or Rewarded by money alone.
        if (level >= maxLevel) return Face.Max;
        if (cardsEnabled && currentCard < targetCard) return Face.Cards;
        return canPurchase ? Face.Purchase : Face.Rewarded;
    }

    protected override void Awake()
    {
        _onPurchased = UpgradePurchaseCompleted;
        _onNotEnough = OnNotEnoughMoney;
        _onRewarded = ShowUpgradeRewarded;
    }

    /// <summary>
    /// Init runs many times on one block; without this flag each call would add another listener
    /// and one press would show the toast repeatedly.
    /// </summary>
    private bool _cardBound;

    public void Init(int level, int maxLevel, bool canPurchase, int price, int currentCard, int targetCard, bool playAnimation,
        string placementID, Action<bool>? callBack, Action? onNotEnoughMoneyCallback)
    {
        // Bound on first use: the links may be set after the block awoke.
        if (!_cardBound && cardButton != null)
        {
            cardButton.onClick.AddListener(OnNotEnoughCard);
            _cardBound = true;
        }
        shouldPlayAnimation = playAnimation;
        _callBack = callBack;
        _onNotEnoughMoneyCallback = onNotEnoughMoneyCallback;
        this.placementID = placementID ?? "";
        gameObject.SetActive(true);
        // The cards switch is read at this moment, so a later change of the variable shows only
        // after another Init.
        var face = Decide(level, maxLevel, canPurchase, currentCard, targetCard, isUpgradeCardsEnabled.Value);
        Shown = face;
        string levelLine = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", GameText.Get("level_short"), level);
        if (face == Face.Max)
        {
            // The maximum face sets every part itself and returns, because the code below would
            // show the price and level texts again. The level line moves to maxLevelLabel, and
            // StopCheck ends the ad check an earlier rewarded face may have started.
            Show(maxLevelLabel, true);
            if (maxLevelLabel != null) maxLevelLabel.text = levelLine;
            Show(priceText, false);
            Show(levelText, false);
            rewardedButton?.gameObject.SetActive(false);
            rewardedButton?.StopCheck();
            upgradeButton?.gameObject.SetActive(false);
            maxButton?.SetActive(true);
            cardViewParent?.SetActive(false);
            // With cards switched on, the bar keeps whatever visibility it had.
            if (!isUpgradeCardsEnabled.Value) upgradeBar?.gameObject.SetActive(false);
            return;
        }

        upgradeBar?.gameObject.SetActive(true);
        // Runs for all three remaining faces, even those that hide the button afterwards, so its
        // price and handlers are current whenever it is shown.
        upgradeButton?.Init(price, _onPurchased, _onNotEnough);
        if (levelText != null) levelText.text = levelLine;
        if (priceText != null) priceText.text = NumberFormat.Amount(price);
        Show(levelText, true);
        Show(priceText, true);
        // Hidden first for every face; only the rewarded branch below turns it on again.
        rewardedButton?.gameObject.SetActive(false);
        Show(maxLevelLabel, false);
        maxButton?.SetActive(false);

        if (face == Face.Cards)
        {
            cardViewParent?.SetActive(true);
            upgradeButton?.gameObject.SetActive(false);
            if (cardLabel != null) cardLabel.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1} {2}", currentCard, targetCard, GameText.Get("cards"));
            // The cast keeps the fraction: 3 of 4 cards fills to 0.75, where integer division
            // would give 0. A target of zero or less counts as full and avoids dividing by zero.
            if (cardFillImage != null) cardFillImage.DOFillAmount(targetCard <= 0 ? 1f : currentCard / (float)targetCard, 0.2f).SetLink(gameObject);
            return;
        }
        if (face == Face.Purchase)
        {
            upgradeButton?.gameObject.SetActive(true);
            upgradeButtonShiny?.Play();
            rewardedButton?.StopCheck();
        }
        else
        {
            upgradeButtonShiny?.Stop();
            upgradeButton?.gameObject.SetActive(false);
            if (rewardedButton != null)
            {
                rewardedButton.gameObject.SetActive(true);
                // The handler and placement are given before the check starts. The placement is
                // the field, where null has already become an empty string.
                rewardedButton.Init(_onRewarded!, this.placementID);
                rewardedButton.StartCheck();
            }
        }
        cardViewParent?.SetActive(false);
    }

    private static void Show(Text? t, bool on) => t?.gameObject.SetActive(on);

    /// <summary>
    /// Only stops the ad check; the block's objects stay as they are.
    /// </summary>
    public void Hide() => rewardedButton?.StopCheck();

    private void UpgradePurchaseCompleted()
    {
        // The owner's callback comes before the effects. If it calls Init again, UpgradeCompleted
        // already sees the new shouldPlayAnimation.
        _callBack?.Invoke(false);
        UpgradeCompleted();
    }

    private void OnNotEnoughMoney()
    {
        Toast.ShowTerm("not_enough_money", 1f);
        _onNotEnoughMoneyCallback?.Invoke();
    }

    private void OnNotEnoughCard() => Toast.ShowTerm("not_enough_card", 1f);

    /// <summary>The rewarded button's action: an upgrade only when the ad was watched through.</summary>
    public void ShowUpgradeRewarded()
    {
        // The ads call is optional: without it a press only logs a warning, and neither the
        // callback nor the effects run.
        var show = showRewarded;
        if (show == null)
        {
            Hedgerow.Engine.Logging.Logger.For<UpgradeView>().Warning("The upgrade block has no ads; the ad upgrade is not offered");
            return;
        }
        // One upgrade per request, even when the ad layer answers twice.
        RewardedGrant.Once(show, placementID, () =>
        {
            // The ad's answer can arrive after the block was destroyed; then the callback and
            // effects are both skipped.
            if (IsDestroyed) return;
            _callBack?.Invoke(true);
            UpgradeCompleted();
        });
    }

    /// <summary>
    /// Effects only, shared by the money and ad paths. The haptic follows 0.3 seconds later and is
    /// linked to this object, while the animation trigger is sent only if the last Init asked for
    /// it.
    /// </summary>
    public void UpgradeCompleted()
    {
        renderTextureShiny?.Play();
        SoundManager.PlaySoundEffect("weapon_upgrade_hold");
        if (shouldPlayAnimation) renderTextureAnimator?.Invoke("Upgrade");
        Tweens.DelayedCall(0.3f, () => Haptics.Play(HapticPreset.MediumImpact)).SetUpdate(true).SetLink(gameObject);
    }
}
