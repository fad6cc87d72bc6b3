/*
 * Builds a canvas with a panel behind, a page stretched over the screen and a panel in front, then
 * asks the draw list which entry covers everything before it. Each row changes the page in one
 * respect, and CoverIndex must give -1 unless the page is opaque, unclipped, unturned and as large
 * as the screen. The engine has to exist before UiSystem.Current is used, and frames must run
 * before the list is read.
 */
using System.Numerics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

/// <summary>What a page covering the screen hides: the host leaves out the scene and the UI drawn before it.</summary>
public sealed class DrawListCoverTests
{
    public static TheoryData<string, bool> Pages => new()
    {
        { "opaque colour", true },
        { "opaque texture", true },
        { "see-through colour", false },
        { "texture with a clear pixel", false },
        { "under a clip", false },
        { "short of the edge", false },
        { "turned", false },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void AWholeScreenPage_CoversWhatIsDrawnBefore_OnlyWhenEveryPixelIsOpaque(string page, bool covers)
    {
        using var t = new TestEngine();
        var ui = UiSystem.Current;
        ui.BuildDrawList = true;
        var canvas = UiBuilder.Canvas();
        UiBuilder.Rect("Behind", canvas, Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<Image>();
        var holder = UiBuilder.Rect("Holder", canvas, Vector2.Zero, Vector2.Zero);
        holder.Stretch();
        if (page == "under a clip") holder.gameObject.AddComponent<RectMask2D>();
        var rt = UiBuilder.Rect("Page", holder, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        // On a stretched rect sizeDelta is relative to the parent, so -4 leaves the page four
        // units narrower than the screen.
        if (page == "short of the edge") rt.sizeDelta = new Vector2(-4, 0);
        // About six degrees, which uncovers the corners although the page keeps its size.
        if (page == "turned") rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = page == "see-through colour" ? new Color(0.2f, 0.3f, 0.2f, 0.9f) : new Color(0.2f, 0.3f, 0.2f, 1f);
        if (page.Contains("texture"))
        {
            var tex = Texture2D.VerticalGradient(8, Color.Hex("#2E3B2A"), Color.Hex("#1A2218"));
            if (page == "texture with a clear pixel")
            {
                // A single half-clear pixel in an otherwise opaque gradient must be enough to rule
                // the page out.
                tex.SetPixel(0, 3, new Color(0f, 0f, 0f, 0.5f));
                tex.Apply();
            }
            image.sprite = Sprite.Create(tex);
        }
        UiBuilder.Rect("Front", canvas, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Image>();
        t.RunFrames(2);

        var list = ui.DrawList;
        int cover = list.CoverIndex(t.Engine.Input.ScreenWidth, t.Engine.Input.ScreenHeight);
        if (!covers)
        {
            Assert.Equal(-1, cover);
            return;
        }
        // The page hides the panel behind it, never the one in front.
        Assert.True(cover > 0, $"cover {cover}");
        Assert.Equal(image.color.a, list[cover].color.a);
        Assert.True(list[cover].IsOpaque);
        // With the holder drawing nothing, the entries are behind, page and front: the cover is 1
        // of 3, and only the front panel follows it.
        Assert.Equal(list.Count - 1, cover + 1);
    }
}
