using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Developer;

/// <summary>The inconspicuous button that opens the developer page on every tenth press, in developer builds only.</summary>
public sealed class DeveloperPageButton : MonoBehaviour
{
    private int _counter;
    private Button? _button;
    private Action? _onClick;

    public int Counter => _counter;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _onClick = OnClick;
        _button?.onClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_button != null && _onClick != null) _button.onClick.RemoveListener(_onClick);
    }

    public void OnClick()
    {
        if (!DeveloperMode.Enabled) return;
        _counter++;
        if (_counter <= 9) return;
        _counter = 0;
        var page = PanelManager.Get<DeveloperPage>();
        if (page != null) page.Show();
    }
}
