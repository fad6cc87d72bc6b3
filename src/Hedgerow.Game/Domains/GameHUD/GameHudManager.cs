using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.GameHUD;

/// <summary>The in-level HUD panel with the pause button; it steps aside during bullet time.</summary>
public sealed class GameHudManager : MonoBehaviour
{
    public Button? pauseButton;
    /// <summary>Opens the pause page; the menus plug in here.</summary>
    public Action? openPause;
    public BoolVariable? isBulletTime;
    public BoolVariable? isPlaying;

    public PanelView View { get; private set; } = null!;

    protected override void Awake()
    {
        View = GetComponent<PanelView>() ?? gameObject.AddComponent<PanelView>();
        pauseButton?.onClick.AddListener(OnPause);
    }

    private void OnPause()
    {
        if (openPause == null) Engine.Engine.Current.Log.Warning("The pause page is not wired; the level goes on");
        openPause?.Invoke();
    }

    /// <summary>Called when the level starts playing.</summary>
    public void Init()
    {
        // Init runs at every level start; the bullet time is followed from the first one on.
        if (Subscriptions.Count == 0 && isBulletTime != null) Subscriptions.Add(isBulletTime.Subscribe(OnBulletTime));
        Show();
    }

    public void Show()
    {
        View.Show();
        if (pauseButton != null) pauseButton.interactable = true;
    }

    public void Hide() => View.Hide();

    private void OnBulletTime(bool on)
    {
        if (on) Hide();
        else if (isPlaying is { Value: true }) Show();
    }
}
