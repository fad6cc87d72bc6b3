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
/// A place without a crate, over the open plane race: try the league again against new rivals, or watch an ad for a
/// free pass to the next league (not offered in the last). The panel closes as the ad starts; the page stays behind.
/// </summary>
public sealed class OperationShockwaveFailPanel : RaceFailPanel
{
    public const string FreePassPlacementID = "shockwave_freepass";

    public OperationShockwaveSystem? operationShockwaveSystem;

    private Action? _freePass;
    private Action? _tryAgain;

    protected override string Placement => FreePassPlacementID;

    public void Show(int playerOrder, Action freePassCallback, Action tryAgainCallback)
    {
        _freePass = freePassCallback;
        _tryAgain = tryAgainCallback;
        Open(RaceArt.PlaceText(playerOrder), operationShockwaveSystem);
    }

    public override void OnTryAgainClicked()
    {
        if (_tryAgain is not { } callback) return;
        SoundManager.PlaySoundEffect("ui_click");
        _tryAgain = null;
        _freePass = null;
        callback();
        Hide();
    }

    // The panel closes at once; only a watched ad passes the league, and only once.
    public override void OnFreePassClicked()
    {
        if (_freePass is not { } callback) return;
        SoundManager.PlaySoundEffect("ui_click");
        _freePass = null;
        _tryAgain = null;
        Hide();
        RequestFreePass(callback);
    }

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(OperationShockwaveFailPanel), parent =>
    {
        var view = UiKit.Page(nameof(OperationShockwaveFailPanel), parent, nameof(OperationShockwaveFailPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = OperationShockwaveArt.Box(root, new Vector2(1200f, 1300f), "os_fail_title");
        var badge = UiKit.Rect("Place", box, new Vector2(0.5f, 0.64f), new Vector2(360f, 360f), Vector2.Zero);
        UiKit.Fill(badge, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        var inner = UiKit.Rect("Inner", badge, new Vector2(0.5f, 0.5f), new Vector2(320f, 320f), Vector2.Zero);
        UiKit.Fill(inner, OperationShockwaveArt.Steel, ImageShape.Circle).raycastTarget = false;
        var order = UiKit.Label(inner, "Text", "", 130f, UiKit.Ink);
        UiKit.Term(box, "Info", "of_fail_info", 52f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(0f, -70f);
        var passRt = UiKit.Rect("FreePass", box, new Vector2(0.5f, 0.3f), new Vector2(820f, 180f), Vector2.Zero);
        var pass = RewardedButton.Create(passRt, UiKit.Amber, "of_free_pass", 64f, UiKit.Brown, 70f);
        var retry = RaceArt.TermButton(box, "TryAgain", new Vector2(0.5f, 0.12f), new Vector2(640f, 160f), "try_again", UiKit.Olive, UiKit.Ink);
        var panel = root.gameObject.AddComponent<OperationShockwaveFailPanel>();
        panel.operationShockwaveSystem = systems?.OperationShockwave;
        panel.playerOrderText = order;
        panel.adsSystem = systems?.Ads;
        pass.ads = systems?.AdsSource;
        panel.freePassButton = pass;
        panel.tryAgainButton = retry;
        return root.gameObject;
    });
}
