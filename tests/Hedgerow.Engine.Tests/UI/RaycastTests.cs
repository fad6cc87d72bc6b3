using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

/// <summary>
/// The pointer walk skips entries by a box kept beside each, and asked again at the same point asks only the entries
/// that held it; these tests hold it to a walk over every full entry of the same list, on a canvas of clips, turned
/// panels, overlaps, a cut-out and a second canvas, through changes and kept passes.
/// </summary>
public sealed class RaycastTests
{
    private sealed class Scene
    {
        public readonly Dictionary<string, RectTransform> Nodes = new();
        public RectTransform this[string name] => Nodes[name];
        public T Get<T>(string name) where T : Component => Nodes[name].GetComponent<T>()!;

        public RectTransform Add(string name, Transform parent, Vector2 at, Vector2 size, bool image = true)
        {
            var rt = UiBuilder.Rect(name, parent, at, size);
            if (image) rt.gameObject.AddComponent<Image>();
            Nodes[name] = rt;
            return rt;
        }
    }

    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    private static Scene Build()
    {
        var s = new Scene();
        var canvas = UiBuilder.Canvas(scaler: false);
        s.Add("Back", canvas, new Vector2(-100, 300), new Vector2(1000, 1000));

        var panel = s.Add("Panel", canvas, new Vector2(-250, -300), new Vector2(600, 400));
        panel.pivot = new Vector2(0.2f, 0.7f);
        panel.localRotation = Turn(30f);
        s.Add("PanelChild", panel, new Vector2(120, 40), new Vector2(200, 100));

        var list = s.Add("List", canvas, new Vector2(250, 200), new Vector2(500, 300));
        list.gameObject.AddComponent<RectMask2D>();
        var content = s.Add("Content", list, Vector2.Zero, new Vector2(500, 600), image: false);
        for (int i = 0; i < 6; i++) s.Add("Row" + i, content, new Vector2(0, 250 - i * 90), new Vector2(480, 80));
        // A turned row, partly outside the list: its clip and its turned box both cut what it can take.
        s["Row2"].localRotation = Turn(-15f);

        for (int i = 0; i < 3; i++)
        {
            var (button, _) = UiBuilder.Button("Button" + i, canvas, new Vector2(200 + i * 120, -600 + i * 60), new Vector2(220, 140));
            s.Nodes[button.name] = (RectTransform)button.transform;
        }
        s.Add("Quiet", canvas, new Vector2(320, -560), new Vector2(300, 300)).GetComponent<Image>()!.raycastTarget = false;

        var through = s.Add("Through", canvas, new Vector2(-400, 900), new Vector2(300, 200));
        through.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        s.Add("ThroughChild", through, Vector2.Zero, new Vector2(100, 100));

        (s.Nodes["Hole"], s.Nodes["Cover"]) = UiBuilder.Spotlight(canvas, new Vector2(-300, -1000), new Vector2(200, 200), reach: 1);

        var over = UiBuilder.Canvas("Over", sortingOrder: 1, scaler: false);
        s.Nodes["Over"] = over;
        s.Add("OverTurned", over, new Vector2(300, -100), new Vector2(400, 250)).localRotation = Turn(45f);
        return s;
    }

    // Changes made before a frame runs, in order; those marked at once are also asked about before the next pass.
    private static readonly (string What, bool AtOnce, Action<Scene> Change)[] Script =
    {
        ("nothing", false, _ => { }),
        ("panel moved", false, s => s["Panel"].anchoredPosition = new Vector2(-150, -200)),
        ("panel turned further", false, s => s["Panel"].localRotation = Turn(110f)),
        ("list scrolled", false, s => s["Content"].anchoredPosition = new Vector2(0, 170)),
        ("many small images added mid-list", false, s =>
        {
            var grid = s.Add("Grid", s["Back"], Vector2.Zero, new Vector2(900, 900), image: false);
            grid.SetSiblingIndex(0);
            for (int i = 0; i < 160; i++) s.Add("Cell" + i, grid, new Vector2(-440 + i % 16 * 55, -440 + i / 16 * 90), new Vector2(50, 80));
        }),
        ("button graphic disabled", true, s => s.Get<Image>("Button1").enabled = false),
        ("row made no target", true, s => s.Get<Image>("Row1").raycastTarget = false),
        ("cell switched off", true, s => s["Cell40"].gameObject.SetActive(false)),
        ("images destroyed", false, s => Hedgerow.Engine.Objects.Object.Destroy(s["Grid"].gameObject)),
        ("group blocks again", false, s => s.Get<CanvasGroup>("Through").blocksRaycasts = true),
        ("hole moved", false, s => s["Hole"].anchoredPosition = new Vector2(-200, -900)),
        ("second canvas sent behind", false, s => s["Over"].GetComponent<Canvas>()!.sortingOrder = -1),
        ("panel child turned on its own", false, s => s["PanelChild"].localRotation = Turn(-70f)),
    };

