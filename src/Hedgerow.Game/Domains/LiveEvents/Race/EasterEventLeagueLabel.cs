/*
 * Shows the current league's translated name when UpdateLeagueLabel is called; it does not follow
 * later changes of the index by itself.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The name of the road's current league, set when the page asks.</summary>
public sealed class EasterEventLeagueLabel : MonoBehaviour
{
    public EasterEventSystem? easterEventSystem;
    public Text? leagueNameText;
    public IntVariable? currentLeagueIndex;

    public RaceLeagueConfig? League { get; private set; }

    public void UpdateLeagueLabel()
    {
        var race = easterEventSystem;
        // An index variable set on the label wins over the race's own.
        var index = currentLeagueIndex ?? race?.currentLeagueIndex;
        // An index outside the league list leaves the old name and League standing.
        if (index == null || race == null || index.Value < 0 || index.Value >= race.leagues.Count) return;
        League = race.leagues[index.Value];
        if (leagueNameText != null) leagueNameText.text = GameText.Get(League.leagueKey);
    }
}
