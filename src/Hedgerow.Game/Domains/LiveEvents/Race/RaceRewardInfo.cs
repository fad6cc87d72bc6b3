namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>A rewarded place: the crate the crate service rolls, and its pictures on the race page.</summary>
public sealed class RaceRewardInfo
{
    public string key = "";
    public string chestSprite = "";
    public string parachuteSprite = "";
}
