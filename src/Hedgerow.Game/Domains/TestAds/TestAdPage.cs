using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;
using TeskDunmo.Ads;
using TeskDunmo.Ads.TestNetwork;
using TeskDunmo.Facade;
using Color = Hedgerow.Engine.Rendering.Color;
using Screen = Hedgerow.Engine.Input.Screen;

namespace Hedgerow.Game.TestAds;

/// <summary>
/// The test ad network's screens in the game's window: an opaque full-screen page over everything with its title,
/// the placement name and the ad unit as their own fields, and "Grant reward" (rewarded only), "Close" and
/// "Fail to show"; and a banner strip.
/// Requests may come from any thread; they are taken up on the main thread, one at a time.
/// </summary>
public sealed class TestAdPage : MonoBehaviour, ITestAdPresenter
{
    /// <summary>The strip's share of the screen height: the banner height of the shared banner metrics.</summary>
    public const float BannerShare = Layout.BannerMetrics.AdaptiveBannerHeightDp / 640f;

    public GameObject? page;
    public Text? titleLabel;
    public Text? placementLabel;
    public Text? adUnitLabel;
    public Button? grantButton;
    public Button? closeButton;
    public Button? failButton;
    public RectTransform? bannerStrip;
    public RectTransform? promptLayer;
    public Image? bannerImage;

    private readonly object _lock = new();
    private readonly Queue<(TestAdRequest Request, Action<TestAdChoice> OnChoice)> _pending = new();
    private (TestAdRequest Request, Action<TestAdChoice> OnChoice)? _open;
    private TestBannerState? _bannerState;
    private bool _bannerDirty;
    private AdRect _bannerRect;
    private Action? _onGrant, _onClose, _onFail;

    /// <summary>The request on screen, if any.</summary>
    public TestAdRequest? OpenRequest => _open?.Request;

    public bool BannerShown => bannerStrip != null && bannerStrip.gameObject.activeSelf;

    /// <summary>The window draws the load prompts and ticks them every frame.</summary>
    public bool DrawsLoadPrompts => promptLayer != null;

    /// <summary>The load prompts as drawn, in stack order.</summary>
    public IReadOnlyList<PromptView> PromptViews => _promptViews;

    public AdRect BannerRect
    {
        get { lock (_lock) return _bannerRect; }
    }

