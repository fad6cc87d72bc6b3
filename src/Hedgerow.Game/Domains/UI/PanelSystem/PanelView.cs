using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.UI.PanelSystem;

/// <summary>Shows and hides the page beside it with a short fade on unscaled time. Set the fields before it awakes (build pages inside a <see cref="Template"/>).</summary>
[ExecutionOrder(-100)]
public sealed class PanelView : MonoBehaviour
{
    public float showDuration = 0.2f;
    public float hideDuration = 0.2f;
    public bool initialState;
    public bool register;
    public bool canLoad;
    public bool useSetActive;
    public string key = "";
    public GameEvent onShow = new("onShow");
    public GameEvent onHide = new("onHide");

    private TweenHandle _showSequence;
    private TweenHandle _hideSequence;
    private bool _hideDestroys;
    private Action? _showFinish;
    private Action? _hideFinish;

    private CanvasGroup? _canvasGroup;
    private bool _visible;
    private bool _ready;

    public CanvasGroup CanvasGroup
    {
        get
        {
            Ready();
            return _canvasGroup!;
        }
    }

    public bool Visible
    {
        get
        {
            Ready();
            return _visible;
        }
        private set => _visible = value;
    }

    /// <summary>Whether the page takes touches.</summary>
    public bool Interactable
    {
        get => CanvasGroup.blocksRaycasts;
        set => CanvasGroup.blocksRaycasts = value;
    }

    /// <summary>The key the registry holds this page under, so its entry leaves with it.</summary>
    internal string? RegisteredKey { get; set; }

    protected override void Awake()
    {
        Ready();
        if (register && !canLoad) PanelManager.Add(this);
    }

    // Pages built while a scene is being built awake only when it is done, yet may be shown before that.
    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        _canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _canvasGroup.interactable = true;
        _canvasGroup.blocksRaycasts = initialState;
        _canvasGroup.alpha = initialState ? 1f : 0f;
        _visible = initialState;
        _showFinish = ShowFinish;
        _hideFinish = HideFinish;
        if (useSetActive) gameObject.SetActive(initialState);
    }

    protected override void OnDestroy()
    {
        KillFades();
        PanelManager.Forget(this);
    }

    public void Show()
    {
        if (useSetActive) gameObject.SetActive(true);
        if (Visible) return;
        KillFades();
        Visible = true;
        Interactable = true;
        if (showDuration > 0f)
            _showSequence = CanvasGroup.DOFade(1f, showDuration).SetUpdate(true).SetLink(gameObject).OnComplete(_showFinish).Recyclable();
        else
            ShowFinish();
    }

    public void Hide(bool autoDestroy = false)
    {
        if (!Visible) return;
        KillFades();
        Visible = false;
        _hideDestroys = autoDestroy;
        if (hideDuration > 0f)
            _hideSequence = CanvasGroup.DOFade(0f, hideDuration).SetUpdate(true).SetLink(gameObject).OnComplete(_hideFinish).Recyclable();
        else
            HideFinish();
    }

    /// <summary>Destroys the page when it was loaded on demand; scene pages stay.</summary>
    public void Destroy()
    {
        if (canLoad) Destroy(gameObject);
    }

    public void SetFrontOf(Transform target) => transform.SetSiblingIndex(target.GetSiblingIndex() + 1);

    public void SetBehindOf(Transform target) => transform.SetSiblingIndex(Math.Max(0, target.GetSiblingIndex() - 1));

    private void ShowFinish()
    {
        _showSequence = default;
        if (useSetActive) gameObject.SetActive(true);
        Interactable = true;
        CanvasGroup.alpha = 1f;
        onShow.Raise();
    }

    private void HideFinish()
    {
        _hideSequence = default;
        if (useSetActive) gameObject.SetActive(false);
        CanvasGroup.alpha = 0f;
        Interactable = false;
        onHide.Raise();
        if (_hideDestroys) Destroy();
    }

    private void KillFades()
    {
        _showSequence.Kill();
        _showSequence = default;
        _hideSequence.Kill();
        _hideSequence = default;
    }
}
