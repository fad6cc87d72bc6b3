using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.ChestRoom;

/// <summary>What a player in a hurry presses next in the chest room; the scripted players of the bench and the tests use it.</summary>
public static class ChestRoomPlayer
{
    /// <summary>The prize panel's way on, a closed chest while keys are held, else the way out; none while nothing takes a press.</summary>
    public static GameObject? NextPress(ChestRoomPage room)
    {
        if (room.bigPrizePanel is { IsShown: true } prize)
        {
            foreach (var b in new[] { prize.collectButton, prize.continueButton })
                if (b != null && b.gameObject.activeInHierarchy && b.interactable) return b.gameObject;
            return null;
        }
        if (room.chestRoomSystem is { } system && system.playerKeyAmount.Value > 0)
        {
            foreach (var chest in room.Chests)
                if (!chest.IsOpen && chest.contentParent is { } c && c.localScale.X > 0.9f) return chest.gameObject;
            return null;
        }
        if (room.continueButton is { } go && go.gameObject.activeInHierarchy && go.transform.localScale.X > 0.9f) return go.gameObject;
        if (room.noThanksButton is { interactable: true } no && room.rewardedButtonGroup is { } g && g.localScale.X > 0.9f) return no.gameObject;
        return null;
    }
}