    protected override void Awake()
    {
        _onGrant = () => Answer(TestAdOutcome.GrantReward);
        _onClose = () => Answer(TestAdOutcome.Close);
        _onFail = () => Answer(TestAdOutcome.Fail);
        grantButton?.onClick.AddListener(_onGrant);
        closeButton?.onClick.AddListener(_onClose);
        failButton?.onClick.AddListener(_onFail);
        page?.SetActive(false);
        bannerStrip?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(TestAdNetwork.Presenter, this)) TestAdNetwork.Presenter = null;
        // Nobody is left to press a button: every waiting ad closes, so the game never waits on this page.
        _open?.OnChoice(TestAdChoice.Close);
        _open = null;
        lock (_lock)
        {
            while (_pending.Count > 0) _pending.Dequeue().OnChoice(TestAdChoice.Close);
        }
    }

    public void Show(TestAdRequest request, Action<TestAdChoice> onChoice)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onChoice);
        lock (_lock) _pending.Enqueue((request, onChoice));
    }

    public void SetBanner(TestBannerState state)
    {
        lock (_lock)
        {
            _bannerState = state;
            _bannerDirty = true;
        }
    }

    /// <summary>Presses one of the page's buttons for the open request.</summary>
    public void Answer(TestAdOutcome outcome)
    {
        if (_open is not { } open) return;
        _open = null;
        page?.SetActive(false);
        var choice = outcome switch
        {
            TestAdOutcome.GrantReward => TestAdChoice.Grant(open.Request.RewardName, open.Request.RewardAmount),
            TestAdOutcome.Fail => TestAdChoice.Fail,
            _ => TestAdChoice.Close,
        };
        try { open.OnChoice(choice); }
        catch (Exception e) { Logger.For<TestAdPage>().Exception(e, $"answering test ad request {open.Request.RequestId} (the page closes anyway)"); }
    }

    protected override void Update()
    {
        TestBannerState? banner = null;
        (TestAdRequest, Action<TestAdChoice>)? next = null;
        lock (_lock)
        {
            if (_bannerDirty)
            {
                banner = _bannerState;
                _bannerDirty = false;
            }
            if (_open == null && _pending.Count > 0) next = _pending.Dequeue();
            _bannerRect = BannerShown ? new AdRect(0, 0, Screen.width, (int)MathF.Round(Screen.height * BannerShare)) : AdRect.Zero;
        }
        if (banner != null) ApplyBanner(banner);
        if (next is { } n) Open(n.Item1, n.Item2);
        UpdatePrompts();
    }

    /// <summary>One drawn load prompt: header, ad unit, progress bar, and cancel, add time and skip.</summary>
    public sealed class PromptView
    {
        public required RectTransform Root { get; init; }
        public required Text Header { get; init; }
        public required Text AdUnit { get; init; }
        public required RectTransform Bar { get; init; }
        public required Button Cancel { get; init; }
        public required Button AddTime { get; init; }
        public required Button Skip { get; init; }
        public AdLoadPrompt? Prompt { get; set; }
    }

    private const float PromptHeight = 0.105f;
    private readonly List<PromptView> _promptViews = new();

    // Real time: a prompt runs its duration also while the game is paused.
    private void UpdatePrompts()
    {
        if (promptLayer == null) return;
        LoadAdPromptContainer.Tick(TimeSpan.FromSeconds(Engine.Timing.Time.unscaledDeltaTime));
        var prompts = LoadAdPromptContainer.Prompts;
        promptLayer.gameObject.SetActive(LoadAdPromptContainer.Exists);
        var (padTop, _) = LoadAdPromptContainer.Padding;
        float top = 1f - (Screen.height > 0 ? padTop / Screen.height : 0f);
        for (int i = 0; i < Math.Max(prompts.Count, _promptViews.Count); i++)
        {
            if (i >= prompts.Count)
            {
                _promptViews[i].Prompt = null;
                _promptViews[i].Root.gameObject.SetActive(false);
                continue;
            }
            if (i >= _promptViews.Count) _promptViews.Add(BuildPrompt(promptLayer, _promptViews.Count));
            var view = _promptViews[i];
            var prompt = prompts[i];
            view.Prompt = prompt;
            // A finished prompt keeps its place, unseen, while a later one still runs.
            view.Root.gameObject.SetActive(prompt.Visible);
            view.Root.anchorMin = new Vector2(0.04f, top - (i + 1) * PromptHeight);
            view.Root.anchorMax = new Vector2(0.96f, top - i * PromptHeight - 0.006f);
            view.Header.text = prompt.Header;
            view.AdUnit.text = prompt.AdUnitId;
            view.Bar.anchorMax = new Vector2(prompt.ProgressPercent / 100f, 1f);
        }
    }

    private PromptView BuildPrompt(RectTransform layer, int index)
    {
        var root = UiKit.Span($"Prompt{index}", layer, Vector2.Zero, Vector2.One);
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.92f), ImageShape.RoundedRectangle, 30f);
        var header = UiKit.Label(UiKit.Span("Header", root, new Vector2(0.04f, 0.62f), new Vector2(0.6f, 0.95f)), "", 52f, UiKit.Brass, TextAnchor.MiddleLeft);
        var unit = UiKit.Label(UiKit.Span("AdUnit", root, new Vector2(0.04f, 0.36f), new Vector2(0.6f, 0.62f)), "", 40f, UiKit.Ink, TextAnchor.MiddleLeft);
        var track = UiKit.Span("ProgressTrack", root, new Vector2(0.04f, 0.1f), new Vector2(0.6f, 0.28f));
        UiKit.Fill(track, UiKit.Ink.WithAlpha(0.25f), ImageShape.RoundedRectangle, 12f).raycastTarget = false;
        var bar = UiKit.Span("ProgressBar", track, Vector2.Zero, new Vector2(0f, 1f));
        UiKit.Fill(bar, UiKit.Olive, ImageShape.RoundedRectangle, 12f).raycastTarget = false;
        PromptView? view = null;
        Button Make(string name, string text, float x0, float x1, Action<AdLoadPrompt> press)
        {
            var rt = UiKit.Span(name, root, new Vector2(x0, 0.12f), new Vector2(x1, 0.88f));
            var button = UiKit.Button(rt, UiKit.Olive, 30f);
            UiKit.Label(rt, "Label", text, 40f, UiKit.Ink);
            button.onClick.AddListener(() => { if (view?.Prompt is { } p) press(p); });
            return button;
        }
        var cancel = Make("Cancel", "Cancel", 0.63f, 0.74f, p => p.Cancel());
        var addTime = Make("AddTime", "+1 s", 0.755f, 0.855f, p => p.IncreaseLoadTime());
        var skip = Make("Skip", "Skip", 0.865f, 0.97f, p => p.Skip());
        view = new PromptView { Root = root, Header = header, AdUnit = unit, Bar = bar, Cancel = cancel, AddTime = addTime, Skip = skip };
        return view;
    }

    private void Open(TestAdRequest request, Action<TestAdChoice> onChoice)
    {
        _open = (request, onChoice);
        bool rewarded = request.Kind == TestAdKind.Rewarded;
        if (titleLabel != null) titleLabel.text = rewarded ? "Test rewarded ad" : "Test interstitial ad";
        if (placementLabel != null) placementLabel.text = "Placement: " + (string.IsNullOrEmpty(request.PlacementName) ? "(none)" : request.PlacementName);
        if (adUnitLabel != null) adUnitLabel.text = "Ad unit: " + request.AdUnitId;
        grantButton?.gameObject.SetActive(rewarded);
        if (page != null)
        {
            page.SetActive(true);
            page.transform.SetAsLastSibling();
        }
    }

    private void ApplyBanner(TestBannerState state)
    {
        if (bannerStrip == null) return;
        bool top = state.Position == BannerPosition.Top;
        bannerStrip.anchorMin = new Vector2(0f, top ? 1f - BannerShare : 0f);
        bannerStrip.anchorMax = new Vector2(1f, top ? 1f : BannerShare);
        if (bannerImage != null)
        {
            var c = state.BackgroundColor;
            bannerImage.color = c.A > 0f ? new Color(c.R, c.G, c.B, c.A) : UiKit.Brass;
        }
        bannerStrip.gameObject.SetActive(state.Visible);
    }

    /// <summary>Builds the page on its own canvas above everything and installs it as the test network's page.</summary>
    public static TestAdPage Install()
    {
        // Built inside a template so the page's fields are set before it awakes.
        var self = new Template("TestAdCanvas", _ => Build()).Instantiate().GetComponent<TestAdPage>()!;
        DontDestroyOnLoad(self.gameObject);
        TestAdNetwork.Presenter = self;
        return self;
    }

    private static GameObject Build()
    {
        var root = UiKit.Rect("TestAdCanvas", null);
        root.gameObject.AddComponent<Canvas>().sortingOrder = 90;
        root.gameObject.AddComponent<CanvasScaler>();
        var pageRoot = UiKit.Span("TestAd", root, Vector2.Zero, Vector2.One);
        // Opaque: the page under an ad must not show through it.
        UiKit.Fill(pageRoot, UiKit.Night);
        var title = UiKit.Rect("Title", pageRoot, new Vector2(0.5f, 0.76f), new Vector2(1300f, 180f), Vector2.Zero);
        var titleLabel = UiKit.Label(title, "Test ad", 100f, UiKit.Brass);
        var placement = UiKit.Rect("Placement", pageRoot, new Vector2(0.5f, 0.67f), new Vector2(1300f, 100f), Vector2.Zero);
        var placementLabel = UiKit.Label(placement, "", 60f, UiKit.Ink);
        var adUnit = UiKit.Rect("AdUnit", pageRoot, new Vector2(0.5f, 0.62f), new Vector2(1300f, 100f), Vector2.Zero);
        var adUnitLabel = UiKit.Label(adUnit, "", 52f, UiKit.Ink.WithAlpha(0.8f));
        // One style for the three choices.
        Button Make(string name, string text, float y)
        {
            var rt = UiKit.Rect(name, pageRoot, new Vector2(0.5f, y), new Vector2(760f, 190f), Vector2.Zero);
            var button = UiKit.Button(rt, UiKit.Olive);
            UiKit.Label(rt, "Label", text, 64f, UiKit.Ink);
            return button;
        }
        var grant = Make("GrantReward", "Grant reward", 0.48f);
        var close = Make("Close", "Close", 0.38f);
        var fail = Make("Fail", "Fail to show", 0.28f);
        var strip = UiKit.Span("TestBanner", root, Vector2.Zero, new Vector2(1f, BannerShare));
        var stripImage = UiKit.Fill(strip, UiKit.Brass);
        var stripButton = strip.gameObject.AddComponent<Button>();
        stripButton.targetGraphic = stripImage;
        stripButton.onClick.AddListener(TestAdNetwork.ClickBanner);
        var stripLabel = UiKit.Rect("Label", strip, new Vector2(0.5f, 0.5f), new Vector2(1200f, 110f), Vector2.Zero);
        // The strip's colour comes from the banner style and may be dark: the text keeps its own plate.
        UiKit.Fill(stripLabel, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 30f).raycastTarget = false;
        UiKit.Label(stripLabel, "Test banner", 56f, UiKit.Brass);

        // Above the page and the banner; an empty layer lets every click through to the game.
        var prompts = UiKit.Span("LoadPrompts", root, Vector2.Zero, Vector2.One);
        prompts.gameObject.SetActive(false);

        var self = root.gameObject.AddComponent<TestAdPage>();
        self.promptLayer = prompts;
        self.page = pageRoot.gameObject;
        self.titleLabel = titleLabel;
        self.placementLabel = placementLabel;
        self.adUnitLabel = adUnitLabel;
        self.grantButton = grant;
        self.closeButton = close;
        self.failButton = fail;
        self.bannerStrip = strip;
        self.bannerImage = stripImage;
        return root.gameObject;
    }
}
