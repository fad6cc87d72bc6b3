/*
 * Checks how PanelManager finds, loads, registers and drops pages, and when a PanelView raises its
 * show and hide events. Tests that need a loadable page register ProbePage under its class name,
 * fetch it by type or key, then step frames by hand so that fades advance. xUnit constructs the
 * class anew for each test case, so each one starts from a new PageFixture.
 */
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.UI;

public sealed class PanelManagerTests : IDisposable
{
    private readonly PageFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PageLoadedOnDemand_LeavesTheRegistryWhenHideDestroysIt(bool register)
    {
        _f.RegisterLoadablePage<ProbePage>(nameof(ProbePage), register);
        var first = PanelManager.Get<ProbePage>();
        Assert.NotNull(first);
        Assert.True(PanelManager.IsLoaded<ProbePage>());
        var view = first!.GetComponent<PanelView>()!;

        view.Show();
        _f.Game.RunFrames(20);
        // The page was built with canLoad true, so this hide ends in its destruction; the frames
        // that follow let the fade finish first.
        view.Hide(true);
        _f.Game.RunFrames(20);

        Assert.True(first.IsDestroyed);
        Assert.False(PanelManager.IsLoaded<ProbePage>());
        // With the old entry gone, Get has to build a second instance rather than hand back the
        // destroyed one.
        var second = PanelManager.Get<ProbePage>();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(0, _f.Errors("PanelView Remove Error!"));
    }

    [Fact]
    public void MissingPage_LogsItsShortClassNameOnceAndGivesNothing()
    {
        // Nothing is registered under the key here, so the load fails; the logged key is the class
        // name without its namespace.
        Assert.Null(PanelManager.Get<ProbePage>());

        Assert.Equal(1, _f.Errors("PanelView Get Error!: Missing key ProbePage"));
        Assert.False(PanelManager.IsLoaded<ProbePage>());
    }

    [Fact]
    public void LoadedPage_IsCreatedUnderTheMainCanvasOnce()
    {
        _f.RegisterLoadablePage<ProbePage>(nameof(ProbePage));

        var a = PanelManager.Get<ProbePage>();
        var b = PanelManager.Get<ProbePage>();

        Assert.Same(a, b);
        Assert.Same(_f.Canvas.transform, a!.transform.parent);
    }

    [Fact]
    public void ShowWithoutFade_FinishesBeforeItReturns_AndFadeBlocksTouchesAtOnce()
    {
        _f.RegisterLoadablePage<ProbePage>(nameof(ProbePage));
        var view = PanelManager.Get(nameof(ProbePage))!;
        int shown = 0;
        view.onShow.AddListener(() => shown++);

        view.Show();
        Assert.True(view.Visible);
        Assert.True(view.Interactable);
        // The page is already visible and interactable, but onShow waits for the fade, so the
        // count stays 0 until frames have run.
        Assert.Equal(0, shown);
        _f.Game.RunFrames(20);
        Assert.Equal(1, shown);
        Assert.Equal(1f, view.CanvasGroup.alpha);

        view.Hide();
        // With a zero duration Show completes within the call, so the count reaches 2 without
        // another frame.
        view.showDuration = 0f;
        view.Show();
        Assert.Equal(2, shown);
    }

    [Fact]
    public void HideInterruptedByShow_RaisesNoHide()
    {
        _f.RegisterLoadablePage<ProbePage>(nameof(ProbePage));
        var view = PanelManager.Get(nameof(ProbePage))!;
        int hidden = 0;
        view.onHide.AddListener(() => hidden++);
        view.Show();
        _f.Game.RunFrames(20);

        view.Hide();
        // Three frames leave the fade-out unfinished; the Show that follows must cancel it, or
        // onHide would fire during the next 30 frames.
        _f.Game.RunFrames(3);
        view.Show();
        _f.Game.RunFrames(30);

        Assert.Equal(0, hidden);
        Assert.Equal(1f, view.CanvasGroup.alpha);
    }

    [Fact]
    public void ScenePagesWithTheSameKey_KeepTheFirst()
    {
        PanelView ScenePage(string name) => new Hedgerow.Engine.Objects.Template(name, p => Hedgerow.Game.UI.Components.UiKit.Page(name, p, "Dup").gameObject)
            .Instantiate(_f.Canvas.transform).GetComponent<PanelView>()!;
        var a = ScenePage("A");
        var b = ScenePage("B");

        Assert.Equal(1, _f.Errors("PanelView Add Error!: Used same key Dup"));
        Assert.Same(a, PanelManager.Get("Dup"));
        // The refused duplicate must not take the first page's entry with it when it is destroyed.
        Hedgerow.Engine.Objects.Object.DestroyImmediate(b.gameObject);
        Assert.Same(a, PanelManager.Get("Dup"));
    }
}
