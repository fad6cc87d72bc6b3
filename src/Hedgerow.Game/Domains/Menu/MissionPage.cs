using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Menu;

/// <summary>The home page of the menu: the next mission's chapter and number and the button that starts it, under the currency bar.</summary>
public sealed class MissionPage : MonoBehaviour, ISectionPage, Hedgerow.Game.Upsell.IHomePage
{
    private const float PlayCornerRadius = 90f;

    /// <summary>What the page shows: the chapter's key (its title is the term "chapter_" + key) and the mission's number.</summary>
    public readonly record struct Mission(string chapterKey, int missionNumber);

    public Text? chapterTitle;
    public Text? missionLabel;
    public Button? playButton;
    public Button? settingsButton;
    /// <summary>The next mission; none shows the first.</summary>
    public Func<Mission>? missionSource;
    /// <summary>Starts the next mission (the chapter manager's progression level).</summary>
    public Action? onPlay;

    public PanelView View => GetComponent<PanelView>()!;

    /// <summary>True from a won mission until the map has shown the progress.</summary>
    public Hedgerow.Engine.Variables.BoolVariable? missionComplete;

    public bool IsGone => IsDestroyed;

    /// <summary>The end of the menu queue: the won mark is cleared and the map glides one mission on.</summary>
    public void MapProgression()
    {
        var flag = missionComplete ?? ChapterManagement.ChapterManager.Instance?.missionComplete;
        if (flag != null) flag.Value = false;
        Refresh();
    }

    protected override void Awake()
    {
        playButton?.onClick.AddListener(OnPlayPressed);
        settingsButton?.onClick.AddListener(OpenSettings);
    }

    // Outside a level the pause page is the settings page.
    private static void OpenSettings() => PanelManager.Get<Settings.PausePage>()?.Show();

    protected override void Start()
    {
        Subscriptions.Add(LocalizationManager.LanguageChanged.Subscribe(_ => Refresh()));
        Refresh();
    }

    /// <summary>Set once a press started a level: later presses during the hide do nothing until the page shows again.</summary>
    public bool IsStarting { get; private set; }

    /// <summary>The press is starting a level: the page stops taking presses.</summary>
    public void LockPlay()
    {
        IsStarting = true;
        View.Interactable = false;
    }

    public void Show()
    {
        IsStarting = false;
        Refresh();
        View.Show();
        PanelManager.Get<CurrencyView>()?.Show();
    }

    public void Hide() => View.Hide();

    public void Refresh()
    {
        var mission = missionSource?.Invoke() ?? new Mission("normandy", 1);
        if (chapterTitle != null) chapterTitle.text = GameText.Get("chapter_" + mission.chapterKey).ToUpperInvariant();
        if (missionLabel != null) missionLabel.text = NumberFormat.Format(GameText.Get("mission_number"), mission.missionNumber);
    }

    public void OnPlayPressed()
    {
        if (IsStarting) return;
        SoundManager.PlaySoundEffect("ui_click");
        if (onPlay == null)
        {
            Hedgerow.Engine.Logging.Logger.For<MissionPage>().Warning("The play button has no mission starter yet; nothing starts");
            return;
        }
        onPlay();
    }

