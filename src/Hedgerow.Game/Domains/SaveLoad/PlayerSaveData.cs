namespace Hedgerow.Game.SaveLoad;

/// <summary>The record under "player_data".</summary>
public sealed class PlayerSaveData
{
    public int money;
    public int gold;
    public int reviveKitAmount;
    public int grenadeAmount;
    public string playerName = "";
    /// <summary>-1 until filled, so a record without this member keeps the current avatar.</summary>
    public int avatarID = -1;
}
