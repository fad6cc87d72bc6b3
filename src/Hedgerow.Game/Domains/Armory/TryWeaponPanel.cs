/*
 * Offers the loan of a weapon before a level and holds the caller until the player has decided.
 * ShowAndWaitUntilClose picks the weapon, plays the reveal, frees the buttons and waits until the
 * view is no longer visible, which Hide brings about. Taking the weapon, directly or after an ad,
 * goes through OnCollectWeapon, which leaves the panel open for the continue button.
 * _currentWeaponKey and _type carry the offer from the coroutine to the button handlers, so they
 * are set before the buttons come into use. TryWeaponSteps supplies the coroutine for the current
 * level's weapon type.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.Widgets;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Login;
using Hedgerow.Game.Player;
using Hedgerow.Game.Result;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Armory;

/// <summary>Before some levels: offers a weapon the player does not own, for this one level, free or for a rewarded ad.</summary>
public sealed class TryWeaponPanel : MonoBehaviour
{
    public const string PlacementID = "try_weapon";

    public WeaponSystem? weaponSystem;
    public TryWeaponSystem? tryWeaponSystem;
    public AdsSystem? adsSystem;
    public Image? weaponIcon;
    public Text? weaponNameLabel;
    public UIShine? weaponShiny;
    public RectTransform? premiumText;
    public RectTransform? damageStatParent, magazineStatParent, fireRateStatParent;
    public Text? damageValueLabel, magazineValueLabel, fireRateValueLabel;
    public StatPanelConfiguration statPanelConfiguration = new();
    public CanvasGroup? buttonsGroup;
    public Button? skipButton;
    public Button? tryButton;
    public Button? continueButton;
    public RewardedButton? rewardedButton;
    /// <summary>
    /// Seconds that skip lags behind the other buttons; CreateTemplate replaces this default with
    /// the ad system's variable when it is given the systems.
    /// </summary>
    public FloatVariable skipButtonDelay = new(1.5f, "skipButtonDelay");

    /// <summary>
    /// The offer in progress, written together with _type once the weapon and its model have been
    /// found.
    /// </summary>
    private string _currentWeaponKey = "";
    private WeaponType _type;
    /// <summary>
    /// Guards Listen: a second round of AddListener would run the handlers twice per press.
    /// </summary>
    private bool _listening;

    public PanelView View => GetComponent<PanelView>()!;
    public string CurrentWeaponKey => _currentWeaponKey;

    protected override void Awake()
    {
    }

    /// <summary>
    /// Runs at the first show, when CreateTemplate has assigned the buttons; it adds the component
    /// before it has made them.
    /// </summary>
    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        tryButton?.onClick.AddListener(OnCollectWeapon);
        skipButton?.onClick.AddListener(Hide);
        continueButton?.onClick.AddListener(OnClickContinueButton);
        rewardedButton?.Init(OnClickRewarded, PlacementID);
    }

    /// <summary>The text and colour of one stat difference: "+d" better, "-d" worse, "0" the same.</summary>
    public static (string text, Color color) Difference(int candidate, int equipped, StatPanelConfiguration colors)
    {
        // 30 against 25 gives +5 in the better colour, 20 against 25 gives -5 in the worse one.
        // The minus sign stands in the format, so d is negated there to avoid a double sign.
        int d = candidate - equipped;
        if (d > 0) return (string.Format(CultureInfo.InvariantCulture, "+{0}", d), colors.betterColor);
        if (d < 0) return (string.Format(CultureInfo.InvariantCulture, "-{0}", -d), colors.worseColor);
        return ("0", colors.neutralColor);
    }

    /// <summary>Runs until the panel has closed; ends at once when there is nothing to offer for the level's weapon type.</summary>
    public IEnumerator ShowAndWaitUntilClose(WeaponType type)
    {
        Listen();
        if (buttonsGroup != null)
        {
            // Invisible and dead until the reveal is over, so no button can be pressed before the
            // offer is shown in full.
            buttonsGroup.alpha = 0f;
            buttonsGroup.interactable = false;
        }
        var loans = tryWeaponSystem;
        // The early exits from here to the model check lie before View.Show, so with nothing to
        // offer the caller moves on and no panel appears.
        if (loans == null || weaponSystem == null) yield break;
        var (found, key) = loans.TryGetWeapon(type);
        if (!found) yield break;
        var model = weaponSystem.GetModel(key);
        if (model == null) yield break;
        _currentWeaponKey = key;
        _type = type;
        if (weaponIcon != null && loans.GetWeaponIcon(key) is { } sprite) weaponIcon.sprite = sprite;
        if (weaponNameLabel != null) weaponNameLabel.text = model.name.ToUpperInvariant();
        // A free offer shows try alone, without skip; an ad offer shows the rewarded button and
        // skip. Continue stays off until the weapon is taken.
        bool withAd = loans.Config.ShouldTryWithRV;
        tryButton?.gameObject.SetActive(!withAd);
        continueButton?.gameObject.SetActive(false);
        skipButton?.gameObject.SetActive(withAd);
        rewardedButton?.gameObject.SetActive(withAd);
        // Paired with StopCheck, which OnCollectWeapon and Hide call.
        if (withAd) rewardedButton?.StartCheck();
        // Scaled to zero before the view shows, so that no part flashes at full size ahead of its
        // own pop.
        foreach (var t in new Transform?[] { weaponIcon?.transform, premiumText, damageStatParent, magazineStatParent, fireRateStatParent })
            if (t != null) t.localScale = Vector3.Zero;
        View.Show();
        SoundManager.PlaySoundEffect("offer");
        yield return new WaitForSeconds(0.2f);

        if (weaponIcon != null)
        {
            // Grows past full size in 0.25 s and settles in 0.15 s. The wait after it is 0.3 s
            // against these 0.4 s, so the banner starts about 0.1 s before the icon is at rest.
            var pop = Tweens.Sequence().SetLink(gameObject);
            pop.Append(weaponIcon.transform.DOScale(1.5f, 0.25f));
            pop.AppendCallback(() =>
            {
                SoundManager.PlaySoundEffect("level_bonus");
                weaponShiny?.Play();
            });
            pop.Append(weaponIcon.transform.DOScale(1f, 0.15f));
        }
        yield return new WaitForSeconds(0.3f);
        premiumText?.DOScale(1f, 0.2f).SetLink(gameObject);
        yield return new WaitForSeconds(0.2f);
        // Waits for the three rows, about 0.6 s. With the other waits, 0.2 + 0.3 + 0.2 + 0.6 +
        // 0.2, the buttons come about 1.5 s after the panel opens.
        yield return FillStatBar(model);
        yield return new WaitForSeconds(0.2f);

        if (buttonsGroup != null)
        {
            buttonsGroup.interactable = true;
            buttonsGroup.DOFade(1f, 0.2f).SetLink(gameObject);
        }
        // Skip has a group of its own, so it can stay out of use while the other buttons are live.
        // No yield lies between freeing the buttons and hiding skip, so it does not show for a
        // frame.
        var skipGroup = skipButton?.GetComponent<CanvasGroup>();
        if (skipGroup != null)
        {
            skipGroup.alpha = 0f;
            skipGroup.interactable = false;
        }
        // A negative delay counts as 0. The wait also runs for a free offer, where skip is
        // inactive; it does not hold up the try button.
        yield return new WaitForSeconds(Math.Max(0f, skipButtonDelay.Value));
        if (skipGroup != null)
        {
            skipGroup.interactable = true;
            skipGroup.DOFade(1f, 0.2f).SetLink(gameObject);
        }
        while (!IsDestroyed && View.Visible) yield return null;
    }

    // The candidate is compared at the level of the equipped weapon, the level it is lent at.
    private IEnumerator FillStatBar(WeaponModel candidate)
    {
        // Not null here, since ShowAndWaitUntilClose has checked it before it starts this
        // coroutine.
        var w = weaponSystem!;
        string equipped = w.CurrentKeyOf(_type).Value;
        int level = w.GetWeaponInfo(equipped)?.level ?? 1;
        // Both weapons are read at one level, so the difference shows weapon against weapon and
        // not level against level. An equipped weapon without info counts as level 1.
        var mine = StatsAt(w.GetModel(equipped), level);
        var theirs = StatsAt(candidate, level);
        // The candidate's value comes first and the equipped one second, the order Difference
        // takes them in; swapped, a gain would read as a loss.
        var rows = new (RectTransform? parent, Text? label, int a, int b)[]
        {
            (damageStatParent, damageValueLabel, theirs.damage, mine.damage),
            (magazineStatParent, magazineValueLabel, theirs.magazineSize, mine.magazineSize),
            (fireRateStatParent, fireRateValueLabel, theirs.fireRate, mine.fireRate),
        };
        foreach (var (parent, label, a, b) in rows)
        {
            var (text, color) = Difference(a, b, statPanelConfiguration);
            if (label != null)
            {
                label.text = text;
                label.color = color;
            }
            if (parent != null)
            {
                var bump = Tweens.Sequence().SetLink(gameObject);
                // The bump takes 0.15 + 0.05 = 0.2 s, the same as the wait below, so one row comes
                // to rest as the next begins.
                bump.Append(parent.DOScale(1.2f, 0.15f));
                bump.Append(parent.DOScale(1f, 0.05f));
            }
            SoundManager.PlaySoundEffect("spin_click");
            yield return new WaitForSeconds(0.2f);
        }
    }

    private static WeaponStat StatsAt(WeaponModel? model, int level)
    {
        // A missing model or an empty table gives a fresh WeaponStat, where the lookup below would
        // fail.
        if (model == null || model.upgradeStats.Count == 0) return new WeaponStat();
        // Level 1 is entry 0. The clamp keeps a level outside the table usable: with 3 entries,
        // level 5 gives entry 2 and level 0 gives entry 0.
        return model.upgradeStats[Math.Clamp(level - 1, 0, model.upgradeStats.Count - 1)];
    }

    /// <summary>Takes the weapon: lent at the equipped weapon's level, equipped and put in the player's hands.</summary>
    public void OnCollectWeapon()
    {
        if (tryWeaponSystem == null || string.IsNullOrEmpty(_currentWeaponKey)) return;
        // A loan already running is not started again, but the rest still runs, so the buttons end
        // up in the same state.
        if (!tryWeaponSystem.isTryingWeapon.Value) tryWeaponSystem.Lend(_currentWeaponKey);
        // Comes after Lend, because it passes the weapon type and not the key: which weapon of
        // that type is meant has to be settled by then.
        PlayerController.Instance?.weaponController?.SetCarriedWeapon(_type);
        skipButton?.gameObject.SetActive(false);
        tryButton?.gameObject.SetActive(false);
        // The check runs just for an ad offer, so a free offer with its inactive button has
        // nothing to stop.
        if (rewardedButton != null && rewardedButton.gameObject.activeSelf)
        {
            rewardedButton.StopCheck();
            rewardedButton.gameObject.SetActive(false);
        }
        if (continueButton != null)
        {
            continueButton.gameObject.SetActive(true);
            continueButton.transform.DOScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetLink(gameObject);
        }
    }

    public void OnClickRewarded()
    {
        // With no ad system, null goes in place of the function that shows the ad. The loan is
        // made in the callback and not by the press itself.
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, PlacementID, () =>
        {
            // The reward can arrive after the panel is gone, and OnCollectWeapon would then work
            // on destroyed buttons.
            if (IsDestroyed) return;
            OnCollectWeapon();
        });
    }

    public void OnClickContinueButton() => Hide();

    /// <summary>What a player in a hurry presses now: continue after a loan, else skip, else (no skip offered) try; none while the buttons are not ready.</summary>
    public Button? PassButton()
    {
        if (!View.Visible) return null;
        // The array order is the priority. The rewarded button is left out, so an ad offer gives
        // null until skip can be pressed.
        foreach (var b in new[] { continueButton, skipButton, tryButton })
            if (b != null && b.gameObject.activeInHierarchy && b.IsInteractable()) return b;
        return null;
    }

    /// <summary>
    /// Closes the panel for skip and continue alike. The hidden view ends the loop in
    /// ShowAndWaitUntilClose, which lets the caller go on.
    /// </summary>
    public void Hide()
    {
        rewardedButton?.StopCheck();
        View.Hide(true);
        SoundManager.PlaySoundEffect("ui_click");
    }

    /// <summary>
    /// The order must match the two assignments after the row loop in CreateTemplate, or the names
    /// would stand beside the wrong values.
    /// </summary>
    private static readonly string[] StatTerms = ["stat_damage", "stat_magazine", "stat_fire_rate"];

    /// <summary>
    /// Builds the panel in code and assigns the page's fields. Without systems it is still built,
    /// but ShowAndWaitUntilClose then ends at once for want of a loan system.
    /// </summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(TryWeaponPanel), parent =>
    {
        var view = UiKit.Page(nameof(TryWeaponPanel), parent, nameof(TryWeaponPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.88f));
        var page = root.gameObject.AddComponent<TryWeaponPanel>();
        page.weaponSystem = systems?.WeaponSystem;
        page.tryWeaponSystem = systems?.TryWeaponSystem;
        page.adsSystem = systems?.Ads;
        if (systems != null) page.skipButtonDelay = systems.Ads.skipButtonDelay;
        var box = UiKit.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(1280f, 1900f), Vector2.Zero);
        UiKit.Fill(box, UiKit.OliveDark, ImageShape.RoundedRectangle, 70f).raycastTarget = false;

        var title = UiKit.Rect("Title", box, new Vector2(0.5f, 0.92f), new Vector2(1200f, 140f), Vector2.Zero);
        UiKit.Term(title, "try_weapon_title", 88f, UiKit.Brass);
        var stage = UiKit.Rect("Stage", box, new Vector2(0.5f, 0.72f), new Vector2(1100f, 480f), Vector2.Zero);
        UiKit.Fill(stage, Color.Hex("#222A1C"), ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var icon = UiKit.Rect("Icon", stage, new Vector2(0.5f, 0.5f), new Vector2(864f, 324f), Vector2.Zero);
        page.weaponIcon = UiKit.Fill(icon, Color.white);
        page.weaponIcon.raycastTarget = false;
        page.weaponShiny = icon.gameObject.AddComponent<UIShine>();
        var banner = UiKit.Rect("Banner", stage, new Vector2(0.5f, 0.95f), new Vector2(620f, 100f), Vector2.Zero);
        UiKit.Fill(banner, UiKit.Alert, ImageShape.RoundedRectangle, 30f).raycastTarget = false;
        UiKit.Term(banner, "Label", "one_mission_loan", 48f, UiKit.Ink).raycastTarget = false;
        // Despite the field's name this is the whole banner, so the reveal scales its background
        // and label together.
        page.premiumText = banner;

        var name = UiKit.Rect("Name", box, new Vector2(0.5f, 0.55f), new Vector2(1200f, 120f), Vector2.Zero);
        page.weaponNameLabel = UiKit.Label(name, "", 70f, UiKit.Ink);

        var parents = new RectTransform[3];
        var labels = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // The rows step down by 0.055 of the box height, to 0.47, 0.415 and 0.36. On 1900
            // units that is 104.5, which leaves 14.5 between rows 90 high.
            var row = UiKit.Rect("Stat" + i, box, new Vector2(0.5f, 0.47f - 0.055f * i), new Vector2(1000f, 90f), Vector2.Zero);
            UiKit.Fill(row, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
            var labelRt = UiKit.Rect("Label", row, new Vector2(0.05f, 0.5f), new Vector2(600f, 90f), Vector2.Zero, new Vector2(0f, 0.5f));
            UiKit.Term(labelRt, StatTerms[i], 50f, UiKit.InkDim, TextAnchor.MiddleLeft);
            var valueRt = UiKit.Rect("Value", row, new Vector2(0.85f, 0.5f), new Vector2(260f, 90f), Vector2.Zero);
            labels[i] = UiKit.Label(valueRt, "", 56f, UiKit.Ink);
            parents[i] = row;
        }
        (page.damageStatParent, page.magazineStatParent, page.fireRateStatParent) = (parents[0], parents[1], parents[2]);
        (page.damageValueLabel, page.magazineValueLabel, page.fireRateValueLabel) = (labels[0], labels[1], labels[2]);

        var buttons = UiKit.Rect("Buttons", box, new Vector2(0.5f, 0.14f), new Vector2(1200f, 420f), Vector2.Zero);
        // One group over the buttons lets the reveal keep them out of use together and fade them
        // in as one.
        page.buttonsGroup = buttons.gameObject.AddComponent<CanvasGroup>();
        // Try, rewarded and continue share one place and size. This works because one of them is
        // active at a time: try or rewarded by the kind of offer, then continue after the loan.
        var tryRt = UiKit.Rect("Try", buttons, new Vector2(0.5f, 0.72f), new Vector2(760f, 180f), Vector2.Zero);
        page.tryButton = UiKit.Button(tryRt, UiKit.Amber, 60f);
        UiKit.Term(tryRt, "Label", "try_weapon_play", 64f, UiKit.Brown);
        var adRt = UiKit.Rect("Rewarded", buttons, new Vector2(0.5f, 0.72f), new Vector2(760f, 180f), Vector2.Zero);
        page.rewardedButton = RewardedButton.Create(adRt, UiKit.Amber, "try_weapon_play", 64f, UiKit.Brown, 60f);
        var adMark = UiKit.Rect("AdMark", adRt, new Vector2(0.9f, 0.8f), new Vector2(110f, 64f), Vector2.Zero);
        UiKit.Fill(adMark, UiKit.Brown, ImageShape.RoundedRectangle, 20f).raycastTarget = false;
        UiKit.Label(adMark, "Text", "AD", 40f, UiKit.Brass).raycastTarget = false;
        var contRt = UiKit.Rect("Continue", buttons, new Vector2(0.5f, 0.72f), new Vector2(760f, 180f), Vector2.Zero);
        page.continueButton = UiKit.Button(contRt, UiKit.Olive, 60f);
        UiKit.Term(contRt, "Label", "continue", 64f, UiKit.Ink);
        var skipRt = UiKit.Rect("Skip", buttons, new Vector2(0.5f, 0.25f), new Vector2(560f, 130f), Vector2.Zero);
        page.skipButton = UiKit.Button(skipRt, UiKit.Brown, 50f);
        // ShowAndWaitUntilClose looks for this group to delay skip on its own; without it skip
        // would appear along with the others.
        skipRt.gameObject.AddComponent<CanvasGroup>();
        UiKit.Term(skipRt, "Label", "no_thanks", 52f, UiKit.InkDim);
        return view.gameObject;
    });
}

/// <summary>The pop-up steps' try-a-weapon panel, for the weapon type of the level about to start; the other steps go on to the pages beneath.</summary>
public sealed class TryWeaponSteps(Upsell.IProgressionSteps inner) : Upsell.IProgressionSteps
{
    public IEnumerator? Crate(string chestKey, bool afterLevel) => inner.Crate(chestKey, afterLevel);
    public IEnumerator? ElementalBullet() => inner.ElementalBullet();
    public IEnumerator? SpecialBullet(int bulletType) => inner.SpecialBullet(bulletType);

    public IEnumerator? TryWeapon()
    {
        // Falls back to Rifle when there is no current level to name a weapon type.
        var type = ChapterManagement.ChapterManager.Instance?.CurrentLevelController?.WeaponToUse ?? WeaponType.Rifle;
        // Null when there is no panel, so the caller has to accept a missing step. The coroutine
        // has not begun at this point: the weapon is looked up when the caller runs it.
        return PanelManager.Get<TryWeaponPanel>()?.ShowAndWaitUntilClose(type);
    }
}
