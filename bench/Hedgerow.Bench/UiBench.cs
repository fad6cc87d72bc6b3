using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine;
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Bench;

/// <summary>
/// A canvas of 500 widgets (or --widgets N, in cards of 25), a fifth of them tweening, with the draw list built: after a
/// warm-up, 15 timed blocks of headless frames, the median block's wall and processor time per frame reported (a block
/// the shared machine stalled does not move it).
/// </summary>
public static class UiBench
{
    private const int Blocks = 15;

    public const int DefaultWidgets = 500;

    public static string Run(int widgets = DefaultWidgets)
    {
        using var host = BenchHost.Create(1080, 2220);
        UiSystem.Current.BuildDrawList = true;
        Build(Math.Max(1, widgets / 25));
        // About the same work in every block whatever the size: 1,200 frames at 500 widgets, 100 from 6,000 up.
        int blockFrames = Math.Clamp(600_000 / Math.Max(1, widgets), 100, 1200);
        host.RunFrames(Math.Max(300, 2 * blockFrames));
        GC.Collect();
        var perFrame = new double[Blocks];
        var cpuPerFrame = new double[Blocks];
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (int b = 0; b < Blocks; b++)
        {
            // Processor time as well as wall time: on a machine with more runnable threads than cores the wall time
            // counts the waits for a core too.
            var cpu = Environment.CpuUsage.TotalTime;
            var block = Stopwatch.StartNew();
            host.RunFrames(blockFrames);
            perFrame[b] = block.Elapsed.TotalMicroseconds / blockFrames;
            cpuPerFrame[b] = (Environment.CpuUsage.TotalTime - cpu).TotalMicroseconds / blockFrames;
        }
        double wallMs = total.Elapsed.TotalMilliseconds;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        int frames = Blocks * blockFrames;
        Array.Sort(perFrame);
        Array.Sort(cpuPerFrame);
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{frames},\"wallMs\":{wallMs:F1},\"usPerFrame\":{perFrame[Blocks / 2]:F1},\"usPerFrameMin\":{perFrame[0]:F1},\"usPerFrameMax\":{perFrame[^1]:F1},\"cpuUsPerFrame\":{cpuPerFrame[Blocks / 2]:F1},\"allocBytesPerFrame\":{(double)alloc / frames:F1}}}");
    }

    // 20 cards of 25 drawn widgets each: a card, a header label, 3 buttons with labels, a scroll list (a clip, not counted)
    // of 8 rows with a bar and a label, and a radial timer; 5 widgets per card tween.
    private static void Build(int cards)
    {
        var canvasGo = new GameObject("Canvas", null, new RectTransform()) { tag = "MainCanvas" };
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var root = (RectTransform)canvasGo.transform;
        var grid = Rect("Grid", root);
        grid.Stretch();
        var column = grid.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 8;
        int widgets = 0, tweening = 0;
        for (int c = 0; c < cards; c++)
        {
            var card = Rect($"Card {c}", grid);
            var img = card.gameObject.AddComponent<Image>();
            img.shape = ImageShape.RoundedRectangle;
            card.gameObject.AddComponent<CanvasGroup>();
            var layout = card.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.padding = new RectOffset(8, 8, 8, 8);
            layout.spacing = 4;
            widgets++;

            var header = Rect("Header", card);
            var title = header.gameObject.AddComponent<Text>();
            title.text = $"Card <color=#E8B84A>{c}</color>";
            title.fontSize = 40;
            widgets++;

            for (int b = 0; b < 3; b++)
            {
                var button = Rect($"Button {b}", card);
                button.gameObject.AddComponent<Image>().color = Color.Hex("#C98A2E");
                button.gameObject.AddComponent<Button>();
                var label = Rect("Label", button);
                label.Stretch();
                label.gameObject.AddComponent<Text>().text = "GO";
                widgets += 2;
            }

            var list = Rect("List", card);
            list.gameObject.AddComponent<RectMask2D>();
            list.gameObject.AddComponent<ScrollRect>();
            var content = Rect("Content", list);
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.gameObject.AddComponent<VerticalLayoutGroup>();
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            list.GetComponent<ScrollRect>()!.content = content;
            for (int r = 0; r < 8; r++)
            {
                var row = Rect($"Row {r}", content);
                row.gameObject.AddComponent<LayoutElement>().preferredHeight = 20;
                var bar = row.gameObject.AddComponent<Image>();
                bar.type = ImageType.Filled;
                var text = Rect("Name", row);
                text.Stretch();
                text.gameObject.AddComponent<Text>().text = $"row {r}";
                widgets += 2;
                if (r < 4)
                {
                    bar.DOFillAmount(0f, 1f + r * 0.1f).SetLoops(-1, LoopType.Yoyo);
                    tweening++;
                }
            }

            var timer = Rect("Timer", card);
            var fill = timer.gameObject.AddComponent<Image>();
            fill.shape = ImageShape.Circle;
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Radial360;
            fill.DOColor(Color.Hex("#8FB35A"), 0.7f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            widgets++;
            tweening++;
        }
        if (widgets != cards * 25 || tweening != cards * 5) throw new InvalidOperationException($"bench canvas has {widgets} widgets, {tweening} tweening");
    }

    private static RectTransform Rect(string name, Transform parent) =>
        (RectTransform)new GameObject(name, parent, new RectTransform()).transform;
}
