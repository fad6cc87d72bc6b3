/*
 * Runs the settings and pause page and the input that opens it during a level. Show reads the
 * playing flag once, fits the labels and the menu button to it, and pauses the game only when a
 * level is running. The page remembers that pause in a flag, and OnClickContinue, shared by the
 * resume button, the shade and Escape, lifts it again. Going back to the menu drops the flag
 * instead and hands control to GameManager. PauseInput holds no state of its own: it asks
 * PanelManager for the page and decides from the page and the playing flag.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Developer;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Settings;

/// <summary>
/// The settings page, which is also the pause page inside a level: the switches, the privacy button and the
/// language list; in a level it holds the game at time scale 0 and offers the way back to the menu.
/// </summary>
public sealed class PausePage : MonoBehaviour
{
    public PanelView? view;
    public Button? exitTouchArea;
    public Button? resumeButton;
    public Button? languagePanelButton;
    public Button? backToMenuButton;
    public RectTransform? content;
    public SettingsView? settingsView;
    public Text? titleText;
    /// <summary>The playing flag; true inside a running level.</summary>
    public BoolVariable? isPlaying;

    /// <summary>
    /// True only while this page holds a level paused, so closing the page in the menu never calls
    /// UnpauseGame.
    /// </summary>
    private bool _pausedLevel;

    public bool IsOpen => view != null && view.Visible;
    /// <summary>The way back to the menu, shown only inside a level.</summary>
    public Button? menuButton => backToMenuButton;

    protected override void Awake()
    {
        // The template leaves view unset, so it is found here on the page's own object; without
        // one, IsOpen stays false and the closing handlers do nothing.
        view ??= GetComponent<PanelView>();
        if (backToMenuButton != null) Subscriptions.Add(backToMenuButton.onClick.Subscribe(OnClickBackToMenu));
        if (resumeButton != null) Subscriptions.Add(resumeButton.onClick.Subscribe(OnClickContinue));
        if (exitTouchArea != null) Subscriptions.Add(exitTouchArea.onClick.Subscribe(OnClickContinue));
        if (languagePanelButton != null) Subscriptions.Add(languagePanelButton.onClick.Subscribe(OnClickLanguagePanelButton));
        if (settingsView != null)
        {
            // The switches are set up here, ahead of the settingsView.Show call made each time the
            // page opens.
            settingsView.Init();
        }
    }

    /// <summary>
    /// A flag assigned to the page wins over the shared one from GlobalBinder; with neither, the
    /// page counts as opened from the menu.
    /// </summary>
    private bool Playing => (isPlaying ?? GlobalBinder.Instance?.isPlaying)?.Value ?? false;

    /// <summary>Opens the page; a level in play is paused until the page closes.</summary>
    public void Show()
    {
        // A second Show while open would restart the opening tween and work out _pausedLevel
        // again, so it is ignored.
        if (IsOpen) return;
        SoundManager.PlaySoundEffect("ui_click");
        // Read once, before the game is paused, so that the title, the resume label, the menu
        // button and the pause below all follow the same answer.
        bool playing = Playing;
        backToMenuButton?.gameObject.SetActive(playing);
        if (titleText?.GetComponent<LocalizedLabel>() is { } title)
        {
            // Changing the term alone does not redraw the text, hence the Refresh after it.
            title.term = playing ? "paused" : "settings";
            title.Refresh();
        }
        // Nothing is paused in the menu: the button there only closes the page.
        if (resumeButton?.GetComponentInChildren<LocalizedLabel>() is { } resumeLabel)
        {
            resumeLabel.term = playing ? "resume" : "close";
            resumeLabel.Refresh();
        }
        view?.Show();
        transform.SetAsLastSibling();
        settingsView?.Show();
        if (content != null && view != null)
        {
            content.localScale = Vector3.Zero;
            // The card grows from nothing over the view's own showDuration. SetUpdate(true) keeps
            // the tween on unscaled time; otherwise it would stand still once PauseGame stops the
            // clock just below.
            content.DOScale(1f, view.showDuration).SetEase(Ease.OutBack).SetUpdate(true).SetLink(content.gameObject);
        }
        // Both parts are needed: with the playing flag set but no GameManager, nothing is paused
        // and nothing is marked for unpausing.
        _pausedLevel = playing && GameManager.Instance != null;
        if (_pausedLevel) GameManager.Instance!.PauseGame();
        AnalyticsController.TrackPanelOpenEvent("settings");
    }

    /// <summary>
    /// Closes the page without touching the pause or _pausedLevel. Callers settle those themselves:
    /// OnClickContinue unpauses, OnClickBackToMenu leaves the level.
    /// </summary>
    public void Hide()
    {
        if (content != null && view != null)
            content.DOScale(0f, view.showDuration).SetEase(Ease.InBack).SetUpdate(true).SetLink(content.gameObject);
        view?.Hide(true);
        settingsView?.Hide();
        // The language list is a separate panel and would stay on screen after the page. IsLoaded
        // is asked first so that closing does not fetch a panel that was not in use.
        if (PanelManager.IsLoaded<LanguagePanel>()) PanelManager.Get<LanguagePanel>()?.Hide();
    }

    public void OnClickContinue()
    {
        // Escape, the resume button and the shade all end here, so a call that finds the page
        // already closed must neither play the sound nor unpause.
        if (!IsOpen) return;
        Hide();
        SoundManager.PlaySoundEffect("ui_click");
        // Only a pause made by this page is lifted. The flag is then cleared, so that it cannot
        // carry over to a later closing.
        if (_pausedLevel && GameManager.Instance != null) GameManager.Instance.UnpauseGame();
        _pausedLevel = false;
    }

    /// <summary>Escape and the resume button: the page closes and a paused level goes on.</summary>
    public void Resume() => OnClickContinue();

    /// <summary>
    /// Leaves the level instead of resuming it: UnpauseGame is not called here, and what happens to
    /// the level is left to GameManager.BackToMenu. The quit is reported to analytics as a failed
    /// level with the reason "Quit", which fits because Show offers this button only while playing.
    /// </summary>
    public void OnClickBackToMenu()
    {
        if (!IsOpen) return;
        Hide();
        SoundManager.PlaySoundEffect("ui_click");
        _pausedLevel = false;
        GameManager.Instance?.BackToMenu();
        AnalyticsController.LevelFailed("Quit");
    }

    public void OnClickLanguagePanelButton()
    {
        SoundManager.PlaySoundEffect("ui_click");
        // The page stays open beneath the list, so closing the list returns the player here with
        // the level still paused.
        PanelManager.Get<LanguagePanel>()?.Show();
    }

    /// <summary>
    /// The given systems are captured by the template and used when the page is built; with null,
    /// the settings view gets no save manager.
    /// </summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(PausePage), parent =>
    {
        var view = UiKit.Page(nameof(PausePage), parent, nameof(PausePage), canLoad: true);
        var root = view.transform;
        var shade = UiKit.Rect("Shade", root);
        shade.Stretch();
        UiKit.Fill(shade, UiKit.Night.WithAlpha(0.75f));
        var exit = PopupBackground.On(shade.gameObject.AddComponent<Button>());

        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.5f), new Vector2(1160f, 1900f), Vector2.Zero);
        UiKit.Fill(card, UiKit.OliveDark, ImageShape.RoundedRectangle, 64f);
        var titleRt = UiKit.Rect("Title", card, new Vector2(0.5f, 0.93f), new Vector2(1000f, 160f), Vector2.Zero);
        var title = UiKit.Label(titleRt, "", 110f, UiKit.Brass);
        title.gameObject.AddComponent<LocalizedLabel>().term = "settings";

        var settings = card.gameObject.AddComponent<SettingsView>();
        // The four switches are spaced evenly, 0.09 apart, from 0.82 down to 0.55; a new row needs
        // room made above the language button at 0.44.
        settings.musicToggle = SettingsView.MakeSwitch(card, "Music", "music", 0.82f);
        settings.soundToggle = SettingsView.MakeSwitch(card, "Sound", "sound", 0.73f);
        settings.vibrationsToggle = SettingsView.MakeSwitch(card, "Vibration", "vibration", 0.64f);
        settings.powerSaveToggle = SettingsView.MakeSwitch(card, "PowerSave", "power_save", 0.55f);

        // The page goes on the view's object, where Awake finds the PanelView, while the settings
        // view sits on the card with its switches.
        var page = view.gameObject.AddComponent<PausePage>();
        page.titleText = title;
        page.exitTouchArea = exit;
        page.content = card;
        settings.saveLoadManager = systems?.SaveLoadManager;
        page.settingsView = settings;
        page.languagePanelButton = MakeButton(card, "Language", "language", 0.44f, UiKit.Olive, UiKit.Ink);
        settings.privacyPolicyButton = MakeButton(card, "Privacy", "privacy", 0.34f, UiKit.Olive, UiKit.Ink);
        // "resume" is only the starting term: Show replaces it with "close" when no level is
        // running.
        page.resumeButton = MakeButton(card, "Resume", "resume", 0.2f, UiKit.Amber, UiKit.Brown);
        page.backToMenuButton = MakeButton(card, "Menu", "back_to_menu", 0.08f, UiKit.Brown, UiKit.Ink);
        return view.gameObject;
    });

    private static Button MakeButton(RectTransform card, string name, string term, float y, Color face, Color ink)
    {
        var rt = UiKit.Rect(name, card, new Vector2(0.5f, y), new Vector2(820f, 160f), Vector2.Zero);
        var button = UiKit.Button(rt, face, 70f);
        UiKit.Term(rt, "Label", term, 76f, ink);
        return button;
    }
}

/// <summary>During a level, Escape or the window losing focus opens the pause page; Escape again resumes.</summary>
public sealed class PauseInput : MonoBehaviour
{
    protected override void Update()
    {
        // Skips the frame when another handler has already taken this Escape, so one press does
        // not act twice.
        if (!Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Escape) || EscapeKey.TakenThisFrame) return;
        // Escape closes the developer page first, opened over anything (the page takes it itself).
        if (PanelManager.IsLoaded<DeveloperPage>() && PanelManager.Get<DeveloperPage>() is { } developer
            && (developer.IsOpen || developer.ClosedFrame == Engine.Timing.Time.frameCount)) return;
        // Reached only on an Escape press that is still free, so the page is not asked for on
        // every frame.
        var page = PanelManager.Get<PausePage>();
        if (page == null) return;
        // An open page closes whether or not a level is running, so Escape also leaves the
        // settings in the menu. Opening needs a running level, so Escape in the menu opens
        // nothing.
        if (page.IsOpen) page.Resume();
        else if (IsPlaying) page.Show();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // Only losing focus during a level matters. Regaining it does nothing here, so the level
        // waits until the player closes the page.
        if (focused || !IsPlaying) return;
        var page = PanelManager.Get<PausePage>();
        // A page that is already open is left alone: unlike Escape, losing focus must never resume
        // the level.
        if (page != null && !page.IsOpen) page.Show();
    }

    // A level whose pause button was taken away (the training level) cannot be paused by key or focus either.
    private static bool IsPlaying => GlobalBinder.Instance != null && GlobalBinder.Instance.isPlaying.Value && GameManager.Instance != null
        && !(PanelManager.IsLoaded<GameHUD.GameHudManager>() && PanelManager.Get<GameHUD.GameHudManager>()?.pauseButton is { gameObject.activeSelf: false });
}
