using Hedgerow.Engine.Objects;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.League;

/// <summary>
/// The league's side of the bar's last slot: while the league is on, the slot is the League tab, locked with the
/// missions left to the league's start level ("LEAGUE_START_LEVEL"); with the league off the base's tab takes the slot.
/// </summary>
public sealed class LeagueNavbarItem : MonoBehaviour
{
    public LeagueSystem? leagueSystem;

    protected override void Awake() => leagueSystem ??= Engine.Engine.Current.GetService<GameSystems>()?.League;

    /// <summary>The mission the tab opens at while the league is on; none otherwise (the slot decides).</summary>
    public int? UnlockLevel => leagueSystem is { leagueEnabled.Value: true } league ? league.leagueStartIndex.Value : null;
}
