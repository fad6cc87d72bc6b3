using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.League;

/// <summary>The league pages' pictures: sprites by resource path, the currency kinds' icons and the crates' closed icons.</summary>
public static class LeagueArt
{
    /// <summary>The sprite at a resource path; none when the path is blank or nothing is registered there.</summary>
    public static Sprite? Load(string? path) =>
        Engine.Resources.Resources.LoadIfExists<Sprite>(path);

    /// <summary>The icon of a reward currency; a tier pays only Money or Gold.</summary>
    public static Sprite? Currency(CurrencyType type) => Load(type == CurrencyType.Gold ? RewardIcons.Gold : RewardIcons.Money);

    /// <summary>The closed icon of the crate of a key, from the crate list.</summary>
    public static Sprite? ChestIcon(Chest.ChestSystem? chests, string key)
    {
        var model = chests?.GetModel(key);
        return Load(model != null && !string.IsNullOrEmpty(model.iconLocked) ? model.iconLocked : RewardIcons.LockedPath(key));
    }
}
