/*
 * Drives presses, moves and releases through the test host and checks which UI element receives
 * them, and whether the UI or the game owns the touch. Each test builds a canvas in its own
 * engine, sends pointer events in screen pixels and runs frames between them so that they take
 * effect. The screen is 1440 by 2960 with y pointing up, so elements placed at zero on a canvas
 * sit around (720, 1480). Results are read from click counters, from the pointer-over-UI flag, or
 * from how far a list has moved.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Ways to set up the front button. Those that make it non-interactable still block the
    /// pointer, so neither button is clicked; letting rays through, not being a target or being
    /// inactive passes the click to the button behind.
    /// </summary>
    public enum Front
    {
        Plain,
        GroupLetsThrough,
        NotInteractable,
        GroupNotInteractable,
        NoRaycastTarget,
        Inactive,
    }

    [Theory]
    [InlineData(Front.Plain, 1, 0, true)]
    [InlineData(Front.GroupLetsThrough, 0, 1, true)]
    [InlineData(Front.NotInteractable, 0, 0, true)]
    [InlineData(Front.GroupNotInteractable, 0, 0, true)]
    [InlineData(Front.NoRaycastTarget, 0, 1, true)]
    [InlineData(Front.Inactive, 0, 1, true)]
    public void Click_GoesToTheFrontmostElementThatTakesThePointer(Front front, int frontClicks, int backClicks, bool overUi)
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas();
        var (_, back) = UiBuilder.Button("Back", canvas, Vector2.Zero, new Vector2(400, 400));
        // The holder comes after the back button under the same canvas, so its child lies in
        // front. It also gives the group cases a parent to act through, which leaves the back
        // button unaffected.
        var holder = UiBuilder.Rect("Holder", canvas, Vector2.Zero, new Vector2(400, 400));
        var (frontButton, frontCount) = UiBuilder.Button("Front", holder, Vector2.Zero, new Vector2(300, 300));
        switch (front)
        {
            case Front.GroupLetsThrough: holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Front.NotInteractable: frontButton.interactable = false; break;
            case Front.GroupNotInteractable: holder.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Front.NoRaycastTarget: frontButton.GetComponent<Image>()!.raycastTarget = false; break;
            case Front.Inactive: frontButton.gameObject.SetActive(false); break;
        }
        t.RunFrames(1);
        var centre = new Vector2(720, 1480);

        t.Host.PointerDown(centre);
        t.RunFrames(1);
        // Read while the pointer is still down. It is true in every case, because either the front
        // or the back button takes the pointer.
        bool overWhilePressed = EventSystem.IsPointerOverUI;
        t.Host.PointerUp(centre);
        t.RunFrames(1);

        Assert.Equal(frontClicks, frontCount.Count);
        Assert.Equal(backClicks, back.Count);
        Assert.Equal(overUi, overWhilePressed);
    }

    [Fact]
    public void Touch_OnEmptyScreen_IsLeftToTheGame()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas();
        UiBuilder.Button("Button", canvas, Vector2.Zero, new Vector2(200, 200));
        // The button covers 620 to 820 across and 1380 to 1580 up, so this point is well clear of
        // it.
        t.Host.PointerDown(new Vector2(50, 50));
        t.RunFrames(1);
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void TouchThatBeganOnTheUi_StaysTheUis_UntilAfterItsRelease()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas();
        UiBuilder.Button("Button", canvas, Vector2.Zero, new Vector2(300, 300));
        t.Host.PointerDown(new Vector2(720, 1480));
        t.RunFrames(1);
        // The button spans 570 to 870 across, so the pointer has left it, yet the touch still
        // belongs to the UI because of where it began.
        t.Host.PointerMove(new Vector2(100, 100));
        t.RunFrames(1);
        Assert.True(EventSystem.IsPointerOverUI);
        t.Host.PointerUp(new Vector2(100, 100));
        t.RunFrames(1);
        // The flag holds through the frame that handles the release and clears one frame later, so
        // game code that looks at the release in that frame still finds it owned by the UI.
        Assert.True(EventSystem.IsPointerOverUI);
        t.RunFrames(1);
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void HigherSortingCanvas_TakesThePointer_EvenWhenMadeFirst()
    {
        using var t = new TestEngine();
        // The canvas with the higher order is made first, so creation order and sorting order
        // point to different winners and only sorting can give the expected result.
        var top = UiBuilder.Canvas("Top", sortingOrder: 5);
        var (_, topClicks) = UiBuilder.Button("Top button", top, Vector2.Zero, new Vector2(300, 300));
        var bottom = UiBuilder.Canvas("Bottom", sortingOrder: 0);
        var (_, bottomClicks) = UiBuilder.Button("Bottom button", bottom, Vector2.Zero, new Vector2(300, 300));
        // No frames are run here, so Click has to carry the press and the release through by
        // itself.
        t.Host.Click(new Vector2(720, 1480));
        Assert.Equal(1, topClicks.Count);
        Assert.Equal(0, bottomClicks.Count);
    }

    [Fact]
    public void ReleaseOutsideThePressedButton_DoesNotClick()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas();
        var (_, clicks) = UiBuilder.Button("Button", canvas, Vector2.Zero, new Vector2(300, 300));
        t.Host.PointerDown(new Vector2(720, 1480));
        t.RunFrames(1);
        // The release comes without a move before it, so its own position must decide that the
        // click is lost.
        t.Host.PointerUp(new Vector2(100, 100));
        t.RunFrames(1);
        Assert.Equal(0, clicks.Count);
    }

    [Fact]
    public void RemovedListener_IsNotCalled_AndAThrowingListenerDoesNotStopTheOthers()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas();
        var (button, clicks) = UiBuilder.Button("Button", canvas, Vector2.Zero, new Vector2(300, 300));
        int removed = 0;
        // Kept in a variable because removal needs an equal delegate; writing the same lambda a
        // second time would not match.
        Action gone = () => removed++;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(gone);
        button.onClick.RemoveListener(gone);
        int after = 0;
        // Added after the throwing listener, so it is reached only if the exception does not end
        // the round of calls. The exception is expected in the log instead.
        button.onClick.AddListener(() => after++);
        t.Host.Click(new Vector2(720, 1480));
        Assert.Equal(1, clicks.Count);
        Assert.Equal(0, removed);
        Assert.Equal(1, after);
        Assert.Contains(t.Log.Lines, l => l.Message.Contains("boom"));
    }

    [Fact]
    public void DraggingAListThroughAButton_ScrollsTheListAndCancelsTheClick()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas(scaler: false);
        var view = UiBuilder.Rect("View", canvas, Vector2.Zero, new Vector2(400, 400));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Without this the list could coast on after the release, and the exact position checked
        // below would not hold.
        scroll.inertia = false;
        scroll.movementType = MovementType.Unrestricted;
        var content = UiBuilder.Rect("Content", view, Vector2.Zero, new Vector2(400, 1200));
        scroll.content = content;
        var (_, clicks) = UiBuilder.Button("Row", content, Vector2.Zero, new Vector2(400, 200));
        t.RunFrames(1);
        var start = new Vector2(720, 1480);

        // Six steps of 20 make 120 upward, while the list is expected at 100: the 20 travelled
        // before the drag took hold are not added afterwards.
        UiBuilder.Drag(t, start, new Vector2(0, 20), 6);
        t.RunFrames(1);

        // The list follows the pointer from where the drag began (past the drag threshold), without a jump.
        Assert.Equal(0, clicks.Count);
        Assert.Equal(100f, content.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(MovementType.Elastic, true)]
    [InlineData(MovementType.Clamped, false)]
    public void ListPulledPastItsTop_EndsBackInsideItsBounds(MovementType movement, bool overshootsWhileHeld)
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas(scaler: false);
        var view = UiBuilder.Rect("View", canvas, Vector2.Zero, new Vector2(400, 400));
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = movement;
        var content = UiBuilder.ScrollContent(view, 1200);
        scroll.content = content;
        t.RunFrames(1);
        var start = new Vector2(720, 1480);

        // Pull down: the content's top leaves the view's top.
        t.Host.PointerDown(start);
        t.RunFrames(1);
        for (int i = 1; i <= 10; i++)
        {
            // The tenth move reaches 200 below the start, the same point as the release, so
            // letting go adds no movement of its own.
            t.Host.PointerMove(start - new Vector2(0, 20 * i));
            t.RunFrames(1);
        }
        // Taken before the release, since both movement types end at 0 and differ only while held:
        // Elastic lets the content go below its bound, Clamped keeps it there.
        float held = content.anchoredPosition.Y;
        t.Host.PointerUp(start - new Vector2(0, 200));
        // Leaves the elastic list time to spring back. A normalized position of 1 then means the
        // top of the content.
        t.RunFrames(120);

        Assert.Equal(overshootsWhileHeld, held < -1f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void CutoutCover_BlocksAroundTheHole_AndLetsTheHoleThrough()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas(scaler: false);
        var (_, target) = UiBuilder.Button("Highlighted", canvas, Vector2.Zero, new Vector2(200, 200));
        var (_, other) = UiBuilder.Button("Other", canvas, new Vector2(400, 0), new Vector2(200, 200));
        // Made last, so it lies over both buttons, with its hole exactly over the first.
        UiBuilder.Spotlight(canvas, Vector2.Zero, new Vector2(200, 200), reach: 10);
        t.RunFrames(1);

        t.Host.Click(new Vector2(720, 1480));
        // 720 + 400 = 1120 is the centre of the other button, which lies outside the hole (620 to
        // 820), so the cover takes this click.
        t.Host.Click(new Vector2(1120, 1480));

        Assert.Equal(1, target.Count);
        Assert.Equal(0, other.Count);
    }
}
