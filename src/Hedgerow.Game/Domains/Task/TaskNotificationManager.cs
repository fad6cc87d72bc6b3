using Hedgerow.Engine;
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

    private static readonly EngineLocal<TaskNotificationManager> _slot = new();
    private static TaskNotificationManager? Self { get => _slot.Value; set => _slot.Value = value; }
    private static readonly EngineLocal<List<string>> _queue = new();
    private static List<string> NotificationQueue => _queue.Value ??= new List<string>();

    public Template? taskNotificationItem;
    public Transform? parent;

    private static readonly WaitForSeconds GapWait = new(Gap);
    // The toast every task shows in turn: built ahead and hidden between toasts, so a toast in the fight builds nothing.
    private TaskNotificationItem? _toast;
    private string _toastInfo = "";
    private Action? _toastDone;

    // Not published: the game goes through the static calls; the boot and the tests look at the live one.
    internal static TaskNotificationManager? Instance => Self ? Self : null;

    /// <summary>The waiting texts; the first is the toast on screen.</summary>
    public static IReadOnlyList<string> Queue => NotificationQueue;

    protected override void Awake()
    {
        if (Self && !ReferenceEquals(Self, this))
        {
            Destroy(gameObject);
            return;
        }
        Self = this;
        _queue.Value = new List<string>();
        taskNotificationItem ??= DefaultItem();
        parent ??= transform;
    }

    // After Awake, so a template handed in after the manager was made is the one built.
    protected override void Start() => PrepareToast();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Self, this)) Self = null;
    }

    private void PrepareToast()
    {
        if (taskNotificationItem == null || (_toast != null && !_toast.IsDestroyed)) return;
        var built = taskNotificationItem.Instantiate(parent ?? transform);
        _toast = built.GetComponent<TaskNotificationItem>();
        if (_toast == null) Destroy(built);
        else built.SetActive(false);
    }

    // The kept toast when it is free; a fresh one while it is still on screen.
    private TaskNotificationItem? TakeToast()
    {
        if (taskNotificationItem == null) return null;
        PrepareToast();
        if (_toast != null && !_toast.gameObject.activeSelf) return _toast;
        return taskNotificationItem.Instantiate(parent ?? transform).GetComponent<TaskNotificationItem>();
    }

    public static void AddQueue(string taskInfo)
    {
        if (Instance == null)
        {
            Logger.For<TaskNotificationManager>().Warning($"No task toast manager; the toast '{taskInfo}' is dropped");
            return;
        }
        bool idle = NotificationQueue.Count == 0;
        NotificationQueue.Add(taskInfo);
        if (idle) ShowNotification(taskInfo);
    }

    public static void ShowNotification(string taskInfo)
    {
        var self = Instance;
        if (self == null || self.taskNotificationItem == null) return;
        self.Show(taskInfo);
    }

    private void Show(string taskInfo)
    {
        var item = TakeToast();
        if (item == null)
        {
            Logger.For<TaskNotificationManager>().Error("The task toast template has no TaskNotificationItem; the queue is cleared");
            NotificationQueue.Clear();
            return;
        }
        if (ReferenceEquals(item, _toast))
        {
            _toastInfo = taskInfo;
            item.gameObject.SetActive(true);
            item.Init(taskInfo, _toastDone ??= () => OnToastDone(_toastInfo), hideWhenDone: true);
        }
        else ShowFresh(item, taskInfo);
    }

    private void ShowFresh(TaskNotificationItem item, string taskInfo) => item.Init(taskInfo, () => OnToastDone(taskInfo));

    private void OnToastDone(string taskInfo)
    {
        NotificationQueue.Remove(taskInfo);
        StartCoroutine(ShowNext());
    }

    private static IEnumerator ShowNext()
    {
        if (NotificationQueue.Count == 0) yield break;
        yield return GapWait;
        if (NotificationQueue.Count > 0) ShowNotification(NotificationQueue[0]);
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
