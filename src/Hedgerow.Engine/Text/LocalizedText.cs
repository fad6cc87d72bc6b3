using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Text;

/// <summary>Something that shows a text a label can localise (the UI text, a screen text).</summary>
public interface ILocalizedTextTarget
{
    void SetLocalizedText(string text);
}

/// <summary>Shows its term's text on the text target of its object, again whenever the language changes.</summary>
public sealed class LocalizedText : MonoBehaviour
{
    private string _term = "";
    private Action<string>? _onChanged;

    /// <summary>The term to show; setting it shows the new text at once.</summary>
    public string term
    {
        get => _term;
        set
        {
            _term = value ?? "";
            if (isActiveAndEnabled) Refresh();
        }
    }

    /// <summary>Optional format the text is put into as "{0}" (for example "{0}:").</summary>
    public string? format { get; set; }

    protected internal override void OnEnable()
    {
        _onChanged ??= _ => Refresh();
        Localization.Current.LanguageChanged.AddListener(_onChanged);
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (_onChanged != null && Engine.HasCurrent) Localization.Current.LanguageChanged.RemoveListener(_onChanged);
    }

    /// <summary>Puts the term's text in the current language on the target.</summary>
    public void Refresh()
    {
        var target = GetComponent<ILocalizedTextTarget>();
        if (target == null) return;
        var text = Localization.Current.GetTranslation(_term);
        target.SetLocalizedText(format == null ? text : NumberFormat.Format(format, text));
    }
}

/// <summary>Lets a label localise the screen text beside it.</summary>
public sealed class ScreenTextTarget : MonoBehaviour, ILocalizedTextTarget
{
    public void SetLocalizedText(string text)
    {
        var label = GetComponent<ScreenText>();
        if (label != null) label.text = text;
    }
}
