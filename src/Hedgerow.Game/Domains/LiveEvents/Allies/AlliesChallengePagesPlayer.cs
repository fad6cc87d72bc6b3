using Hedgerow.Engine.Objects;
using Hedgerow.Game.UI.PanelSystem;
using static Hedgerow.Game.LiveEvents.PagePresses;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>What a player in a hurry presses next on the tournament's pages; the scripted players of the bench and the tests use it.</summary>
public static class AlliesChallengePagesPlayer
{
    /// <summary>The claim or continue on the end panel, Start (or close) on the intro, the search and Start challenge, then close the page.</summary>
    public static GameObject? NextPress()
    {
        if (Open<AlliesChallengeEndPanel>() is { } end) return Active(end.claimButton) ?? Active(end.continueButton);
        if (Open<AlliesChallengeTeamUpPage>() is { } teamUp)
            return Active(teamUp.startChallengeButton) ?? Active(teamUp.findTeamMatesButton);
        if (Open<AlliesChallengePreparingInfoPanel>() is { } intro) return Active(intro.startButton) ?? Active(intro.closeButton);
        if (Open<AlliesChallengePage>() is { } page) return Active(page.closeButton);
        return null;
    }

    /// <summary>Whether a tournament page is up.</summary>
    public static bool AnyOpen => Open<AlliesChallengeEndPanel>() != null || Open<AlliesChallengeTeamUpPage>() != null
        || Open<AlliesChallengePreparingInfoPanel>() != null || Open<AlliesChallengePage>() != null;
}
