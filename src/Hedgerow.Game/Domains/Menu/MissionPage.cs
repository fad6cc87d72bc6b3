using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Menu.Map;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.Menu;

/// <summary>The home page of the menu: the next mission's chapter and number and the button that starts it, under the currency bar.</summary>
public sealed class MissionPage : MonoBehaviour, ISectionPage, Hedgerow.Game.Upsell.IHomePage
{
    private const float PlayCornerRadius = 90f;

    /// <summary>What the page shows: the chapter's key (its title is the term "chapter_" + key) and the mission's number.</summary>
    public readonly record struct Mission(string chapterKey, int missionNumber);

    public ProgressionMapView? map;
    /// <summary>The chapter keys of the map's areas, in map order.</summary>
    public Func<IReadOnlyList<string>>? chapterKeys;
    /// <summary>Missions per chapter.</summary>
    public Func<int>? chapterLevelCount;
    public Text? chapterTitle;
    public Text? missionLabel;
    public Button? playButton;
    public Button? settingsButton;
    public Loadout.LoadoutPanelView? loadout;
    /// <summary>The player's profile badge.</summary>
    public League.ProfileView? profileView;
    /// <summary>The plain-bar race's button; it hides itself while the race is off.</summary>
    public LiveEvents.Race.FlashPointButton? flashPointButton;
    public LiveEvents.Race.EasterEventButton? easterEventButton;
    public LiveEvents.Race.OperationShockwaveButton? operationShockwaveButton;
    public LiveEvents.Allies.AlliesChallengePageButton? alliesChallengeButton;
    public LiveEvents.Headshot.HeadshotHavocPageButton? headshotHavocButton;
    /// <summary>The queue's flights after a level: headshots into the contest's button, kills into the tournament's.</summary>
    public Layout.ObjectFlow? headshotFlow;
    public Layout.ObjectFlow? alliesChallengeFlow;

    public Layout.ObjectFlow? HeadshotFlow => headshotFlow;
    public Layout.ObjectFlow? KillFlow => alliesChallengeFlow;
    /// <summary>The next mission; none shows the first.</summary>
    public Func<Mission>? missionSource;
    /// <summary>Starts the next mission (the chapter manager's progression level).</summary>
    public Action? onPlay;

    public PanelView View => GetComponent<PanelView>()!;

    /// <summary>True from a won mission until the map has shown the progress.</summary>
    public Hedgerow.Engine.Variables.BoolVariable? missionComplete;

    public bool IsGone => IsDestroyed;

    /// <summary>The chapter of a mission counter (index and whether a unique chapter); null compares by missions per chapter.</summary>
    public Func<int, (int chapterIndex, bool unique)>? chapterOf;

    /// <summary>The end of the menu queue: after a won mission the mark is cleared and the map moves one mission on; otherwise nothing changes.</summary>
    public void MapProgression()
    {
        var flag = missionComplete ?? ChapterManagement.ChapterManager.Instance?.missionComplete;
        if (flag is not { Value: true }) return;
        flag.Value = false;
        var mission = missionSource?.Invoke() ?? new Mission("normandy", 1);
        WriteTitles(mission);
        if (map == null) return;
        PrepareMap(mission);
        int counter = map.currentMissionIndex.Value;
        map.UpdateView(counter > 0 && ChapterChanged(counter));
    }

