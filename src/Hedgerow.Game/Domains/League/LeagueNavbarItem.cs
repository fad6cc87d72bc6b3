using Hedgerow.Engine.Objects;
using Hedgerow.Game.Login;
using Hedgerow.Game.UI.Navigation;

namespace Hedgerow.Game.League;

/// <summary>
/// The League tab: absent while the league is switched off, locked until the league's start mission, and otherwise the
/// section that opens the league page.
/// </summary>
public sealed class LeagueNavbarItem : SectionNavigationItem, ITabLock
{
    public LeagueSystem? leagueSystem;
    public GameObject? comingSoonObject;

    protected override void Awake()
    {
        pageKey = string.IsNullOrEmpty(pageKey) ? nameof(LeaguePage) : pageKey;
        leagueSystem ??= Engine.Engine.Current.GetService<GameSystems>()?.League;
        comingSoonObject?.SetActive(false);
        base.Awake();
        // Without the league the tab is not there at all.
        if (leagueSystem is { leagueEnabled.Value: false }) gameObject.SetActive(false);
    }

    public (bool locked, int missionsLeft)? Lock => leagueSystem is { } league
        ? (!league.IsActive, league.leagueStartIndex.Value - league.currentMissionIndex.Value)
        : null;
}
