using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.LiveEvents;

/// <summary>What every score contest reads beside its own settings: the player's profile, the mission counter and the avatars.</summary>
public abstract class ContestEventBinder(SaveLoadVariables variables)
{
    public IntVariable playerAvatarID { get; } = variables.playerAvatarID;
    public StringVariable playerName { get; } = variables.playerName;
    public IntVariable currentMissionIndex { get; } = variables.currentMissionIndex;
    public Func<int> avatarCount { get; set; } = () => 12;
}
