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
/// The test ad network's screens in the game's window: a full-screen "Test ad" page over everything with the
/// placement name and "grant reward", "close", "fail" (only "close" for an interstitial), and a banner strip.
/// Requests may come from any thread; they are taken up on the main thread, one at a time.
/// </summary>
public sealed class TestAdPage : MonoBehaviour, ITestAdPresenter
{
    /// <summary>The strip's share of the screen height: the banner height of the shared banner metrics.</summary>
    public const float BannerShare = Layout.BannerMetrics.AdaptiveBannerHeightDp / 640f;

    public GameObject? page;
    public Text? titleLabel;
    public Text? placementLabel;
    public Button? grantButton;
    public Button? closeButton;
    public Button? failButton;
    public RectTransform? bannerStrip;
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
    }

    private void Open(TestAdRequest request, Action<TestAdChoice> onChoice)
    {
        _open = (request, onChoice);
        bool rewarded = request.Kind == TestAdKind.Rewarded;
        if (placementLabel != null) placementLabel.text = string.IsNullOrEmpty(request.PlacementName) ? request.AdUnitId : request.PlacementName;
        grantButton?.gameObject.SetActive(rewarded);
        failButton?.gameObject.SetActive(rewarded);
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
        UiKit.Fill(pageRoot, UiKit.Night.WithAlpha(0.97f));
        var title = UiKit.Rect("Title", pageRoot, new Vector2(0.5f, 0.72f), new Vector2(1300f, 180f), Vector2.Zero);
        var titleLabel = UiKit.Label(title, "Test ad", 110f, UiKit.Brass);
        var placement = UiKit.Rect("Placement", pageRoot, new Vector2(0.5f, 0.63f), new Vector2(1300f, 120f), Vector2.Zero);
        var placementLabel = UiKit.Label(placement, "", 64f, UiKit.Ink);
        Button Make(string name, string text, float y, Color color)
        {
            var rt = UiKit.Rect(name, pageRoot, new Vector2(0.5f, y), new Vector2(760f, 190f), Vector2.Zero);
            var button = UiKit.Button(rt, color);
            UiKit.Label(rt, "Label", text, 64f, UiKit.Ink);
            return button;
        }
        var grant = Make("GrantReward", "grant reward", 0.48f, UiKit.Olive);
        var close = Make("Close", "close", 0.38f, UiKit.OliveDark);
        var fail = Make("Fail", "fail", 0.28f, UiKit.Alert);
        var strip = UiKit.Span("TestBanner", root, Vector2.Zero, new Vector2(1f, BannerShare));
        var stripImage = UiKit.Fill(strip, UiKit.Brass);
        var stripLabel = UiKit.Rect("Label", strip, new Vector2(0.5f, 0.5f), new Vector2(1200f, 110f), Vector2.Zero);
        UiKit.Label(stripLabel, "Test banner", 56f, UiKit.Night);

        var self = root.gameObject.AddComponent<TestAdPage>();
        self.page = pageRoot.gameObject;
        self.titleLabel = titleLabel;
        self.placementLabel = placementLabel;
        self.grantButton = grant;
        self.closeButton = close;
        self.failButton = fail;
        self.bannerStrip = strip;
        self.bannerImage = stripImage;
        return root.gameObject;
    }
}
