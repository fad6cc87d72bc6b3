using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.UI.Components;

/// <summary>Shows a term's text on the label beside it, again whenever the language changes.</summary>
public sealed class LocalizedLabel : MonoBehaviour
{
    public string term = "";
    private Action<string>? _onChanged;

    protected override void OnEnable()
    {
        _onChanged ??= _ => Refresh();
        LocalizationManager.LanguageChanged.AddListener(_onChanged);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_onChanged != null && Engine.Engine.HasCurrent) LocalizationManager.LanguageChanged.RemoveListener(_onChanged);
    }

    public void Refresh()
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = GameText.Get(term);
    }
}
