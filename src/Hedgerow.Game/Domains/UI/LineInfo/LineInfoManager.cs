using Hedgerow.Engine;
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.UI.LineInfo;

/// <summary>The toast service: every call shows its own line at once, with the error sound; nothing is queued.</summary>
[ExecutionOrder(-100)]
public sealed class LineInfoManager : MonoBehaviour
{
    private static readonly EngineLocal<LineInfoManager> _slot = new();
    private static LineInfoManager? Self { get => _slot.Value; set => _slot.Value = value; }

    public Template? lineInfoItem;
    public Transform? parent;

    // Lines that have played out, hidden for the next toast; one is built ahead, so a toast in the fight builds nothing.
    private readonly Stack<LineInfoItem> _idle = new();
    private Action<LineInfoItem>? _release;

    // Not published: the game goes through the static calls; the boot and the tests look at the live one.
    internal static LineInfoManager? Instance => Self ? Self : null;

    protected override void Awake()
    {
        if (Self && !ReferenceEquals(Self, this))
        {
            Destroy(gameObject);
            return;
        }
        Self = this;
        lineInfoItem ??= DefaultLine();
        parent ??= transform;
    }

    // After Awake, so a template or parent handed in after the manager was made is the one used.
    protected override void Start() => PrepareLines(1);

    private const string ErrorSoundKey = "ui_error";

    /// <summary>Builds idle lines until that many wait, and the error sound, ahead of a fight (a level's load).</summary>
    public static void Prepare(int lines)
    {
        Instance?.PrepareLines(lines);
        SoundManager.Prewarm(ErrorSoundKey, 1);
    }

    private void PrepareLines(int count)
    {
        if (lineInfoItem == null) return;
        while (_idle.Count < count && Build() is { } line) Release(line);
    }

    private LineInfoItem? Build()
    {
        var built = lineInfoItem!.Instantiate(parent ?? transform);
        var line = built.GetComponent<LineInfoItem>();
        if (line == null) Destroy(built);
        return line;
    }

    private void Release(LineInfoItem line)
    {
        if (line.IsDestroyed) return;
        line.gameObject.SetActive(false);
        _idle.Push(line);
    }

    private LineInfoItem? TakeLine()
    {
        while (_idle.Count > 0)
        {
            var line = _idle.Pop();
            if (line.IsDestroyed || line.transform.parent != (parent ?? transform)) continue;
            line.transform.SetAsLastSibling();
            line.gameObject.SetActive(true);
            return line;
        }
        return Build();
    }

    private void ShowLine(string message, float duration)
    {
        (parent ?? transform).SetAsLastSibling();
        TakeLine()?.Init(message, duration, _release ??= Release);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Self, this)) Self = null;
    }

    public static void Show(string message, float duration)
    {
        var self = Instance;
        if (self == null || self.lineInfoItem == null)
        {
            Logger.For<LineInfoManager>().Warning($"No toast service; the message '{message}' is only logged");
        }
        else self.ShowLine(message, duration);
        SoundManager.PlaySoundEffect(ErrorSoundKey);
    }

    /// <summary>Builds the toast layer on the main canvas; it moves above every page when a toast shows.</summary>
    public static LineInfoManager Create(Transform canvas)
    {
        var root = UiKit.Rect("LineInfo", canvas);
        root.Stretch();
        var manager = root.gameObject.AddComponent<LineInfoManager>();
        // Usable at once, also when built inside a scene that awakes its objects only at the end.
        manager.lineInfoItem = DefaultLine();
        manager.parent = root;
        if (!Self) Self = manager;
        return manager;
    }

    private static Template DefaultLine() => new("LineInfoItem", p =>
    {
        // Between the home page's mission card and its PLAY button, clear of the chapter title.
        var rt = UiKit.Rect("LineInfoItem", p!, new Vector2(0.5f, 0.36f), new Vector2(1180f, 170f), Vector2.Zero);
        rt.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var back = UiKit.Fill(rt, UiKit.Night.WithAlpha(0.92f), ImageShape.RoundedRectangle, 75f);
        back.raycastTarget = false;
        var edge = UiKit.Rect("Edge", rt, new Vector2(0f, 0.5f), new Vector2(14f, 96f), new Vector2(46f, 0f));
        UiKit.Fill(edge, UiKit.Alert, ImageShape.RoundedRectangle, 7f).raycastTarget = false;
        var item = rt.gameObject.AddComponent<LineInfoItem>();
        item.messageLabel = UiKit.Label(rt, "Message", "", 64f, UiKit.Ink);
        return rt.gameObject;
    });
}
