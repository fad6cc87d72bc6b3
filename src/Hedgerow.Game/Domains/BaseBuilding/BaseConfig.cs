namespace Hedgerow.Game.BaseBuilding;

/// <summary>One base of the building list: its model, the price of each part and the crates along the way.</summary>
public sealed class BaseConfig
{
    public string key = "";
    /// <summary>The base model's template path.</summary>
    public string resourcePath = "";
    public int childPrice = 1000;
    public List<BaseBuildingReward> chestRewards = new();
}

/// <summary>A crate of a base: reward i of n comes when the base is i/n built.</summary>
public sealed class BaseBuildingReward
{
    public string chestKey = "";
    public string lockedIcon = "";
    public string unlockedIcon = "";
}

/// <summary>The base under construction.</summary>
public sealed class BaseData
{
    public string key = "";
    /// <summary>Running number of the base: 0 for the first ever, one more per completed base, never wrapping.</summary>
    public int ID;
    public int currentResource;
    public bool isCompleted;
}

/// <summary>The record under "BaseBuildingSaveData".</summary>
public sealed class BaseSystemSaveData
{
    public int baseBuildingCurrency;
    public BaseData currentBase = new();
}
