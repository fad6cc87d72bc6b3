using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The name of the league being raced, set when the race page builds.</summary>
public sealed class OperationShockwaveLeagueLabel : MonoBehaviour
{
    public Text? leagueNameText;
    public OperationShockwaveSystem? operationShockwaveSystem;

    public RaceLeagueConfig? League { get; private set; }

    public void UpdateLeagueLabel()
    {
        if (operationShockwaveSystem?.CurrentLeague is not { } league) return;
        League = league;
        if (leagueNameText != null) leagueNameText.text = GameText.Get(league.leagueKey);
    }
}