    /// <summary>The page's template, registered under "MissionPage"; a scene page that stays once built.</summary>
    public static Template CreateTemplate() => new(nameof(MissionPage), parent =>
    {
        var view = UiKit.Page(nameof(MissionPage), parent, nameof(MissionPage));
        var root = view.transform;
        var sky = UiKit.Rect("Sky", root);
        sky.Stretch();
        sky.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#3E4A30"), UiKit.Night));

        // A field of hedgerows: dark bands toward the horizon.
        for (int i = 0; i < 4; i++)
        {
            float y = 0.5f - i * 0.07f;
            var hedge = UiKit.Span("Hedge " + i, root, new Vector2(-0.1f, y - 0.03f), new Vector2(1.1f, y));
            UiKit.Fill(hedge, Color.Hex("#1E2418").WithAlpha(0.35f + i * 0.15f), ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        }

        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.6f), new Vector2(1220f, 900f), Vector2.Zero);
        UiKit.Fill(card, UiKit.Night.WithAlpha(0.82f), ImageShape.RoundedRectangle, 64f).raycastTarget = false;
        var header = UiKit.Rect("Header", card, new Vector2(0.5f, 1f), new Vector2(1220f, 150f), Vector2.Zero, new Vector2(0.5f, 1f));
        header.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(32, UiKit.Olive, UiKit.Olive.WithAlpha(0f)));
        var headerText = UiKit.Rect("Text", header);
        headerText.Stretch();
        headerText.gameObject.AddComponent<Text>();
        var headerLabel = headerText.GetComponent<Text>()!;
        headerLabel.fontSize = 60f;
        headerLabel.color = UiKit.InkDim;
        headerLabel.alignment = TextAnchor.MiddleCenter;
        headerText.gameObject.AddComponent<LocalizedLabel>().term = "next_mission";
        // Ten presses on the header open the developer page, in developer mode only.
        header.gameObject.AddComponent<Button>();
        header.gameObject.AddComponent<Hedgerow.Game.Developer.DeveloperPageButton>();

        var page = view.gameObject.AddComponent<MissionPage>();
        var gear = UiKit.Rect("SettingsButton", root, new Vector2(0.1f, 0.875f), new Vector2(170f, 170f), Vector2.Zero);
        page.settingsButton = UiKit.Button(gear, UiKit.OliveDark, 50f);
        UiKit.Term(gear, "Icon", "settings_icon", 110f, UiKit.Brass);
        var titleRt = UiKit.Rect("ChapterTitle", card, new Vector2(0.5f, 0.62f), new Vector2(1150f, 220f), Vector2.Zero);
        page.chapterTitle = UiKit.Label(titleRt, "", 150f, UiKit.Brass);
        var rule = UiKit.Rect("Rule", card, new Vector2(0.5f, 0.47f), new Vector2(700f, 8f), Vector2.Zero);
        UiKit.Fill(rule, UiKit.Brass.WithAlpha(0.5f), ImageShape.RoundedRectangle, 4f).raycastTarget = false;
        var missionRt = UiKit.Rect("Mission", card, new Vector2(0.5f, 0.33f), new Vector2(1150f, 140f), Vector2.Zero);
        page.missionLabel = UiKit.Label(missionRt, "", 92f, UiKit.Ink);

        var playRt = UiKit.Rect("PlayButton", root, new Vector2(0.5f, 0.22f), new Vector2(900f, 260f), Vector2.Zero);
        var shadow = UiKit.Rect("Shadow", playRt, new Vector2(0.5f, 0.5f), new Vector2(900f, 260f), new Vector2(0f, -18f));
        UiKit.Fill(shadow, Color.Hex("#5E3C12"), ImageShape.RoundedRectangle, 90f).raycastTarget = false;
        shadow.SetAsFirstSibling();
        var face = UiKit.Rect("Face", playRt);
        face.Stretch();
        page.playButton = UiKit.Button(face, UiKit.Amber, PlayCornerRadius);
        var playText = UiKit.Rect("Label", face);
        playText.Stretch();
        var playLabel = playText.gameObject.AddComponent<Text>();
        playLabel.fontSize = 130f;
        playLabel.color = UiKit.Brown;
        playLabel.alignment = TextAnchor.MiddleCenter;
        playText.gameObject.AddComponent<LocalizedLabel>().term = "play";
        // The shine sweeps only the straight middle of the button, so it never spills past the rounded ends.
        var shine = UiKit.Rect("Shine", face);
        shine.Stretch();
        shine.offsetMin = new Vector2(PlayCornerRadius, 0f);
        shine.offsetMax = new Vector2(-PlayCornerRadius, 0f);
        shine.gameObject.AddComponent<UIShine>().Play();
        return view.gameObject;
    });
}
