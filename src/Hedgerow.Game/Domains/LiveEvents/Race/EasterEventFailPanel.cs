/*
 * Offers the two ways on after a race lost: a new try at the same league, or a free pass for
 * watching an ad. Show stores one callback for each choice and opens the panel through the base
 * class. Whichever choice succeeds first clears both callbacks, runs its own and hides the panel,
 * so one showing leads to one outcome at most. Dismiss clears them without running either.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Login;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// A place on the road without an egg: try the league again against new rivals, or watch an ad for a free pass to
/// the next league (not in the last). The panel stays up during the ad; a failed ad leaves it as it was.
/// </summary>
public sealed class EasterEventFailPanel : RaceFailPanel
{
    public const string FreePassPlacementID = "easter_freepass";

    public EasterEventSystem? easterEventSystem;

    /// <summary>
    /// Both callbacks are set by Show and cleared together by Forget. Null means that no choice is
    /// open, and the click handlers then do nothing.
    /// </summary>
    private Action? _freePass;
    private Action? _tryAgain;
    private int _currentLeagueIndex;
    private int _playerOrder;

    public int PlayerOrder => _playerOrder;

    protected override string Placement => FreePassPlacementID;

    /// <summary>
    /// The callbacks are stored before the panel opens, so its buttons have something to run from
    /// the start. Place 4 is written as "#4".
    /// </summary>
    public void Show(int playerOrder, Action freePassCallback, Action tryAgainCallback)
    {
        _freePass = freePassCallback;
        _tryAgain = tryAgainCallback;
        _playerOrder = playerOrder;
        var race = easterEventSystem;
        _currentLeagueIndex = race?.currentLeagueIndex.Value ?? 0;
        Open("#" + playerOrder, race);
    }

    public override void OnTryAgainClicked()
    {
        // The callback is taken into a local first, because Forget clears the field. Clearing
        // before the call means that a second press, even one made during the callback, finds
        // nothing to run.
        if (_tryAgain is not { } callback) return;
        SoundManager.PlaySoundEffect("ui_click");
        Forget();
        callback();
        Hide();
    }

    public override void OnFreePassClicked()
    {
        if (_freePass == null) return;
        // The callback stays in its field while the ad runs, so a failed ad leaves both choices
        // open. The field is read again once the ad has paid out: if the player chose to try again
        // meanwhile, it is null and the pass is not given.
        RequestFreePass(() =>
        {
            // A panel already closed (the page gone, the window over) takes no pass.
            if (IsDestroyed || !View.Visible || _freePass is not { } callback) return;
            Forget();
            callback();
            Hide();
        });
    }

    /// <summary>
    /// Clears both, since taking one choice rules out the other.
    /// </summary>
    private void Forget()
    {
        _freePass = null;
        _tryAgain = null;
    }

    /// <summary>Closes without running either choice: the page behind it is gone.</summary>
    public void Dismiss()
    {
        Forget();
        Hide();
    }

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(EasterEventFailPanel), parent =>
    {
        var view = UiKit.Page(nameof(EasterEventFailPanel), parent, nameof(EasterEventFailPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = RaceArt.Box(root, new Vector2(1200f, 1300f), EasterEventArt.Panel, 0.42f);
        var header = UiKit.Rect("Header", box, new Vector2(0.5f, 1f), new Vector2(1200f, 220f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(header, EasterEventArt.RoadEdge, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        UiKit.Term(header, "Title", "easter_fail_title", 92f, UiKit.Ink);
        var badge = UiKit.Rect("Place", box, new Vector2(0.5f, 0.62f), new Vector2(320f, 320f), Vector2.Zero);
        UiKit.Fill(badge, EasterEventArt.RoadEdge, ImageShape.Circle).raycastTarget = false;
        var inner = UiKit.Rect("Inner", badge, new Vector2(0.5f, 0.5f), new Vector2(270f, 270f), Vector2.Zero);
        UiKit.Fill(inner, EasterEventArt.Cream, ImageShape.Circle).raycastTarget = false;
        // Left empty here; the panel gets it as playerOrderText to show the place.
        var order = UiKit.Label(inner, "Text", "", 130f, EasterEventArt.PanelInk);
        UiKit.Term(box, "Info", "easter_fail_info", 54f, EasterEventArt.PanelInk).rectTransform.anchoredPosition = new Vector2(0f, -80f);
        var passRt = UiKit.Rect("FreePass", box, new Vector2(0.5f, 0.27f), new Vector2(820f, 180f), Vector2.Zero);
        var pass = RewardedButton.Create(passRt, UiKit.Amber, "of_free_pass", 64f, UiKit.Brown, 70f);
        var retry = EasterEventArt.PlateButton(box, "TryAgain", new Vector2(0.5f, 0.1f), new Vector2(640f, 170f), Vector2.Zero, "try_again",
            EasterEventArt.Grass, EasterEventArt.GrassDark, UiKit.Ink);
        var panel = root.gameObject.AddComponent<EasterEventFailPanel>();
        // Without systems the panel is still built, with its race and ad sources left null.
        panel.easterEventSystem = systems?.EasterEvent;
        panel.playerOrderText = order;
        panel.adsSystem = systems?.Ads;
        pass.ads = systems?.AdsSource;
        panel.freePassButton = pass;
        panel.tryAgainButton = retry;
        return root.gameObject;
    });
}
