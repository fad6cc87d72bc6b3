using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Result;

/// <summary>
/// The revive offer after the player's death: a rewarded ad ("revive") brings the soldier back into the level;
/// skipping fails the level and leads back to the menu.
/// </summary>
public sealed class RevivePanel : MonoBehaviour
{
    public const string RevivePlacement = "revive";

    public RewardedButton? reviveButton;
    public Button? skipButton;
    /// <summary>The ads service; the running game's when not set.</summary>
    public AdsSystem? ads;

    private Action _onRevive = null!;
    private bool _waitingForAd;
    private int _request;
    private Tween? _waitTimeout;

    /// <summary>Seconds a revive ad is waited for before the skip is offered again.</summary>
    public const float AdAnswerTimeout = 60f;

    public PanelView View { get; private set; } = null!;
    public int ShowCount { get; private set; }

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        _onRevive = OnReviveClicked;
        if (skipButton != null) Subscriptions.Add(skipButton.onClick.Subscribe(Skip));
    }

    public void Show()
    {
        ShowCount++;
        SetWaiting(false);
        View.Show();
        transform.SetAsLastSibling();
        if (reviveButton == null) return;
        reviveButton.Init(_onRevive, RevivePlacement);
        reviveButton.StartCheck();
    }

    public void Hide()
    {
        reviveButton?.StopCheck();
        View.Hide();
    }

    private void OnReviveClicked()
    {
        var service = ads;
        if (service == null)
        {
            Logger.For<RevivePanel>().Error("No ads service is running; the revive cannot be offered and the panel stays");
            reviveButton?.StartCheck();
            return;
        }
        // One answer per request: a second press while the ad runs is ignored.
        if (_waitingForAd) return;
        SetWaiting(true);
        int request = ++_request;
        _waitTimeout?.Kill();
        // An ad that never answers must not hold the skip for ever; its late answer is then ignored.
        _waitTimeout = Tweens.DelayedCall(AdAnswerTimeout, () =>
        {
            if (request != _request || !_waitingForAd) return;
            Logger.For<RevivePanel>().Warning("The revive ad did not answer; the offer and the skip are back");
            _request++;
            SetWaiting(false);
            reviveButton?.StartCheck();
        }).SetUpdate(true).SetLink(gameObject);
        service.ShowCustomReward(RevivePlacement, granted => OnReviveAnswer(request, granted));
    }

    private void OnReviveAnswer(int request, bool granted)
    {
        if (request != _request || !View.Visible) return;
        _waitTimeout?.Kill();
        SetWaiting(false);
        if (!granted)
        {
            // No reward: the offer stays, so the player may try again or skip.
            reviveButton?.StartCheck();
            return;
        }
        var revive = ReviveController.Instance;
        if (revive == null) Logger.For<RevivePanel>().Error("The ad was granted but no player can be revived; the panel closes");
        revive?.UseReviveKit();
        Hide();
    }

    private void SetWaiting(bool waiting)
    {
        _waitingForAd = waiting;
        // While the ad runs the level cannot be given up: a late reward would revive a soldier already reported dead.
        if (skipButton != null) skipButton.interactable = !waiting;
    }

    /// <summary>Gives up the level: play resumes its clock, the fail panel opens and the level fails with "Death".</summary>
    public void Skip()
    {
        if (!View.Visible || _waitingForAd) return;
        _request++;
        var manager = GameManager.Instance;
        manager?.UnpauseGame();
        var fail = PanelManager.Get<MissionFailPanel>();
        if (fail == null) Logger.For<RevivePanel>().Error("The mission fail panel cannot be built; the menu returns");
        fail?.Show();
        Hide();
        AnalyticsController.LevelFailed("Death");
        if (fail == null) manager?.BackToMenu();
    }

    /// <summary>The panel's template, registered under "RevivePanel".</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(RevivePanel), parent =>
    {
        var view = UiKit.Page(nameof(RevivePanel), parent, nameof(RevivePanel));
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.75f));
        var box = UiKit.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(1200f, 1000f), Vector2.Zero);
        UiKit.Fill(box, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f);
        var title = UiKit.Rect("Title", box, new Vector2(0.5f, 0.82f), new Vector2(1100f, 200f), Vector2.Zero);
        UiKit.Term(title, "revive_title", 96f, UiKit.Brass);
        var text = UiKit.Rect("Text", box, new Vector2(0.5f, 0.62f), new Vector2(1100f, 180f), Vector2.Zero);
        UiKit.Term(text, "revive_description", 56f, UiKit.Ink);

        var revive = UiKit.Rect("Revive", box, new Vector2(0.5f, 0.38f), new Vector2(760f, 200f), Vector2.Zero);
        var rewarded = RewardedButton.Create(revive, UiKit.Olive, "revive", 72f, UiKit.Ink);

        var skip = UiKit.Rect("Skip", box, new Vector2(0.5f, 0.14f), new Vector2(520f, 150f), Vector2.Zero);
        var skipButton = UiKit.Button(skip, UiKit.Brown);
        UiKit.Term(skip, "Label", "skip", 60f, UiKit.Ink);

        var panel = root.gameObject.AddComponent<RevivePanel>();
        panel.ads = systems?.Ads;
        rewarded.ads = systems?.AdsSource;
        panel.reviveButton = rewarded;
        panel.skipButton = skipButton;
        return root.gameObject;
    });
}

/// <summary>The player's death asks here: the revive panel is fetched from the page registry and shown.</summary>
public sealed class RevivePanelOpener : IRevivePanel
{
    public void Show()
    {
        var panel = PanelManager.Get<RevivePanel>();
        if (panel == null)
        {
            Logger.For<RevivePanel>().Error("The revive panel cannot be built; the player stays dead until the level is left");
            return;
        }
        panel.Show();
    }
}
