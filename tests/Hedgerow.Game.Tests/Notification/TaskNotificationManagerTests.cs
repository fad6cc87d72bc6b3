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
        TaskNotificationManager.AddQueue("Kill 10 enemies");
        TaskNotificationManager.AddQueue("Win 3 levels");
        TaskNotificationManager.AddQueue("Kill 10 enemies");

        var starts = new List<(int Frame, string Text)>();
        TaskNotificationItem? current = null;
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            var items = manager.GetComponentsInChildren<TaskNotificationItem>();
            Assert.True(items.Length <= 1, "two toasts at once");
            var item = items.Length == 1 ? items[0] : null;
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
}