    private bool ChapterChanged(int counter)
    {
        if (chapterOf != null) return chapterOf(counter) != chapterOf(counter - 1);
        return counter % Math.Max(1, map!.chapterLevelCount.Value) == 0;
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
        if (headshotFlow != null && headshotHavocButton != null) Subscriptions.Add(headshotFlow.onFlowObjectReachedTarget.Subscribe(headshotHavocButton.PlayEffect));
        if (alliesChallengeFlow != null && alliesChallengeButton != null) Subscriptions.Add(alliesChallengeFlow.onFlowObjectReachedTarget.Subscribe(alliesChallengeButton.PlayEffect));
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

    /// <summary>Runs each time the page shows (the loan of a tried weapon ends here).</summary>
    public Action? onShow;

    /// <summary>True until this visit of the page has offered its upgrade suggestion; each show is a new visit.</summary>
    public bool isFirstSuggest = true;

    public void Show()
    {
        IsStarting = false;
        isFirstSuggest = true;
        onShow?.Invoke();
        Refresh();
        View.Show();
        loadout?.Show();
        profileView?.Show();
        PanelManager.Get<CurrencyView>()?.Show();
    }

    public void Hide()
    {
        loadout?.Hide();
        profileView?.Hide();
        View.Hide();
    }

    public void Refresh()
    {
        var mission = missionSource?.Invoke() ?? new Mission("normandy", 1);
        WriteTitles(mission);
        if (map == null) return;
        PrepareMap(mission);
        // After a win the queue's last step moves the map; until then it shows where it was.
        var won = missionComplete ?? ChapterManagement.ChapterManager.Instance?.missionComplete;
        if (won is { Value: true }) return;
        map.UpdateView(false);
    }

    private void WriteTitles(Mission mission)
    {
        if (chapterTitle != null) chapterTitle.text = GameText.Get("chapter_" + mission.chapterKey).ToUpperInvariant();
        if (missionLabel != null) missionLabel.text = NumberFormat.Format(GameText.Get("mission_number"), mission.missionNumber);
    }

    private void PrepareMap(Mission mission)
    {
        if (map!.mapItems.Count == 0) BuildMapAreas(map, chapterKeys?.Invoke() ?? DefaultChapters);
        map.chapterLevelCount.Value = Math.Max(1, chapterLevelCount?.Invoke() ?? 10);
        map.currentMissionIndex.Value = Math.Max(0, mission.missionNumber - 1);
        foreach (var item in map.mapItems) item.RefreshName();
    }

    private static readonly string[] DefaultChapters = ["normandy", "bocage", "caen", "falaise", "ardennes"];

    // Chapter areas down the map, swinging a little left and right; each pivot is the point the map brings to its focus.
    // The focus sits high in the map window, so the current area and the locked next one below it both clear the
    // mission card and the screen's edges; the first area's focus is the lowest the map may scroll to.
    private const float AreaStep = 470f, AreaSwing = 100f, AreaWidth = 800f, AreaHeight = 400f, FirstAreaY = 980f;
    private static readonly Vector2 MapFocus = new(0f, 1120f);

    // The top row's centre and height on the 2960-high canvas, and the map window's top edge a little below it.
    private const float TopRowY = 0.875f;
    private const float TopRowHeight = 170f;
    private const float MapTop = TopRowY - (TopRowHeight / 2f + 16f) / 2960f;

    private static void BuildMapAreas(ProgressionMapView map, IReadOnlyList<string> keys)
    {
        var content = (RectTransform)map.transform;
        var ground = new[] { Color.Hex("#6F7F45"), Color.Hex("#7D8A4E"), Color.Hex("#8C8457"), Color.Hex("#6E7A52"), Color.Hex("#C9CFC8") };
        for (int i = 0; i < keys.Count; i++)
        {
            var pivot = new Vector2(i % 2 == 0 ? -AreaSwing : AreaSwing, FirstAreaY - AreaStep * i);
            var rt = UiKit.Rect("Area " + keys[i], content, new Vector2(0.5f, 0.5f), new Vector2(AreaWidth, AreaHeight), pivot);
            UiKit.Fill(rt, ground[i % ground.Length], ImageShape.RoundedRectangle, 70f).raycastTarget = false;
            // Fields and hedges drawn on the area.
            for (int f = 0; f < 3; f++)
            {
                var field = UiKit.Rect("Field", rt, new Vector2(0.22f + f * 0.28f, 0.45f + (f % 2) * 0.12f), new Vector2(200f, 120f), Vector2.Zero);
                UiKit.Fill(field, Color.Hex(f % 2 == 0 ? "#A39A5E" : "#55683A"), ImageShape.RoundedRectangle, 30f).raycastTarget = false;
            }
            var item = rt.gameObject.AddComponent<ProgressionMapItem>();
            item.pivotPoint = pivot;
            item.chapterKey = keys[i];
            var cover = UiKit.Rect("Cover", rt);
            cover.Stretch();
            item.frontFillItem = UiKit.Fill(cover, item.lockedColor, ImageShape.RoundedRectangle, 70f);
            item.frontFillItem.type = ImageType.Filled;
            item.frontFillItem.fillMethod = FillMethod.Vertical;
            item.frontFillItem.fillOrigin = 1;
            item.frontFillItem.raycastTarget = false;
            var flash = UiKit.Rect("Completed", rt);
            flash.Stretch();
            item.completedImage = UiKit.Fill(flash, UiKit.Brass.WithAlpha(0f), ImageShape.RoundedRectangle, 70f);
            item.completedImage.raycastTarget = false;
            var lineBack = UiKit.Rect("LineBack", rt, new Vector2(0.5f, 0f), new Vector2(640f, 22f), new Vector2(0f, 40f));
            UiKit.Fill(lineBack, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 11f).raycastTarget = false;
            item.line = UiKit.Fill(UiKit.Rect("Line", lineBack), UiKit.Brass, ImageShape.RoundedRectangle, 11f);
            ((RectTransform)item.line.transform).Stretch();
            item.line.type = ImageType.Filled;
            item.line.raycastTarget = false;
            var nameRt = UiKit.Rect("Name", rt, new Vector2(0.5f, 0.62f), new Vector2(AreaWidth - 60f, 120f), Vector2.Zero);
            item.nameInfo = UiKit.Label(nameRt, "", 84f, UiKit.Ink);
            var lockRt = UiKit.Rect("Lock", rt, new Vector2(0.5f, 0.6f), new Vector2(120f, 120f), Vector2.Zero);
            UiKit.Fill(lockRt, UiKit.Brass, ImageShape.RoundedRectangle, 24f).raycastTarget = false;
            var shackle = UiKit.Rect("Shackle", lockRt, new Vector2(0.5f, 1f), new Vector2(70f, 60f), new Vector2(0f, 20f));
            UiKit.Fill(shackle, UiKit.Brass, ImageShape.RoundedRectangle, 30f).raycastTarget = false;
            shackle.SetAsFirstSibling();
            var hole = UiKit.Rect("Keyhole", lockRt, new Vector2(0.5f, 0.45f), new Vector2(24f, 44f), Vector2.Zero);
            UiKit.Fill(hole, UiKit.Brown, ImageShape.RoundedRectangle, 10f).raycastTarget = false;
            item.lockIcon = lockRt.gameObject;
            var lockTextRt = UiKit.Rect("LockInfo", rt, new Vector2(0.5f, 0.3f), new Vector2(AreaWidth - 60f, 90f), Vector2.Zero);
            item.lockInfo = UiKit.Label(lockTextRt, "", 62f, UiKit.InkDim);
            map.mapItems.Add(item);
        }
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
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(MissionPage), parent =>
    {
        var view = UiKit.Page(nameof(MissionPage), parent, nameof(MissionPage));
        var root = view.transform;
        var sky = UiKit.Rect("Sky", root);
        sky.Stretch();
        sky.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#3E4A30"), UiKit.Night));

        // The chapter map: a dragged content of areas behind a clipping window that ends below the top row (settings,
        // profile, pass), so no area scrolls under the profile badge.
        var viewport = UiKit.Span("MapViewport", root, new Vector2(0f, 0.31f), new Vector2(1f, MapTop));
        viewport.gameObject.AddComponent<RectMask2D>();
        var drag = viewport.gameObject.AddComponent<Image>();
        drag.color = Color.Hex("#2B3322");
        var content = UiKit.Rect("MapContent", viewport, new Vector2(0.5f, 0f), new Vector2(10f, 10f), new Vector2(0f, 140f));
        var mapView = content.gameObject.AddComponent<ProgressionMapView>();
        mapView.focusPosition = MapFocus;
        var scroller = viewport.gameObject.AddComponent<MapScrollController>();
        scroller.content = content;
        mapView.scroll = scroller;

        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.362f), new Vector2(1220f, 400f), Vector2.Zero);
        // Opaque, so the map areas that pass under the card never show through its title.
        UiKit.Fill(card, UiKit.Night, ImageShape.RoundedRectangle, 64f).raycastTarget = false;
        var header = UiKit.Rect("Header", card, new Vector2(0.5f, 1f), new Vector2(1220f, 110f), Vector2.Zero, new Vector2(0.5f, 1f));
        header.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(32, UiKit.Olive, UiKit.Olive.WithAlpha(0f)));
        var headerText = UiKit.Rect("Text", header);
        headerText.Stretch();
        headerText.gameObject.AddComponent<Text>();
        var headerLabel = headerText.GetComponent<Text>()!;
        headerLabel.fontSize = 52f;
        headerLabel.color = UiKit.InkDim;
        headerLabel.alignment = TextAnchor.MiddleCenter;
        headerText.gameObject.AddComponent<LocalizedLabel>().term = "next_mission";
        // Ten presses on the header open the developer page, in developer mode only.
        header.gameObject.AddComponent<Button>();
        header.gameObject.AddComponent<Hedgerow.Game.Developer.DeveloperPageButton>();

