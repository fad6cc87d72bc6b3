/*
 * Tests that the UI redoes layout and drawing only where needed without the result differing from
 * a full pass. Most tests call Build twice in one engine, once with layoutEveryFrame set, apply
 * the same change to both trees, run frames and call SameLayout after each. SameLayout matches
 * nodes by name, then cuts the shared draw and hit lists in two, one half for each tree, so
 * nothing else may be drawing beside them. The remaining tests look at how the work was done,
 * through layoutDirty marks, the pass in which a graphic was last emitted and the count of visits
 * to a node. The engine must be created before Build, since UiSystem.Current is read from it.
 */
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

using Text = Hedgerow.Engine.UI.Text;

/// <summary>
/// The layout reruns and graphics are drawn anew only where something changed; these tests hold it to a twin tree laid
/// out and drawn in full every frame: after any change, both must place every rectangle alike, draw the same list and
/// take the pointer alike.
/// </summary>
public sealed class LayoutChangeTests
{
    /// <summary>
    /// Finds nodes by name, so one change written against a Tree can be applied to either twin and
    /// the results paired up. Names must be unique within a tree, because a second node of the same
    /// name replaces the first in the dictionary.
    /// </summary>
    private sealed class Tree(RectTransform canvas)
    {
        public readonly RectTransform Canvas = canvas;
        public readonly Dictionary<string, RectTransform> Nodes = new();
        public RectTransform this[string name] => Nodes[name];
        public T Get<T>(string name) where T : Component => Nodes[name].GetComponent<T>()!;
    }

    private static RectTransform Node(Tree tree, string name, Transform parent)
    {
        // The RectTransform is handed to the constructor so that the object's transform is one and
        // the cast holds.
        var rt = (RectTransform)new GameObject(name, parent, new RectTransform()).transform;
        tree.Nodes[name] = rt;
        return rt;
    }

    private static Text Label(Tree tree, string name, Transform parent, string text)
    {
        var t = Node(tree, name, parent).gameObject.AddComponent<Text>();
        t.text = text;
        // A fixed size keeps the measured widths the same in both twins until a test changes the
        // font size or the measurer.
        t.fontSize = 30;
        return t;
    }

    // A column that fits its content (a title, a row of three, a list that fits its items, a wrapped label), and a free panel.
    private static Tree Build(bool everyFrame)
    {
        var canvas = UiBuilder.Canvas(everyFrame ? "Reference" : "Changed");
        // Apart from the canvas name, this flag is the one thing that differs between the twins,
        // so any difference in the result comes from how the layout was run.
        canvas.GetComponent<Canvas>()!.layoutEveryFrame = everyFrame;
        var tree = new Tree(canvas);

        var column = Node(tree, "Column", canvas);
        // Anchor and pivot both sit at the top centre, so the column keeps its top edge and grows
        // downwards as its content gets taller.
        column.anchorMin = column.anchorMax = new Vector2(0.5f, 1f);
        column.pivot = new Vector2(0.5f, 1f);
        // The height starts at 0 because the fitter below sets it from the content. The width
        // stays at 900, which leaves 880 inside the padding of 10 on either side.
        column.sizeDelta = new Vector2(900f, 0f);
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 20);
        group.spacing = 12f;
        group.childForceExpandHeight = false;
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        column.gameObject.AddComponent<Image>();

        Label(tree, "Title", column, "Orders");

        var row = Node(tree, "Row", column);
        var rowGroup = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        rowGroup.spacing = 8f;
        rowGroup.childForceExpandWidth = false;
        // A and C ask for a set width, while B has no preferred width and a flexible share of 1. A
        // change to one cell can therefore resize its neighbour, which a layout limited to the
        // changed node would miss.
        foreach (var (name, width, flex) in new[] { ("A", 120f, -1f), ("B", -1f, 1f), ("C", 90f, -1f) })
        {
            var cell = Node(tree, name, row);
            cell.gameObject.AddComponent<Image>().color = new Color(0.8f, 0.5f, 0.2f);
            var le = cell.gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = width;
            le.preferredHeight = 40f;
            le.flexibleWidth = flex;
            var label = Label(tree, name + "Label", cell, name);
            label.rectTransform.Stretch();
        }
        // Switched off after its label is in place, so the changes that show C again bring back a
        // whole subtree that was not laid out with the rest.
        tree["C"].gameObject.SetActive(false);
        tree["B"].gameObject.AddComponent<Button>();

