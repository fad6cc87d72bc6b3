/*
 * Offers a choice between upgrading a weapon and playing on, and builds its own layout in code.
 * CreateTemplate makes the objects and fills the page's references, Awake wires the two buttons,
 * and Show puts in the weapon and damage. Show also keeps the play callback and the model, which
 * the button handlers use later. Both handlers end by hiding the page, but only the play button
 * runs the callback.
 */
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.UpgradeSuggestion;

/// <summary>The pop-up before a level: the weapon with the recommended damage, to upgrade it or to play anyway.</summary>
public sealed class UpgradeSuggestionPage : MonoBehaviour
{
    public Button? upgradeButton;
    public Button? playButton;
    public Image? weaponImage;
    /// <summary>The card behind the picture, tinted by the weapon's type.</summary>
    public Image? cardImage;
    public Text? weaponNameText;
    public Text? damageValueText;
    /// <summary>
    /// Source of the model in Show; when it is null the page still opens, using the fallbacks for a
    /// missing model.
    /// </summary>
    public WeaponSystem? weaponSystem;

    /// <summary>
    /// Both are overwritten by each Show, so the buttons act for the weapon shown last.
    /// </summary>
    private Action? _playCallback;
    private WeaponModel? _model;

    /// <summary>
    /// Looked up on this game object at each access, so a PanelView has to sit beside the page;
    /// Show and Hide both depend on it.
    /// </summary>
    public PanelView View => GetComponent<PanelView>()!;
    public WeaponModel? Model => _model;

    // Wired on waking: a page loaded on demand may be pressed in the frame it is made.
    protected override void Awake()
    {
        upgradeButton?.onClick.AddListener(OnUpgrade);
        playButton?.onClick.AddListener(OnPlay);
    }

    protected override void OnDestroy()
    {
        // Clears the whole listener list, including listeners other code added to these buttons.
        upgradeButton?.onClick.RemoveAllListeners();
        playButton?.onClick.RemoveAllListeners();
    }

    /// <summary>
    /// An unknown key is allowed: with no model the card takes the default colour, the key stands
    /// in for the name, and the upgrade button leads to the weapon tab. The damage is printed as
    /// passed in, with no comparison to the weapon's own.
    /// </summary>
    public void Show(string weaponKey, int damageValue, Action playCallback)
    {
        _playCallback = playCallback;
        View.Show();
        // In front of the home page's widgets, which raise themselves each time the home page comes back.
        transform.SetAsLastSibling();
        _model = weaponSystem?.GetModel(weaponKey);
        // The default colour covers rifles, other types not listed and a missing model alike.
        if (cardImage != null) cardImage.color = _model?.type switch
        {
            WeaponType.Sniper => Color.Hex("#6D7A8A"),
            WeaponType.MachineGun => Color.Hex("#7A6A4A"),
            _ => Color.Hex("#8A7A5A"),
        };
        Art.Icons.RewardIcons.Show(weaponImage, _model?.iconPath);
        if (weaponNameText != null) weaponNameText.text = _model?.name ?? weaponKey;
        if (damageValueText != null) damageValueText.text = damageValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Hide() => View.Hide(true);

    private void OnPlay()
    {
        SoundManager.PlaySoundEffect("ui_click");
        // Invoked before the page hides, so the callback runs while the page is still up.
        _playCallback?.Invoke();
        Hide();
    }

    private void OnUpgrade()
    {
        SoundManager.PlaySoundEffect("ui_click");
        // With a model the armory opens on that weapon's type. Without one there is no type to
        // pass, so the navigation bar, if there is one, switches to its weapon tab.
        if (_model != null) Armory.ArmoryPage.OpenOn(_model.type);
        else PanelManager.Get<NavigationBarView>()?.Show(NavigationBarView.Tab.Weapon);
        Hide();
    }

    /// <summary>
    /// The lambda runs for each page built and captures the one weapon system given here. The fixed
    /// texts are looked up during that build, so an existing page keeps its wording if the language
    /// changes.
    /// </summary>
    public static Template CreateTemplate(WeaponSystem weapons) => new(nameof(UpgradeSuggestionPage), parent =>
    {
        var view = UiKit.Page(nameof(UpgradeSuggestionPage), parent, nameof(UpgradeSuggestionPage));
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.8f));
        // The children are placed by their height as a fraction of this 1300-high box, from the
        // title at 0.88 down to the play button at 0.07. That button's centre is 91 above the
        // bottom edge, and half its 130 height is 65, which leaves 26 free; check such sums when
        // resizing.
        var box = UiKit.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(1200f, 1300f), Vector2.Zero);
        UiKit.Fill(box, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f);
        var title = UiKit.Rect("Title", box, new Vector2(0.5f, 0.88f), new Vector2(1100f, 160f), Vector2.Zero);
        UiKit.Label(title, GameText.Get("upgrade_suggestion_title"), 84f, UiKit.Brass);
        var icon = UiKit.Rect("Weapon", box, new Vector2(0.5f, 0.64f), new Vector2(760f, 330f), Vector2.Zero);
        // White is only a start value; Show tints this card by weapon type. The picture is a
        // separate image on top, so the tint does not colour it.
        var card = UiKit.Fill(icon, Color.white, ImageShape.RoundedRectangle, 40f);
        var pictureRt = UiKit.Rect("Picture", icon, new Vector2(0.5f, 0.6f), new Vector2(560f, 210f), Vector2.Zero);
        var image = UiKit.Fill(pictureRt, Color.white);
        image.raycastTarget = false;
        var nameRt = UiKit.Rect("NameBand", icon, new Vector2(0.5f, 0.14f), new Vector2(700f, 80f), Vector2.Zero);
        var name = UiKit.Label(nameRt, "Name", "", 56f, UiKit.Brown);
        var caption = UiKit.Rect("Caption", box, new Vector2(0.5f, 0.45f), new Vector2(1100f, 110f), Vector2.Zero);
        UiKit.Label(caption, GameText.Get("recommended_damage"), 56f, UiKit.Ink);
        var value = UiKit.Rect("Damage", box, new Vector2(0.5f, 0.36f), new Vector2(600f, 140f), Vector2.Zero);
        // Left empty, like the name label, until Show fills it.
        var damage = UiKit.Label(value, "", 110f, UiKit.Brass);
        var up = UiKit.Rect("Upgrade", box, new Vector2(0.5f, 0.2f), new Vector2(700f, 170f), Vector2.Zero);
        var upButton = UiKit.Button(up, UiKit.Amber);
        UiKit.Label(up, "Label", GameText.Get("upgrade"), 70f, UiKit.Brown);
        var play = UiKit.Rect("Play", box, new Vector2(0.5f, 0.07f), new Vector2(520f, 130f), Vector2.Zero);
        var playButton = UiKit.Button(play, UiKit.Olive);
        UiKit.Label(play, "Label", GameText.Get("play"), 60f, UiKit.Ink);
        var page = root.gameObject.AddComponent<UpgradeSuggestionPage>();
        page.upgradeButton = upButton;
        page.playButton = playButton;
        page.weaponImage = image;
        page.cardImage = card;
        page.weaponNameText = name;
        page.damageValueText = damage;
        page.weaponSystem = weapons;
        return root.gameObject;
    });
}
