using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// What the race events' fail panels share: the place that won nothing, try again, and a free pass to the next league
/// through a rewarded ad, never offered in the last league. Each event decides what its choices do with the panel.
/// </summary>
public abstract class RaceFailPanel : MonoBehaviour
{
    public AdsSystem? adsSystem;
    public Text? playerOrderText;
    public RewardedButton? freePassButton;
    public Button? tryAgainButton;

    public PanelView View { get; private set; } = null!;
    public bool FreePassOffered => freePassButton != null && freePassButton.gameObject.activeSelf;

    /// <summary>The rewarded-ad placement of the event's free pass.</summary>
    protected abstract string Placement { get; }
    public abstract void OnTryAgainClicked();
    public abstract void OnFreePassClicked();

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        freePassButton?.Init(OnFreePassClicked, Placement);
        if (tryAgainButton != null) Subscriptions.Add(tryAgainButton.onClick.Subscribe(OnTryAgainClicked));
    }

    /// <summary>Shows the panel on top with the place, offering the free pass unless the race is in its last league.</summary>
    protected void Open(string placeText, RaceEventSystem? race)
    {
        if (playerOrderText != null) playerOrderText.text = placeText;
        bool lastLeague = race == null || race.currentLeagueIndex.Value >= race.leagues.Count - 1;
        if (freePassButton != null)
        {
            freePassButton.gameObject.SetActive(!lastLeague);
            if (!lastLeague) freePassButton.StartCheck();
        }
        View.Show();
        transform.SetAsLastSibling();
    }

    /// <summary>Asks for the free-pass ad; <paramref name="watched"/> runs once, and only for a watched ad.</summary>
    protected void RequestFreePass(Action watched) =>
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, Placement, watched);

    public void Hide()
    {
        freePassButton?.StopCheck();
        View.Hide(true);
    }
}