        var list = Node(tree, "List", column);
        // The list is held at 100 high while its four items of 30 ask for 120, so the mask has
        // something to cut off and the clip rectangles matter in the comparison.
        list.gameObject.AddComponent<RectMask2D>();
        list.gameObject.AddComponent<LayoutElement>().preferredHeight = 100f;
        var content = Node(tree, "Content", list);
        // Stretched across the list and hung from its top edge, so added items push the bottom
        // down and leave the earlier ones in place.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++)
        {
            var item = Node(tree, "Item" + i, content);
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 30f;
            item.gameObject.AddComponent<Image>();
            Label(tree, "ItemLabel" + i, item, "row " + i).rectTransform.Stretch();
        }

        var wrap = Label(tree, "Wrap", column, "a short note that runs on for a while");
        // A wrapped label's height depends on the width it is given, so a change in the column's
        // width has to carry through to heights as well.
        wrap.horizontalOverflow = HorizontalWrapMode.Wrap;

        // Belongs to no layout group, so its place comes from its own anchors and offsets. The
        // group and mask on it let changes to fading, pointer blocking and masking reach a child.
        var free = Node(tree, "Free", canvas);
        free.anchorMin = free.anchorMax = free.pivot = Vector2.Zero;
        free.anchoredPosition = new Vector2(40f, 60f);
        free.sizeDelta = new Vector2(300f, 200f);
        free.gameObject.AddComponent<Image>();
        free.gameObject.AddComponent<CanvasGroup>();
        free.gameObject.AddComponent<Mask>();
        var freeChild = Node(tree, "FreeChild", free);
        freeChild.Stretch();
        // Offsets of 10 inwards on each side make the child 280 by 180 inside the 300 by 200
        // panel. They come after Stretch, which would otherwise set the rectangle again.
        freeChild.offsetMin = new Vector2(10f, 10f);
        freeChild.offsetMax = new Vector2(-10f, -10f);
        freeChild.gameObject.AddComponent<Image>();
        return tree;
    }

    /// <summary>
    /// The new item is left out of Nodes, so SameLayout does not check its rectangle by name. It
    /// shows up through the height of the fitted content around it and through the draw and hit
    /// lists.
    /// </summary>
    private static void AddItem(Tree t)
    {
        var content = t["Content"];
        var item = (RectTransform)new GameObject("Added", content, new RectTransform()).transform;
        item.gameObject.AddComponent<LayoutElement>().preferredHeight = 45f;
        item.gameObject.AddComponent<Image>();
    }

    /// <summary>
    /// Each entry runs once on each twin, so it must touch only the tree it is given and do the
    /// same thing both times. The key is also the name in the test data and in failure messages,
    /// and it must be found here again when the test runs.
    /// </summary>
    private static readonly Dictionary<string, Action<Tree>> Changes = new()
    {
        ["title text"] = t => t.Get<Text>("Title").text = "Orders of the day\nand a second line",
        ["title font size"] = t => t.Get<Text>("Title").fontSize = 64f,
        ["wrapped text grows"] = t => t.Get<Text>("Wrap").text = string.Join(' ', Enumerable.Repeat("longer words", 30)),
        ["wrap turned off"] = t => t.Get<Text>("Wrap").horizontalOverflow = HorizontalWrapMode.Overflow,
        ["cell preferred width"] = t => t.Get<LayoutElement>("A").preferredWidth = 260f,
        ["cell flexible width"] = t => t.Get<LayoutElement>("A").flexibleWidth = 2f,
        ["cell ignores layout"] = t => t.Get<LayoutElement>("A").ignoreLayout = true,
        ["layout element disabled"] = t => t.Get<LayoutElement>("B").enabled = false,
        ["layout element destroyed"] = t => Hedgerow.Engine.Objects.Object.Destroy(t.Get<LayoutElement>("A")),
        ["layout element added"] = t => t["Title"].gameObject.AddComponent<LayoutElement>().preferredHeight = 150f,
        ["hidden cell shown"] = t => t["C"].gameObject.SetActive(true),
        ["cell hidden"] = t => t["A"].gameObject.SetActive(false),
        ["hidden cell edited, then shown"] = t =>
        {
            // Both edits are made while the cell is inactive, and no frame runs before it is
            // shown. The layout must then use the new width and text, not what it last knew of the
            // cell.
            t.Get<LayoutElement>("C").preferredWidth = 300f;
            t.Get<Text>("CLabel").text = "changed while hidden";
            t["C"].gameObject.SetActive(true);
        },
        ["list item added"] = AddItem,
        ["list item destroyed"] = t => Hedgerow.Engine.Objects.Object.Destroy(t["Item1"].gameObject),
        ["item moved to the row"] = t => t["Item2"].SetParent(t["Row"], false),
        ["item moved first"] = t => t["Item3"].SetAsFirstSibling(),
        ["group spacing"] = t => t.Get<VerticalLayoutGroup>("Column").spacing = 40f,
        ["group padding replaced"] = t => t.Get<VerticalLayoutGroup>("Column").padding = new RectOffset(50, 0, 5, 60),
        ["group padding edited in place"] = t => t.Get<VerticalLayoutGroup>("Column").padding.top = 90,
        ["group alignment"] = t => t.Get<HorizontalLayoutGroup>("Row").childAlignment = TextAnchor.MiddleRight,
        ["group reversed"] = t => t.Get<HorizontalLayoutGroup>("Row").reverseArrangement = true,
        ["group stops expanding"] = t => t.Get<VerticalLayoutGroup>("Column").childForceExpandWidth = false,
        ["group disabled"] = t => t.Get<HorizontalLayoutGroup>("Row").enabled = false,
        ["fitter released"] = t => t.Get<ContentSizeFitter>("Column").verticalFit = FitMode.Unconstrained,
        ["fitter disabled"] = t => t.Get<ContentSizeFitter>("Content").enabled = false,
        ["column width"] = t => t["Column"].sizeDelta = new Vector2(600f, 0f),
        ["column pivot"] = t => t["Column"].pivot = new Vector2(0f, 1f),
        ["column anchors"] = t => t["Column"].anchorMin = t["Column"].anchorMax = new Vector2(0.2f, 0.9f),
        ["free panel moved"] = t => t["Free"].anchoredPosition = new Vector2(200f, 400f),
        ["free panel resized"] = t => t["Free"].sizeDelta = new Vector2(500f, 90f),
        ["free panel stretched"] = t => t["Free"].Stretch(),
        ["free child offsets"] = t => t["FreeChild"].offsetMax = new Vector2(-80f, -40f),
        ["grouped cell moved by hand"] = t => t["A"].localPosition += new Vector3(75f, -20f, 0f),
        ["free panel moved by hand"] = t => t["Free"].position = new Vector3(300f, 500f, 0f),
        ["free panel reparented into the row"] = t => t["Free"].SetParent(t["Row"], false),
        ["list label made long"] = t => t.Get<Text>("ItemLabel0").text = new string('x', 80),
        ["cell colour"] = t => t.Get<Image>("A").color = new Color(0.1f, 0.6f, 0.3f),
        ["list item filled part-way"] = t =>
        {
            // The type is set along with the amount, since the amount has a visible effect on a
            // filled image only.
            var image = t.Get<Image>("Item0");
            image.type = ImageType.Filled;
            image.fillAmount = 0.4f;
        },
        ["free panel rounded"] = t =>
        {
            var image = t.Get<Image>("Free");
            image.shape = ImageShape.RoundedRectangle;
            image.cornerRadius = 30f;
        },
        ["free panel a radial circle"] = t =>
        {
            var image = t.Get<Image>("Free");
            image.shape = ImageShape.Circle;
            image.type = ImageType.Filled;
            image.fillMethod = FillMethod.Radial360;
            image.fillOrigin = 2;
            image.fillClockwise = false;
            image.fillAmount = 0.7f;
        },
        ["free panel faded by its group"] = t => t.Get<CanvasGroup>("Free").alpha = 0.5f,
        ["free panel lets the pointer through"] = t => t.Get<CanvasGroup>("Free").blocksRaycasts = false,
        ["free panel's group stops multiplying"] = t => t.Get<CanvasGroup>("Free").ignoreParentGroups = true,
        ["free panel's mask graphic hidden"] = t => t.Get<Mask>("Free").showMaskGraphic = false,
        ["cell takes no pointer"] = t => t.Get<Image>("A").raycastTarget = false,
        ["button switched off"] = t => t.Get<Button>("B").interactable = false,
        ["free child graphic disabled"] = t => t.Get<Image>("FreeChild").enabled = false,
        ["free child graphic destroyed"] = t => Hedgerow.Engine.Objects.Object.Destroy(t.Get<Image>("FreeChild")),
        ["title centred"] = t => t.Get<Text>("Title").alignment = TextAnchor.MiddleCenter,
        ["title coloured by a tag"] = t => t.Get<Text>("Title").text = "<color=#E8B84A>Orders</color>",
        ["title tags shown as text"] = t =>
        {
            // No frame runs between the two lines, so what gets drawn is the final state, with the
            // tags as plain characters that also widen the text.
            t.Get<Text>("Title").text = "<color=red>Orders</color>";
            t.Get<Text>("Title").supportRichText = false;
        },
        ["title line spacing"] = t =>
        {
            t.Get<Text>("Title").text = "two\nlines";
            t.Get<Text>("Title").lineSpacing = 2f;
        },
        ["free panel colour tweened"] = t => t.Get<Image>("Free").DOColor(new Color(0.9f, 0.1f, 0.1f), 0.04f),
        ["list item fill tweened"] = t =>
        {
            // The tween goes on after this call returns, so the fill changes in later frames with
            // nobody touching the tree. The frame-by-frame comparison has to hold through all of
            // them.
            var image = t.Get<Image>("Item2");
            image.type = ImageType.Filled;
            image.DOFillAmount(0.1f, 0.04f);
        },
        ["free panel moved by a tween"] = t => t["Free"].DOAnchorPos(new Vector2(300f, 100f), 0.04f),
        ["list item emptied"] = t =>
        {
            // At 0 the image has nothing to paint. The changed tree may keep an empty command in
            // its place, which SameLayout leaves out before it compares.
            var image = t.Get<Image>("Item0");
            image.type = ImageType.Filled;
            image.fillAmount = 0f;
        },
        ["free child faded out"] = t => t.Get<Image>("FreeChild").color = new Color(1f, 1f, 1f, 0f),
        ["cell recoloured, then destroyed"] = t =>
        {
            // The new colour is still waiting to be drawn when the image goes. It must not be
            // written into the list for a graphic that no longer exists.
            t.Get<Image>("A").color = new Color(0.3f, 0.3f, 0.3f);
            Hedgerow.Engine.Objects.Object.Destroy(t.Get<Image>("A"));
        },
        ["cell recoloured, then switched off"] = t =>
        {
            // As above, but the whole cell goes with its label, and the objects live on, switched
            // off.
            t.Get<Image>("A").color = new Color(0.3f, 0.3f, 0.3f);
            t["A"].gameObject.SetActive(false);
        },
        ["list item recoloured, then its list moved"] = t =>
        {
            // Two kinds of update meet in one frame: a new look, which could be written where the
            // item stands, and a taller list, which moves what comes after it.
            t.Get<Image>("Item3").color = new Color(0.3f, 0.9f, 0.3f);
            t.Get<LayoutElement>("List").preferredHeight = 160f;
        },
    };

    // Every change, in a host that draws and in one that only lists what the pointer hits (each keeps its own lists).
    public static TheoryData<string, bool> ChangesDrawnOrNot
    {
        // Hands out the names and not the delegates, so each case has a readable name; the test
        // looks the action up in Changes. Each entry gives two cases.
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var name in Changes.Keys)
            {
                data.Add(name, true);
                data.Add(name, false);
            }
            return data;
        }
    }

    /// <summary>
    /// Expects both trees to have listed in the latest frame, each as one unbroken run. The
    /// comparison is symmetrical, so it does not matter which tree was built first. When no draw
    /// list is built, rectangles and hits are still compared.
    /// </summary>
    private static void SameLayout(Tree reference, Tree changed, string when)
    {
        foreach (var (name, r) in reference.Nodes)
        {
            var c = changed.Nodes[name];
            // Once either twin is destroyed the other must be too, and there is no rectangle left
            // to compare.
            if (r.IsDestroyed || c.IsDestroyed)
            {
                Assert.Equal(r.IsDestroyed, c.IsDestroyed);
                continue;
            }
            Assert.True(r.gameObject.activeInHierarchy == c.gameObject.activeInHierarchy, $"{when}: {name} active");
            // Compared exactly, with no tolerance, so even a rounding difference between the
            // partial and the full layout fails.
            Assert.True(r.WorldRectNoSync() == c.WorldRectNoSync(), $"{when}: {name} at {c.WorldRectNoSync()}, laid out in full at {r.WorldRectNoSync()}");
        }
        var ui = UiSystem.Current;
        // A place kept for a graphic that draws less than it did paints nothing: only what paints is compared.
        var list = Enumerable.Range(0, ui.DrawList.Count).Select(i => ui.DrawList[i]).Where(c => c.kind != UiDrawKind.Empty).ToList();
        // An even total does not prove equal shares: 6 and 4 commands would pass here and be cut
        // into 5 and 5. Such a case has to show up as a mismatch in the pairs below.
        Assert.True(list.Count % 2 == 0, $"{when}: the two trees drew {list.Count} commands");
        int half = list.Count / 2;
        for (int i = 0; i < half; i++)
            Assert.True(Same(list[i], list[half + i]), $"{when}: draw command {i} ({list[i].kind} at {list[i].rect}) differs from its twin ({list[half + i].kind} at {list[half + i].rect})");
        Assert.True(ui.HitCount % 2 == 0, $"{when}: the two trees listed {ui.HitCount} hits");
        int hits = ui.HitCount / 2;
        for (int i = 0; i < hits; i++)
        {
            ref readonly var r = ref ui.Hit(i);
            ref readonly var c = ref ui.Hit(hits + i);
            // The twins hold different graphic objects, so these are matched by name, and by their
            // order in the list.
            Assert.True(r.graphic.name == c.graphic.name && r.rect == c.rect && r.clip == c.clip && r.rotation == c.rotation,
                $"{when}: hit {i} ({c.graphic.name} at {c.rect}) differs from its twin ({r.graphic.name} at {r.rect})");
        }
    }

    /// <summary>
    /// Compares two commands by value. Each tree makes its own TextLayout, so text is compared by
    /// size and runs and not by reference. Other payloads must be null on both sides; two that are
    /// not null count as different.
    /// </summary>
    private static bool Same(in UiDrawCommand a, in UiDrawCommand b)
    {
        if (a.kind != b.kind || a.rect != b.rect || a.rotation != b.rotation || a.pivot != b.pivot || a.color != b.color
            || a.amount != b.amount || a.mode != b.mode || a.shape != b.shape || a.scale != b.scale || a.textTop != b.textTop)
            return false;
        if (a.payload is TextLayout ta && b.payload is TextLayout tb)
        {
            // The run counts are compared first, so the loop can index both layouts with the same
            // i.
            if (ta.width != tb.width || ta.height != tb.height || ta.RunCount != tb.RunCount) return false;
            for (int i = 0; i < ta.RunCount; i++)
                if (ta.Run(i) != tb.Run(i)) return false;
            return true;
        }
        return a.payload == null && b.payload == null;
    }

    [Theory]
    [MemberData(nameof(ChangesDrawnOrNot))]
    public void AChange_IsLaidOutAndDrawnAsAFullLayoutWouldBe(string change, bool drawing)
    {
        using var t = new TestEngine();
        UiSystem.Current.BuildDrawList = drawing;
        // The tree under test lists first, so that a change that adds or drops commands or hits in the reference does
        // not shift where the tree under test lists and so hide a change it missed.
        var changed = Build(everyFrame: false);
        var reference = Build(everyFrame: true);
        // Lets both trees settle. The check that follows shows that the twins agreed beforehand,
        // so a later failure belongs to the change.
        t.RunFrames(3);
        SameLayout(reference, changed, "before");

        // Both twins change between the same two frames, so a tween starts at the same moment in
        // each.
        Changes[change](reference);
        Changes[change](changed);
        // One frame is not enough: tweens run on, and a stale command or a missed mark may show
        // only when the next pass reuses what was kept.
        for (int frame = 1; frame <= 3; frame++)
        {
            t.RunFrames(1);
            SameLayout(reference, changed, $"{change}, frame {frame}");
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1440, 2960)]
    public void ANewWindowSize_OrScale_LaysEverythingOutAgain(int width, int height)
    {
        using var t = new TestEngine();
        UiSystem.Current.BuildDrawList = true;
        var reference = Build(everyFrame: true);
        var changed = Build(everyFrame: false);
        t.RunFrames(3);

        // No node is touched here, so the new size alone has to set off the layout.
        t.Engine.Input.SetScreenSize(width, height);
        t.RunFrames(1);
        SameLayout(reference, changed, "new window");

        // Now the window stays as it is and only the scaler's setting changes, which must be
        // noticed too.
        reference.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f;
        changed.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f;
        t.RunFrames(1);
        SameLayout(reference, changed, "new scale");
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Width follows the number of characters: "Orders" at size 30 measures 6 × 30 × 1.1 = 198.
        /// </summary>
        public float Width(string text, float fontSize) => text.Length * fontSize * 1.1f;
    }

    [Fact]
    public void ANewTextMeasure_SizesEveryLabelAgain()
    {
        using var t = new TestEngine();
        UiSystem.Current.BuildDrawList = true;
        var reference = Build(everyFrame: true);
        var changed = Build(everyFrame: false);
        t.RunFrames(3);
        var before = changed["Column"].WorldRectNoSync();

        // Swapped on the UI system with no label touched, so every kept text size is out of date
        // although no text changed.
        UiSystem.Current.TextMeasurer = new WideMeasurer();
        for (int frame = 1; frame <= 3; frame++)
        {
            t.RunFrames(1);
            SameLayout(reference, changed, $"new measure, frame {frame}");
        }
        // Guards against a hollow pass, as two trees that both ignored the new measurer would
        // still agree. The wrapped note has 37 characters, so it now measures 37 × 30 × 1.1 =
        // 1221, more than the 880 inside the column, and must take more than one line.
        Assert.NotEqual(before, changed["Column"].WorldRectNoSync());
    }

    [Fact]
    public void ATreeAtRest_LeavesNothingToLayOut()
    {
        using var t = new TestEngine();
        var changed = Build(everyFrame: false);
        t.RunFrames(4);
        // A layout that keeps marking itself would lay the whole path out again every frame.
        var marked = changed.Nodes.Where(n => n.Value.gameObject.activeInHierarchy && n.Value.layoutDirty).Select(n => n.Key).ToList();
        Assert.Empty(marked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AScriptOfChanges_DrawsFrameByFrameAsAFullPassWould(bool drawing)
    {
        using var t = new TestEngine();
        UiSystem.Current.BuildDrawList = drawing;
        // The tree under test lists first, so that what it kept is not given away by the reference's lists moving.
        var changed = Build(everyFrame: false);
        var reference = Build(everyFrame: true);
        t.RunFrames(2);
        // The steps build on one another and must keep their order. "item filled again" sets just
        // the amount because the step before it made the image filled, and the panel's tween of
        // one second is meant to run on under the steps that follow it.
        var script = new (string What, Action<Tree> Change)[]
        {
            ("text", x => x.Get<Text>("ItemLabel1").text = "renamed"),
            ("colour", x => x.Get<Image>("Item1").color = new Color(0.2f, 0.3f, 0.9f)),
            ("position", x => x["Free"].anchoredPosition = new Vector2(120f, 220f)),
            ("disabled", x => x.Get<Image>("Item1").enabled = false),
            ("enabled", x => x.Get<Image>("Item1").enabled = true),
            ("takes no pointer", x => x.Get<Image>("Item2").raycastTarget = false),
            ("takes the pointer", x => x.Get<Image>("Item2").raycastTarget = true),
            ("switched off", x => x["Row"].gameObject.SetActive(false)),
            ("switched on", x => x["Row"].gameObject.SetActive(true)),
            ("off and on in one frame", x =>
            {
                // No frame sees the panel switched off, so it looks the same before and after, but
                // whatever was kept for it has to survive both switches.
                x["Free"].gameObject.SetActive(false);
                x["Free"].gameObject.SetActive(true);
            }),
            ("reparented", x => x["FreeChild"].SetParent(x["Item3"], false)),
            ("reparented back", x => x["FreeChild"].SetParent(x["Free"], false)),
            ("tweened", x => x.Get<Image>("A").DOColor(new Color(0.1f, 0.9f, 0.1f), 0.1f)),
            ("group faded while tweening", x => x.Get<CanvasGroup>("Free").alpha = 0.3f),
            // The panel itself tweening is listed again every frame, so what it hands its child decides alone.
            ("panel tweened", x => x.Get<Image>("Free").DOColor(new Color(0.9f, 0.4f, 0.1f), 1f)),
            ("its group faded while it tweens", x => x.Get<CanvasGroup>("Free").alpha = 0.6f),
            // With none of its own, a change in whether its child is hit moves no hit listed before the child.
            ("the tweening panel takes no pointer itself", x => x.Get<Image>("Free").raycastTarget = false),
            ("its group lets the pointer through while it tweens", x => x.Get<CanvasGroup>("Free").blocksRaycasts = false),
            ("its group takes the pointer again while it tweens", x => x.Get<CanvasGroup>("Free").blocksRaycasts = true),
            ("item emptied", x =>
            {
                x.Get<Image>("Item1").type = ImageType.Filled;
                x.Get<Image>("Item1").fillAmount = 0f;
            }),
            ("item filled again", x => x.Get<Image>("Item1").fillAmount = 0.5f),
            ("item faded out", x => x.Get<Image>("Item1").color = new Color(1f, 1f, 1f, 0f)),
            // Its list is listed again, now with nothing of the faded item's: fading back in draws more than it did.
            ("an item added beside it", AddItem),
            ("item faded in", x => x.Get<Image>("Item1").color = Color.white),
            ("item fill tweened to nothing and back", x => x.Get<Image>("Item1").DOFillAmount(0f, 0.02f).SetLoops(2, LoopType.Yoyo)),
            ("the panel's mask graphic hidden", x => x.Get<Mask>("Free").showMaskGraphic = false),
            // Last drawn before it was hidden: where it stood then holds other commands now.
            ("the hidden mask graphic recoloured", x => x.Get<Image>("Free").color = new Color(0.2f, 0.2f, 0.8f)),
            ("nothing", _ => { }),
        };
        // What each step leaves behind is the starting point for the next, so a failure may come
        // from kept commands that went stale some steps earlier. The message gives the step and
        // the frame at which it first showed.
        foreach (var (what, change) in script)
        {
            change(reference);
            change(changed);
            for (int frame = 1; frame <= 3; frame++)
            {
                t.RunFrames(1);
                SameLayout(reference, changed, $"{what}, frame {frame}");
            }
        }
    }

    // The tree under test alone in a host that draws, after a few frames at rest.
    private static Tree SettledAndDrawn(TestEngine t, out UiSystem ui)
    {
        // Reads the current system, so the caller must have created the engine it passes in.
        ui = UiSystem.Current;
        ui.BuildDrawList = true;
        var tree = Build(everyFrame: false);
        t.RunFrames(3);
        return tree;
    }

    [Fact]
    public void AChangedGraphic_IsDrawnAnew_WhileUnchangedOnesAreNeitherLaidOutNorEmittedAgain()
    {
        using var t = new TestEngine();
        var tree = SettledAndDrawn(t, out var ui);
        // Nodes without a graphic give null, which OfType drops. Inactive and disabled graphics
        // are left out because they have nothing to emit.
        var graphics = tree.Nodes.Values.Select(n => n.GetComponent<Graphic>()).OfType<Graphic>().Where(g => g.isActiveAndEnabled).ToList();
        var cell = tree.Get<Image>("A");
        var label = tree.Get<Text>("ItemLabel2");

        // One change of look and one of content, on nodes in different branches, so that
        // everything between and around them can be checked for needless work.
        cell.color = new Color(0.1f, 0.2f, 0.9f);
        label.text = "changed";
        t.RunFrames(1);

        // A keptPass equal to the current pass means the graphic was emitted in this frame; a
        // lower one means that its earlier commands were reused.
        Assert.Equal(ui.LayoutPass, cell.keptPass);
        Assert.Equal(ui.LayoutPass, label.keptPass);
        Assert.All(graphics.Where(g => g != cell && g != label), g => Assert.True(g.keptPass < ui.LayoutPass, $"{g.name} was emitted again"));
        // The pass numbers show that the two were emitted, and the list itself has to show that
        // the new colour and text arrived.
        var drawn = Enumerable.Range(0, ui.DrawList.Count).Select(i => ui.DrawList[i]).ToList();
        Assert.Contains(drawn, c => c.color == new Color(0.1f, 0.2f, 0.9f));
        Assert.Contains(drawn, c => c.payload is TextLayout { RunCount: > 0 } l && l.Run(0).text == "changed");

        // A colour changes nothing a layout reads.
        t.RunFrames(1);
        // Checked before another frame runs, since a layout pass would clear the marks and hide a
        // wrong one.
        cell.color = Color.white;
        Assert.DoesNotContain(tree.Nodes.Values, n => n.gameObject.activeInHierarchy && n.layoutDirty);
    }

    // Changes of look alone: each is written over the graphic's own commands, and nothing above it is listed again.
    public static TheoryData<string> LookChanges => new() { "colour", "fill", "emptied", "faded out" };

    [Theory]
    [MemberData(nameof(LookChanges))]
    public void AChangedLook_IsWrittenWhereItStands_AndNothingAboveIsListedAgain(string change)
    {
        using var t = new TestEngine();
        UiSystem.Current.BuildDrawList = true;
        var changed = Build(everyFrame: false);
        var reference = Build(everyFrame: true);
        t.RunFrames(3);
        // Notes how often the pass has gone into Item2 and the nodes above it. If the counts are
        // the same at the end, the new look was written without walking down to the item.
        var above = new[] { "Column", "List", "Content", "Item2" }.ToDictionary(n => n, n => changed[n].drawn.visited);
        // The reference is changed as well, so the test can show both that the work was skipped
        // and that the result is right.
        foreach (var tree in new[] { reference, changed })
        {
            var image = tree.Get<Image>("Item2");
            switch (change)
            {
                // The last two cases leave nothing to paint, yet they too must be handled in
                // place, without listing the parents again.
                case "colour": image.color = new Color(0.9f, 0.2f, 0.2f); break;
                case "fill": image.type = ImageType.Filled; image.fillAmount = 0.3f; break;
                case "emptied": image.type = ImageType.Filled; image.fillAmount = 0f; break;
                case "faded out": image.color = new Color(1f, 1f, 1f, 0f); break;
            }
        }
        for (int frame = 1; frame <= 2; frame++)
        {
            t.RunFrames(1);
            SameLayout(reference, changed, $"{change}, frame {frame}");
        }
        Assert.All(above, n => Assert.True(changed[n.Key].drawn.visited == n.Value, $"{n.Key} was listed again"));
    }

    [Fact]
    public void ALookChangedWhileItsCanvasIsNotDrawn_LeavesWhatIsDrawnAlone()
    {
        using var t = new TestEngine();
        UiSystem.Current.BuildDrawList = true;
        // Built first, so its commands stand at the front of the list. Once its canvas is off, the
        // other tree's commands take those positions.
        var hidden = Build(everyFrame: false);
        var shown = Build(everyFrame: false);
        t.RunFrames(3);
        var canvas = hidden.Canvas.GetComponent<Canvas>()!;
        canvas.enabled = false;
        // Runs a frame without the canvas, so that the list noted next holds the shown tree alone.
        t.RunFrames(1);
        var ui = UiSystem.Current;
        var before = Enumerable.Range(0, ui.DrawList.Count).Select(i => ui.DrawList[i]).ToList();

        // Its commands stood first in the list when it was last drawn; the other canvas's stand there now.
        hidden.Get<Image>("Item2").color = new Color(0.9f, 0.1f, 0.1f);
        hidden.Get<Image>("Column").color = new Color(0.1f, 0.9f, 0.1f);
        t.RunFrames(1);
        // A write to the old positions would alter the other tree's commands, so both the count
        // and each command must be as they were.
        Assert.Equal(before.Count, ui.DrawList.Count);
        for (int i = 0; i < before.Count; i++)
            Assert.True(Same(before[i], ui.DrawList[i]), $"command {i} ({ui.DrawList[i].kind}) changed");

        canvas.enabled = true;
        // Gives the shown tree the colours that the hidden one got while it was off, so the two
        // can be compared as twins again.
        foreach (var (name, colour) in new[] { ("Item2", new Color(0.9f, 0.1f, 0.1f)), ("Column", new Color(0.1f, 0.9f, 0.1f)) })
            shown.Get<Image>(name).color = colour;
        t.RunFrames(1);
        // Neither tree is laid out in full here. The check is that the hidden one comes back with
        // the colours it was given while off.
        SameLayout(shown, hidden, "shown again");
    }

    [Fact]
    public void CommandsPastTheEndOfAShorterList_HoldNoGraphicOrPayload()
    {
        using var t = new TestEngine();
        var graphic = UiBuilder.Rect("Panel", UiBuilder.Canvas(), Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Image>();
        // A list of the test's own, apart from the one the UI system fills, so each pass holds
        // just what is added here.
        var list = new UiDrawList();
        list.BeginPass();
        // Add hands back the new command itself, so its payload can be set in place.
        for (int i = 0; i < 3; i++) list.Add(UiDrawKind.Text).payload = "label";
        list.Own(0, graphic);
        list.EndPass();

        // The second pass has one command where the first had three, so positions 1 and 2 now lie
        // past the end. They are read on purpose below.
        list.BeginPass();
        list.Add(UiDrawKind.Rect);
        list.EndPass();

        // A graphic destroyed since is not kept alive by what the list once held for it.
        for (int i = 1; i < 3; i++)
            Assert.True(list.OwnerAt(i) is null && list[i].payload is null, $"command {i} past the end still holds something");
    }

    [Fact]
    public void AnEffectAddedToOrTakenFromAListedNode_IsDrawnFromTheNextFrame()
    {
        using var t = new TestEngine();
        var tree = SettledAndDrawn(t, out var ui);
        // Counts afresh from the live list on each call, so it gives the state after the latest
        // frame.
        int Shines() => Enumerable.Range(0, ui.DrawList.Count).Count(i => ui.DrawList[i].kind == UiDrawKind.Shine);
        Assert.Equal(0, Shines());

        // A node whose components were looked up already, inside a subtree that was copied whole.
        var shine = tree["ItemLabel1"].gameObject.AddComponent<UIShine>();
        shine.Play();
        t.RunFrames(1);
        Assert.Equal(1, Shines());
        // A second frame with no change must neither lose the shine nor list it twice.
        t.RunFrames(1);
        Assert.Equal(1, Shines());

        Hedgerow.Engine.Objects.Object.Destroy(shine);
        // Two frames are allowed for the removal to take effect before the list is checked.
        t.RunFrames(2);
        Assert.Equal(0, Shines());
    }

    [Fact]
    public void AGraphicThatStopsTweening_IsKeptAgain_OnceItHoldsStill()
    {
        using var t = new TestEngine();
        var tree = SettledAndDrawn(t, out var ui);
        var image = tree.Get<Image>("Item0");
        image.type = ImageType.Filled;
        image.DOFillAmount(0.2f, 0.05f);
        t.RunFrames(2);
        // While the tween runs the image changes each frame, so it must have been emitted in the
        // latest pass.
        Assert.Equal(ui.LayoutPass, image.keptPass);

        // Ten more frames carry the tween of 0.05 seconds to its end, which the next line confirms
        // from the fill amount.
        t.RunFrames(10);
        Assert.Equal(0.2f, image.fillAmount, 1e-5f);
        int still = ui.LayoutPass;
        t.RunFrames(3);
        // The last emission may have come in any pass up to the one noted, so this is an upper
        // bound. A higher number would mean that the image is still emitted every frame though
        // nothing moves.
        Assert.True(image.keptPass <= still, $"emitted again at pass {image.keptPass}, at rest since {still}");
    }
}
