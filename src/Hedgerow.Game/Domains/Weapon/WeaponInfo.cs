using Newtonsoft.Json;

namespace Hedgerow.Game.Weapon;

/// <summary>One owned weapon: its level (from 1) and the cards held toward the next upgrade.</summary>
public sealed class WeaponInfo
{
    public string key = "";
    public int level = 1;
    public int cardCount;

    /// <summary>
    /// Lent for one try: it counts as owned for queries and is written with the record, but granting the weapon
    /// for good still has to give it, and counting owned weapons leaves it out.
    /// </summary>
    public bool isTemporary;

    public WeaponInfo()
    {
    }

    public WeaponInfo(string key, int level)
    {
        this.key = key;
        this.level = level;
    }

    [JsonIgnore]
    public bool IsOwnedForGood => !isTemporary;
}
