using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Login;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// A place without a crate: try the league again against new rivals, or watch an ad for a free pass to the next
/// league (not offered in the last). Both hand the pop-up flag back to a new race page.
/// </summary>
public sealed class FlashPointFailPanel : RaceFailPanel
{
    public const string FreePassPlacementID = "flashpoint_freepass";

    public FlashPointSystem? flashPointSystem;

    private BoolVariable? _upsellLock;
    private Action<BoolVariable?>? _freePass;
    private Action<BoolVariable?>? _tryAgain;
    private bool _waitingForAd;

    protected override string Placement => FreePassPlacementID;

    public void Show(BoolVariable? upsellLock, int playerOrder, Action<BoolVariable?> freePassCallback, Action<BoolVariable?> tryAgainCallback)
    {
        _upsellLock = upsellLock;
        _freePass = freePassCallback;
        _tryAgain = tryAgainCallback;
        _waitingForAd = false;
        Open(RaceArt.PlaceText(playerOrder), flashPointSystem);
    }

    public override void OnTryAgainClicked()
    {
        if (_tryAgain == null) return;
        SoundManager.PlaySoundEffect("ui_click");
        var callback = _tryAgain;
        var flag = TakeFlag();
        callback(flag);
        Hide();
    }

    // The panel stays up during the ad; a failed or skipped ad leaves it as it was.
    public override void OnFreePassClicked()
    {
        if (_freePass == null || _waitingForAd) return;
        _waitingForAd = true;
        RequestFreePass(() =>
        {
            if (IsDestroyed || !View.Visible || _freePass == null) return;
            var callback = _freePass;
            var flag = TakeFlag();
            Hide();
            callback(flag);
        });
        // An answer of "not shown" leaves the offer up for another press.
        _waitingForAd = false;
    }

    private BoolVariable? TakeFlag()
    {
        var flag = _upsellLock;
        _upsellLock = null;
        _freePass = null;
        _tryAgain = null;
        return flag;
    }

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(FlashPointFailPanel), parent =>
    {
        var view = UiKit.Page(nameof(FlashPointFailPanel), parent, nameof(FlashPointFailPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = RaceArt.Box(root, new Vector2(1200f, 1250f), RaceArt.FlashDark);
        UiKit.Term(box, "Title", "of_fail_title", 92f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(0f, 470f);
        var badge = UiKit.Rect("Place", box, new Vector2(0.5f, 0.65f), new Vector2(340f, 340f), Vector2.Zero);
        UiKit.Fill(badge, RaceArt.FlashFace, ImageShape.Circle).raycastTarget = false;
        var order = UiKit.Label(badge, "Text", "", 120f, UiKit.Ink);
        UiKit.Term(box, "Info", "of_fail_info", 54f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(0f, -40f);
        var passRt = UiKit.Rect("FreePass", box, new Vector2(0.5f, 0.27f), new Vector2(800f, 180f), Vector2.Zero);
        var pass = RewardedButton.Create(passRt, UiKit.Amber, "of_free_pass", 66f, UiKit.Brown, 70f);
        var retry = RaceArt.TermButton(box, "TryAgain", new Vector2(0.5f, 0.1f), new Vector2(640f, 160f), "try_again", UiKit.Olive, UiKit.Ink);
        var panel = root.gameObject.AddComponent<FlashPointFailPanel>();
        panel.flashPointSystem = systems?.FlashPoint;
        panel.playerOrderText = order;
        panel.adsSystem = systems?.Ads;
        pass.ads = systems?.AdsSource;
        panel.freePassButton = pass;
        panel.tryAgainButton = retry;
        return root.gameObject;
    });
}
