/*
 * Builds the language list and carries a pick through to the texts, the store and the look of the
 * buttons. The panel makes its buttons once, at the first Show, and gives them all one shared
 * GameEvent. A click changes LocalizationManager's language, saves the code under its own key and
 * raises that event, which deselects the whole list before the clicked button selects itself.
 * RestoreLanguage is the other end of the saving: it reads the code back and applies it if the
 * language is still enabled.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Settings;

/// <summary>One language of the list, labelled in the current language.</summary>
public sealed class LanguageUIButton : MonoBehaviour
{
    public Text? text;
    public Image? background;
    public GameEvent? languageChanged;

    private string _languageName = "";
    private Button? _button;

    public string LanguageName => _languageName;
    public bool Selected { get; private set; }

    /// <summary>
    /// Call once per button, after languageChanged is assigned: each call adds its subscriptions
    /// again, and an event assigned later is not listened to.
    /// </summary>
    public void Init(string languageName, bool isActiveLanguage)
    {
        gameObject.SetActive(true);
        _languageName = languageName;
        _button = GetComponent<Button>();
        if (_button != null) Subscriptions.Add(_button.onClick.Subscribe(OnClick));
        if (languageChanged != null) Subscriptions.Add(languageChanged.Subscribe(SetDeselected));
        // Each label is written in the current language, so a switch must redraw the unselected
        // buttons too.
        Subscriptions.Add(LocalizationManager.LanguageChanged.Subscribe(_ => ShowLook()));
        Selected = isActiveLanguage;
        ShowLook();
    }

    public void OnClick()
    {
        // Picking the language already in use still refreshes every text.
        if (LocalizationManager.CurrentLanguage == _languageName) LocalizationManager.LanguageChanged.Raise(_languageName);
        else LocalizationManager.CurrentLanguage = _languageName;
        LanguagePanel.SaveLanguage(_languageName);
        // This reaches the clicked button as well, since it subscribed in Init, so Selected must
        // be set afterwards. Going from A to B, the event clears both and the next line marks B;
        // in the other order no button would stay selected.
        languageChanged?.Raise();
        Selected = true;
        ShowLook();
        SoundManager.PlaySoundEffect("ui_click");
    }

    public void SetDeselected()
    {
        Selected = false;
        ShowLook();
    }

    private void ShowLook()
    {
        // Background and text colour change together, because the selected pair is dark on light
        // and the other light on dark.
        if (background != null) background.color = Selected ? UiKit.Amber : UiKit.Olive;
        if (text != null)
        {
            // The text key is built from the language name, so each enabled language needs its own
            // entry: a name "xx" looks up "language_xx".
            text.text = GameText.Get("language_" + _languageName);
            text.color = Selected ? UiKit.Brown : UiKit.Ink;
        }
    }
}

/// <summary>The list of enabled languages; a pick switches every text at once.</summary>
public sealed class LanguagePanel : MonoBehaviour
{
    public const string LanguageKey = "language";

    public RectTransform? languageParent;
    public RectTransform? content;
    public Button? exitTouchArea;
    public Button? resumeButton;

    private readonly List<LanguageUIButton> _buttons = new();
    /// <summary>
    /// Set by the first Init; later calls return at once, so reopening the panel does not add a
    /// second set of buttons.
    /// </summary>
    private bool _initialised;

    public PanelView View { get; private set; } = null!;
    public IReadOnlyList<LanguageUIButton> Buttons => _buttons;

    protected override void Awake()
    {
        // Show and Hide use View without a null check, so the panel must sit on the same object as
        // a PanelView, as the template arranges.
        View = GetComponent<PanelView>()!;
        if (exitTouchArea != null) Subscriptions.Add(exitTouchArea.onClick.Subscribe(Hide));
        if (resumeButton != null) Subscriptions.Add(resumeButton.onClick.Subscribe(Hide));
    }

    public void Init()
    {
        if (_initialised) return;
        _initialised = true;
        // All entries must share one event, or a pick would leave the previous one selected.
        // Without a binder, a private event still links the buttons of this list.
        var changed = GlobalBinder.Instance?.languageChanged ?? new GameEvent("languageChanged");
        var languages = LocalizationManager.GetAllLanguages();
        for (int i = 0; i < languages.Count; i++)
        {
            var entry = MakeEntry(languageParent ?? (RectTransform)transform, i);
            entry.languageChanged = changed;
            entry.Init(languages[i], languages[i] == LocalizationManager.CurrentLanguage);
            _buttons.Add(entry);
        }
    }

    public void Show()
    {
        // The entries are made on first opening, so the list and the active mark come from the
        // languages known at that moment.
        Init();
        View.Show();
        // The panel can be opened from the settings page, so it moves behind no sibling: the last
        // one is drawn on top.
        transform.SetAsLastSibling();
        if (content == null) return;
        content.localScale = Vector3.Zero;
        // SetUpdate(true) runs the tween on unscaled time, so the card still grows when a paused
        // level holds the time scale at 0.
        content.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).SetLink(gameObject);
    }

    public void Hide()
    {
        // PausePage.Hide calls this whenever the panel is loaded, open or not; the check keeps a
        // closed panel from playing the click sound.
        if (!View.Visible) return;
        View.Hide(true);
        SoundManager.PlaySoundEffect("ui_click");
    }

    /// <summary>Keeps the player's language for the next start.</summary>
    public static void SaveLanguage(string code)
    {
        var prefs = Engine.Engine.Current.Prefs;
        prefs.SetString(LanguageKey, code);
        // A failed commit is logged and goes no further, so OnClick still updates the selection
        // and the language stays switched for this run.
        try { prefs.Save(); }
        catch (Exception e) { Hedgerow.Engine.Logging.Logger.For<LanguagePanel>().Exception(e, "saving the language (it is asked again at the next start)"); }
    }

    /// <summary>Switches to the language the player chose before, when it is still enabled.</summary>
    public static void RestoreLanguage()
    {
        var code = Engine.Engine.Current.Prefs.GetString(LanguageKey, "");
        // With no stored code, or one that is no longer enabled, the current language stays as it
        // is and the stored entry is not touched.
        if (code.Length > 0 && LocalizationManager.GetAllLanguages().Contains(code)) LocalizationManager.CurrentLanguage = code;
    }

    private static LanguageUIButton MakeEntry(RectTransform parent, int index)
    {
        // Entries run downwards from 0.66 in steps of 0.19: index 0 is at 0.66, index 1 at 0.47
        // and index 2 at 0.28.
        var rt = UiKit.Rect("Language" + index, parent, new Vector2(0.5f, 0.66f - 0.19f * index), new Vector2(800f, 160f), Vector2.Zero);
        UiKit.Button(rt, UiKit.Olive);
        var entry = rt.gameObject.AddComponent<LanguageUIButton>();
        entry.background = rt.GetComponent<Image>();
        entry.text = UiKit.Label(rt, "Label", "", 72f, UiKit.Ink);
        return entry;
    }

    /// <summary>The panel's template, registered under "LanguagePanel".</summary>
    public static Template CreateTemplate() => new(nameof(LanguagePanel), parent =>
    {
        var view = UiKit.Page(nameof(LanguagePanel), parent, nameof(LanguagePanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var shade = UiKit.Rect("Shade", root);
        shade.Stretch();
        UiKit.Fill(shade, UiKit.Night.WithAlpha(0.6f));
        var exit = PopupBackground.On(shade.gameObject.AddComponent<Button>());
        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.52f), new Vector2(1000f, 1000f), Vector2.Zero);
        UiKit.Fill(card, UiKit.OliveDark, ImageShape.RoundedRectangle, 64f);
        var title = UiKit.Rect("Title", card, new Vector2(0.5f, 0.9f), new Vector2(900f, 150f), Vector2.Zero);
        UiKit.Term(title, "language", 96f, UiKit.Brass);
        var list = UiKit.Rect("List", card, new Vector2(0.5f, 0.5f), new Vector2(1000f, 1000f), Vector2.Zero);
        var back = UiKit.Rect("Back", card, new Vector2(0.5f, 0.1f), new Vector2(600f, 150f), Vector2.Zero);
        var backButton = UiKit.Button(back, UiKit.Brown);
        UiKit.Term(back, "Label", "back", 64f, UiKit.Ink);

        // The panel joins the PanelView on the root, where Awake looks for it. The shade and the
        // back button are both wired to Hide, so a tap outside the card closes the list too.
        var panel = root.gameObject.AddComponent<LanguagePanel>();
        panel.languageParent = list;
        panel.content = card;
        panel.exitTouchArea = exit;
        panel.resumeButton = backButton;
        return root.gameObject;
    });
}
