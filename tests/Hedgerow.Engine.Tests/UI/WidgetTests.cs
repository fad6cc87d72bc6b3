/*
 * Checks text layout, button colours, fades, group alpha, scroll lists and the slider through what
 * they lay out, draw or report. The text tests call TextLayout directly with a measurer of fixed
 * width, so positions can be worked out by hand. The others make a TestEngine, build a small tree
 * with UiBuilder, change one thing and then usually run frames, because colours, scrolling and
 * tweens only move on as the engine runs. Tests that read the draw list turn on BuildDrawList
 * before the frames they look at.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// Gives every character a width of 10 whatever the font size, so the expected widths are just
    /// character counts times ten.
    /// </summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float Width(string text, float fontSize) => text.Length * 10f;
    }

    /// <summary>
    /// A colour name that isn't known leaves its opening tag in the text as written, while the
    /// closing tag is still dropped. A colour left open runs to the end of the text, and a lone
    /// angle bracket is plain text. A dash in the last column stands for a run without a colour of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>red</color> plain", 1, "red|plain", "FF0000|-")]
    [InlineData("<color=red>warm</color>", 1, "warm", "FF0000")]
    [InlineData("one<br>two\nthree", 3, "one|two|three", "-|-|-")]
    [InlineData("<color=nope>x</color>", 1, "<color=nope>x", "-")]
    [InlineData("<color=#00FF00>open", 1, "open", "00FF00")]
    [InlineData("a < b > c", 1, "a < b > c", "-")]
    public void RichText_GivesColouredRunsAndLines(string source, int lines, string runs, string colours)
    {
        // With no limit on the width nothing wraps, so the line count comes only from the break
        // tag and the newline.
        var layout = TextLayout.Build(source, 10f, float.PositiveInfinity, TextAnchor.UpperLeft, true, 1.2f, new FixedMeasurer());
        Assert.Equal(lines, layout.lineCount);
        var texts = new List<string>();
        var cols = new List<string>();
        for (int i = 0; i < layout.RunCount; i++)
        {
            var r = layout.Run(i);
            // A run keeps the space beside its tag, as in " plain" after the closing tag, so it is
            // trimmed before comparing.
            texts.Add(r.text.Trim());
            cols.Add(r.hasColor ? r.color.ToHex().TrimStart('#') : "-");
        }
        Assert.Equal(runs, string.Join("|", texts));
        Assert.Equal(colours, string.Join("|", cols));
    }

    [Fact]
    public void Wrapping_BreaksBetweenWords_AndAlignmentCentresEachLine()
    {
        // "aaa bbb" is 7 characters, 70 wide, and fits in 75; adding " ccc" would make 110, so the
        // third word goes to a second line.
        var layout = TextLayout.Build("aaa bbb ccc", 10f, 75f, TextAnchor.MiddleCenter, true, 1f, new FixedMeasurer());
        Assert.Equal(2, layout.lineCount);
        Assert.Equal("aaa bbb", layout.Run(0).text.TrimEnd());
        Assert.Equal("ccc", layout.Run(1).text);
        // The space at the break doesn't count towards the width: the first line is centred as 70
        // wide and starts at 2.5, the second as 30 wide and starts at 22.5.
        Assert.Equal((75f - 70f) / 2f, layout.Run(0).x, 3);
        Assert.Equal((75f - 30f) / 2f, layout.Run(1).x, 3);
        // Two lines of size 10 at spacing 1 make a block 20 high, so in a height of 100 the first
        // line starts 40 down.
        Assert.Equal((100f - 20f) / 2f, layout.TopOffset(100f) + layout.Run(0).y, 3);
    }

    // Its target on its own node, or on one drawn before it: a canvas group's change reaches the button only after
    // that one was drawn in the same pass.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AButton_ShowsEachChangeOfItsState(bool targetDrawnBefore)
    {
        using var t = new TestEngine();
        UiSystem.Current.BuildDrawList = true;
        var canvas = UiBuilder.Canvas();
        var groupNode = UiBuilder.Rect("Group", canvas, Vector2.Zero, new Vector2(300, 300));
        var group = groupNode.gameObject.AddComponent<CanvasGroup>();
        var image = UiBuilder.Rect("Face", groupNode, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Image>();
        // In the second case the button sits on a later sibling that has no graphic of its own, so
        // the image is drawn before the button is reached.
        var button = (targetDrawnBefore ? UiBuilder.Rect("Button", groupNode, Vector2.Zero, new Vector2(100, 100)).gameObject : image.gameObject)
            .AddComponent<Button>();
        button.targetGraphic = image;
        var pointer = new PointerEventData();
        var gold = new Color(0.9f, 0.7f, 0.2f);
        t.RunFrames(2);
        // The face is the only rectangle in the tree, and a second one would make this throw. When
        // nothing is drawn the result is the default colour, which is what the see-through steps
        // expect.
        Color Drawn()
        {
            var list = UiSystem.Current.DrawList;
            return Enumerable.Range(0, list.Count).Select(i => list[i]).SingleOrDefault(c => c.kind == UiDrawKind.Rect).color;
        }

        // The steps run in order and each starts from the state the last one left, so they can't
        // be reordered or run alone. The expected colours are read here, before any step runs: a
        // later change to normalColor or disabledColor doesn't alter them, which is why gold and
        // default are written out. The press made while the group is off must not be remembered,
        // as the next step expects the resting colour. Disabling the button takes its tint off the
        // image, while clearing the target leaves the last tint in place.
        var steps = new (string What, Action Change, Color Shown)[]
        {
            ("at rest", () => { }, button.normalColor),
            ("switched off", () => button.interactable = false, button.disabledColor),
            ("switched on", () => button.interactable = true, button.normalColor),
            ("its group switched off", () => group.interactable = false, button.disabledColor),
            ("pressed while its group is off", () => button.OnPointerDown(pointer), button.disabledColor),
            ("its group switched on", () => group.interactable = true, button.normalColor),
            ("pressed", () => button.OnPointerDown(pointer), button.pressedColor),
            ("released", () => button.OnPointerUp(pointer), button.normalColor),
            ("a new resting colour", () => button.normalColor = gold, gold),
            ("disabled", () => button.enabled = false, Color.white),
            ("enabled again", () => button.enabled = true, gold),
            ("its target replaced by nothing", () => button.targetGraphic = null, gold),
            ("switched off without a target", () => button.interactable = false, gold),
            ("its target given back", () => button.targetGraphic = image, button.disabledColor),
            ("a see-through look when switched off", () => button.disabledColor = new Color(1f, 1f, 1f, 0f), default),
            ("switched on under a group switched off", () =>
            {
                // Both flags change in one step: the button's own flag is on again, but the group
                // still holds it in the disabled look, which by now has no alpha.
                group.interactable = false;
                button.interactable = true;
            }, default),
            ("listed again while unseen", () => groupNode.sizeDelta = new Vector2(320, 300), default),
            // Drawn again with more than it was last listed with.
            ("its group switched on", () => group.interactable = true, gold),
        };
        foreach (var (what, change, shown) in steps)
        {
            change();
            // The second frame is for the case where the target was already drawn when the button
            // took on its new state.
            t.RunFrames(2);
            Assert.True(Drawn() == shown, $"{what}: drawn {Drawn()}, expected {shown}");
        }
    }

    [Fact]
    public void ImageFade_OnUnscaledTime_FinishesWhileTheGameIsStopped()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas();
        var image = UiBuilder.Rect("Panel", canvas, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Image>();
        image.color = Color.white.WithAlpha(0f);
        bool done = false;
        // Scaled time stands still from here on, so only a tween on unscaled time can move.
        t.Engine.Time.timeScale = 0f;

        image.DOFade(1f, 0.5f).SetUpdate(true).OnComplete(() => done = true);
        t.Host.RunSeconds(0.6f);

        Assert.True(done);
        Assert.Equal(1f, image.color.a, 4);

        var scaled = UiBuilder.Rect("Other", canvas, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<CanvasGroup>();
        scaled.alpha = 0f;
        // Without SetUpdate(true) the fade follows scaled time, so the same 0.6 seconds leave the
        // alpha where it started.
        scaled.DOFade(1f, 0.5f);
        t.Host.RunSeconds(0.6f);
        Assert.Equal(0f, scaled.alpha, 4);
    }

    [Fact]
    public void CanvasGroupAlpha_MultipliesDownTheTree_IntoWhatIsDrawn()
    {
        using var t = new TestEngine();
        UiSystem.Current.BuildDrawList = true;
        var canvas = UiBuilder.Canvas();
        var outer = UiBuilder.Rect("Outer", canvas, Vector2.Zero, new Vector2(100, 100));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiBuilder.Rect("Inner", outer, Vector2.Zero, new Vector2(50, 50));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        inner.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.8f);
        t.RunFrames(1);

        var list = UiSystem.Current.DrawList;
        Assert.Equal(1, list.Count);
        // Both groups and the image's own alpha multiply: 0.5 x 0.5 x 0.8 = 0.2. Only the inner
        // node has a graphic, hence the single entry in the list.
        Assert.Equal(0.2f, list[0].color.a, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void ScrollRect_NormalizedPosition_ReadsBackWhatWasSet(float value)
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas(scaler: false);
        var view = UiBuilder.Rect("View", canvas, Vector2.Zero, new Vector2(400, 400));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiBuilder.ScrollContent(view, 1400);
        scroll.content = content;
        t.RunFrames(1);

        // Content of 1400 in a view of 400 can scroll by 1000, so 0.25 puts the content at (1 -
        // 0.25) x 1000 = 750.
        scroll.verticalNormalizedPosition = value;

        Assert.Equal(value, scroll.verticalNormalizedPosition, 3);
        // 1 shows the top: the content's top edge meets the view's top edge.
        Assert.Equal((1f - value) * 1000f, content.anchoredPosition.Y, 2);
        // The position must also hold over later frames: a value within bounds gives the list no
        // reason to spring or drift.
        t.RunFrames(30);
        Assert.Equal(value, scroll.verticalNormalizedPosition, 3);
    }

    // A list scrolled to its end and left at rest: each change puts it out of bounds, and it springs back to rest
    // where its new bounds end.
    [Theory]
    [InlineData("content shrinks", 200f)]
    [InlineData("content moved past its end by hand", 1000f)]
    [InlineData("view made taller by its frame", 600f)]
    public void AScrollListAtRest_SpringsBackWhenItsBoundsChange(string change, float restsAt)
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas(scaler: false);
        var frame = UiBuilder.Rect("Frame", canvas, Vector2.Zero, new Vector2(400, 400));
        var view = UiBuilder.Rect("View", frame, Vector2.Zero, new Vector2(400, 400));
        // The view takes its size from the frame, so the last case can resize it without touching
        // the view itself.
        view.Stretch();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiBuilder.ScrollContent(view, 1400);
        scroll.content = content;
        t.RunFrames(1);
        scroll.verticalNormalizedPosition = 0f;
        t.RunFrames(10);
        Assert.Equal(1000f, content.anchoredPosition.Y, 1);

        // The end of the list is content height less view height. Shrunk content rests at 600 -
        // 400 = 200, content pushed to 1300 returns to 1400 - 400 = 1000, and the taller view
        // rests at 1400 - 800 = 600.
        switch (change)
        {
            case "content shrinks": content.sizeDelta = new Vector2(0, 600); break;
            case "content moved past its end by hand": content.anchoredPosition = new Vector2(0, 1300); break;
            case "view made taller by its frame": frame.sizeDelta = new Vector2(400, 800); break;
        }
        t.RunFrames(90);
        Assert.Equal(restsAt, content.anchoredPosition.Y, 1);
    }

    // A list laid out by its rows, scrolled to its end and left at rest, is out of the late update; each change that
    // can move it brings it back in time to move in the frame it did before (the next, after a relayout), and it
    // comes to rest again where its new bounds end.
    [Theory]
    [InlineData("dragged past its end", 1, 1000f)]
    [InlineData("given a speed", 1, 853f)]
    [InlineData("content moved past its end by hand", 1, 1000f)]
    [InlineData("content shrunk by its layout", 2, 160f)]
    [InlineData("view made taller by its frame", 1, 600f)]
    [InlineData("moved while disabled, then enabled", 1, 1000f)]
    [InlineData("moved while inactive, then activated", 1, 1000f)]
    public void AScrollListAtRest_LeavesTheLateUpdate_AndWakesForEachChange(string change, int movesAfterFrames, float restsAt)
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas(scaler: false);
        var frame = UiBuilder.Rect("Frame", canvas, Vector2.Zero, new Vector2(400, 400));
        var view = UiBuilder.Rect("View", frame, Vector2.Zero, new Vector2(400, 400));
        view.Stretch();
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiBuilder.ScrollContent(view, 0);
        // The content's height comes from its rows rather than from a set size: 14 rows of 100
        // make 1400, so the end of the list is again at 1000.
        content.gameObject.AddComponent<VerticalLayoutGroup>();
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var rows = new List<LayoutElement>();
        for (int i = 0; i < 14; i++)
        {
            var row = UiBuilder.Rect($"Row {i}", content, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<LayoutElement>();
            row.preferredHeight = 100;
            rows.Add(row);
        }
        scroll.content = content;
        t.RunFrames(1);
        scroll.verticalNormalizedPosition = 0f;
        t.RunFrames(10);
        Assert.Equal(1000f, content.anchoredPosition.Y, 1);
        // The list must be idle before the change, or the test would not show that the change woke
        // it.
        Assert.True(LeftTheLateUpdate(scroll));

        switch (change)
        {
            case "dragged past its end": UiBuilder.Drag(t, UiBuilder.Center(view), new Vector2(0, 20), 6); break;
            // A negative speed carries the content from the end back into its bounds, where no
            // spring acts. The speed dies away, and the list stops about 147 short of the 1000 it
            // started from.
            case "given a speed": scroll.velocity = new Vector2(0, -300); break;
            case "content moved past its end by hand": content.anchoredPosition = new Vector2(0, 1300); break;
            // The rows now add up to 14 x 40 = 560, so the end is at 160. The content only gets
            // its new height once the layout has run, hence the extra frame in this case.
            case "content shrunk by its layout": foreach (var row in rows) row.preferredHeight = 40; break;
            case "view made taller by its frame": frame.sizeDelta = new Vector2(400, 800); break;
            case "moved while disabled, then enabled":
                scroll.enabled = false;
                content.anchoredPosition = new Vector2(0, 1300);
                t.RunFrames(3);
                // While disabled the list must leave the content where it was put, even out of
                // bounds. The spring back may start only after enabling, and the frames counted
                // below start from there.
                Assert.Equal(1300f, content.anchoredPosition.Y);
                scroll.enabled = true;
                break;
            case "moved while inactive, then activated":
                // The same check with the whole node inactive instead of the component disabled.
                view.gameObject.SetActive(false);
                content.anchoredPosition = new Vector2(0, 1300);
                t.RunFrames(3);
                Assert.Equal(1300f, content.anchoredPosition.Y);
                view.gameObject.SetActive(true);
                break;
        }
        // Read after the change, since some changes move the content themselves. The content must
        // stay exactly here for movesAfterFrames - 1 frames, which is none in most cases, and move
        // in the very next one.
        float from = content.anchoredPosition.Y;
        t.RunFrames(movesAfterFrames - 1);
        Assert.Equal(from, content.anchoredPosition.Y);
        t.RunFrames(1);
        Assert.NotEqual(from, content.anchoredPosition.Y);
        t.RunFrames(300);
        // Compared to the nearest whole unit, as the list may stop a fraction away from its exact
        // end.
        Assert.Equal(restsAt, content.anchoredPosition.Y, 0);
        Assert.True(LeftTheLateUpdate(scroll));
    }

    /// <summary>
    /// A set bit in idlePhases marks a phase the component currently sits out, so the late update
    /// bit is tested alone, whatever the other bits are.
    /// </summary>
    private static bool LeftTheLateUpdate(ScrollRect scroll) => (scroll.idlePhases & BehaviourPhase.LateUpdate) != 0;

    [Fact]
    public void Slider_ClampsItsValue_AndRaisesOnlyOnChange()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas();
        var slider = UiBuilder.Rect("Slider", canvas, Vector2.Zero, new Vector2(400, 40)).gameObject.AddComponent<Slider>();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        slider.value = 2f;
        slider.value = 1f;
        slider.value = float.NaN;
        slider.SetValueWithoutNotify(0.5f);

        // Setting 2 is clamped to 1 and raised. Setting 1 again changes nothing and stays silent,
        // NaN becomes 0 and is raised, and SetValueWithoutNotify changes the value without an
        // entry here.
        Assert.Equal([1f, 0f], seen);
        Assert.Equal(0.5f, slider.value);
    }
}
