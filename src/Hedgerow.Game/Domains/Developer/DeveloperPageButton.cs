using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Developer;

/// <summary>The inconspicuous button that opens the developer page on every tenth press, in developer builds only.</summary>
public sealed class DeveloperPageButton : MonoBehaviour
{
    private int _counter;
    private Button? _button;

    public int Counter => _counter;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        if (_button != null) Subscriptions.Add(_button.onClick.Subscribe(OnClick));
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
