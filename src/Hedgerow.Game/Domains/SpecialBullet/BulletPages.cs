/*
 * Offers a bullet for the coming level on two pages: a row of cards, one per elemental bullet, and
 * a reveal of a single bullet. Each CreateTemplate builds its page in code and hands the widgets
 * to the component's public fields, which Show then fills and switches on or off. A claim comes
 * from a free tap or from the success callback of a rewarded ad, and ends in
 * BulletManager.SetCurrentBullet. A tutorial flag decides whether the offer is free; the card page
 * clears it on showing, the reveal page only on collecting. BulletPageSteps hands the ShowAndWait
 * routines to the pop-up sequence, and each ends when its view is no longer visible.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.SpecialBullet;

/// <summary>The colour a bullet kind is shown in on the pages.</summary>
public static class BulletColors
{
    /// <summary>
    /// Fire, for example, gives #E2621B; a type without an arm of its own falls to the last one, so
    /// a new bullet type still gets a colour.
    /// </summary>
    public static Color Of(BulletContainer.BulletType type) => type switch
    {
        BulletContainer.BulletType.Fire => Color.Hex("#E2621B"),
        BulletContainer.BulletType.Ice => Color.Hex("#7FD3F0"),
        BulletContainer.BulletType.Lighting => Color.Hex("#B8B2FF"),
        BulletContainer.BulletType.Explosive => Color.Hex("#C8473A"),
        BulletContainer.BulletType.RapidFire => Color.Hex("#E8B84A"),
        _ => Color.Hex("#B9AE92"),
    };

    /// <summary>A watch-ad button with its ready and loading faces.</summary>
    public static RewardedButton WatchAdButton(Transform parent, Vector2 anchor, Vector2 size, float fontSize)
    {
        var ad = UiKit.Rect("WatchAd", parent, anchor, size, Vector2.Zero);
        UiKit.Button(ad, UiKit.Amber, 30f);
        // Both faces span the whole button and lie on top of each other, so they are handed over
        // as two objects that RewardedButton can switch between.
        var ready = UiKit.Span("Ready", ad, Vector2.Zero, Vector2.One);
        UiKit.Label(ready, GameText.Get("watch_ad"), fontSize, UiKit.Brown);
        var loading = UiKit.Span("Loading", ad, Vector2.Zero, Vector2.One);
        // The loading text is set at 0.8 of the given size: 60 becomes 48, and 44 becomes 35.2.
        UiKit.Label(loading, GameText.Get("ad_is_loading"), fontSize * 0.8f, UiKit.Brown);
        var rewarded = ad.gameObject.AddComponent<RewardedButton>();
        rewarded.adReadyParent = ready.gameObject;
        rewarded.adNotReadyParent = loading.gameObject;
        return rewarded;
    }

    /// <summary>The weapon type of the player's weapon in hand.</summary>
    public static WeaponType PlayerWeaponType() =>
        PlayerController.Instance?.weaponController?.currentFireController?.GunConfig.weaponType ?? WeaponType.Rifle;
}

/// <summary>One card of the elemental page: free for the first offer, else a watched ad claims it.</summary>
public sealed class ElementalBulletItem : MonoBehaviour
{
    /// <summary>
    /// Used both for the ad button's Init and for the ad request, so the two must keep naming the
    /// same placement.
    /// </summary>
    public const string PlacementID = "elemental_bullet";

    public AdsSystem? adsSystem;
    public RewardedButton? rewardedButton;
    public GameObject? lockedEffect;
    public GameObject? claimInfo;
    public Text? bulletNameLabel;
    public Image? bulletImage;
    public GameObject? claimButton;

    private Action<ElementalBulletItem>? _onClaim;
    /// <summary>
    /// The button on the card's own object. On a free card it claims; on an ad card it has no
    /// listener until the card is locked.
    /// </summary>
    private Button? _button;
    private bool _isFree;
    /// <summary>
    /// Goes from false to true only. A locked card cannot be reopened, which is why the page builds
    /// new cards for each showing.
    /// </summary>
    private bool _locked;

    public BulletContainer? RelatedButtonController { get; private set; }
    public bool IsClaimed { get; private set; }
    public bool IsLocked => _locked;

    /// <summary>
    /// Needs the widget fields and adsSystem set beforehand, and is meant to run once per card,
    /// because it adds a listener without removing an earlier one. A free card listens on the whole
    /// card, an ad card only on its RewardedButton, so a tap beside the ad button claims nothing.
    /// </summary>
    public void Init(BulletContainer container, Action<ElementalBulletItem> onClaim, bool isFree)
    {
        RelatedButtonController = container;
        _onClaim = onClaim;
        _isFree = isFree;
        _button = GetComponent<Button>();
        if (bulletNameLabel != null) bulletNameLabel.text = GameText.Get(container.bulletKey + "_name");
        if (bulletImage != null) bulletImage.color = BulletColors.Of(container.bulletType);
        if (isFree)
        {
            _button?.onClick.AddListener(OnButtonClick);
            // This object carries no listener. Its graphics ignore raycasts, so a tap on it lands
            // on the card's button.
            claimButton?.SetActive(true);
            rewardedButton?.gameObject.SetActive(false);
        }
        else
        {
            claimButton?.SetActive(false);
            rewardedButton?.Init(OnButtonClick, PlacementID);
            rewardedButton?.StartCheck();
        }
    }

    protected override void OnDestroy() => _button?.onClick.RemoveAllListeners();

    /// <summary>
    /// Reached from the card's button or from the ad button, depending on the mode set in Init. The
    /// free path claims at once, while the ad path only asks for an ad and claims later.
    /// </summary>
    public void OnButtonClick()
    {
        if (_locked) return;
        SoundManager.PlaySoundEffect("ui_click");
        if (_isFree)
        {
            SetClaimed();
            return;
        }
        // The answer arrives in a callback, by which time the page may have replaced its cards;
        // the IsDestroyed test keeps a removed card from claiming. A null adsSystem means no
        // request and no claim.
        adsSystem?.ShowCustomReward(PlacementID, ok => { if (ok && !IsDestroyed) SetClaimed(); });
    }

    /// <summary>
    /// Locks this card first, without the overlay, so that its claim listeners are gone before the
    /// page hears of it. The callback comes last, so the page receives a card that already reads as
    /// claimed and locked.
    /// </summary>
    public void SetClaimed()
    {
        SoundManager.PlaySoundEffect("bullet_reward");
        SetLocked(false);
        IsClaimed = true;
        claimInfo?.SetActive(true);
        _onClaim?.Invoke(this);
    }

    /// <summary>
    /// The argument decides only whether the overlay is drawn; the card is locked either way. The
    /// taken card passes false, the cards passed over get true.
    /// </summary>
    public void SetLocked(bool showLockEffect)
    {
        _locked = true;
        lockedEffect?.SetActive(showLockEffect);
        if (rewardedButton != null)
        {
            // A free card comes through here too, although Init and StartCheck were never called
            // on its ad button, so StopCheck has to cope with a check that was not started.
            rewardedButton.StopCheck();
            rewardedButton.Button.onClick.RemoveAllListeners();
            rewardedButton.Hide();
        }
        claimButton?.SetActive(false);
        // Every later tap of a taken or locked card only says so; nothing more is granted.
        _button?.onClick.RemoveAllListeners();
        _button?.onClick.AddListener(static () => LineInfoManager.Show(GameText.Get("bullet_already_selected"), 1f));
    }
}

/// <summary>Before a level: one card per elemental bullet; taking one makes it the bullet of the coming level.</summary>
public sealed class ElementalBulletPage : MonoBehaviour
{
    /// <summary>
    /// Show makes one card per entry, in this order.
    /// </summary>
    public List<BulletContainer> elementalBullets = new();
    public BoolVariable hasElementalBulletTutorial = new(true, "hasElementalBulletTutorial");
    /// <summary>
    /// A function that builds a card under the given parent, not a stored object; it must return a
    /// new card on each call, since Show destroys the previous ones.
    /// </summary>
    public Func<Transform, ElementalBulletItem>? bulletItemPrefab;
    public Transform? bulletItemParent;
    public Button? continueButton;
    public Transform? tapToContinueLabel;
    public AdsSystem? adsSystem;

    private readonly List<ElementalBulletItem> _bulletItems = new();
    /// <summary>
    /// Read once in Show and used at the claim, so the bullet goes to the weapon type that was in
    /// hand when the page opened. Without a player or weapon it is Rifle.
    /// </summary>
    private WeaponType _weaponType;
    /// <summary>
    /// Kept because the pulse loops without end and has to be killed before a new one starts on the
    /// same label.
    /// </summary>
    private Tween? _pulse;

    public PanelView View => GetComponent<PanelView>()!;
    public IReadOnlyList<ElementalBulletItem> Items => _bulletItems;

    /// <summary>
    /// Continue closes the page whether or not a card was taken; leaving without a claim sets no
    /// bullet.
    /// </summary>
    protected override void Awake() => continueButton?.onClick.AddListener(() => View.Hide(true));

    /// <summary>
    /// Rebuilds the cards from scratch, then opens the view. The tutorial flag has to be read by
    /// the loop before it is cleared below: on a first showing every card is free, though only one
    /// can be taken.
    /// </summary>
    public void Show()
    {
        _weaponType = BulletColors.PlayerWeaponType();
        for (int i = 0; i < _bulletItems.Count; i++) if (!_bulletItems[i].IsDestroyed) Destroy(_bulletItems[i].gameObject);
        _bulletItems.Clear();
        if (bulletItemPrefab != null && bulletItemParent != null)
            for (int i = 0; i < elementalBullets.Count; i++)
            {
                var item = bulletItemPrefab(bulletItemParent);
                item.adsSystem = adsSystem;
                item.Init(elementalBullets[i], OnBulletClaim, hasElementalBulletTutorial.Value);
                _bulletItems.Add(item);
            }
        // The free offer is used up by being shown, whether or not a card is taken.
        hasElementalBulletTutorial.Value = false;
        View.Show();
    }

    /// <summary>
    /// Runs after the taken card has locked itself. With three cards and the second taken, the
    /// first and third are locked here with the overlay, leaving no second claim on the page.
    /// </summary>
    private void OnBulletClaim(ElementalBulletItem card)
    {
        for (int i = 0; i < _bulletItems.Count; i++)
            if (!ReferenceEquals(_bulletItems[i], card)) _bulletItems[i].SetLocked(true);
        if (card.RelatedButtonController is { } c) BulletManager.Instance?.SetCurrentBullet(_weaponType, c.bulletType);
        if (tapToContinueLabel != null)
        {
            _pulse?.Kill();
            // Each loop takes 0.5 seconds, growing to 1.2 and then back, to draw the eye to the
            // label now that a card is taken.
            _pulse = TransformTweens.Own(tapToContinueLabel.DOScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo), this);
        }
    }

    /// <summary>Shows the page and waits until it has closed.</summary>
    public IEnumerator ShowAndWait()
    {
        // Lets one frame pass before Visible is first tested, then polls once per frame. It ends
        // on any closing and does not report whether a card was taken.
        Show();
        yield return null;
        while (View.Visible) yield return null;
    }

    public static Template CreateTemplate(AdsSystem? ads, BoolVariable tutorial) => new(nameof(ElementalBulletPage), parent =>
    {
        var view = UiKit.Page(nameof(ElementalBulletPage), parent, nameof(ElementalBulletPage));
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.85f));
        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.8f), new Vector2(1300f, 180f), Vector2.Zero);
        UiKit.Label(title, GameText.Get("choose_bullet"), 96f, UiKit.Brass);
        var row = UiKit.Rect("Cards", root, new Vector2(0.5f, 0.52f), new Vector2(1320f, 700f), Vector2.Zero);
        // The group centres the cards and spaces them but leaves their size alone, so each keeps
        // the size BuildCard gives it. Three cards need 3 × 400 + 2 × 40 = 1280 of the row's 1320
        // width; a fourth would not fit.
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 40f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        var cont = UiKit.Rect("Continue", root, new Vector2(0.5f, 0.2f), new Vector2(900f, 160f), Vector2.Zero);
        var contButton = UiKit.Button(cont, UiKit.Brown);
        var tap = UiKit.Label(cont, "Label", GameText.Get("tap_to_continue"), 60f, UiKit.Ink);
        var page = root.gameObject.AddComponent<ElementalBulletPage>();
        page.adsSystem = ads;
        page.hasElementalBulletTutorial = tutorial;
        page.bulletItemParent = row;
        page.continueButton = contButton;
        page.tapToContinueLabel = tap.transform;
        page.bulletItemPrefab = BuildCard;
        // Read when the template is built, not when the page is shown. An elemental type for which
        // the config has no container is left out and so gets no card.
        var config = BulletManager.Instance?.bulletConfig ?? BulletLooks.DefaultConfig();
        foreach (var type in BulletLooks.Elemental)
            if (config.GetContainer(type) is { } c) page.elementalBullets.Add(c);
        return root.gameObject;
    });

    /// <summary>
    /// Builds the look and wires the parts; texts, colour and mode are filled in later by Init.
    /// Graphics laid over the card have raycastTarget off so that taps reach the card's button
    /// beneath them.
    /// </summary>
    private static ElementalBulletItem BuildCard(Transform parent)
    {
        var rt = UiKit.Rect("Card", parent);
        rt.sizeDelta = new Vector2(400f, 640f);
        UiKit.Fill(rt, UiKit.OliveDark, ImageShape.RoundedRectangle, 40f);
        // Has to sit on the same object as ElementalBulletItem, because Init finds it with
        // GetComponent.
        UiKit.Button(rt, new Color(0f, 0f, 0f, 0f), 40f);
        var icon = UiKit.Rect("Icon", rt, new Vector2(0.5f, 0.68f), new Vector2(220f, 220f), Vector2.Zero);
        var image = UiKit.Fill(icon, Color.white, ImageShape.Circle);
        image.raycastTarget = false;
        var name = UiKit.Rect("Name", rt, new Vector2(0.5f, 0.4f), new Vector2(380f, 120f), Vector2.Zero);
        var nameLabel = UiKit.Label(name, "", 48f, UiKit.Ink);
        nameLabel.raycastTarget = false;
        var claim = UiKit.Rect("Claim", rt, new Vector2(0.5f, 0.14f), new Vector2(320f, 110f), Vector2.Zero);
        UiKit.Fill(claim, UiKit.Olive, ImageShape.RoundedRectangle, 30f).raycastTarget = false;
        UiKit.Label(claim, "Label", GameText.Get("claim"), 48f, UiKit.Ink).raycastTarget = false;
        // Shares anchor and size with the claim label; Init shows one of the two and hides the
        // other.
        var rewarded = BulletColors.WatchAdButton(rt, new Vector2(0.5f, 0.14f), new Vector2(320f, 110f), 44f);
        // Spans the whole card but lets taps through, so a locked card can still answer that a
        // bullet was already selected.
        var locked = UiKit.Span("Locked", rt, Vector2.Zero, Vector2.One);
        UiKit.Fill(locked, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        locked.gameObject.SetActive(false);
        var claimed = UiKit.Rect("Claimed", rt, new Vector2(0.5f, 0.92f), new Vector2(300f, 80f), Vector2.Zero);
        UiKit.Fill(claimed, UiKit.Brass, ImageShape.RoundedRectangle, 24f).raycastTarget = false;
        UiKit.Label(claimed, "Label", "OK", 44f, UiKit.Brown).raycastTarget = false;
        claimed.gameObject.SetActive(false);
        var item = rt.gameObject.AddComponent<ElementalBulletItem>();
        item.rewardedButton = rewarded;
        item.lockedEffect = locked.gameObject;
        item.claimInfo = claimed.gameObject;
        item.bulletNameLabel = nameLabel;
        item.bulletImage = image;
        item.claimButton = claim.gameObject;
        return item;
    }
}

/// <summary>Before a level: reveals one special bullet; the first offer is free, later ones cost an ad.</summary>
public sealed class SpecialBulletUpsellPage : MonoBehaviour
{
    public AdsSystem? adsSystem;
    /// <summary>
    /// Tested in Show and again in BulletPageSteps, which then returns no routine at all.
    /// </summary>
    public BoolVariable specialBulletEnabled = new(true, "specialBulletEnabled");
    public RewardedButton? rewardedButton;
    public Button? collectButton;
    public Button? tapToContinueButton;
    public Button? rvSkipButton;
    public Button? freeSkipButton;
    public Transform? panel;
    public Image? bulletImage;
    public GameObject? claimedInfo;
    public Text? bulletNameLabel;
    public Text? bulletDescriptionLabel;
    public BulletConfig? bulletConfig;
    /// <summary>
    /// True means the offer is free. Only Collect clears it, so a free offer that is skipped is
    /// still free at the next showing.
    /// </summary>
    public BoolVariable hasSpecialBulletTutorial = new(true, "hasSpecialBulletTutorial");
    public FloatVariable skipButtonDelay = new(3f, "skipButtonDelay");

    /// <summary>
    /// Set by Show and read by Collect, which may run much later, after an ad.
    /// </summary>
    private BulletContainer.BulletType _bulletToShow;
    /// <summary>
    /// The pending call that brings up the free skip button. Collect kills it, or the button could
    /// appear after the bullet has been taken.
    /// </summary>
    private Tween? _skipButtonTween;

    public PanelView View => GetComponent<PanelView>()!;
    /// <summary>
    /// Reset at each showing and set only by Collect, so it stays false when the player skips.
    /// </summary>
    public bool Collected { get; private set; }

    /// <summary>
    /// The two skip buttons and the continue button all close through Skip; the collect and ad
    /// buttons both lead to Collect.
    /// </summary>
    protected override void Awake()
    {
        rvSkipButton?.onClick.AddListener(Skip);
        freeSkipButton?.onClick.AddListener(Skip);
        rewardedButton?.Init(OnClickRewarded, "special_bullet");
        collectButton?.onClick.AddListener(() => { SoundManager.PlaySoundEffect("ui_click"); Collect(); });
        tapToContinueButton?.onClick.AddListener(Skip);
    }

    protected override void OnDestroy()
    {
        rvSkipButton?.onClick.RemoveAllListeners();
        freeSkipButton?.onClick.RemoveAllListeners();
        collectButton?.onClick.RemoveAllListeners();
        tapToContinueButton?.onClick.RemoveAllListeners();
    }

    /// <summary>
    /// With the switch off it returns before touching any state. Otherwise it hides all offer
    /// widgets first, since the page is reused and an earlier showing may have left the claimed
    /// mark or the continue button on.
    /// </summary>
    public void Show(BulletContainer.BulletType bulletToShow)
    {
        if (!specialBulletEnabled.Value) return;
        _bulletToShow = bulletToShow;
        Collected = false;
        // A config set on the page wins over the manager's. CreateTemplate sets none, so pages
        // built there use the manager's.
        var container = (bulletConfig ?? BulletManager.Instance?.bulletConfig)?.GetContainer(bulletToShow);
        if (container != null)
        {
            if (bulletNameLabel != null) bulletNameLabel.text = GameText.Get(container.bulletKey + "_name");
            if (bulletDescriptionLabel != null) bulletDescriptionLabel.text = GameText.Get(container.bulletKey + "_description");
        }
        if (bulletImage != null) bulletImage.color = BulletColors.Of(bulletToShow);
        claimedInfo?.SetActive(false);
        bulletDescriptionLabel?.gameObject.SetActive(false);
        collectButton?.gameObject.SetActive(false);
        rewardedButton?.gameObject.SetActive(false);
        rvSkipButton?.gameObject.SetActive(false);
        freeSkipButton?.gameObject.SetActive(false);
        tapToContinueButton?.gameObject.SetActive(false);
        View.Show();
        SoundManager.PlaySoundEffect("bullet_reveal");
        // The reveal: the bullet grows in, then the offer appears.
        if (panel != null)
        {
            // Starts at 0.3 and grows to full size in 0.6 seconds, overshooting slightly through
            // OutBack. The offer waits for this to complete; with no panel it appears at once.
            panel.localScale = new Vector3(0.3f, 0.3f, 1f);
            TransformTweens.Own(panel.DOScale(1f, 0.6f).SetEase(Ease.OutBack).SetUpdate(true), this).OnComplete(OnAnimationEnd);
        }
        else OnAnimationEnd();
    }

    /// <summary>
    /// Chooses the offer by the tutorial flag. When it is false, the ad button and its skip button
    /// appear together; when it is true, the collect button appears at once and the skip button
    /// only after skipButtonDelay, 3 seconds by default.
    /// </summary>
    public void OnAnimationEnd()
    {
        SoundManager.PlaySoundEffect("level_next");
        SoundManager.PlaySoundEffect("offer");
        bulletDescriptionLabel?.gameObject.SetActive(true);
        if (!hasSpecialBulletTutorial.Value)
        {
            if (rewardedButton != null)
            {
                rewardedButton.gameObject.SetActive(true);
                Pop(rewardedButton.transform);
                rewardedButton.StartCheck();
            }
            rvSkipButton?.gameObject.SetActive(true);
        }
        else
        {
            if (collectButton != null)
            {
                collectButton.gameObject.SetActive(true);
                Pop(collectButton.transform);
            }
            // Drops a call still waiting from an earlier showing, which would otherwise bring the
            // skip button up too soon.
            _skipButtonTween?.Kill();
            _skipButtonTween = TransformTweens.Own(EngineTweens.DelayedCall(skipButtonDelay.Value, () => freeSkipButton?.gameObject.SetActive(true)), this)
                .SetUpdate(true);
        }
    }

    /// <summary>
    /// Jumps to 1.2 times size and settles to 1 in 0.2 seconds. It sets the scale outright, so it
    /// suits only objects whose resting scale is 1.
    /// </summary>
    private void Pop(Transform t)
    {
        t.localScale = new Vector3(1.2f, 1.2f, 1f);
        TransformTweens.Own(t.DOScale(1f, 0.2f).SetUpdate(true), this);
    }

    /// <summary>
    /// Closes the page without changing Collected or the tutorial flag, which is why it serves both
    /// for refusing the offer and for leaving after a claim.
    /// </summary>
    private void Skip()
    {
        SoundManager.PlaySoundEffect("ui_click");
        View.Hide(true);
    }

    private void OnClickRewarded()
    {
        // The page may be gone when the ad reports back, hence the IsDestroyed test. A failed ad
        // changes nothing, so the offer stays open.
        adsSystem?.ShowSpecialBulletReward(ok => { if (ok && !IsDestroyed) Collect(); });
    }

    /// <summary>
    /// Shared end of the free and the paid path. Here the weapon type is read at the moment of
    /// collecting, not at Show as on the card page. The page stays open afterwards, with the
    /// continue button as the way out.
    /// </summary>
    public void Collect()
    {
        SoundManager.PlaySoundEffect("bullet_reward");
        BulletManager.Instance?.SetCurrentBullet(BulletColors.PlayerWeaponType(), _bulletToShow);
        Collected = true;
        hasSpecialBulletTutorial.Value = false;
        rewardedButton?.gameObject.SetActive(false);
        collectButton?.gameObject.SetActive(false);
        freeSkipButton?.gameObject.SetActive(false);
        rvSkipButton?.gameObject.SetActive(false);
        _skipButtonTween?.Kill();
        tapToContinueButton?.gameObject.SetActive(true);
        if (claimedInfo != null)
        {
            claimedInfo.SetActive(true);
            Pop(claimedInfo.transform);
        }
    }

    /// <summary>Shows the page and waits until it has closed; with the switch off nothing shows and it ends at once.</summary>
    public IEnumerator ShowAndWait(BulletContainer.BulletType type)
    {
        Show(type);
        yield return null;
        while (View.Visible) yield return null;
    }

    /// <summary>
    /// Everything but the dark backdrop is a child of the box, which becomes the panel, so the
    /// whole offer grows together in the reveal.
    /// </summary>
    public static Template CreateTemplate(AdsSystem? ads, BoolVariable tutorial, BoolVariable enabled, FloatVariable skipDelay) =>
        new(nameof(SpecialBulletUpsellPage), parent =>
        {
            var view = UiKit.Page(nameof(SpecialBulletUpsellPage), parent, nameof(SpecialBulletUpsellPage));
            var root = (RectTransform)view.transform;
            UiKit.Fill(root, UiKit.Night.WithAlpha(0.85f));
            var box = UiKit.Rect("Panel", root, new Vector2(0.5f, 0.55f), new Vector2(1200f, 1300f), Vector2.Zero);
            UiKit.Fill(box, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f);
            var icon = UiKit.Rect("Icon", box, new Vector2(0.5f, 0.72f), new Vector2(360f, 360f), Vector2.Zero);
            var image = UiKit.Fill(icon, Color.white, ImageShape.Circle);
            var name = UiKit.Rect("Name", box, new Vector2(0.5f, 0.48f), new Vector2(1100f, 140f), Vector2.Zero);
            var nameLabel = UiKit.Label(name, "", 84f, UiKit.Brass);
            var desc = UiKit.Rect("Description", box, new Vector2(0.5f, 0.37f), new Vector2(1100f, 120f), Vector2.Zero);
            var descLabel = UiKit.Label(desc, "", 52f, UiKit.Ink);
            var claimed = UiKit.Rect("Claimed", box, new Vector2(0.5f, 0.92f), new Vector2(420f, 100f), Vector2.Zero);
            UiKit.Fill(claimed, UiKit.Brass, ImageShape.RoundedRectangle, 30f);
            UiKit.Label(claimed, "Label", "OK", 60f, UiKit.Brown);

            // Makes a button of one fixed size inside the box; callers vary only name, text,
            // anchor and colour.
            Button Make(string n, string text, Vector2 anchor, Color color)
            {
                var rt = UiKit.Rect(n, box, anchor, new Vector2(640f, 160f), Vector2.Zero);
                var b = UiKit.Button(rt, color);
                UiKit.Label(rt, "Label", text, 60f, UiKit.Ink);
                return b;
            }
            var collect = Make("Collect", GameText.Get("collect"), new Vector2(0.5f, 0.2f), UiKit.Olive);
            // The collect and ad buttons share one place and the two skip buttons another, because
            // OnAnimationEnd shows just one of each pair.
            var rewarded = BulletColors.WatchAdButton(box, new Vector2(0.5f, 0.2f), new Vector2(640f, 160f), 60f);
            var rvSkip = Make("AdSkip", GameText.Get("skip"), new Vector2(0.5f, 0.07f), UiKit.Brown);
            var freeSkip = Make("FreeSkip", GameText.Get("skip"), new Vector2(0.5f, 0.07f), UiKit.Brown);
            var tap = Make("TapToContinue", GameText.Get("tap_to_continue"), new Vector2(0.5f, 0.12f), UiKit.Brown);

            var page = root.gameObject.AddComponent<SpecialBulletUpsellPage>();
            page.adsSystem = ads;
            page.hasSpecialBulletTutorial = tutorial;
            page.specialBulletEnabled = enabled;
            page.skipButtonDelay = skipDelay;
            page.rewardedButton = rewarded;
            page.collectButton = collect;
            page.rvSkipButton = rvSkip;
            page.freeSkipButton = freeSkip;
            page.tapToContinueButton = tap;
            page.panel = box;
            page.bulletImage = image;
            page.claimedInfo = claimed.gameObject;
            page.bulletNameLabel = nameLabel;
            page.bulletDescriptionLabel = descLabel;
            return root.gameObject;
        });
}

/// <summary>The pop-up steps' bullet pages; the other steps go to the pages the game already had.</summary>
public sealed class BulletPageSteps(Upsell.IProgressionSteps inner) : Upsell.IProgressionSteps
{
    public IEnumerator? Crate(string chestKey, bool afterLevel) => inner.Crate(chestKey, afterLevel);
    public IEnumerator? TryWeapon() => inner.TryWeapon();

    /// <summary>
    /// Null when the page is not found. Otherwise the page opens only once the caller starts to
    /// step the routine, not at this call.
    /// </summary>
    public IEnumerator? ElementalBullet() => PanelManager.Get<ElementalBulletPage>()?.ShowAndWait();

    /// <summary>
    /// The number is cast to the enum unchecked, so it must match a BulletType value. The switch is
    /// tested here as well, so that a disabled offer yields null instead of a routine that waits a
    /// frame for nothing.
    /// </summary>
    public IEnumerator? SpecialBullet(int bulletType)
    {
        var page = PanelManager.Get<SpecialBulletUpsellPage>();
        return page == null || !page.specialBulletEnabled.Value ? null : page.ShowAndWait((BulletContainer.BulletType)bulletType);
    }
}
