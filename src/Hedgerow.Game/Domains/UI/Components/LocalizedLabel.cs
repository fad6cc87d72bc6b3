using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.UI.Components;

/// <summary>Shows a term's text on the label beside it, again whenever the language changes.</summary>
public sealed class LocalizedLabel : MonoBehaviour
{
    private string _term = "";
    private float _largest;

    /// <summary>A text longer in one language than the rectangle allows is drawn smaller, down to half its size, instead of spilling out.</summary>
    public bool shrinkToFit;

    /// <summary>The term shown; a label built on a live object enabled before it knew it, so a set shows it at once.</summary>
    public string term
    {
        get => _term;
        set
        {
            _term = value ?? "";
            if (isActiveAndEnabled) Refresh();
        }
    }

    protected override void OnEnable()
    {
        EnabledSubscriptions.Add(LocalizationManager.LanguageChanged.Subscribe(_ => Refresh()));
        Refresh();
    }

    // A label made at run time is enabled before its term is set; its first frame shows the term.
    protected override void Start() => Refresh();

    public void Refresh()
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        label.text = GameText.Get(term);
        if (!shrinkToFit) return;
        if (_largest <= 0f) _largest = label.fontSize;
        UiKit.FitInRect(label, _largest, _largest * 0.5f);
    }
}
