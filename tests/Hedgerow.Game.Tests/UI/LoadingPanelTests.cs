/*
 * Checks the loading panel's delayed hide, its text and its progress label. Each test starts from
 * a panel that has been visible for twenty frames, so the first Show has had time to settle, and
 * then moves time past the moment in question.
 */
using Hedgerow.Engine.Routines;
using Hedgerow.Game.UI.Loading;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.UI;

public sealed class LoadingPanelTests : IDisposable
{
    private readonly PageFixture _f = new();
    private readonly LoadingPanel _panel;

    public LoadingPanelTests()
    {
        _panel = PanelManager.Get<LoadingPanel>()!;
        _panel.Show();
        _f.Game.RunFrames(20);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void LaterShow_CancelsAPendingHide()
    {
        _panel.Hide(3f);
        _f.Game.Host.RunSeconds(1f);
        // The hide was due 3 s after its call. This Show comes at 1 s and the clock runs on to 5
        // s, so a hide still pending would have struck by then.
        _panel.Show();
        _f.Game.Host.RunSeconds(4f);

        Assert.True(_panel.View.Visible);
        Assert.Equal(1f, _panel.View.CanvasGroup.alpha);
    }

    [Fact]
    public void Hide_WaitsItsDelayThenHidesWithoutDestroyingTheScenePage()
    {
        // The two checks, at 2.8 and 3.4 s, stand on either side of the delay.
        _panel.Hide(3f);
        _f.Game.Host.RunSeconds(2.8f);
        Assert.True(_panel.View.Visible);

        _f.Game.Host.RunSeconds(0.6f);
        Assert.False(_panel.View.Visible);
        Assert.False(_panel.IsDestroyed);
        Assert.Same(_panel, PanelManager.Get<LoadingPanel>());
    }

    [Fact]
    public void ShowOnAVisiblePanel_KeepsItsText()
    {
        _panel.SetInfo("connecting");
        _panel.Show();

        Assert.Equal("connecting", _panel.infoLabel!.text);
    }

    [Fact]
    public void Progress_ShowsWholePercentsAndEndsAtTheEnd()
    {
        var op = new AsyncOperation();
        var routine = _panel.SetLoadingInfo("menu", op);
        // 99.9 percent must read as 99%: the value is cut, not rounded, so 100% appears only on
        // completion, which also ends the routine.
        op.SetProgress(0.999f);
        _f.Game.Host.RunSeconds(0.2f);
        Assert.Equal("99%", _panel.infoValueLabel!.text);

        op.Complete();
        _f.Game.Host.RunSeconds(0.2f);
        Assert.Equal("100%", _panel.infoValueLabel.text);
        Assert.False(routine.IsRunning);
    }
}
