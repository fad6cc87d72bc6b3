using Hedgerow.Engine.Objects;
using Hedgerow.Game.UI.PanelSystem;
using static Hedgerow.Game.LiveEvents.PagePresses;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>What a player in a hurry presses next on the contest's pages; the scripted players of the bench and the tests use it.</summary>
public static class HeadshotHavocPagesPlayer
{
    /// <summary>The claim or continue on the end panel, join (or close) on the intro, then close the page; none while nothing takes a press.</summary>
    public static GameObject? NextPress()
    {
        if (Open<HeadshotHavocEndPanel>() is { } end) return Active(end.claimButton) ?? Active(end.continueButton);
        if (Open<HeadshotHavocPreparingInfoPanel>() is { } intro) return Active(intro.startButton) ?? Active(intro.closeButton) ?? Active(intro.backgroundButton);
        if (Open<HeadshotHavocPage>() is { } page)
        {
            if (page.rewardInfoView is { IsShown: true } info) return Active(info.closeButton);
            return Active(page.closeButton);
        }
        return null;
    }

    /// <summary>Whether a contest page is up.</summary>
    public static bool AnyOpen => Open<HeadshotHavocEndPanel>() != null || Open<HeadshotHavocPreparingInfoPanel>() != null || Open<HeadshotHavocPage>() != null;
}
