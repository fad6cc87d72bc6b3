using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using TeskDunmo.Ads;
using TeskDunmo.Ads.TestNetwork;
using TeskDunmo.Facade;
using Color = Hedgerow.Engine.Rendering.Color;
using Screen = Hedgerow.Engine.Input.Screen;

namespace Hedgerow.Game.TestAds;

/// <summary>
/// The test ad network's screens in the game's window: an opaque full-screen page over everything with its title,
/// the placement name and the ad unit, the reward's name and amount for the tester to edit (rewarded only), and
/// "Grant reward" (rewarded only), "Close" and "Fail to show"; the load prompts; and a banner strip.
/// The page's content keeps inside the screen's safe area.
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
    /// <summary>The reward's rows, shown for a rewarded ad only.</summary>
    public GameObject? rewardRows;
    public InputField? rewardNameField;
    public InputField? rewardAmountField;
    /// <summary>The page's content area, inset by the safe-area margins.</summary>
    public RectTransform? pageFrame;
    /// <summary>The screen's safe area in pixels, origin bottom left; the window's by default.</summary>
    public Func<System.Drawing.RectangleF>? screenSafeArea;
    public Button? grantButton;
    public Button? closeButton;
    public Button? failButton;
    public RectTransform? bannerStrip;
    public RectTransform? promptLayer;
    public Image? bannerImage;
    /// <summary>The clickable banner inside the strip's padding; its rectangle is the one reported.</summary>
    public RectTransform? bannerArea;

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
        // What the tester typed counts even if the field was still being edited.
        rewardNameField?.DeactivateInputField();
        rewardAmountField?.DeactivateInputField();
        var choice = outcome switch
        {
            TestAdOutcome.GrantReward => TestAdChoice.Grant(
                rewardNameField != null ? rewardNameField.text : open.Request.RewardName,
                rewardAmountField != null ? rewardAmountField.ReadInt(0) : open.Request.RewardAmount),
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
        }
        if (banner != null) ApplyBanner(banner);
        // Every frame, so a changed window or safe area moves the padding, as a geometry change would.
        if (BannerShown) LayOutBanner();
        var rect = BannerShown && bannerArea != null ? RectFromGeometry(bannerArea.WorldRect()) : AdRect.Zero;
        lock (_lock) _bannerRect = rect;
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
        Button Make(string name, string term, float x0, float x1, Action<AdLoadPrompt> press)
        {
            var rt = UiKit.Span(name, root, new Vector2(x0, 0.12f), new Vector2(x1, 0.88f));
            var button = UiKit.Button(rt, UiKit.Olive, 30f);
            UiKit.Term(rt, "Label", term, 40f, UiKit.Ink);
            button.onClick.AddListener(() => { if (view?.Prompt is { } p) press(p); });
            return button;
        }
        var cancel = Make("Cancel", "test_ad_cancel", 0.63f, 0.74f, p => p.Cancel());
        var addTime = Make("AddTime", "test_ad_add_time", 0.755f, 0.855f, p => p.IncreaseLoadTime());
        var skip = Make("Skip", "test_ad_skip", 0.865f, 0.97f, p => p.Skip());
        view = new PromptView { Root = root, Header = header, AdUnit = unit, Bar = bar, Cancel = cancel, AddTime = addTime, Skip = skip };
        return view;
    }

    private void Open(TestAdRequest request, Action<TestAdChoice> onChoice)
    {
        _open = (request, onChoice);
        bool rewarded = request.Kind == TestAdKind.Rewarded;
        if (titleLabel != null) titleLabel.text = GameText.Get(rewarded ? "test_ad_rewarded_title" : "test_ad_interstitial_title");
        if (placementLabel != null) placementLabel.text = string.IsNullOrEmpty(request.PlacementName) ? GameText.Get("test_ad_no_placement") : request.PlacementName;
        if (adUnitLabel != null) adUnitLabel.text = request.AdUnitId;
        grantButton?.gameObject.SetActive(rewarded);
        rewardRows?.SetActive(rewarded);
        rewardNameField?.SetTextWithoutNotify(request.RewardName);
        rewardAmountField?.SetTextWithoutNotify(request.RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ApplySafeAreaMargins();
        if (page != null)
        {
            page.SetActive(true);
            page.transform.SetAsLastSibling();
        }
    }

    /// <summary>Insets the page's content by the screen's safe area (margins from each edge), set on every opening.</summary>
    public void ApplySafeAreaMargins()
    {
        if (pageFrame == null) return;
        var (min, max) = SafeAreaAnchors(screenSafeArea?.Invoke() ?? Screen.safeArea, Screen.width, Screen.height);
        pageFrame.anchorMin = min;
        pageFrame.anchorMax = max;
    }

    /// <summary>The safe area (pixels, origin bottom left) as anchors of the screen; an empty area is the whole screen.</summary>
    public static (Vector2 Min, Vector2 Max) SafeAreaAnchors(System.Drawing.RectangleF area, float width, float height)
    {
        if (width <= 0f || height <= 0f || area.Width <= 0f || area.Height <= 0f) return (Vector2.Zero, Vector2.One);
        float left = area.X, bottom = area.Y;
        float right = width - (area.Width + area.X), top = height - (area.Height + area.Y);
        var min = new Vector2(Math.Clamp(left / width, 0f, 1f), Math.Clamp(bottom / height, 0f, 1f));
        var max = new Vector2(Math.Clamp(1f - right / width, min.X, 1f), Math.Clamp(1f - top / height, min.Y, 1f));
        return (min, max);
    }

    private BannerPosition _bannerPosition = BannerPosition.Bottom;

    /// <summary>The banner's rectangle in whole screen pixels, y from the bottom edge; halves round to even.</summary>
    public static AdRect RectFromGeometry(Engine.UI.Rect r) => new(
        (int)Math.Round(r.x, MidpointRounding.ToEven), (int)Math.Round(r.y, MidpointRounding.ToEven),
        (int)Math.Round(r.width, MidpointRounding.ToEven), (int)Math.Round(r.height, MidpointRounding.ToEven));

    /// <summary>
    /// Where the strip and the banner sit, as shares of the screen: the strip at the top or bottom edge, grown by the
    /// safe-area inset of that edge; the banner inside it, padded by the left and right insets and that edge's inset.
    /// </summary>
    public static (Vector2 StripMin, Vector2 StripMax, Vector2 BannerMin, Vector2 BannerMax) BannerLayout(
        BannerPosition position, System.Drawing.RectangleF safeArea, float width, float height)
    {
        if (width <= 0f || height <= 0f) return (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.One);
        var (min, max) = SafeAreaAnchors(safeArea, width, height);
        bool top = position == BannerPosition.Top;
        float inset = top ? 1f - max.Y : min.Y;
        float share = Math.Min(1f, BannerShare + inset);
        var stripMin = new Vector2(0f, top ? 1f - share : 0f);
        var stripMax = new Vector2(1f, top ? 1f : share);
        float pad = share > 0f ? inset / share : 0f;
        var bannerMin = new Vector2(min.X, top ? 0f : pad);
        var bannerMax = new Vector2(max.X, top ? 1f - pad : 1f);
        return (stripMin, stripMax, bannerMin, bannerMax);
    }

    private void LayOutBanner()
    {
        if (bannerStrip == null) return;
        var (stripMin, stripMax, bannerMin, bannerMax) = BannerLayout(_bannerPosition, screenSafeArea?.Invoke() ?? Screen.safeArea, Screen.width, Screen.height);
        bannerStrip.anchorMin = stripMin;
        bannerStrip.anchorMax = stripMax;
        if (bannerArea == null) return;
        bannerArea.anchorMin = bannerMin;
        bannerArea.anchorMax = bannerMax;
    }

    private void ApplyBanner(TestBannerState state)
    {
        if (bannerStrip == null) return;
        _bannerPosition = state.Position;
        LayOutBanner();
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
        var frame = UiKit.Span("Page", pageRoot, Vector2.Zero, Vector2.One);
        var card = UiKit.Rect("Card", frame, new Vector2(0.5f, 0.52f), new Vector2(1240f, 2140f), Vector2.Zero);
        UiKit.Fill(card, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var title = UiKit.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(1140f, 170f), new Vector2(0f, -130f));
        var titleLabel = UiKit.Label(title, "", 92f, UiKit.Brass);

        // A caption over its value or field, one style for the four rows.
        RectTransform Row(RectTransform parent, string name, string term, float y)
        {
            var row = UiKit.Rect(name, parent, new Vector2(0.5f, 1f), new Vector2(1040f, 230f), new Vector2(0f, -y));
            var caption = UiKit.Rect("Caption", row, new Vector2(0.5f, 1f), new Vector2(1040f, 70f), Vector2.Zero, new Vector2(0.5f, 1f));
            UiKit.Term(caption, term, 46f, UiKit.InkDim, TextAnchor.MiddleLeft);
            return row;
        }
        Text Value(RectTransform row)
        {
            var rt = UiKit.Rect("Value", row, new Vector2(0.5f, 0f), new Vector2(1040f, 140f), new Vector2(0f, 10f), new Vector2(0.5f, 0f));
            UiKit.Fill(rt, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 36f).raycastTarget = false;
            var label = UiKit.Label(rt, "Text", "", 54f, UiKit.Ink, TextAnchor.MiddleLeft);
            label.rectTransform.sizeDelta = new Vector2(-60f, 0f);
            label.supportRichText = false;
            return label;
        }
        InputField Field(RectTransform row, string placeholderTerm, InputContentType type, int limit)
        {
            var rt = UiKit.Rect("Field", row, new Vector2(0.5f, 0f), new Vector2(1040f, 140f), new Vector2(0f, 10f), new Vector2(0.5f, 0f));
            var field = UiKit.InputField(rt, "", 54f, type, limit);
            UiKit.Localize((Text)field.placeholder!, placeholderTerm);
            return field;
        }
        var placementLabel = Value(Row(card, "Placement", "test_ad_placement", 330f));
        var adUnitLabel = Value(Row(card, "AdUnit", "test_ad_unit", 590f));
        var rewardRows = UiKit.Span("Reward", card, Vector2.Zero, Vector2.One);
        var nameField = Field(Row(rewardRows, "RewardName", "test_ad_reward_name", 850f), "test_ad_reward_name", InputContentType.Standard, 24);
        var amountField = Field(Row(rewardRows, "RewardAmount", "test_ad_reward_amount", 1110f), "test_ad_reward_amount", InputContentType.IntegerNumber, 9);

        // One style for the three choices.
        Button Make(string name, string term, float y, Color color)
        {
            var rt = UiKit.Rect(name, card, new Vector2(0.5f, 0f), new Vector2(820f, 180f), new Vector2(0f, y));
            var button = UiKit.Button(rt, color);
            UiKit.Term(rt, "Label", term, 62f, UiKit.Ink);
            return button;
        }
        var grant = Make("GrantReward", "test_ad_grant", 640f, UiKit.Olive);
        var close = Make("Close", "test_ad_close", 420f, UiKit.Olive);
        var fail = Make("Fail", "test_ad_fail", 200f, UiKit.Alert);
        // The coloured strip reaches the screen's edges; the banner itself sits inside its safe-area padding.
        var strip = UiKit.Span("TestBanner", root, Vector2.Zero, new Vector2(1f, BannerShare));
        var stripImage = UiKit.Fill(strip, UiKit.Brass);
        stripImage.raycastTarget = false;
        var banner = UiKit.Span("Banner", strip, Vector2.Zero, Vector2.One);
        // Unseen, but it takes the clicks.
        UiKit.Fill(banner, Color.white.WithAlpha(0f));
        var stripButton = banner.gameObject.AddComponent<Button>();
        stripButton.targetGraphic = stripImage;
        stripButton.onClick.AddListener(TestAdNetwork.ClickBanner);
        var stripLabel = UiKit.Rect("Label", banner, new Vector2(0.5f, 0.5f), new Vector2(1200f, 110f), Vector2.Zero);
        // The strip's colour comes from the banner style and may be dark: the text keeps its own plate.
        UiKit.Fill(stripLabel, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 30f).raycastTarget = false;
        UiKit.Term(stripLabel, "Label", "test_ad_banner", 56f, UiKit.Brass);

        // Above the page and the banner; an empty layer lets every click through to the game.
        var prompts = UiKit.Span("LoadPrompts", root, Vector2.Zero, Vector2.One);
        prompts.gameObject.SetActive(false);

        var self = root.gameObject.AddComponent<TestAdPage>();
        self.promptLayer = prompts;
        self.page = pageRoot.gameObject;
        self.titleLabel = titleLabel;
        self.placementLabel = placementLabel;
        self.adUnitLabel = adUnitLabel;
        self.rewardRows = rewardRows.gameObject;
        self.rewardNameField = nameField;
        self.rewardAmountField = amountField;
        self.pageFrame = frame;
        self.grantButton = grant;
        self.closeButton = close;
        self.failButton = fail;
        self.bannerStrip = strip;
        self.bannerImage = stripImage;
        self.bannerArea = banner;
        return root.gameObject;
    }
}
