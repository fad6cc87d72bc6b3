namespace Hedgerow.Game.Player;

/// <summary>The revive offer shown after the player's death; the result panels plug in here.</summary>
public interface IRevivePanel
{
    void Show();
}
