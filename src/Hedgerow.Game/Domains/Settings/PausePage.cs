using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Developer;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Settings;

/// <summary>
/// Stands in for the settings page opened as the pause page: pauses a level in play and offers resume, restart and
/// the way back to the menu. The full settings page (switches, language) comes with the menus.
/// </summary>
public sealed class PausePage : MonoBehaviour
{
    public PanelView? view;
    public Button? resumeButton;
    public Button? restartButton;
    public Button? menuButton;

    private bool _pausedLevel;

    public bool IsOpen => view != null && view.Visible;

    protected override void Awake()
    {
        view ??= GetComponent<PanelView>();
        resumeButton?.onClick.AddListener(Resume);
        restartButton?.onClick.AddListener(Restart);
        menuButton?.onClick.AddListener(Menu);
    }

    /// <summary>Opens the page; a level in play is paused until the page closes.</summary>
    public void Show()
    {
        if (IsOpen) return;
        SoundManager.PlaySoundEffect("ui_click");
        var playing = GlobalBinder.Instance != null && GlobalBinder.Instance.isPlaying.Value;
        // The way back to the menu is only offered from a level.
        menuButton?.gameObject.SetActive(playing);
        restartButton?.gameObject.SetActive(playing);
        view?.Show();
        _pausedLevel = playing && GameManager.Instance != null;
        if (_pausedLevel) GameManager.Instance!.PauseGame();
        AnalyticsController.TrackPanelOpenEvent("settings");
    }

    public void Resume()
    {
        if (!IsOpen) return;
        SoundManager.PlaySoundEffect("ui_click");
        view?.Hide();
        if (_pausedLevel && GameManager.Instance != null) GameManager.Instance.UnpauseGame();
        _pausedLevel = false;
    }

    private void Restart()
    {
        Close();
        GameManager.Instance?.RestartLevel();
    }

    private void Menu()
    {
        Close();
        GameManager.Instance?.BackToMenu();
    }

    private void Close()
    {
        SoundManager.PlaySoundEffect("ui_click");
        view?.Hide();
        _pausedLevel = false;
    }

    public static Template CreateTemplate() => new(nameof(PausePage), parent =>
    {
        var view = UiKit.Page(nameof(PausePage), parent, nameof(PausePage));
        var root = view.transform;
        var shade = UiKit.Rect("Shade", root);
        shade.Stretch();
        UiKit.Fill(shade, UiKit.Night.WithAlpha(0.7f));

        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.55f), new Vector2(1100f, 1150f), Vector2.Zero);
        UiKit.Fill(card, UiKit.OliveDark.WithAlpha(0.96f), ImageShape.RoundedRectangle, 64f).raycastTarget = false;
        var titleRt = UiKit.Rect("Title", card, new Vector2(0.5f, 0.86f), new Vector2(1000f, 180f), Vector2.Zero);
        UiKit.Label(titleRt, "", 120f, UiKit.Brass).gameObject.AddComponent<LocalizedLabel>().term = "paused";

        var page = view.gameObject.AddComponent<PausePage>();
        page.resumeButton = MakeButton(card, "Resume", "resume", 0.62f, UiKit.Amber, UiKit.Brown);
        page.restartButton = MakeButton(card, "Restart", "restart", 0.40f, UiKit.Olive, UiKit.Ink);
        page.menuButton = MakeButton(card, "Menu", "back_to_menu", 0.18f, UiKit.Olive, UiKit.Ink);
        return view.gameObject;
    });

    private static Button MakeButton(RectTransform card, string name, string term, float y, Color face, Color ink)
    {
        var rt = UiKit.Rect(name, card, new Vector2(0.5f, y), new Vector2(820f, 190f), Vector2.Zero);
        var button = UiKit.Button(rt, face, 80f);
        UiKit.Label(rt, "Label", "", 90f, ink).gameObject.AddComponent<LocalizedLabel>().term = term;
        return button;
    }
}

/// <summary>During a level, Escape or the window losing focus opens the pause page; Escape again resumes.</summary>
public sealed class PauseInput : MonoBehaviour
{
    protected override void Update()
    {
        if (!Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Escape)) return;
        // Escape closes the developer page first, opened over anything (the page takes it itself).
        if (PanelManager.IsLoaded<DeveloperPage>() && PanelManager.Get<DeveloperPage>() is { } developer
            && (developer.IsOpen || developer.ClosedFrame == Engine.Timing.Time.frameCount)) return;
        var page = PanelManager.Get<PausePage>();
        if (page == null) return;
        if (page.IsOpen) page.Resume();
        else if (IsPlaying) page.Show();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused || !IsPlaying) return;
        var page = PanelManager.Get<PausePage>();
        if (page != null && !page.IsOpen) page.Show();
    }

    private static bool IsPlaying => GlobalBinder.Instance != null && GlobalBinder.Instance.isPlaying.Value && GameManager.Instance != null;
}
