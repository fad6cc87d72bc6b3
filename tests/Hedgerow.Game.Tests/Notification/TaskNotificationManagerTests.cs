/*
 * Checks the timing and look of the task toasts. Texts go into the static queue through AddQueue,
 * the manager shows them one by one as child items, and the tests sample those children before
 * each frame. The first test measures the distance between toasts; the second records a toast's
 * whole life twice and compares the two, since the same item object is used again.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Task;

namespace Hedgerow.Game.Tests.Notification;

public sealed class TaskNotificationManagerTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ToastsQueuedInOneFrame_ShowOneAtATime_HalfASecondApart()
    {
        var manager = TaskNotificationManager.Create();
        // The first and third texts are equal on purpose: a repeated text must get its own toast
        // and not be merged.
        TaskNotificationManager.AddQueue("Kill 10 enemies");
        TaskNotificationManager.AddQueue("Win 3 levels");
        TaskNotificationManager.AddQueue("Kill 10 enemies");

        var starts = new List<(int Frame, string Text)>();
        TaskNotificationItem? current = null;
        // Nine seconds are enough: the third toast starts at about 2 * 2.6 = 5.2 s and is gone by
        // about 7.3 s.
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            var items = manager.GetComponentsInChildren<TaskNotificationItem>();
            Assert.True(items.Length <= 1, "two toasts at once");
            var item = items.Length == 1 ? items[0] : null;
            // A start is an item that was not there a frame ago. The empty frames between toasts
            // reset current to null, so a reused item object still counts as a new start.
            if (item != null && !ReferenceEquals(item, current)) starts.Add((frame, item.Message));
            current = item;
            _game.RunFrames(1);
        }

        Assert.Equal(["Kill 10 enemies", "Win 3 levels", "Kill 10 enemies"], starts.Select(s => s.Text));
        // A toast lasts 2.1 s and the next follows 0.5 s after it: 2.6 s from start to start.
        Assert.InRange(starts[1].Frame - starts[0].Frame, 154, 158);
        Assert.InRange(starts[2].Frame - starts[1].Frame, 154, 158);
        Assert.Empty(TaskNotificationManager.Queue);
    }

    // How the toast on screen looks: its text, opacity, line fill and size.
    private static (string, float, float, float)? Look(TaskNotificationManager manager)
    {
        var items = manager.GetComponentsInChildren<TaskNotificationItem>();
        if (items.Length == 0) return null;
        var item = items[0];
        return (item.Message, item.GetComponent<Hedgerow.Engine.UI.CanvasGroup>()!.alpha, item.lineImage!.fillAmount, item.transform.localScale.X);
    }

    [Fact]
    public void AToastShownAgain_LooksFrameByFrameLikeTheFirst()
    {
        var manager = TaskNotificationManager.Create();
        _game.RunFrames(1);
        var lives = new List<List<(string, float, float, float)>>();
        TaskNotificationItem? first = null;
        for (int show = 0; show < 2; show++)
        {
            TaskNotificationManager.AddQueue("Kill 10 enemies");
            // With nothing showing, AddQueue puts the toast up at once, before a frame has run.
            var item = manager.GetComponentsInChildren<TaskNotificationItem>().Single();
            if (show == 0) first = item;
            else Assert.Same(first, item);
            var looks = new List<(string, float, float, float)>();
            // Sampled before each frame, so the first entry is the look right after queueing; Look
            // gives null once the toast is gone, which ends the loop.
            while (Look(manager) is { } look)
            {
                looks.Add(look);
                _game.RunFrames(1);
            }
            lives.Add(looks);
            // One second outlasts the 0.5 s pause between toasts, so the second round also starts
            // at once.
            _game.RunFrames(60);
        }
        // 2.1 s at 60 frames a second is 126 samples.
        Assert.InRange(lives[0].Count, 120, 130);
        Assert.Equal(lives[0], lives[1]);
        Assert.Empty(TaskNotificationManager.Queue);
    }
}
