using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>The tournament's colours and the few shapes its pages share.</summary>
public static class AlliesChallengeArt
{
    public static readonly Color Face = Color.Hex("#2F4A6B");
    public static readonly Color Dark = Color.Hex("#14202E");
    public static readonly Color Row = Color.Hex("#22344A");
    public static readonly Color Self = Color.Hex("#4E7A3A");

    /// <summary>The rank reward: the weapon, or the alternative crate when the weapon is owned or unknown.</summary>
    public static bool PaysCrate(AlliesChallengeSystem system, Weapon.WeaponSystem? weapons, string key) =>
        weapons == null || weapons.GetModel(key) == null || weapons.IsOwnedForGood(key);

    public static string RewardName(AlliesChallengeSystem system, Weapon.WeaponSystem? weapons)
    {
        var key = system.Binder.config.rewardWeaponKey;
        return PaysCrate(system, weapons, key) ? GameText.Get(system.Binder.config.alternativeRewardChestKey) : weapons!.GetModel(key)!.name;
    }

    /// <summary>The rank reward's picture: the weapon's side view, or the alternative crate closed (or open, for the intro's reveal).</summary>
    public static Sprite? RewardPicture(AlliesChallengeSystem system, Weapon.WeaponSystem? weapons, Chest.ChestSystem? chests, bool open = false)
    {
        var key = system.Binder.config.rewardWeaponKey;
        if (!PaysCrate(system, weapons, key)) return Load(weapons!.GetModel(key)!.iconPath);
        return CratePicture(chests, system.Binder.config.alternativeRewardChestKey, open);
    }

    public static Sprite? CratePicture(Chest.ChestSystem? chests, string key, bool open)
    {
        if (!open) return League.LeagueArt.ChestIcon(chests, key);
        var model = chests?.GetModel(key);
        return Load(model != null && !string.IsNullOrEmpty(model.iconUnlocked) ? model.iconUnlocked : RewardIcons.OpenPath(key));
    }

    /// <summary>A strip tile's picture by its reward's type: money, gold, the consumable's own icon, or the crate open.</summary>
    public static Sprite? TilePicture(AlliesChallengeRewardModel model, Chest.ChestSystem? chests) => model.type switch
    {
        AlliesChallengeRewardModel.Type.Money => Load(RewardIcons.Money),
        AlliesChallengeRewardModel.Type.Gold => Load(RewardIcons.Gold),
        AlliesChallengeRewardModel.Type.Consumable => Load(model.key),
        AlliesChallengeRewardModel.Type.Chest => CratePicture(chests, model.key, open: true),
        _ => null,
    };

    /// <summary>Shows a picture on an image; without one the image is switched off rather than drawn as a blank square.</summary>
    public static void Show(Image? image, Sprite? sprite, Vector2? box = null)
    {
        if (image == null) return;
        image.sprite = sprite;
        image.enabled = sprite != null;
        if (box is { } b) UiKit.FitPicture(image, b);
    }

    private static Sprite? Load(string path) => string.IsNullOrEmpty(path) ? null : Hedgerow.Engine.Resources.Resources.Load<Sprite>(path);

    /// <summary>A text that shows what a player typed: markup stays as typed.</summary>
    public static Text Plain(Transform parent, string name, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiKit.Label(parent, name, "", size, color, alignment);
        label.supportRichText = false;
        return label;
    }

    /// <summary>An avatar picture in a round frame.</summary>
    public static Image Avatar(Transform parent, Vector2 anchor, float size, Vector2 position)
    {
        var rt = UiKit.Rect("Avatar", parent, anchor, new Vector2(size, size), position);
        UiKit.Fill(rt, UiKit.Brass, ImageShape.RoundedRectangle, size / 2f).raycastTarget = false;
        var pic = UiKit.Rect("Picture", rt, new Vector2(0.5f, 0.5f), new Vector2(size - 12f, size - 12f), Vector2.Zero);
        var image = UiKit.Fill(pic, new Color(1f, 1f, 1f), ImageShape.RoundedRectangle, size / 2f - 6f);
        image.raycastTarget = false;
        return image;
    }
}
