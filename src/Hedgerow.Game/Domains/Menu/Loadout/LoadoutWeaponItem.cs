using System.Globalization;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Armory;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Menu.Loadout;

/// <summary>The loadout's weapon: the equipped weapon of the type the next level suggests; a tap opens the armory on that type.</summary>
public sealed class LoadoutWeaponItem : MonoBehaviour
{
    public Text? itemNameText;
    public Text? levelInfoText;
    public Image? weaponIcon;
    public GameObject? upgradeInfo;
    public Button? button;
    public WeaponSystem? weaponSystem;
    /// <summary>The weapon type the next level suggests.</summary>
    public Func<WeaponType>? suggestionWeapon;

    private WeaponType _suggestionWeapon;
    private WeaponType _shownType;
    private bool _listening;

    public WeaponType SuggestionWeapon => _suggestionWeapon;

    /// <summary>The slot's caption by weapon type.</summary>
    public static string TypeTerm(WeaponType type) => type switch
    {
        WeaponType.Sniper => "sniper",
        WeaponType.MachineGun => "machinegun",
        _ => "smg",
    };

    public void Show()
    {
        if (!_listening)
        {
            button?.onClick.AddListener(OnButtonClicked);
            // The home page stays up under the settings page, so a language switch must reach the caption at once.
            Subscriptions.Add(LocalizationManager.LanguageChanged.Subscribe(_ => WriteName()));
            _listening = true;
        }
        _suggestionWeapon = suggestionWeapon?.Invoke() ?? WeaponType.Rifle;
        var w = weaponSystem;
        if (w == null) return;
        string key = w.CurrentKeyOf(_suggestionWeapon).Value;
        var model = w.GetModel(key);
        var info = w.GetWeaponInfo(key);
        _shownType = model?.type ?? _suggestionWeapon;
        WriteName();
        if (weaponIcon != null && model != null && Engine.Engine.Current.Resources.Exists(model.iconPath))
            weaponIcon.sprite = Engine.Engine.Current.Resources.Load<Sprite>(model.iconPath);
        if (levelInfoText != null) levelInfoText.text = string.Format(CultureInfo.InvariantCulture, "{0}", info?.level ?? 1);
        upgradeInfo?.SetActive(info != null && info.cardCount >= w.GetTargetCardCount(key));
    }

    private void WriteName()
    {
        if (itemNameText != null) itemNameText.text = GameText.Get(TypeTerm(_shownType)).ToUpperInvariant();
    }

    public void OnButtonClicked()
    {
        ArmoryPage.OpenOn(_suggestionWeapon);
        SoundManager.PlaySoundEffect("ui_click");
    }
}
