using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.LineInfo;
using TeskDunmo;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Ads;

/// <summary>A watch-an-ad button: checks every second of real time whether a rewarded ad is ready and shows the ready or the loading face.</summary>
public sealed class RewardedButton : MonoBehaviour, UI.Widgets.IRewardedOffer
{
    public const float StatusUpdateInterval = 1f;

    public GameObject? adReadyParent;
    public GameObject? adNotReadyParent;

    /// <summary>The SDK's ads; by default the installed one.</summary>
    public ITeskDunmoAds? ads;

    private Action? _rewardedCallback;
    private bool _state;
    private Action? _onClickReady;
    private Action? _onClickNotReady;
    private WaitForSecondsRealtime? _wait;
    // The ready face showed before the button knew its placement: the offer is reported once it does.
    private bool _suggestionOwed;

    public Button Button { get; private set; } = null!;

    public string PlacementID { get; private set; } = "";

    /// <summary>Whether a check routine is marked running.</summary>
    public bool IsChecking => _state;

    protected override void Awake()
    {
        Button = GetComponent<Button>() ?? gameObject.AddComponent<Button>();
        _onClickReady = OnClickReadyButton;
        _onClickNotReady = OnClickNotReadyButton;
        _wait = new WaitForSecondsRealtime(StatusUpdateInterval);
        adReadyParent?.SetActive(false);
        adNotReadyParent?.SetActive(false);
    }

    // Deactivating the object stops its routines; without clearing the mark here StartCheck would do nothing
    // ever after and the button would keep whatever face it had.
    protected override void OnDisable()
    {
        _state = false;
        StopAllCoroutines();
    }

    public void Init(Action callback, string placementID)
    {
        _rewardedCallback = callback;
        PlacementID = placementID ?? "";
        if (_suggestionOwed && PlacementID.Length > 0) AnalyticsSuggested();
    }

    public void StartCheck()
    {
        if (!gameObject.activeInHierarchy || _state) return;
        _state = true;
        StartCoroutine(CheckRoutine());
    }

    public void StopCheck()
    {
        _state = false;
        StopAllCoroutines();
    }

    public void Hide()
    {
        _suggestionOwed = false;
        adReadyParent?.SetActive(false);
        adNotReadyParent?.SetActive(false);
        _state = false;
        StopAllCoroutines();
        Button.onClick.RemoveAllListeners();
    }

    public void SetLoaded()
    {
        if (adReadyParent != null && adReadyParent.activeSelf) return;
        adReadyParent?.SetActive(true);
        adNotReadyParent?.SetActive(false);
        Button.onClick.RemoveAllListeners();
        Button.onClick.AddListener(_onClickReady!);
        AnalyticsSuggested();
    }

    public void SetLoading()
    {
        if (adNotReadyParent != null && adNotReadyParent.activeSelf) return;
        _suggestionOwed = false;
        adNotReadyParent?.SetActive(true);
        adReadyParent?.SetActive(false);
        Button.onClick.RemoveAllListeners();
        Button.onClick.AddListener(_onClickNotReady!);
    }

    public void OnClickReadyButton()
    {
        _rewardedCallback?.Invoke();
        _state = false;
        StopAllCoroutines();
        SoundManager.PlaySoundEffect("ui_click");
    }

    public void OnClickNotReadyButton()
    {
        LineInfoManager.Show(GameText.Get("ad_is_loading"), 1f);
        SoundManager.PlaySoundEffect("ui_click");
    }

    private IEnumerator CheckRoutine()
    {
        while (true)
        {
            bool ready;
            try { ready = (ads ?? Bridge.Ads).IsRewardedVideoAdAvailable(); }
            catch (Exception e)
            {
                Hedgerow.Engine.Logging.Logger.For<RewardedButton>().Exception(e, "asking whether a rewarded ad is ready (the button shows loading)");
                ready = false;
            }
            if (ready) SetLoaded();
            else SetLoading();
            yield return _wait;
        }
    }

    private void AnalyticsSuggested()
    {
        _suggestionOwed = PlacementID.Length == 0;
        if (_suggestionOwed) return;
        try { TeskDunmo.Facade.Analytics.RewardedAdSuggested(PlacementID); }
        catch (Exception e) { Hedgerow.Engine.Logging.Logger.For<RewardedButton>().Exception(e, "reporting a rewarded-ad offer (the button works on)"); }
    }

    /// <summary>Makes the rectangle a watch-ad button: its face, the ready label of a term and the loading label.</summary>
    public static RewardedButton Create(RectTransform rt, Hedgerow.Engine.Rendering.Color face, string readyTerm, float size,
        Hedgerow.Engine.Rendering.Color ink, float radius = 48f)
    {
        UI.Components.UiKit.Button(rt, face, radius);
        var ready = UI.Components.UiKit.Span("Ready", rt, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        UI.Components.UiKit.Term(ready, "Label", readyTerm, size, ink);
        var loading = UI.Components.UiKit.Span("Loading", rt, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        UI.Components.UiKit.Term(loading, "Label", "ad_is_loading", size * 0.8f, ink);
        var button = rt.gameObject.AddComponent<RewardedButton>();
        button.adReadyParent = ready.gameObject;
        button.adNotReadyParent = loading.gameObject;
        // A button made at run time awoke before its faces were linked; the first check shows the right one.
        ready.gameObject.SetActive(false);
        loading.gameObject.SetActive(false);
        return button;
    }
}
