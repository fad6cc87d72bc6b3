/*
 * Runs the rating prompt from a button click to the review service's answer or the store page.
 * Awake asks the service for a review object in the background, so that a click on the rate button
 * can launch at once if the answer is already in; Launch asks again only when _reviewInfo is still
 * null. Both buttons end in Hide, which gives back the lock handed to Show, resets the rate button
 * and stops the coroutines. RatingSystem keeps the outcome: a larger mission delay, or the mark of
 * a completed review.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Platform;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Rating;

/// <summary>
/// The rate-the-game prompt: "later" postpones it, "rate" runs the platform's review flow and, when that fails,
/// opens the game's store page. Whatever the review service answers, the page closes and releases the pop-up flag.
/// </summary>
public sealed class RatingPage : MonoBehaviour, Hedgerow.Game.Upsell.IUpsellPage
{
    public const string ApplicationId = "com.hedgerow.game";
    /// <summary>Seconds a review answer is waited for before the page gives up on it.</summary>
    public const float AnswerTimeout = 20f;

    public GameEvent rateEvent = new("rateEvent");
    public Button? laterButton;
    public Button? ratingButton;
    public GameObject? ratingText;
    public GameObject? ratingLoading;
    public RatingSystem? ratingSystem;

    private readonly Logger _log = Logger.For<RatingPage>();
    private IReviewService _review = null!;
    private object? _reviewInfo;
    private Coroutine? _pendingRequest;
    /// <summary>
    /// Belongs to the caller of Show; the page itself only writes false to it, in Hide.
    /// </summary>
    private BoolVariable? _upsellLock;
    private Tween? _spin;
    private bool _launching;

    public PanelView View { get; private set; } = null!;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (laterButton != null) Subscriptions.Add(laterButton.onClick.Subscribe(OnLaterButtonClicked));
        if (ratingButton != null) Subscriptions.Add(ratingButton.onClick.Subscribe(OnRateButtonClicked));
        _review = Review.Current;
        // Unforced, so a failure here just leaves _reviewInfo null and opens no store page
        // unasked.
        _pendingRequest = StartCoroutine(RequestReview(false));
    }

    public void Show(BoolVariable? upsellLock)
    {
        _upsellLock = upsellLock;
        View.Show();
        transform.SetAsLastSibling();
    }

    public void OnLaterButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        if (ratingSystem != null)
        {
            // The delay adds up: with RatingSystem's defaults the prompt is due from mission index
            // 5, after one postponement from 15 and after two from 25.
            ratingSystem.ratingLevelDelayAmount.Value += ratingSystem.ratingNextLevelDelay.Value;
            ratingSystem.SaveData(true);
        }
        Hide();
    }

    public void OnRateButtonClicked()
    {
        // _launching holds from the start of Launch until Hide, so repeated clicks neither raise
        // rateEvent again nor start a second flow.
        if (_launching) return;
        SoundManager.PlaySoundEffect("ui_click");
        rateEvent.Raise();
        StartCoroutine(Launch());
    }

    private IEnumerator Launch()
    {
        _launching = true;
        ratingLoading?.SetActive(true);
        ratingText?.SetActive(false);
        // FastBeyond360 makes the tween take the full turn instead of the shortest way, which for
        // 360 degrees is no turn at all. It loops without end, so Hide has to kill it.
        if (ratingLoading != null)
            _spin = ratingLoading.transform.DOLocalRotate(new Vector3(0f, 0f, -360f), 1f, RotateMode.FastBeyond360)
                .SetLoops(-1).SetEase(Ease.Linear).SetUpdate(true).SetLink(ratingLoading);
        if (_reviewInfo == null)
        {
            // The forced request replaces the background one and gets its own full wait.
            if (_pendingRequest != null) StopCoroutine(_pendingRequest);
            _pendingRequest = null;
            yield return RequestReview(true);
            if (_reviewInfo == null)
            {
                // The store page is open; the prompt closes rather than spinning on with nothing to launch.
                Hide();
                yield break;
            }
        }
        // Stays null until the service answers, which keeps a timeout apart from a failed flow.
        bool? done = null;
        _review.LaunchReviewFlow(_reviewInfo, ok => done = ok);
        float until = Engine.Timing.Time.unscaledTime + AnswerTimeout;
        yield return new WaitUntil(() => done != null || Engine.Timing.Time.unscaledTime >= until);
        // A review object serves one launch; the next one has to request its own.
        _reviewInfo = null;
        // Only true sets the mark that keeps CanShowRatingPage false; after a failure or a timeout
        // the mark is left alone.
        if (done == true)
        {
            if (ratingSystem != null)
            {
                ratingSystem.isRatingUsed.Value = true;
                ratingSystem.SaveData(true);
            }
        }
        else
        {
            if (done == null) _log.Warning("The review flow did not answer; the store page opens instead");
            DirectlyOpen();
        }
        Hide();
    }

    /// <summary>
    /// Leaves its result in _reviewInfo. With forced set, a null or missing answer opens the store
    /// page here, and Launch then only has to close the prompt.
    /// </summary>
    private IEnumerator RequestReview(bool forced)
    {
        // Kept apart from info because an answer of null must end the wait too. The callback
        // writes only these locals, so an answer after the timeout cannot change _reviewInfo.
        bool answered = false;
        object? info = null;
        _review.RequestReviewFlow(i =>
        {
            info = i;
            answered = true;
        });
        // Unscaled time keeps the limit running while the time scale is zero.
        float until = Engine.Timing.Time.unscaledTime + AnswerTimeout;
        yield return new WaitUntil(() => answered || Engine.Timing.Time.unscaledTime >= until);
        if (info != null)
        {
            _reviewInfo = info;
            yield break;
        }
        if (!answered) _log.Warning("The review service did not answer the request");
        if (forced) DirectlyOpen();
    }

    public void Hide()
    {
        if (_upsellLock != null) _upsellLock.Value = false;
        // Dropped with the release, so a second Hide cannot clear a lock that someone else has
        // taken since.
        _upsellLock = null;
        ratingText?.SetActive(true);
        ratingLoading?.SetActive(false);
        _spin?.Kill();
        _spin = null;
        _launching = false;
        View.Hide(true);
        // Comes last because Hide also runs inside Launch, which this stops too. A background
        // request still waiting ends as well, and the next rate click asks afresh.
        StopAllCoroutines();
    }

    public void DirectlyOpen() => _review.OpenStorePage(ApplicationId);

    /// <summary>The page's template, registered under "RatingPage".</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(RatingPage), parent =>
    {
        var view = UiKit.Page(nameof(RatingPage), parent, nameof(RatingPage), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.8f));
        var box = UiKit.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(1200f, 1000f), Vector2.Zero);
        UiKit.Fill(box, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var title = UiKit.Rect("Title", box, new Vector2(0.5f, 0.82f), new Vector2(1100f, 180f), Vector2.Zero);
        UiKit.Term(title, "rating_title", 96f, UiKit.Brass);
        var text = UiKit.Rect("Text", box, new Vector2(0.5f, 0.6f), new Vector2(1050f, 220f), Vector2.Zero);
        UiKit.Term(text, "rating_description", 60f, UiKit.Ink);
        var stars = UiKit.Rect("Stars", box, new Vector2(0.5f, 0.44f), new Vector2(700f, 110f), Vector2.Zero);
        for (int i = 0; i < 5; i++)
        {
            // The centres lie at 0.1, 0.3, 0.5, 0.7 and 0.9 of the 700 wide row, 140 apart, which
            // leaves 40 between stars.
            var star = UiKit.Rect("Star" + i, stars, new Vector2(0.1f + 0.2f * i, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
            UiKit.Fill(star, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        }

        var rate = UiKit.Rect("Rate", box, new Vector2(0.5f, 0.26f), new Vector2(760f, 180f), Vector2.Zero);
        var rateButton = UiKit.Button(rate, UiKit.Amber);
        var rateLabel = UiKit.Label(rate, "Label", "", 72f, UiKit.Brown);
        rateLabel.gameObject.AddComponent<LocalizedLabel>().term = "rate";
        var loading = UiKit.Rect("Loading", rate, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
        UiKit.Fill(loading, UiKit.Brown, ImageShape.RoundedRectangle, 20f).raycastTarget = false;
        loading.gameObject.SetActive(false);
        var later = UiKit.Rect("Later", box, new Vector2(0.5f, 0.09f), new Vector2(520f, 130f), Vector2.Zero);
        var laterButton = UiKit.Button(later, UiKit.Brown);
        UiKit.Term(later, "Label", "later", 60f, UiKit.Ink);

        var page = root.gameObject.AddComponent<RatingPage>();
        // Without systems both buttons still work, but neither a postponement nor a review is
        // recorded.
        page.ratingSystem = systems?.RatingSystem;
        page.ratingButton = rateButton;
        page.laterButton = laterButton;
        // Label and spinner both sit on the rate button, so Launch can swap one for the other.
        page.ratingText = rateLabel.gameObject;
        page.ratingLoading = loading.gameObject;
        return root.gameObject;
    });
}
