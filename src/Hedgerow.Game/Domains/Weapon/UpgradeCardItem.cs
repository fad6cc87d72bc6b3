/*
 * Fills a card with one weapon's name, icon and card count, taken from the weapon system. Build
 * lays out the rectangles and wires the two labels and the picture to the component, but leaves
 * weaponSystem unset. The caller therefore assigns weaponSystem first and then calls Init with the
 * weapon's key. Init reads the values once, so it must be called again to show a later change.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.Weapon;

/// <summary>A weapon's name, icon and card progress toward its next upgrade, as the armory lists them.</summary>
public sealed class UpgradeCardItem : MonoBehaviour
{
    public WeaponSystem? weaponSystem;
    public Text? weaponNameLabel;
    public Text? amountLabel;
    public Image? weaponImage;

    /// <summary>Builds one card item; give it its weapon system, then call <see cref="Init"/>.</summary>
    public static readonly Template Template = new("UpgradeCardItem", Build);

    /// <summary>
    /// Without a weapon system or a definition it logs an error and returns before touching any
    /// label, so a freshly built card stays blank. Each label and the picture may be null and is
    /// then skipped.
    /// </summary>
    public void Init(string weaponKey)
    {
        var log = Engine.Engine.Current.Log;
        if (weaponSystem == null)
        {
            log.Error($"Upgrade card item for \"{weaponKey}\" has no weapon system; it stays empty");
            return;
        }
        var model = weaponSystem.GetModel(weaponKey);
        if (model == null)
        {
            log.Error($"Upgrade card item: weapon \"{weaponKey}\" has no definition; it stays empty");
            return;
        }
        if (weaponNameLabel != null) weaponNameLabel.text = model.name;
        if (weaponImage != null)
        {
            // An empty path means the weapon has no icon and gives no warning; only a path that
            // fails to load does.
            var icon = string.IsNullOrEmpty(model.iconPath) ? null : Resources.Load<Sprite>(model.iconPath);
            if (icon == null && !string.IsNullOrEmpty(model.iconPath))
                log.Warning($"Upgrade card item: icon \"{model.iconPath}\" of \"{weaponKey}\" is missing; the picture stays empty");
            // Assigned even when null, so a card filled before does not keep the previous weapon's
            // icon.
            weaponImage.sprite = icon;
        }
        // A weapon that is not owned has a definition but no info; it is shown with a count of 0.
        var info = weaponSystem.GetWeaponInfo(weaponKey);
        if (info == null) log.Warning($"Upgrade card item: weapon \"{weaponKey}\" is not owned; it shows no cards");
        int cards = info?.cardCount ?? 0;
        // At the highest level there is no next target, so only the count is shown, such as "7";
        // otherwise 7 cards toward 10 read "7 / 10". The level is asked only for an owned weapon.
        if (amountLabel != null)
            amountLabel.text = info != null && weaponSystem.IsMaxLevel(weaponKey)
                ? cards.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", cards, weaponSystem.GetTargetCardCount(weaponKey));
    }

    private static GameObject Build(Transform? parent)
    {
        var rt = UiKit.Rect("UpgradeCardItem", parent);
        rt.sizeDelta = new Vector2(360f, 440f);
        UiKit.Fill(rt, UiKit.OliveDark, ImageShape.RoundedRectangle, 30f);
        var pictureRt = UiKit.Rect("Picture", rt, new Vector2(0.5f, 1f), new Vector2(300f, 220f), new Vector2(0f, -140f));
        var picture = UiKit.Fill(pictureRt, UiKit.Olive, ImageShape.RoundedRectangle, 20f);
        // The picture is only decoration and must not catch pointer input meant for what lies
        // around it.
        picture.raycastTarget = false;
        var nameRt = UiKit.Rect("Name", rt, new Vector2(0.5f, 0f), new Vector2(340f, 70f), new Vector2(0f, 150f));
        var name = UiKit.Label(nameRt, "", 48f, UiKit.Ink);
        var amountRt = UiKit.Rect("Amount", rt, new Vector2(0.5f, 0f), new Vector2(340f, 70f), new Vector2(0f, 60f));
        var amount = UiKit.Label(amountRt, "", 44f, UiKit.Brass);
        var item = rt.gameObject.AddComponent<UpgradeCardItem>();
        item.weaponNameLabel = name;
        item.amountLabel = amount;
        item.weaponImage = picture;
        return rt.gameObject;
    }
}
