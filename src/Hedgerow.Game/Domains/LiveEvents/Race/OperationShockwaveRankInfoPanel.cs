using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Login;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The player's place in the plane race, shown while joined; hidden otherwise.</summary>
public sealed class OperationShockwaveRankInfoPanel : MonoBehaviour
{
    public OperationShockwaveSystem? operationShockwaveSystem;
    public Text? rankText;

    public PanelView? View { get; private set; }

    protected override void Start()
    {
        View = GetComponent<PanelView>();
        operationShockwaveSystem ??= Engine.Engine.Current.GetService<GameSystems>()?.OperationShockwave;
        if (operationShockwaveSystem is not { Enabled: true, State: OperationState.Started } race)
        {
            View?.Hide(false);
            gameObject.SetActive(false);
            return;
        }
        View?.Show();
        if (rankText != null) rankText.text = RaceArt.PlaceText(race.GetRealPlayerOrder());
    }
}