        var page = view.gameObject.AddComponent<MissionPage>();
        page.map = mapView;
        var gear = UiKit.Rect("SettingsButton", root, new Vector2(0.1f, TopRowY), new Vector2(TopRowHeight, TopRowHeight), Vector2.Zero);
        page.settingsButton = UiKit.Button(gear, UiKit.OliveDark, 50f);
        UiKit.Term(gear, "Icon", "settings_icon", 110f, UiKit.Brass);
        page.profileView = League.ProfileView.Create(root, new Vector2(0f, TopRowY), new Vector2(570f, 0f), systems);
        BattlePass.BattlePassInfo.Build(root, new Vector2(1f, TopRowY), new Vector2(-255f, 0f)).battlePassSystem = systems?.BattlePass;
        var baseButton = BaseBuilding.BaseBuildingPageButton.Build(root, new Vector2(1f, 0.81f), new Vector2(-255f, 0f));
        baseButton.baseBuildingSystem = systems?.BaseBuilding;
        baseButton.leagueEnabled = systems?.League.leagueEnabled;
        page.flashPointButton = LiveEvents.Race.FlashPointButton.Build(root, new Vector2(0f, 0.79f), new Vector2(200f, 0f));
        page.flashPointButton.flashPointSystem = systems?.FlashPoint;
        page.easterEventButton = LiveEvents.Race.EasterEventButton.Build(root, new Vector2(0f, 0.55f), new Vector2(200f, 0f));
        page.easterEventButton.easterEventSystem = systems?.EasterEvent;
        page.operationShockwaveButton = LiveEvents.Race.OperationShockwaveButton.Build(root, new Vector2(1f, 0.67f), new Vector2(-200f, 0f));
        page.operationShockwaveButton.operationShockwaveSystem = systems?.OperationShockwave;
        page.alliesChallengeButton = LiveEvents.Allies.AlliesChallengePageButton.Build(root, new Vector2(0f, 0.67f), new Vector2(200f, 0f));
        page.alliesChallengeButton.system = systems?.AlliesChallenge;
        page.headshotHavocButton = LiveEvents.Headshot.HeadshotHavocPageButton.Build(root, new Vector2(1f, 0.755f), new Vector2(-255f, 0f));
        page.headshotHavocButton.system = systems?.HeadshotHavoc;
        page.headshotFlow = EventFlight(root, "HeadshotFlight", page.headshotHavocButton.transform, HeadshotIcon);
        page.alliesChallengeFlow = EventFlight(root, "KillFlight", page.alliesChallengeButton.transform, KillIcon);
        var titleRt = UiKit.Rect("ChapterTitle", card, new Vector2(0.5f, 0.5f), new Vector2(1150f, 150f), Vector2.Zero);
        page.chapterTitle = UiKit.Label(titleRt, "", 112f, UiKit.Brass);
        var rule = UiKit.Rect("Rule", card, new Vector2(0.5f, 0.3f), new Vector2(700f, 6f), Vector2.Zero);
        UiKit.Fill(rule, UiKit.Brass.WithAlpha(0.5f), ImageShape.RoundedRectangle, 4f).raycastTarget = false;
        var missionRt = UiKit.Rect("Mission", card, new Vector2(0.5f, 0.15f), new Vector2(1150f, 100f), Vector2.Zero);
        page.missionLabel = UiKit.Label(missionRt, "", 68f, UiKit.Ink);

