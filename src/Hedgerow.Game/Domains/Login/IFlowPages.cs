using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Login;

/// <summary>The pages the boot and the level flow drive: the loading panel and the navigation bar.</summary>
public interface IFlowPages
{
    /// <summary>Shows the loading panel with a localised text.</summary>
    void ShowLoading(string term);

    /// <summary>Shows an operation's progress on the loading panel under a localised text.</summary>
    void ShowProgress(string term, AsyncOperation operation);

    /// <summary>Hides the loading panel after the delay (seconds, unscaled).</summary>
    void HideLoading(float delay);

    bool IsLoadingVisible { get; }

    /// <summary>Shows the navigation bar on a tab (Store 0, Weapon 1, Mission 2, Soldier 3, League 4).</summary>
    void ShowTab(int tab);

    /// <summary>Takes the menu's bar and pages away when the menu scene leaves.</summary>
    void HideMenu();
}

/// <summary>Stands in for the loading panel and the navigation bar until the page framework is wired.</summary>
public sealed class FlowPagesStandIn : IFlowPages
{
    public const int MissionTab = 2;

    private readonly Logger _log = Logger.For<FlowPagesStandIn>();
    private bool _visible;
    private float _hideAt = float.PositiveInfinity;

    public string LoadingText { get; private set; } = "";
    public int Tab { get; private set; } = -1;

    public bool IsLoadingVisible
    {
        get
        {
            if (_visible && Time.unscaledTime >= _hideAt) _visible = false;
            return _visible;
        }
    }

    public void ShowLoading(string term)
    {
        _visible = true;
        _hideAt = float.PositiveInfinity;
        LoadingText = term;
        _log.Debug($"loading panel: {term}");
    }

    public void ShowProgress(string term, AsyncOperation operation) => ShowLoading(term);

    public void HideLoading(float delay)
    {
        if (!_visible) return;
        _hideAt = MathF.Min(_hideAt, Time.unscaledTime + MathF.Max(0f, delay));
    }

    public void ShowTab(int tab)
    {
        Tab = tab;
        _log.Debug($"navigation bar: tab {tab}");
    }

    public void HideMenu() => Tab = -1;
}
