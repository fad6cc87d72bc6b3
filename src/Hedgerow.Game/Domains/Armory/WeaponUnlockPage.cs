/*
 * Fills a progress bar toward a weapon and, when it reaches 100, puts that weapon on offer. Show
 * loads the weapon, hides leftovers of an earlier showing and starts the clock; Update moves the
 * bar from there and ends either in Close, below 100, or in OfferWeapon, which picks the buttons.
 * The handlers wired in Awake act on the key that Show stored, and lead to Close or to
 * UnlockWeapon. CreateTemplate builds the widgets and hands them over through the public fields,
 * which may be null. Show needs weaponSystem to be set, or it only logs an error.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.UI.Widgets;
using Hedgerow.Game.Weapon;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Armory;

/// <summary>After a won level: the bar toward the next weapon fills; at 100 the weapon is offered, free while the player owns only the three starters.</summary>
public sealed class WeaponUnlockPage : MonoBehaviour
{
    public enum Offer
    {
        /// <summary>
        /// Also the value while the bar is still running, and after a bar that closed below 100.
        /// </summary>
        None,
        Free,
        Rewarded,
        Buy,
    }

    /// <summary>
    /// Extra seconds a bar that ends below 100 stays on screen: with 1 the page closes itself at
    /// 1.75 + 1 = 2.75 s.
    /// </summary>
    public float continueDelay = 1f;
    public Image? weaponRewardIcon;
    public Image? weaponShadowIcon;
    public Text? unlockPercentText;
    public Text? unlockWeaponNameText;
    public Text? unlockInfoText;
    public Button? equipButton;
    public Button? continueButton;
    public Button? skipItButton;
    public Button? rewardedButton;
    public Button? buyButton;
    public Text? buyPrice;
    public WeaponSystem? weaponSystem;
    public AdsSystem? adsSystem;
    public IntVariable? money;
    /// <summary>
    /// Picks between Rewarded and Buy once the free offer is ruled out. It is read when the bar is
    /// full, not when the page opens.
    /// </summary>
    public BoolVariable shouldUnlockWeaponWithRV = new(true, "shouldUnlockWeaponWithRV");

    /// <summary>
    /// Set by Show and kept after Close; null only until the first successful Show, which is what
    /// the handlers' null checks cover.
    /// </summary>
    private string? _key;

    public PanelView View => GetComponent<PanelView>()!;
    public Offer Shown { get; private set; }

    /// <summary>The bar before the last level: a step of 0 means the level just filled it.</summary>
    public static int OldStepValue(int step, int fillRate) => (step <= 0 ? 100 : step) - fillRate;

    /// <summary>The offer at a full bar: free with exactly three weapons owned for good (a lent one does not count).</summary>
    public static Offer Decide(bool barFull, int ownedForGood, bool withRewardedAd) =>
        !barFull ? Offer.None : ownedForGood == 3 ? Offer.Free : withRewardedAd ? Offer.Rewarded : Offer.Buy;

    /// <summary>
    /// One set of listeners serves every weapon, because the handlers read _key when clicked and
    /// not when they are attached.
    /// </summary>
    protected override void Awake()
    {
        skipItButton?.onClick.AddListener(Close);
        continueButton?.onClick.AddListener(Close);
        equipButton?.onClick.AddListener(() =>
        {
            // The equip button appears only after AddWeapon has run, in the free offer or in
            // UnlockWeapon, so the weapon is already given here.
            if (_key != null) weaponSystem?.EquipWeapon(_key);
            Close();
        });
        rewardedButton?.onClick.AddListener(OnUnlockWithRV);
        buyButton?.onClick.AddListener(OnBuy);
    }

    /// <summary>
    /// Expects weaponUnlockStep to have been advanced for the level already, and works back from
    /// it. Step 40 with rate 20 runs from 20 to 40; step 0 with rate 25 runs from 75 to 100 and
    /// ends in an offer.
    /// </summary>
    public void Show(string weaponKey)
    {
        var w = weaponSystem;
        var model = w?.GetModel(weaponKey);
        // Leaves before any field changes, so an unknown key does not disturb what an earlier Show
        // set up.
        if (w == null || model == null)
        {
            Hedgerow.Engine.Logging.Logger.For<WeaponUnlockPage>().Error($"The unlock page has no weapon \"{weaponKey}\"; it stays closed");
            return;
        }
        _key = weaponKey;
        Shown = Offer.None;
        int rate = w.weaponUnlockFillRate.Value;
        int old = OldStepValue(w.weaponUnlockStep.Value, rate);
        // An earlier offer may have left buttons on. They stay off while the bar runs, and
        // OfferWeapon turns on the ones it needs.
        foreach (var b in new[] { equipButton, continueButton, skipItButton, rewardedButton, buyButton }) b?.gameObject.SetActive(false);
        unlockInfoText?.gameObject.SetActive(false);
        if (unlockWeaponNameText != null)
        {
            // Written now but hidden, because the name stands in the same place as the percentage
            // until the bar is full.
            unlockWeaponNameText.text = model.name.ToUpperInvariant();
            unlockWeaponNameText.gameObject.SetActive(false);
        }
        ShowIcon(model);
        // The bar gets its starting value before the view is shown, so it does not first appear
        // with the fill of the last showing.
        if (weaponRewardIcon != null) weaponRewardIcon.fillAmount = old / 100f;
        SetPercent(old / 100f);
        View.Show();
        _model = model;
        _old = old;
        _rate = rate;
        _clock = 0f;
        _running = true;
        // Starting at the old value keeps the counter sound quiet until the bar has climbed a
        // whole percent.
        _lastClick = old;
    }

    private WeaponModel? _model;
    private int _old, _rate, _lastClick;
    private float _clock;
    /// <summary>
    /// True from Show until the bar has finished; Update does nothing otherwise, so the closing or
    /// the offer happens once per Show.
    /// </summary>
    private bool _running;

    // Real time: the level's slow motion or pause must not hold the page.
    protected override void Update()
    {
        if (!_running || _model == null) return;
        _clock += Hedgerow.Engine.Timing.Time.unscaledDeltaTime;
        // The bar rests for 0.25 s, then climbs for 1 s. From 60 with rate 20, the clock at 0.75
        // gives t = 0.5 and a bar at 70%.
        float t = Math.Clamp((_clock - 0.25f) / 1f, 0f, 1f);
        float v = (_old + _rate * t) / 100f;
        // One sound per whole percent gained, but at most one per frame: a frame that jumps from
        // 61 to 64 plays it once.
        if ((int)(v * 100f) > _lastClick)
        {
            _lastClick = (int)(v * 100f);
            SoundManager.PlaySoundEffect("weapon_unlock_counter");
        }
        if (weaponRewardIcon != null) weaponRewardIcon.fillAmount = v;
        SetPercent(v);
        // 0.25 s of rest, 1 s of climbing and 0.5 s on the final value before anything follows.
        if (_clock < 1.75f) return;
        if (_old + _rate < 100)
        {
            if (_clock < 1.75f + continueDelay) return;
            _running = false;
            Close();
            return;
        }
        // Cleared first, so the next frame cannot make the offer a second time. The page now stays
        // open until a button closes it.
        _running = false;
        OfferWeapon(_model);
    }

    private void SetPercent(float v)
    {
        // Cuts the fraction off, so 0.999 reads 99%. Update's counter sound uses the same cut and
        // so falls together with the change of the number.
        if (unlockPercentText != null) unlockPercentText.text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(v * 100f));
    }

    /// <summary>
    /// Runs once the bar is full. Only the free offer gives the weapon here; the other two wait for
    /// OnUnlockWithRV or OnBuy.
    /// </summary>
    private void OfferWeapon(WeaponModel model)
    {
        var w = weaponSystem!;
        // Counted before the free branch adds the weapon, so the three that Decide looks for are
        // those owned without the offered one.
        Shown = Decide(true, w.OwnedForGoodCount(), shouldUnlockWeaponWithRV.Value);
        unlockPercentText?.gameObject.SetActive(false);
        unlockWeaponNameText?.gameObject.SetActive(true);
        if (unlockInfoText != null)
        {
            unlockInfoText.gameObject.SetActive(true);
            // Any type other than sniper and machine gun is announced as a submachine gun, a newly
            // added type included.
            string type = model.type switch { WeaponType.Sniper => "sniper", WeaponType.MachineGun => "machinegun", _ => "submachine_gun" };
            unlockInfoText.text = GameText.Get("unlock") + " " + GameText.Get(type);
        }
        SoundManager.PlaySoundEffect("offer");
        switch (Shown)
        {
            case Offer.Free:
                w.AddWeapon(model.key);
                if (GlobalBinder.Instance is { } binder) binder.equipTutorial.Value = true;
                continueButton?.gameObject.SetActive(true);
                equipButton?.gameObject.SetActive(true);
                // Returns before the skip button is turned on: the weapon is already owned, and
                // Continue occupies the same place as Skip.
                return;
            case Offer.Rewarded:
                rewardedButton?.gameObject.SetActive(true);
                break;
            default:
                buyButton?.gameObject.SetActive(true);
                if (buyPrice != null) buyPrice.text = "$ " + Hedgerow.Engine.Text.NumberFormat.Amount(model.price);
                break;
        }
        skipItButton?.gameObject.SetActive(true);
    }

    private void OnUnlockWithRV()
    {
        if (adsSystem == null || _key == null) return;
        // The answer arrives after the ad, when the page may have been destroyed, hence the check.
        // A false result leaves the offer as it is, so the player can try again or skip.
        adsSystem.ShowWeaponUnlock(ok =>
        {
            if (ok && !IsDestroyed) UnlockWeapon();
        });
    }

    private void OnBuy()
    {
        var model = weaponSystem?.GetModel(_key);
        if (model == null || money == null) return;
        // Money equal to the price is enough and leaves 0. With less, only a toast appears and the
        // offer stays open.
        if (money.Value < model.price)
        {
            Toast.ShowTerm("not_enough_money");
            return;
        }
        money.Value -= model.price;
        UnlockWeapon();
    }

    /// <summary>Gives the offered weapon; equip or continue follow.</summary>
    public void UnlockWeapon()
    {
        if (_key == null) return;
        weaponSystem?.AddWeapon(_key);
        // The offer buttons go away once the weapon is given, so it cannot be paid for twice, and
        // Equip and Continue take their places.
        rewardedButton?.gameObject.SetActive(false);
        buyButton?.gameObject.SetActive(false);
        skipItButton?.gameObject.SetActive(false);
        equipButton?.gameObject.SetActive(true);
        continueButton?.gameObject.SetActive(true);
    }

    // The weapon's own picture fills over its dark shadow; a weapon without a picture keeps the plain bar.
    private void ShowIcon(WeaponModel model)
    {
        var resources = Engine.Engine.Current.Resources;
        var sprite = resources.LoadIfExists<Sprite>(model.iconPath);
        if (weaponRewardIcon != null)
        {
            weaponRewardIcon.sprite = sprite;
            // White shows the picture in its own colours; without a picture the colour itself is
            // what makes the plain bar visible.
            weaponRewardIcon.color = sprite != null ? Color.white : UiKit.Brass;
        }
        if (weaponShadowIcon != null)
        {
            weaponShadowIcon.sprite = sprite;
            weaponShadowIcon.color = sprite != null ? ShadowTint : UiKit.Night;
        }
    }

    private static readonly Color ShadowTint = Color.Hex("#0E120B").WithAlpha(0.85f);

    /// <summary>
    /// Shared by the buttons and by the bar that ends below 100, so the click sound is also heard
    /// when the page closes by itself.
    /// </summary>
    private void Close()
    {
        _running = false;
        SoundManager.PlaySoundEffect("ui_click");
        View.Hide();
    }

    /// <summary>
    /// With null systems the layout is still built, but weaponSystem stays null and Show refuses to
    /// open.
    /// </summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(WeaponUnlockPage), parent =>
    {
        var view = UiKit.Page(nameof(WeaponUnlockPage), parent, nameof(WeaponUnlockPage), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.9f));
        var page = root.gameObject.AddComponent<WeaponUnlockPage>();
        page.weaponSystem = systems?.WeaponSystem;
        page.adsSystem = systems?.Ads;
        page.money = systems?.Variables.money;
        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.78f), new Vector2(1300f, 150f), Vector2.Zero);
        UiKit.Term(title, "unlock_weapon_title", 96f, UiKit.Brass);
        var area = UiKit.Rect("Weapon", root, new Vector2(0.5f, 0.6f), new Vector2(1000f, 320f), Vector2.Zero);
        UiKit.Fill(area, Color.Hex("#2B3322"), ImageShape.RoundedRectangle, 80f).raycastTarget = false;
        // Sized to the weapon pictures' proportions.
        var iconSize = new Vector2(760f, 760f * Art.Icons.WeaponIcons.Height / Art.Icons.WeaponIcons.Width);
        // Made before the icon, with the same size and centre, so that the filling icon covers it
        // from the front.
        var shadow = UiKit.Rect("Shadow", area, new Vector2(0.5f, 0.5f), iconSize, Vector2.Zero);
        page.weaponShadowIcon = UiKit.Fill(shadow, UiKit.Night, ImageShape.RoundedRectangle, 40f);
        page.weaponShadowIcon.raycastTarget = false;
        var icon = UiKit.Rect("Icon", area, new Vector2(0.5f, 0.5f), iconSize, Vector2.Zero);
        page.weaponRewardIcon = UiKit.Fill(icon, UiKit.Brass, ImageShape.RoundedRectangle, 40f);
        // The filled type is what lets fillAmount reveal only part of the picture.
        page.weaponRewardIcon.type = ImageType.Filled;
        page.weaponRewardIcon.raycastTarget = false;
        var percent = UiKit.Rect("Percent", root, new Vector2(0.5f, 0.47f), new Vector2(900f, 160f), Vector2.Zero);
        page.unlockPercentText = UiKit.Label(percent, "", 120f, UiKit.Ink);
        var name = UiKit.Rect("Name", root, new Vector2(0.5f, 0.47f), new Vector2(1300f, 140f), Vector2.Zero);
        page.unlockWeaponNameText = UiKit.Label(name, "", 96f, UiKit.Ink);
        var info = UiKit.Rect("Info", root, new Vector2(0.5f, 0.41f), new Vector2(1300f, 110f), Vector2.Zero);
        page.unlockInfoText = UiKit.Label(info, "", 60f, UiKit.InkDim);
        // Rewarded, Buy and Equip share the height 0.31, Continue and Skip share 0.23. At most one
        // of each group may be on at a time, which OfferWeapon and UnlockWeapon take care of.
        page.rewardedButton = ActionButton(root, "Rewarded", 0.31f, UiKit.Olive, "unlock_free", UiKit.Ink);
        page.buyButton = ActionButton(root, "Buy", 0.31f, UiKit.Amber, "buy", UiKit.Brown);
        // A child of the buy button, so it appears and disappears with it; the shift of 45 puts it
        // under the button's own label.
        page.buyPrice = UiKit.Label(page.buyButton.transform, "Price", "", 50f, UiKit.Brown);
        page.buyPrice.rectTransform.anchoredPosition = new Vector2(0f, -45f);
        page.equipButton = ActionButton(root, "Equip", 0.31f, UiKit.Amber, "equip", UiKit.Brown);
        page.continueButton = ActionButton(root, "Continue", 0.23f, UiKit.Brown, "continue", UiKit.Ink);
        page.skipItButton = ActionButton(root, "Skip", 0.23f, UiKit.Brown, "no_thanks", UiKit.Ink);
        return view.gameObject;
    });

    /// <summary>
    /// Every button starts switched off, and y is its height as a share of the page, from 0 at the
    /// bottom to 1 at the top.
    /// </summary>
    private static Button ActionButton(RectTransform root, string name, float y, Color color, string term, Color ink)
    {
        var rt = UiKit.Rect(name, root, new Vector2(0.5f, y), new Vector2(760f, 180f), Vector2.Zero);
        var b = UiKit.Button(rt, color, 60f);
        UiKit.Term(rt, "Label", term, 64f, ink);
        rt.gameObject.SetActive(false);
        return b;
    }
}
