/*
 * Shows the question about personalised ads and hands the answer to whoever asked. Show may run on
 * any thread, so it just stores the request in _pending under the lock; Update moves it to _open
 * on the main thread and turns the page on. Choose closes the page and reports the choice, while a
 * replaced request or a destroyed page reports null. Install builds the page in code and registers
 * it as PrivacyService.Presenter.
 */
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Privacy;

/// <summary>
/// The consent page of the SDK's privacy service: personalised ads allowed or not, over everything, until the player
/// chooses. Requests may come from any thread; they are taken up on the main thread.
/// </summary>
public sealed class ConsentPage : MonoBehaviour, IConsentPresenter
{
    public GameObject? page;
    public Button? allowButton;
    public Button? denyButton;
    public GameObject? currentAllowed;
    public GameObject? currentDenied;

    private readonly object _lock = new();
    /// <summary>
    /// Waiting request, read and written under _lock because Show may come from another thread.
    /// </summary>
    private (ConsentRequest Request, Action<ConsentChoice?> OnChoice)? _pending;
    /// <summary>
    /// Request now on screen. It is used without the lock, so it belongs to the main thread; Show
    /// must not touch it.
    /// </summary>
    private (ConsentRequest Request, Action<ConsentChoice?> OnChoice)? _open;
    private Action? _onAllow, _onDeny;

    /// <summary>Whether the page is on screen.</summary>
    public bool IsOpen => _open != null;

    protected override void Awake()
    {
        _onAllow = () => Choose(true);
        _onDeny = () => Choose(false);
        // Listeners are attached once, here, so the buttons have to be assigned before Awake runs.
        allowButton?.onClick.AddListener(_onAllow);
        denyButton?.onClick.AddListener(_onDeny);
        page?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Cleared just when it is still this page, so that a presenter installed later stays
        // registered.
        if (ReferenceEquals(PrivacyService.Presenter, this)) PrivacyService.Presenter = null;
        // Nobody is left to choose: the flow ends without a choice, so the start never waits on a missing page.
        _open?.OnChoice(null);
        _open = null;
        lock (_lock)
        {
            _pending?.OnChoice(null);
            _pending = null;
        }
    }

