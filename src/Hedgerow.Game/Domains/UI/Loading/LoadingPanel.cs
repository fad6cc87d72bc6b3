/*
 * Shows loading progress on a page that stays above its siblings while visible. CreateTemplate
 * builds the objects and wires the labels and bar into the panel; Ready then does the one-time
 * setup, from Awake or from the first read of View. Text and bar are written directly by the
 * caller, or by the Progress routine polling an AsyncOperation. Show and Hide share a generation
 * counter, so a delayed hide takes effect only if no Show came after it.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.UI.Loading;

/// <summary>The full-screen loading page: the game's title, what is loading and how far it has got.</summary>
public sealed class LoadingPanel : MonoBehaviour
{
    public const string ProductName = "HEDGEROW";
    private const float ProgressInterval = 0.1f;

    public Text? gameTitleLabel;
    public Text? infoLabel;
    public Text? infoValueLabel;
    public Image? progressFill;

    // Bumped by Show so a hide asked for earlier no longer applies.
    private int _hideGeneration;

    private PanelView? _view;
    private bool _ready;

    public PanelView View
    {
        // Setup runs on demand here, so a caller may use View before Awake has run.
        get
        {
            Ready();
            return _view!;
        }
    }

    protected override void Awake() => Ready();

    private void Ready()
    {
        if (_ready) return;
        // The flag keeps later reads of View from wiping the text and progress. The null checks
        // below matter because CreateTemplate adds the panel before it assigns the labels and the
        // bar, so setup may find them missing.
        _ready = true;
        _view = GetComponent<PanelView>()!;
        if (infoLabel != null) infoLabel.text = "";
        if (infoValueLabel != null) infoValueLabel.text = "";
        if (gameTitleLabel != null) gameTitleLabel.text = ProductName;
        SetBar(0f);
    }

    // Pages loaded while it is up must not cover it.
    protected override void LateUpdate()
    {
        var parent = transform.parent;
        // Moves the page only when it is not already last: with four children, index 3 is left
        // alone.
        if (parent != null && View.Visible && transform.GetSiblingIndex() != parent.childCount - 1) transform.SetAsLastSibling();
    }

    public void Show()
    {
        // A pending Hide(delay) must not take down the panel that was just asked for again.
        _hideGeneration++;
        // Already up, so the current text and progress stay; SetInfo below would reset them.
        if (View.Visible) return;
        transform.SetAsLastSibling();
        View.Show();
        SetInfo(GameText.Get("loading"));
    }

    public void SetInfo(string text)
    {
        if (infoLabel != null) infoLabel.text = text;
        if (infoValueLabel != null) infoValueLabel.text = "";
        SetBar(0f);
    }

    public void SetLoadingInfo(string info, float percent)
    {
        if (infoLabel != null) infoLabel.text = info;
        // Expects 0 to 100 and does not clamp. NaN counts as 0, since it has no meaningful integer
        // value. Label and bar use the same whole number: 42.9 gives "42%" and a fill of 0.42.
        int whole = (int)MathF.Truncate(float.IsNaN(percent) ? 0f : percent);
        if (infoValueLabel != null) infoValueLabel.text = whole + "%";
        SetBar(whole / 100f);
    }

    /// <summary>Shows the operation's progress every 0.1 s of game time until it is done.</summary>
    public Coroutine SetLoadingInfo(string info, AsyncOperation operation) => StartCoroutine(Progress(info, operation));

    public void Hide(float delay)
    {
        if (!View.Visible) return;
        // The generation is passed as it is now. If it is 3 here and Show makes it 4 during the
        // wait, HideAfter finds 3 != 4 and leaves the page up. Several hides of one generation can
        // wait together, and the shortest delay closes the page.
        StartCoroutine(HideAfter(delay, _hideGeneration));
    }

    private IEnumerator Progress(string info, AsyncOperation operation)
    {
        while (true)
        {
            float progress = operation.progress;
            // Turns the operation's 0 to 1 into whole percent, 0.427 into 42. It is shown before
            // the end check, so the last progress read reaches the screen before the routine
            // stops.
            SetLoadingInfo(info, MathF.Truncate(progress * 100f));
            // A failed load is done without reaching 1; it must end the display too.
            if (progress >= 1f || operation.isDone) yield break;
            yield return new WaitForSeconds(ProgressInterval);
        }
    }

    private IEnumerator HideAfter(float delay, int generation)
    {
        yield return new WaitForSeconds(delay);
        if (generation != _hideGeneration) yield break;
        View.Hide(true);
    }

    private void SetBar(float share)
    {
        if (progressFill != null) progressFill.fillAmount = share;
    }

    /// <summary>The page template, registered under "LoadingPanel"; a scene page that stays once built, up from the first frame of the boot.</summary>
    public static Template CreateTemplate() => new(nameof(LoadingPanel), parent =>
    {
        var view = UiKit.Page(nameof(LoadingPanel), parent, nameof(LoadingPanel), initialState: true);
        var root = view.transform;
        var back = UiKit.Rect("Background", root);
        back.Stretch();
        back.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, UiKit.OliveDark, UiKit.Night));
        var stripe = UiKit.Span("Stripe", root, new Vector2(0f, 0.6f), new Vector2(1f, 0.605f));
        UiKit.Fill(stripe, UiKit.Brass.WithAlpha(0.6f));

        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.68f), new Vector2(1300f, 260f), Vector2.Zero);
        var panel = view.gameObject.AddComponent<LoadingPanel>();
        panel.gameTitleLabel = UiKit.Label(title, ProductName, 200f, UiKit.Brass);
        var sub = UiKit.Rect("Subtitle", root, new Vector2(0.5f, 0.575f), new Vector2(1300f, 90f), Vector2.Zero);
        UiKit.Label(sub, "1944", 64f, UiKit.InkDim);

        var barBack = UiKit.Rect("Bar", root, new Vector2(0.5f, 0.2f), new Vector2(1000f, 48f), Vector2.Zero);
        UiKit.Fill(barBack, UiKit.Night.WithAlpha(0.8f), ImageShape.RoundedRectangle, 24f);
        var barFill = UiKit.Rect("Fill", barBack);
        barFill.Stretch();
        // On a stretched rect this is a size relative to the parent: 1000 by 48 becomes 988 by 36.
        // The radius of 18 is half that height, as 24 is for the bar behind, so both keep fully
        // round ends.
        barFill.sizeDelta = new Vector2(-12f, -12f);
        var fill = UiKit.Fill(barFill, UiKit.Amber, ImageShape.RoundedRectangle, 18f);
        // SetBar works through fillAmount, which only affects an image of the Filled type.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        panel.progressFill = fill;

        var info = UiKit.Rect("Info", root, new Vector2(0.5f, 0.2f), new Vector2(1000f, 90f), new Vector2(0f, 90f));
        panel.infoLabel = UiKit.Label(info, "", 56f, UiKit.Ink, TextAnchor.MiddleLeft);
        panel.infoValueLabel = UiKit.Label(info, "Value", "", 56f, UiKit.Brass, TextAnchor.MiddleRight);
        return view.gameObject;
    });
}