        var playRt = UiKit.Rect("PlayButton", root, new Vector2(0.5f, 0.253f), new Vector2(900f, 260f), Vector2.Zero);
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

        // The loadout row between the play button and the navigation bar.
        page.loadout = Loadout.LoadoutPanelView.Create(root, new Vector2(0.03f, 0.12f), new Vector2(0.97f, 0.197f));
        return view.gameObject;
    });
    // The flights start over the middle of the page, where the level's result was, and end on the event's button.
    private static Layout.ObjectFlow EventFlight(Transform root, string name, Transform target, Func<Transform, GameObject> icon)
    {
        var emitter = UiKit.Rect(name, root, new Vector2(0.5f, 0.45f), new Vector2(10f, 10f), Vector2.Zero);
        var flow = emitter.gameObject.AddComponent<Layout.ObjectFlow>();
        flow.Projectile = new Template(name + " Icon", p => icon(p!));
        flow.Target = target;
        flow.ProjectileAmount = 8;
        flow.SpreadRadius = 220f;
        return flow;
    }

    private static GameObject HeadshotIcon(Transform parent)
    {
        var disc = UiKit.Rect("Headshot Icon", parent, new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), Vector2.Zero);
        UiKit.Fill(disc, UiKit.Alert, ImageShape.Circle).raycastTarget = false;
        var ring = UiKit.Rect("Ring", disc, new Vector2(0.5f, 0.5f), new Vector2(52f, 52f), Vector2.Zero);
        UiKit.Fill(ring, UiKit.Ink, ImageShape.Circle).raycastTarget = false;
        var eye = UiKit.Rect("Eye", disc, new Vector2(0.5f, 0.5f), new Vector2(24f, 24f), Vector2.Zero);
        UiKit.Fill(eye, UiKit.Alert, ImageShape.Circle).raycastTarget = false;
        return disc.gameObject;
    }

    private static GameObject KillIcon(Transform parent)
    {
        var disc = UiKit.Rect("Kill Icon", parent, new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), Vector2.Zero);
        UiKit.Fill(disc, LiveEvents.Allies.AlliesChallengeArt.Face, ImageShape.Circle).raycastTarget = false;
        var bar = UiKit.Rect("Across", disc, new Vector2(0.5f, 0.5f), new Vector2(56f, 12f), Vector2.Zero);
        UiKit.Fill(bar, UiKit.Brass, ImageShape.RoundedRectangle, 6f).raycastTarget = false;
        var upright = UiKit.Rect("Upright", disc, new Vector2(0.5f, 0.5f), new Vector2(12f, 56f), Vector2.Zero);
        UiKit.Fill(upright, UiKit.Brass, ImageShape.RoundedRectangle, 6f).raycastTarget = false;
        return disc.gameObject;
    }
}
