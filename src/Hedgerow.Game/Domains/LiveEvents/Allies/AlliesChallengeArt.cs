using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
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
