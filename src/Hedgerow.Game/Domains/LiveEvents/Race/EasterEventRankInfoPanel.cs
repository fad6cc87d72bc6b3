using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The player's place on the road ("1st" to "5th"), shown by itself while the player races.</summary>
public sealed class EasterEventRankInfoPanel : MonoBehaviour
{
    public EasterEventSystem? easterEventSystem;
    public Text? rankText;
    /// <summary>Stars of the first three places, kept for the layout.</summary>
    public GameObject? firstRankStar, secondRankStar, thirdRankStar;

    private PanelView? _view;

    protected override void OnEnable()
    {
        _view ??= GetComponent<PanelView>();
        if (easterEventSystem is not { Enabled: true, State: OperationState.Started } race)
        {
            _view?.Hide();
            gameObject.SetActive(false);
            return;
        }
        _view?.Show();
        Refresh(race);
    }

    /// <summary>Writes the place again (the page calls it after the rows moved).</summary>
    public void Refresh(RaceEventSystem race)
    {
        if (rankText != null) rankText.text = RaceArt.PlaceText(race.GetRealPlayerOrder());
    }
}