    public void Show(ConsentRequest request, Action<ConsentChoice?> onChoice)
    {
        // Null arguments are refused at the caller, not later in Update, where the origin of the
        // request would be lost.
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onChoice);
        lock (_lock)
        {
            // One page at a time: a newer request replaces a waiting one, which ends without a choice.
            _pending?.OnChoice(null);
            _pending = (request, onChoice);
        }
    }

    /// <summary>Presses one of the page's two buttons.</summary>
    public void Choose(bool personalisedAds)
    {
        // A press with no open request is ignored. As _open is cleared before the callback runs, a
        // second press, or a call from inside the callback, cannot answer the same request twice.
        if (_open is not { } open) return;
        _open = null;
        page?.SetActive(false);
        // The page is already hidden at this point, so an exception from the callback is logged
        // and does not leave the player stuck on it.
        try { open.OnChoice(new ConsentChoice(personalisedAds)); }
        catch (Exception e) { Logger.For<ConsentPage>().Exception(e, "saving the consent choice (the page closes anyway)"); }
    }

    protected override void Update()
    {
        (ConsentRequest, Action<ConsentChoice?>)? next = null;
        lock (_lock)
        {
            // A request that arrives while the page is open stays in _pending until the player has
            // answered, and is taken up by a later Update.
            if (_open == null && _pending != null)
            {
                next = _pending;
                _pending = null;
            }
        }

        // The screen work happens after the lock is released, so a thread calling Show does not
        // wait for it.
        if (next is not { } n) return;
        _open = n;
        // The notes tell a returning player the present setting. On a first request both stay
        // hidden; otherwise exactly one shows, for example the allowed note when
        // PersonalisedAdsAllowed is true.
        currentAllowed?.SetActive(!n.Item1.FirstTime && n.Item1.PersonalisedAdsAllowed);
        currentDenied?.SetActive(!n.Item1.FirstTime && !n.Item1.PersonalisedAdsAllowed);
        if (page != null)
        {
            page.SetActive(true);
            // Moved last among its siblings so that it draws over them.
            page.transform.SetAsLastSibling();
        }
    }

    /// <summary>Builds the page on its own canvas above everything and installs it as the privacy service's page.</summary>
    public static ConsentPage Install()
    {
        // Build puts the ConsentPage on the root object, which is why the lookup is taken as not
        // null.
        var self = new Template("ConsentCanvas", _ => Build()).Instantiate().GetComponent<ConsentPage>()!;
        // Keeps the page through scene loads, since the presenter set next has to outlive the
        // scene it was made in.
        DontDestroyOnLoad(self.gameObject);
        PrivacyService.Presenter = self;
        return self;
    }

    /// <summary>
    /// Lays out a dimmed full-screen backdrop, a box with title, body and question, and the two
    /// buttons, then adds the component and fills its fields.
    /// </summary>
    private static GameObject Build()
    {
        var root = UiKit.Rect("ConsentCanvas", null);
        root.gameObject.AddComponent<Canvas>().sortingOrder = 95;
        root.gameObject.AddComponent<CanvasScaler>();
        var pageRoot = UiKit.Span("Consent", root, Vector2.Zero, Vector2.One);
        UiKit.Fill(pageRoot, UiKit.Night.WithAlpha(0.92f));
        var box = UiKit.Rect("Box", pageRoot, new Vector2(0.5f, 0.5f), new Vector2(1260f, 1700f), Vector2.Zero);
        UiKit.Fill(box, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var band = UiKit.Rect("Band", box, new Vector2(0.5f, 0.9f), new Vector2(1260f, 220f), Vector2.Zero);
        UiKit.Fill(band, UiKit.Olive, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        Term(UiKit.Label(UiKit.Rect("Title", band, new Vector2(0.5f, 0.5f), new Vector2(1200f, 200f), Vector2.Zero), "", 92f, UiKit.Brass), "consent_title");
        Term(UiKit.Label(UiKit.Rect("Body", box, new Vector2(0.5f, 0.66f), new Vector2(1100f, 520f), Vector2.Zero), "", 54f, UiKit.Ink), "consent_body");
        Term(UiKit.Label(UiKit.Rect("Question", box, new Vector2(0.5f, 0.45f), new Vector2(1100f, 150f), Vector2.Zero), "", 62f, UiKit.Brass), "consent_question");
        var allowedNote = UiKit.Rect("NowAllowed", box, new Vector2(0.5f, 0.37f), new Vector2(1100f, 90f), Vector2.Zero);
        Term(UiKit.Label(allowedNote, "", 46f, UiKit.InkDim), "consent_now_allowed");
        // Shares its place with the allowed note, which works because Update does not show both.
        var deniedNote = UiKit.Rect("NowDenied", box, new Vector2(0.5f, 0.37f), new Vector2(1100f, 90f), Vector2.Zero);
        Term(UiKit.Label(deniedNote, "", 46f, UiKit.InkDim), "consent_now_denied");

        // Builds one button of the box at height y. In the 1700 high box, 0.25 and 0.11 put the
        // centres 238 apart, which leaves 48 between two buttons 190 high.
        Button Make(string name, string term, float y, Engine.Rendering.Color color, Engine.Rendering.Color ink)
        {
            var rt = UiKit.Rect(name, box, new Vector2(0.5f, y), new Vector2(900f, 190f), Vector2.Zero);
            var button = UiKit.Button(rt, color);
            Term(UiKit.Label(rt, "Label", "", 64f, ink), term);
            return button;
        }

        var allow = Make("Allow", "consent_allow", 0.25f, UiKit.Amber, UiKit.Brown);
        var deny = Make("Deny", "consent_deny", 0.11f, UiKit.Brown, UiKit.Ink);

        var self = root.gameObject.AddComponent<ConsentPage>();
        self.page = pageRoot.gameObject;
        self.allowButton = allow;
        self.denyButton = deny;
        self.currentAllowed = allowedNote.gameObject;
        self.currentDenied = deniedNote.gameObject;
        return root.gameObject;
    }

    /// <summary>
    /// Labels are created with empty text and get a localisation term here, so no wording is fixed
    /// in the layout.
    /// </summary>
    private static void Term(Text label, string term) => label.gameObject.AddComponent<LocalizedLabel>().term = term;
}
