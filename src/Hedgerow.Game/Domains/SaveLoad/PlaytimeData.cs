namespace Hedgerow.Game.SaveLoad;

/// <summary>The record under "playtime_data": play time of the first day and the two threshold events.</summary>
public sealed class PlaytimeData
{
    public DateTime createTime;
    public int playtime;
    public bool record5000;
    public bool record6000;
}
