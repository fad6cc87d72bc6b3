using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.Task;

/// <summary>Shows task toasts one after another, never two at once, with half a second between them.</summary>
public sealed class TaskNotificationManager : MonoBehaviour
{
    public const float Gap = 0.5f;

    private static TaskNotificationManager? _instance;
    private static List<string> _notificationQueue = new();

    public Template? taskNotificationItem;
    public Transform? parent;

    public static TaskNotificationManager? Instance => _instance ? _instance : null;

    /// <summary>The waiting texts; the first is the toast on screen.</summary>
    public static IReadOnlyList<string> Queue => _notificationQueue;

    protected override void Awake()
    {
        if (_instance && !ReferenceEquals(_instance, this))
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        _notificationQueue = new List<string>();
        taskNotificationItem ??= DefaultItem();
        parent ??= transform;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public static void AddQueue(string taskInfo)
    {
        if (Instance == null)
        {
            Logger.For<TaskNotificationManager>().Warning($"No task toast manager; the toast '{taskInfo}' is dropped");
            return;
        }
        bool idle = _notificationQueue.Count == 0;
        _notificationQueue.Add(taskInfo);
        if (idle) ShowNotification(taskInfo);
    }

    public static void ShowNotification(string taskInfo)
    {
        var self = Instance;
        if (self == null || self.taskNotificationItem == null) return;
        var item = self.taskNotificationItem.Instantiate(self.parent ?? self.transform).GetComponent<TaskNotificationItem>();
        if (item == null)
        {
            Logger.For<TaskNotificationManager>().Error("The task toast template has no TaskNotificationItem; the queue is cleared");
            _notificationQueue.Clear();
            return;
        }
        item.Init(taskInfo, () => self.OnToastDone(taskInfo));
    }

    private void OnToastDone(string taskInfo)
    {
        _notificationQueue.Remove(taskInfo);
        StartCoroutine(ShowNext());
    }

    private static IEnumerator ShowNext()
    {
        if (_notificationQueue.Count == 0) yield break;
        yield return new WaitForSeconds(Gap);
        if (_notificationQueue.Count > 0) ShowNotification(_notificationQueue[0]);
    }

    /// <summary>Builds the toast layer: its own canvas above the pages.</summary>
    public static TaskNotificationManager Create()
    {
        var root = UiKit.Rect("TaskNotificationCanvas", null);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 45;
        root.gameObject.AddComponent<CanvasScaler>();
        DontDestroyOnLoad(root.gameObject);
        return root.gameObject.AddComponent<TaskNotificationManager>();
    }

    private static Template DefaultItem() => new("TaskNotificationItem", p =>
    {
        var rt = UiKit.Rect("TaskNotificationItem", p!, new Vector2(0.5f, 0.86f), new Vector2(1180f, 170f), Vector2.Zero);
        rt.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        UiKit.Fill(rt, UiKit.OliveDark.WithAlpha(0.95f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var item = rt.gameObject.AddComponent<TaskNotificationItem>();
        var label = UiKit.Rect("Message", rt, new Vector2(0.5f, 0.58f), new Vector2(1100f, 100f), Vector2.Zero);
        item.messageLabel = UiKit.Label(label, "", 54f, UiKit.Ink);
        var line = UiKit.Rect("Line", rt, new Vector2(0.5f, 0.18f), new Vector2(1000f, 12f), Vector2.Zero);
        item.lineImage = UiKit.Fill(line, UiKit.Brass, ImageShape.Rectangle, 0f);
        item.lineImage.raycastTarget = false;
        return rt.gameObject;
    });
}