    // Whether passes keep what the last one listed: a drawing host at rest keeps its drawing passes' lists, one that does not
    // draw keeps its hit-only passes', and a pointer moving every frame mixes both kinds so that neither keeps.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheFrontmostHit_IsTheOneAWalkOverTheFullEntriesFinds(bool drawing, bool pointerMoves)
    {
        using var t = new TestEngine();
        var ui = UiSystem.Current;
        ui.BuildDrawList = drawing;
        var scene = Build();
        int frame = 0;
        void Run(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                if (pointerMoves) t.Host.PointerMove(new Vector2(frame % 2 == 0 ? 5 : 6, 5));
                t.RunFrames(1);
            }
        }
        Run(3);
        var answers = SameAsFullWalk(ui, "at rest");
        // The canvas has hits and misses enough to mean something.
        Assert.Contains(null, answers);
        Assert.True(answers.Count >= 12, $"only {answers.Count} graphics were hit");

        foreach (var (what, atOnce, change) in Script)
        {
            change(scene);
            if (atOnce) SameAsFullWalk(ui, $"{what}, before a pass");
            for (int i = 1; i <= 3; i++)
            {
                Run(1);
                SameAsFullWalk(ui, $"{what}, frame {i}");
            }
        }
    }

    // Changes that reach what the pointer hits at once, before any pass lists the canvas again, each with its undoing.
    private static readonly (string What, Action<Scene> Do, Action<Scene> Undo)[] Toggles =
    [
        ("button graphic disabled", s => s.Get<Image>("Button1").enabled = false, s => s.Get<Image>("Button1").enabled = true),
        ("row made no target", s => s.Get<Image>("Row1").raycastTarget = false, s => s.Get<Image>("Row1").raycastTarget = true),
        ("panel switched off", s => s["Panel"].gameObject.SetActive(false), s => s["Panel"].gameObject.SetActive(true)),
        ("quiet image made a target", s => s.Get<Image>("Quiet").raycastTarget = true, s => s.Get<Image>("Quiet").raycastTarget = false),
    ];

    [Fact]
    public void AskedAgainAtTheSamePoint_TheAnswerFollowsWhatChangedSince()
    {
        using var t = new TestEngine();
        var ui = UiSystem.Current;
        ui.BuildDrawList = true;
        var scene = Build();
        t.RunFrames(3);
        int moved = 0;
        foreach (var (what, change, undo) in Toggles)
            foreach (var p in Points(ui))
            {
                var before = ui.RaycastTop(p);
                Assert.Same(before, ui.RaycastTop(p));
                change(scene);
                var top = ui.RaycastTop(p);
                Assert.True(top == FullWalk(ui, p), $"{what}: at ({p.X:R}, {p.Y:R}) found {top?.name ?? "nothing"}, the full walk {FullWalk(ui, p)?.name ?? "nothing"}");
                if (top != before) moved++;
                undo(scene);
                Assert.True(ui.RaycastTop(p) == before, $"{what} undone: at ({p.X:R}, {p.Y:R}) the answer did not come back");
            }
        // The changes did move answers, so the second questions were not all answered by the first.
        Assert.True(moved > 100, $"only {moved} answers moved");
    }

    private static Graphic? FullWalk(UiSystem ui, Vector2 p)
    {
        for (int i = ui.HitCount - 1; i >= 0; i--)
        {
            ref readonly var h = ref ui.Hit(i);
            if (h.Holds(p) && h.Takes(p)) return h.graphic;
        }
        return null;
    }

    private static HashSet<Graphic?> SameAsFullWalk(UiSystem ui, string when)
    {
        var answers = new HashSet<Graphic?>();
        foreach (var p in Points(ui))
        {
            var top = ui.RaycastTop(p);
            var full = FullWalk(ui, p);
            Assert.True(top == full, $"{when}: at ({p.X:R}, {p.Y:R}) the walk found {top?.name ?? "nothing"}, the full walk {full?.name ?? "nothing"}");
            answers.Add(top);
        }
        return answers;
    }

    // A grid over the screen, and every corner of each entry's clip and rectangle (turned as placed) with the floats
    // just either side: a box cut a hair too tight shows at an edge.
    private static HashSet<Vector2> Points(UiSystem ui)
    {
        var points = new HashSet<Vector2>();
        for (float x = -10; x <= 1450; x += 30)
            for (float y = -10; y <= 2970; y += 30)
                points.Add(new Vector2(x, y));
        for (int i = 0; i < ui.HitCount; i++)
        {
            var h = ui.Hit(i);
            var center = new Vector2(h.rect.x + h.pivot.X * h.rect.width, h.rect.y + h.pivot.Y * h.rect.height);
            var turn = Matrix3x2.CreateRotation(h.rotation * MathF.PI / 180f, center);
            foreach (var r in new[] { h.clip, h.rect })
            {
                if (r == Rect.Infinite) continue;
                foreach (var corner in new[] { r.min, r.max, new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMin) })
                    foreach (var c in new[] { corner, Vector2.Transform(corner, turn) })
                        for (int dx = -1; dx <= 1; dx++)
                            for (int dy = -1; dy <= 1; dy++)
                                points.Add(new Vector2(Step(c.X, dx), Step(c.Y, dy)));
            }
        }
        return points;
    }

    private static float Step(float v, int by) => by < 0 ? MathF.BitDecrement(v) : by > 0 ? MathF.BitIncrement(v) : v;
}
