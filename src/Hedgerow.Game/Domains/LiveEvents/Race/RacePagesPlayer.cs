using Hedgerow.Engine.Objects;
using Hedgerow.Game.UI.PanelSystem;
using static Hedgerow.Game.LiveEvents.PagePresses;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>What a player in a hurry presses next on the race's pages; the scripted players of the bench and the tests use it.</summary>
public static class RacePagesPlayer
{
    /// <summary>Start on the intro, try again on a lose, the claim on a win, then close; none while nothing takes a press.</summary>
    public static GameObject? NextPress() => NextFlashPointPress() ?? NextPlanePress() ?? NextRoadPress();

    /// <summary>The flash point's pages: start on the intro, try again on a lose, the claim on a win, then close.</summary>
    public static GameObject? NextFlashPointPress()
    {
        if (Open<FlashPointEndInfoPanel>() is { } end) return Active(end.closeButton);
        if (Open<FlashPointFailPanel>() is { } fail) return Active(fail.tryAgainButton);
        if (Open<FlashPointPreparingInfoPanel>() is { } intro) return Active(intro.startButton) ?? Active(intro.closeButton);
        if (Open<FlashPointPage>() is { } page)
        {
            if (page.ClaimReady) return Active(page.claimRewardButton);
            // The race is left once its bars have moved and its finish, if any, has begun.
            return page.Settled ? Active(page.closeButton) : null;
        }
        return null;
    }

    /// <summary>The rabbits' road: the page stays behind its fail panel; a claim is followed by the continue after the reveal.</summary>
    public static GameObject? NextRoadPress()
    {
        if (Open<EasterEventEndInfoPanel>() is { } end) return Active(end.closeButton);
        if (Open<EasterEventFailPanel>() is { } fail) return Active(fail.tryAgainButton);
        if (Open<EasterEventPreparingInfoPanel>() is { } intro) return Active(intro.startButton) ?? Active(intro.closeButton);
        if (Open<EasterEventPage>() is { } page)
        {
            if (page.ClaimReady) return Active(page.claimRewardButton);
            if (page.ContinueReady) return Active(page.continueButton);
            // The road is left once the rabbits have walked and no scene of it plays.
            return page.Settled ? Active(page.closeButton) : null;
        }
        return null;
    }

    /// <summary>The plane race: the page stays behind its fail panel; a claim is followed by the continue after the reveal.</summary>
    public static GameObject? NextPlanePress()
    {
        if (Open<OperationShockwaveEndInfoPanel>() is { } end) return Active(end.closeButton);
        if (Open<OperationShockwaveFailPanel>() is { } fail) return Active(fail.tryAgainButton);
        if (Open<OperationShockwavePreparingInfoPanel>() is { } intro) return Active(intro.startButton) ?? Active(intro.closeButton);
        if (Open<OperationShockwavePage>() is { } page)
        {
            if (page.ContinueShown) return Active(page.continueButton);
            if (page.ClaimReady) return Active(page.claimRewardButton);
            return page.Settled ? Active(page.closeButton) : null;
        }
        return null;
    }

    /// <summary>Whether a race view is up.</summary>
    public static bool AnyOpen => Open<FlashPointEndInfoPanel>() != null || Open<FlashPointFailPanel>() != null
        || Open<FlashPointPreparingInfoPanel>() != null || Open<FlashPointPage>() != null
        || Open<OperationShockwaveEndInfoPanel>() != null || Open<OperationShockwaveFailPanel>() != null
        || Open<OperationShockwavePreparingInfoPanel>() != null || Open<OperationShockwavePage>() != null
        || Open<EasterEventEndInfoPanel>() != null || Open<EasterEventFailPanel>() != null
        || Open<EasterEventPreparingInfoPanel>() != null || Open<EasterEventPage>() != null;
}
