using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Weapon;

/// <summary>One authored weapon definition; the list order decides unlock prices, the free bar and first-run weapons.</summary>
public sealed class WeaponModel
{
    public string key = "";
    public string name = "";
    public string prefabPath = "";
    public string iconPath = "";
    public int price;
    public CurrencyType currencyType = CurrencyType.Money;
    public WeaponType type;
    public int rifleCrosshairIndex;
    /// <summary>Entry i holds level i + 1; the length is the highest level.</summary>
    public List<WeaponStat> upgradeStats = new();
    public bool isFree;
    public bool premium;
    public bool battlePass;
    public bool eventReward;
    public string eventKey = "";
    public GunConfigData gunConfig = new();

    /// <summary>Weapons whose unlock price follows "WEAPON_CONFIG".</summary>
    public bool IsRemotelyPriced => !premium && !battlePass && !eventReward && !isFree;

    /// <summary>Weapons the free unlock bar may work toward.</summary>
    public bool CanBeBarTarget => !premium && !eventReward && !battlePass;

    /// <summary>Weapons only a reward gives (an event or the battle pass): shown once owned, never sold.</summary>
    public bool IsRewardOnly => eventReward || battlePass;
}
