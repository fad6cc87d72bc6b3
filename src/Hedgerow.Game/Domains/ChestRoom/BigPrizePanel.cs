/*
 * Shows the big prize over the room and closes again on a button press. Init must come first: it
 * fills in the result and subscribes to the prize event and the buttons, all kept in one bag.
 * Raising the event then runs Show, and a button leads to Hide, which empties the bag, so the
 * panel reacts to nothing more until the next Init.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;
using RewardType = Hedgerow.Game.ChestRoom.ChestRoomRewardConfig.RewardType;

namespace Hedgerow.Game.ChestRoom;

/// <summary>Celebrates the visit's big prize when a chest gives it: a weapon to equip, or the currency to collect.</summary>
public sealed class BigPrizePanel : MonoBehaviour
{
    public WeaponSystem? weaponSystem;
    public ChestRoomSystem? chestRoomSystem;
    public GameEvent? bigPrizeFoundEvent;
    public Text? rewardNameLabel;
    public Button? collectButton, continueButton, equipButton;
    public RectTransform? rewardSection;
    public PanelView? panelView;
    public GameObject? equipSection, collectSection;
    public Image? weaponIcon, currencyIcon;

    /// <summary>
    /// Used again after Dispose: Init empties it and then adds to it, and IsBound reads its count.
    /// </summary>
    private readonly SubscriptionBag _bindings = new();

    public bool IsBound => _bindings.Count > 0;
    public bool IsShown => panelView != null && panelView.Visible;

    protected override void OnDestroy() => _bindings.Dispose();

    public void Init(ChestRoomRewardResult result)
    {
        // Old subscriptions go first, or a second Init would make one event or press run its
        // handler twice.
        _bindings.Dispose();
        weaponIcon?.gameObject.SetActive(false);
        currencyIcon?.gameObject.SetActive(false);
        equipSection?.SetActive(false);
        collectSection?.SetActive(false);
        if (result.RewardType == RewardType.Special)
        {
            var key = chestRoomSystem?.WeaponRewardKey;
            // Falls back from the weapon's model name to the raw key when no model or name is
            // found.
            if (rewardNameLabel != null) rewardNameLabel.text = weaponSystem?.GetModel(key)?.name ?? key ?? "";
            SetPicture(weaponIcon, chestRoomSystem?.GetRewardIcon(RewardType.Special, result.Amount) ?? result.Icon);
            equipSection?.SetActive(true);
        }
        else
        {
            if (rewardNameLabel != null) rewardNameLabel.text = ChestRoomPage.AmountText(result);
            SetPicture(currencyIcon, result.Icon);
            collectSection?.SetActive(true);
        }
        if (bigPrizeFoundEvent != null) _bindings.Add(bigPrizeFoundEvent.Subscribe(Show));
        if (collectButton != null) _bindings.Add(collectButton.onClick.Subscribe(Hide));
        if (continueButton != null) _bindings.Add(continueButton.onClick.Subscribe(Hide));
        if (equipButton != null) _bindings.Add(equipButton.onClick.Subscribe(EquipWeapon));
    }

    /// <summary>
    /// The return value of the icon lookup decides whether the image's object is active, so an
    /// image for which it gives false stays hidden.
    /// </summary>
    private static void SetPicture(Image? image, string path) => image?.gameObject.SetActive(Art.Icons.RewardIcons.Show(image, path));

    public void Show()
    {
        panelView?.Show();
        transform.SetAsLastSibling();
        if (rewardSection != null)
        {
            // Starts from nothing so that the pop grows the reward into view.
            rewardSection.localScale = Vector3.Zero;
            ChestRoomPage.Pop(rewardSection, 1.5f, 0.4f, 0.2f, gameObject);
        }
        SoundManager.PlaySoundEffect("coin_reward");
    }

    public void Hide()
    {
        SoundManager.PlaySoundEffect("ui_click");
        Unbind();
        panelView?.Hide();
    }

    /// <summary>Drops the bindings of this visit; the room calls it when it closes.</summary>
    public void Unbind() => _bindings.Dispose();

    public void EquipWeapon()
    {
        var key = chestRoomSystem?.WeaponRewardKey;
        // Without a weapon key nothing is equipped, but the panel still closes.
        if (key != null) weaponSystem?.EquipWeapon(key);
        Hide();
    }
}
