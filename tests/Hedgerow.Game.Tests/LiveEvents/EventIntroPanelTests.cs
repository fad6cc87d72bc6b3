/*
 * Drives a minimal intro panel through its reveal, its buttons and its window, and follows the
 * flag it was opened with. The constructor registers a template that builds ProbeIntro, Show sets
 * the window and opens it, SecondsUntil runs frames, and Leave takes one way out. The flag is true
 * while a page holds it and false once it is given back. ProbeIntro counts its joins and keeps the
 * flag passed to OpenNext, so a test can tell a hand-over from a give-back.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.LiveEvents;

/// <summary>An intro panel of no event in particular: what every event's intro does with its flag, its reveal and its window.</summary>
public sealed class EventIntroPanelTests : IDisposable
{
    private readonly PageFixture _f = new();
    private readonly BoolVariable _flag = new(true, "upsellLock");
    /// <summary>
    /// Read afresh on each use, so it follows every Clock.Advance.
    /// </summary>
    private DateTime Now => _f.Game.Clock.Now;

    public EventIntroPanelTests()
    {
        // Registered before any test asks PanelManager for the probe; the objects are built when
        // the factory runs.
        Resources.Register(nameof(ProbeIntro), () => new Template(nameof(ProbeIntro), parent =>
        {
            var view = UiKit.Page(nameof(ProbeIntro), parent, nameof(ProbeIntro), canLoad: true);
            var root = (RectTransform)view.transform;
            var panel = root.gameObject.AddComponent<ProbeIntro>();
            panel.backgroundButton = UiKit.Button(UiKit.Rect("Background", root, new Vector2(0.5f, 0.5f), new Vector2(2000f, 2000f), Vector2.Zero), UiKit.Night);
            // Three blocks to match the three RuleTerms. infoObjects and infoTexts run in
            // parallel, so both are filled in the same pass, at anchor heights 0.8, 0.7 and 0.6.
            for (int i = 0; i < 3; i++)
            {
                var block = UiKit.Rect("Info" + i, root, new Vector2(0.5f, 0.8f - i * 0.1f), new Vector2(800f, 100f), Vector2.Zero);
                panel.infoObjects.Add(block.gameObject.AddComponent<CanvasGroup>());
                panel.infoTexts.Add(UiKit.Label(block, "Text", "", 40f, UiKit.Ink));
            }
            panel.timeInfo = UiKit.Rect("Timer", root, new Vector2(0.5f, 0.3f), new Vector2(800f, 100f), Vector2.Zero);
            panel.remainingTimeText = UiKit.Label(panel.timeInfo, "Time", "", 40f, UiKit.Ink);
            panel.startButton = UiKit.Button(UiKit.Rect("Start", root, new Vector2(0.5f, 0.1f), new Vector2(400f, 100f), Vector2.Zero), UiKit.Amber);
            // Same anchor and size as Start, so the two buttons share one place and should not
            // show together.
            panel.closeButton = UiKit.Button(UiKit.Rect("Close", root, new Vector2(0.5f, 0.1f), new Vector2(400f, 100f), Vector2.Zero), UiKit.Olive);
            return view.gameObject;
        }));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Opens the probe with its window starting and ending at the given offsets from now.</summary>
    private ProbeIntro Show(TimeSpan toStart, TimeSpan toEnd)
    {
        // The window is set before the panel opens; otherwise it would open on default dates,
        // which count as a shut window.
        var panel = PanelManager.Get<ProbeIntro>()!;
        (panel.start, panel.end) = (Now + toStart, Now + toEnd);
        panel.Show(_flag);
        return panel;
    }

    // Seconds of the fixed step until the condition holds.
    private float SecondsUntil(Func<bool> condition, float limit = 10f)
    {
        int frames = 0;
        // The condition is tested before the first frame, so one that already holds costs 0 s. The
        // default limit of 10 s allows 600 frames.
        while (!condition() && frames < limit * 60)
        {
            _f.Game.RunFrames(1);
            frames++;
        }
        Assert.True(condition(), $"not within {limit} s");
        return frames / 60f;
    }

    /// <summary>
    /// Invokes the handlers directly, so a way out can be tried while its button is hidden. A name
    /// with no case, such as "window ends", does nothing.
    /// </summary>
    private static void Leave(ProbeIntro panel, string way)
    {
        switch (way)
        {
            case "close": panel.closeButton!.onClick.Invoke(); break;
            case "background": panel.backgroundButton!.onClick.Invoke(); break;
            case "hide": panel.Hide(); break;
            case "start": panel.startButton!.onClick.Invoke(); break;
        }
    }

    [Theory]
    [InlineData("close")]
    [InlineData("background")]
    [InlineData("hide")]
    [InlineData("window ends")]
    public void EveryWayOutButStartGivesTheFlagBackOnce_AndTheClosingPanelNeverTouchesItAgain(string way)
    {
        // Thirty seconds outlast the reveal, whose timer comes after about 3.5 s, and the 31 s
        // jump below is sure to pass the end.
        var panel = Show(TimeSpan.FromHours(-1), TimeSpan.FromSeconds(30));
        SecondsUntil(() => panel.Counting);
        if (way == "window ends")
        {
            _f.Game.Clock.Advance(TimeSpan.FromSeconds(31));
            SecondsUntil(() => !_flag.Value, 2f);
        }
        else Leave(panel, way);
        Assert.False(_flag.Value);
        // The queue reuses its flag for the next page while this one still fades: nothing here may clear it again.
        _flag.Value = true;
        foreach (var other in new[] { "close", "background", "hide", "start" }) Leave(panel, other);
        // Carries the button cases past the window's end too, so a late expiry would show as a
        // cleared flag.
        _f.Game.Clock.Advance(TimeSpan.FromMinutes(1));
        // 90 frames are 1.5 s, within which the fade must finish and the panel unload.
        _f.Game.RunFrames(90);
        Assert.True(_flag.Value);
        Assert.Equal(0, panel.joins);
        Assert.False(PanelManager.IsLoaded<ProbeIntro>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartHandsTheFlagOn_AndThePanelWaitsHiddenUntilTheNextPageGivesItBack(bool nextPageOpens)
    {
        var panel = Show(TimeSpan.FromHours(-1), TimeSpan.FromHours(1));
        // Becomes the result of OpenNext: whether the next page took the flag.
        panel.nextOpens = nextPageOpens;
        SecondsUntil(() => panel.StartShown);
        Leave(panel, "start");
        Assert.Equal(1, panel.joins);
        Assert.Same(_flag, panel.handed);
        if (!nextPageOpens)
        {
            // Nobody took it: it goes back to the queue at once.
            Assert.False(_flag.Value);
            _f.Game.RunFrames(30);
            Assert.False(PanelManager.IsLoaded<ProbeIntro>());
            return;
        }
        // The flag now belongs to the next page, so neither another press nor the window's end, an
        // hour behind after the jump, may clear it or join again.
        foreach (var other in new[] { "close", "background", "hide", "start" }) Leave(panel, other);
        _f.Game.Clock.Advance(TimeSpan.FromHours(2));
        _f.Game.RunFrames(90);
        Assert.True(_flag.Value);
        Assert.Equal(1, panel.joins);
        Assert.False(panel.View.Visible);
        // The queue watches the panel it opened: it stays until the page after it clears the flag.
        Assert.True(PanelManager.IsLoaded<ProbeIntro>());
        _flag.Value = false;
        _f.Game.RunFrames(2);
        Assert.False(PanelManager.IsLoaded<ProbeIntro>());
    }

    [Theory]
    // The window shut: three blocks, the timer, then the close; no Start.
    [InlineData(false, 4.25f)]
    // The window open: the Start arrives instead, 0.25 s after the timer, and no close.
    [InlineData(true, 4.0f)]
    public void TheRevealBringsBlocksTimerAndOneButton_OnItsBeat(bool windowOpen, float buttonAt)
    {
        var panel = windowOpen ? Show(TimeSpan.FromHours(-1), TimeSpan.FromHours(1)) : Show(TimeSpan.FromHours(1), TimeSpan.FromHours(2));
        // Timing starts after this frame, with all blocks still transparent and the timer hidden.
        _f.Game.RunFrames(1);
        Assert.All(panel.infoObjects, g => Assert.Equal(0f, g.alpha));
        Assert.False(panel.remainingTimeText!.gameObject.activeSelf);
        float t = 0f;
        float[] blocks = [0.5f, 1.65f, 2.8f];
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            // SecondsUntil returns just the span it waited, so t adds them up: 0.5, then 1.15 more
            // for 1.65, then 1.15 more for 2.8.
            t += SecondsUntil(() => panel.infoObjects[k].alpha > 0f);
            Assert.InRange(t, blocks[i] - 0.05f, blocks[i] + 0.05f);
        }
        t += SecondsUntil(() => panel.Counting);
        Assert.InRange(t, 3.5f, 3.6f);
        Assert.Equal(["a", "b", "c"], panel.infoTexts.Select(x => x.text));
        t += SecondsUntil(() => panel.StartShown || panel.CloseShown);
        // With the window shut the close button may come from 4.2 to 4.3 s, with it open Start
        // from 3.95 to 4.05 s.
        Assert.InRange(t, buttonAt - 0.05f, buttonAt + 0.05f);
        Assert.Equal(windowOpen, panel.StartShown);
        Assert.Equal(!windowOpen, panel.CloseShown);
    }

    [Fact]
    public void AWindowOpeningUnderThePanel_PutsStartInTheCloseButtonsPlace()
    {
        // Eight seconds lie beyond the reveal, so the close button comes first; the 10 s jump then
        // passes the start.
        var panel = Show(TimeSpan.FromSeconds(8), TimeSpan.FromHours(1));
        SecondsUntil(() => panel.CloseShown);
        Assert.False(panel.StartShown);
        _f.Game.Clock.Advance(TimeSpan.FromSeconds(10));
        SecondsUntil(() => panel.StartShown, 2f);
        Assert.False(panel.CloseShown);
        Assert.True(_flag.Value);
    }

    [Fact]
    public void APanelForReadingOffersNoStart()
    {
        // Opened without the Show helper, which would pass a flag. The window is open, so a
        // missing Start must come from the reading mode.
        var panel = PanelManager.Get<ProbeIntro>()!;
        (panel.start, panel.end) = (Now - TimeSpan.FromHours(1), Now + TimeSpan.FromHours(1));
        panel.ShowForReading();
        // Six seconds are well past the 4 s at which Start would have appeared.
        _f.Game.RunFrames(6 * 60);
        Assert.False(panel.StartShown);
        // Even a direct click on the hidden button must not join.
        Leave(panel, "start");
        Assert.Equal(0, panel.joins);
    }
}

/// <summary>
/// The smallest concrete intro: public fields feed the window and the answer of OpenNext, and joins
/// and handed record what the base class called.
/// </summary>
public sealed class ProbeIntro : EventIntroPanel
{
    public DateTime start, end;
    public bool nextOpens = true;
    public int joins;
    public BoolVariable? handed;

    /// <summary>
    /// Strict at both ends, so at exactly start the window is still shut.
    /// </summary>
    private bool IsOpen => Hedgerow.Game.Scripts.SystemTimer.Now > start && Hedgerow.Game.Scripts.SystemTimer.Now < end;

    protected override (DateTime start, DateTime end)? Window => (start, end);
    protected override bool WindowIsOpen => IsOpen;
    protected override bool CanStart => IsOpen;
    protected override IReadOnlyList<string> RuleTerms => ["a", "b", "c"];

    public void ShowForReading() => Open(true, null);

    protected override void Join() => joins++;

    /// <summary>
    /// Returning false says that no page took the flag, and the panel then gives it back itself.
    /// </summary>
    protected override bool OpenNext(BoolVariable? flag)
    {
        handed = flag;
        return nextOpens;
    }
}
