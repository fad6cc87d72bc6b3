/*
 * Checks that ShapeBatcher sorts shape renderers into the right draw batches without losing a
 * visible one, that ShapeBatch keeps its matrices, colours and sources in step, and that
 * RenderQuality picks the preset. Build takes the renderers, a layer mask, a frustum and,
 * optionally, an eye point with a far distance and a pixel scale. Drawn then merges the batches
 * into one set, which is compared with a set worked out from the renderers' own properties or from
 * projected points. Random scenes use fixed seeds, so the asserted counts hold from run to run.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

public sealed class ShapeBatcherTests
{
    /// <summary>
    /// The clip planes at 0.1 and 100 are what the culling rows are laid out around; a test with a
    /// deeper scene sets its own far plane.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Camera");
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 100f;
        return cam;
    }

    private static ShapeRenderer Box(Vector3 at, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject("Box");
        go.transform.position = at;
        if (rotation.HasValue) go.transform.rotation = rotation.Value;
        var r = go.AddComponent<ShapeRenderer>();
        r.size = size;
        return r;
    }

    /// <summary>
    /// Merges the six kinds of batch for each shape. A renderer found in two of them, or twice in
    /// one, fails at once, so each caller also checks that nothing is drawn double. Entries without
    /// a source are skipped, as a batch accepts null for it.
    /// </summary>
    private static HashSet<ShapeRenderer> Drawn(ShapeBatcher batcher)
    {
        var set = new HashSet<ShapeRenderer>();
        foreach (Shape shape in Enum.GetValues<Shape>())
            foreach (var b in new[] { batcher.Opaque(shape), batcher.Translucent(shape), batcher.Far(shape), batcher.Dot(shape), batcher.Small(shape), batcher.Medium(shape) })
                foreach (var s in b.Sources)
                    if (s != null) Assert.True(set.Add(s), "a renderer was batched twice");
        return set;
    }

    // Visible when any corner, the centre or a point along an edge of the box lands inside the clip volume.
    private static bool SeenBy(ShapeRenderer r, Matrix4x4 viewProjection)
    {
        // Tries a grid of 5 * 5 * 5 = 125 points over the unit box from -0.5 to 0.5. A true result
        // proves the box visible; a false one proves nothing, since a sliver may lie between the
        // points.
        var world = r.WorldMatrix;
        for (int x = 0; x <= 4; x++)
            for (int y = 0; y <= 4; y++)
                for (int z = 0; z <= 4; z++)
                {
                    var p = Vector4.Transform(new Vector4(x / 4f - 0.5f, y / 4f - 0.5f, z / 4f - 0.5f, 1f), world * viewProjection);
                    // Clip space here has depth from 0 to W. Points with W at or below 0 lie
                    // behind the camera and are refused first, as the other comparisons mean
                    // nothing for them.
                    if (p.W > 0f && MathF.Abs(p.X) <= p.W && MathF.Abs(p.Y) <= p.W && p.Z >= 0f && p.Z <= p.W) return true;
                }
        return false;
    }

    [Theory]
    // In front, straight ahead and small: drawn.
    [InlineData(0f, 0f, 10f, 1f, true)]
    // Behind the camera: not drawn.
    [InlineData(0f, 0f, -5f, 1f, false)]
    // Far to the side, out of the 60° view: not drawn.
    [InlineData(40f, 0f, 5f, 1f, false)]
    // Centre outside the view but a long box reaching into it: drawn.
    [InlineData(7f, 0f, 10f, 12f, true)]
    // Just beyond the far plane but overlapping it: drawn.
    [InlineData(0f, 0f, 100.3f, 1f, true)]
    // Well beyond the far plane: not drawn.
    [InlineData(0f, 0f, 130f, 1f, false)]
    // Straddling the camera itself: drawn.
    [InlineData(0f, 0f, 0f, 2f, true)]
    public void Culling_KeepsWhatTheCameraSees_AndDropsWhatItCannot(float x, float y, float z, float width, bool drawn)
    {
        using var t = new TestEngine();
        var cam = MakeCamera(Vector3.Zero, new Vector3(0f, 0f, 1f));
        // Only the width varies; height and depth stay 1. The row at x = 7 with width 12 spans x =
        // 1 to 13, so a test of the centre alone would drop it, and the one at z = 100.3 starts at
        // 99.8, just before the far plane.
        var box = Box(new Vector3(x, y, z), new Vector3(width, 1f, 1f));
        var batcher = new ShapeBatcher();
        // The mask -1 has every bit set, so the layer hides nothing and only the frustum decides.
        batcher.Build(RenderWorld.Current.Renderers, -1, Frustum.FromCamera(cam, 540f / 1110f), shadowCasters: false);
        Assert.Equal(drawn, Drawn(batcher).Contains(box));
    }

    [Fact]
    public void Culling_NeverDropsAVisibleBox_InARandomScene()
    {
        using var t = new TestEngine();
        var rng = new Random(5);
        var cam = MakeCamera(new Vector3(1f, 3f, -4f), new Vector3(4f, 0f, 20f));
        float aspect = 540f / 1110f;
        var boxes = new List<ShapeRenderer>();
        for (int i = 0; i < 400; i++)
        {
            var at = new Vector3(rng.NextSingle() * 80f - 40f, rng.NextSingle() * 10f - 2f, rng.NextSingle() * 120f - 20f);
            var size = new Vector3(0.2f + rng.NextSingle() * 6f, 0.2f + rng.NextSingle() * 3f, 0.2f + rng.NextSingle() * 6f);
            var rot = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() * 6f, rng.NextSingle() * 6f);
            boxes.Add(Box(at, size, rot));
        }
        var batcher = new ShapeBatcher();
        batcher.Build(RenderWorld.Current.Renderers, -1, Frustum.FromCamera(cam, aspect), shadowCasters: false);
        var drawn = Drawn(batcher);
        var viewProjection = cam.ViewMatrix * cam.ProjectionMatrix(aspect);
        int visible = 0;
        foreach (var b in boxes)
        {
            // Checked in one direction only: a visible box must be drawn, but drawing an unseen
            // one is allowed, because culling may be cautious.
            if (!SeenBy(b, viewProjection)) continue;
            visible++;
            Assert.Contains(b, drawn);
        }
        // Guards against an empty test: enough boxes must be in view for the loop to mean
        // something, and the Culled check below stops a batcher that simply keeps everything from
        // passing.
        Assert.InRange(visible, 20, 399);
        Assert.True(batcher.Culled > 100, $"only {batcher.Culled} of 400 culled");
    }

    [Fact]
    public void Batches_DrawTheSameRenderersAsOneByOne_WithTheirMatricesAndColours()
    {
        using var t = new TestEngine();
        var rng = new Random(9);
        var all = new List<ShapeRenderer>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Part" + i);
            go.transform.position = new Vector3(rng.NextSingle() * 20f, rng.NextSingle() * 4f, rng.NextSingle() * 20f);
            go.layer = rng.Next(4);
            var r = go.AddComponent<ShapeRenderer>();
            r.shape = (Shape)rng.Next(5);
            r.size = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
            // About a quarter get alpha 0.3 and the rest 1, so each renderer is clearly on one
            // side of the 0.999 limit for opaque and of the 0.5 limit for casting shadows.
            r.color = new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), rng.Next(4) == 0 ? 0.3f : 1f);
            r.castShadows = rng.Next(3) != 0;
            if (rng.Next(6) == 0) r.enabled = false;
            if (rng.Next(8) == 0) go.SetActive(false);
            all.Add(r);
        }
        // Layers 0 and 2 are let through; the scene uses 0 to 3, so about half the renderers are
        // masked out.
        int mask = (1 << 0) | (1 << 2);
        // A camera far enough back to see the whole scene.
        var cam = MakeCamera(new Vector3(10f, 60f, -80f), new Vector3(10f, 0f, 10f));
        // The scene lies roughly 100 away from this camera, about where MakeCamera puts the far
        // plane, so the plane is moved out to keep culling from the expected set.
        cam.farClipPlane = 500f;
        var frustum = Frustum.FromCamera(cam, 1f);
        var batcher = new ShapeBatcher();

        batcher.Build(RenderWorld.Current.Renderers, mask, frustum, shadowCasters: false);
        // The whole scene is in view, so only the enabled state, the active state and the layer
        // decide what is expected.
        var expected = all.Where(r => r.isActiveAndEnabled && (mask & (1 << r.gameObject.layer)) != 0).ToHashSet();
        Assert.Equal(expected, Drawn(batcher));
        foreach (Shape shape in Enum.GetValues<Shape>())
        {
            var opaque = batcher.Opaque(shape);
            for (int i = 0; i < opaque.Count; i++)
            {
                // The same index must give the matrix, colour and source of one renderer; arrays
                // out of step would draw shapes with another's place or colour.
                var r = opaque.Sources[i]!;
                Assert.Equal(shape, r.shape);
                Assert.Equal(r.WorldMatrix, opaque.Matrices[i]);
                Assert.Equal(r.color, opaque.Colors[i]);
                Assert.True(r.color.a >= 0.999f);
            }
            foreach (var r in batcher.Translucent(shape).Sources) Assert.True(r!.color.a < 0.999f);
        }

        // Split by distance, the near and far batches still hold every renderer once, each on its side.
        var eye = cam.transform.position;
        // The same batcher is built again without being cleared here. Build has to empty its
        // batches itself, or renderers left from the last call would show up as batched twice.
        batcher.Build(RenderWorld.Current.Renderers, mask, frustum, shadowCasters: false, eye, 95f);
        Assert.Equal(expected, Drawn(batcher));
        int far = 0;
        foreach (Shape shape in Enum.GetValues<Shape>())
        {
            foreach (var r in batcher.Far(shape).Sources) { Assert.True(Vector3.Distance(r!.WorldMatrix.Translation, eye) > 95f); far++; }
            foreach (var r in batcher.Opaque(shape).Sources) Assert.True(Vector3.Distance(r!.WorldMatrix.Translation, eye) <= 95f);
        }
        Assert.InRange(far, 1, expected.Count - 1);

        // Split by size on screen: opaque shapes under the small size go apart, any under half a pixel is dropped,
        // every other renderer is drawn once. The scales find tiny, dot, small, medium and large ones.
        int tinyFound = 0, dotFound = 0, smallFound = 0, mediumFound = 0, largeFound = 0;
        // A bounding radius of 0.8 at distance 100 comes to 0.48, 3.2, 12 and 48 pixels at these
        // four scales, which is how one scene reaches every size class.
        foreach (float pixelsPerRadian in new[] { 60f, 400f, 1500f, 6000f })
        {
            // No renderer lies beyond an infinite far distance, so only the size on screen splits
            // the batches now.
            batcher.Build(RenderWorld.Current.Renderers, mask, frustum, shadowCasters: false, eye, float.PositiveInfinity, pixelsPerRadian);
            var drawn = Drawn(batcher);
            float Pixels(ShapeRenderer r)
            {
                // Size on screen is the bounding radius over the distance, an angle in radians for
                // small shapes, times the pixels per radian. Bounds is the batcher's own, so sizes
                // near a limit are judged from the same sphere.
                var (center, radius) = ShapeBatcher.Bounds(r.shape, r.WorldMatrix);
                return radius / Vector3.Distance(center, eye) * pixelsPerRadian;
            }
            foreach (var r in expected)
            {
                bool tiny = Pixels(r) < ShapeBatcher.TinyPixels;
                // The tiny limit holds for translucent renderers as well, since expected contains
                // both kinds.
                Assert.Equal(!tiny, drawn.Contains(r));
                if (tiny) tinyFound++;
            }
            foreach (Shape shape in Enum.GetValues<Shape>())
            {
                foreach (var r in batcher.Dot(shape).Sources)
                {
                    // Each class includes its lower limit and leaves out its upper one, so a size
                    // exactly on a limit belongs to the larger class and no size falls between
                    // two.
                    Assert.True(Pixels(r!) is >= ShapeBatcher.TinyPixels and < ShapeBatcher.DotPixels && r!.color.a >= 0.999f);
                    dotFound++;
                }
                foreach (var r in batcher.Small(shape).Sources)
                {
                    Assert.True(Pixels(r!) is >= ShapeBatcher.DotPixels and < ShapeBatcher.SmallPixels && r!.color.a >= 0.999f);
                    smallFound++;
                }
                foreach (var r in batcher.Medium(shape).Sources)
                {
                    Assert.True(Pixels(r!) is >= ShapeBatcher.SmallPixels and < ShapeBatcher.MediumPixels);
                    mediumFound++;
                }
                foreach (var r in batcher.Opaque(shape).Sources)
                {
                    Assert.True(Pixels(r!) >= ShapeBatcher.MediumPixels);
                    largeFound++;
                }
            }
        }
        // The counts add up over all four scales. Without this check an empty class would pass,
        // because its loop would never run.
        Assert.True(tinyFound > 0 && dotFound > 0 && smallFound > 0 && mediumFound > 0 && largeFound > 0,
            $"tiny {tinyFound}, dot {dotFound}, small {smallFound}, medium {mediumFound}, large {largeFound}");

        batcher.Build(RenderWorld.Current.Renderers, mask, frustum, shadowCasters: true);
        // The layer test is missing here on purpose of the rule checked: the same mask is passed,
        // yet renderers on layers 1 and 3 must still cast. The ones with alpha 0.3 fall under 0.5
        // and cast nothing.
        var casters = all.Where(r => r.isActiveAndEnabled && r.castShadows && r.color.a >= 0.5f).ToHashSet();
        Assert.Equal(casters, Drawn(batcher));
    }

    [Fact]
    public void FrontToBack_PutsTheNearestFirst_KeepingEachMatrixWithItsColourAndRenderer()
    {
        // Entries carry no renderer, so the colour marks them: red holds the index into distances
        // and green the round.
        var batch = new ShapeBatch(Shape.Box);
        var distances = new[] { 9f, 2f, 40f, 2.5f, 0.5f, 17f, 3f, 80f, 1f, 5f };
        // More than the batch's first room, so it grows before it is sorted.
        for (int round = 0; round < 8; round++)
            for (int i = 0; i < distances.Length; i++)
                batch.Add(Matrix4x4.CreateTranslation(0f, 0f, distances[i] + round * 100f), new Color(i / 10f, round / 10f, 0f, 1f), null);

        // Seen from the origin, an entry's distance is its Z, so the sorted batch must have rising
        // Z values.
        batch.SortFrontToBack(Vector3.Zero);

        var z = batch.Matrices.ToArray().Select(m => m.Translation.Z).ToArray();
        Assert.Equal(z.Order(), z);
        for (int k = 0; k < batch.Count; k++)
        {
            // The distances stay under 100 and each round adds 100, so the remainder gives back
            // the distance and the quotient the round: 302.5 is distance 2.5 of round 3. These
            // values are exact in a float, which lets IndexOf find them.
            float d = z[k] % 100f, round = MathF.Floor(z[k] / 100f);
            Assert.Equal(new Color(Array.IndexOf(distances, d) / 10f, round / 10f, 0f, 1f), batch.Colors[k]);
        }
    }

    /// <summary>
    /// The three names that must give Low are software renderers, which draw on the processor. An
    /// empty name tells nothing and gives High.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", RenderPreset.Low)]
    [InlineData("softpipe", RenderPreset.Low)]
    [InlineData("Google SwiftShader", RenderPreset.Low)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", RenderPreset.High)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderPreset.High)]
    [InlineData("", RenderPreset.High)]
    public void Renderer_PicksThePreset(string renderer, RenderPreset expected) =>
        Assert.Equal(expected, RenderQuality.FromRenderer(renderer));

    [Theory]
    // A mirroring scale turns a shape inside out, so the batch must draw both sides; two mirrors make a rotation.
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(-1f, 1f, 1f, true)]
    [InlineData(1f, -2f, -1f, false)]
    [InlineData(-1f, -1f, -1f, true)]
    public void Batch_KnowsWhenAMatrixMirrorsItsShape_UntilCleared(float x, float y, float z, bool mirrored)
    {
        var batch = new ShapeBatch(Shape.Box);
        batch.Add(Matrix4x4.CreateTranslation(1f, 2f, 3f), Color.white, null);
        // The sign of the determinant decides, and it is the sign of the product of the three
        // scales: 1 * -2 * -1 = 2 does not mirror, -1 * -1 * -1 = -1 does. The turn and the shift
        // leave it alone.
        batch.Add(Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4f, 0f, 1f), Color.white, null);
        Assert.Equal(mirrored, batch.HasMirrored);
        // Clear has to reset the flag along with the entries, or a batch used again would go on
        // drawing both sides after the mirrored shape is gone.
        batch.Clear();
        batch.Add(Matrix4x4.Identity, Color.white, null);
        Assert.False(batch.HasMirrored);
    }

    [Fact]
    public void PresetChanged_IsRaisedOnlyWhenThePresetInUseChanges()
    {
        // Detected is set before the handler is attached, so the count starts at 0 with High in
        // use.
        var q = new RenderQuality { Detected = RenderPreset.High };
        int raised = 0;
        q.PresetChanged += () => raised++;
        (Action Change, int Raised)[] steps =
        [
            (() => q.PowerSave = true, 1),
            (() => q.Detected = RenderPreset.Low, 1),
            (() => q.Forced = RenderPreset.High, 2),
            (() => q.PowerSave = false, 2),
            (() => q.Forced = null, 3),
            (() => q.Detected = RenderPreset.High, 4),
        ];
        // The steps build on each other, and the count is a running total. The preset goes Low,
        // stays Low, goes High by force, stays High as power saving ends, falls to the detected
        // Low once the force is lifted, and ends High: four changes in six steps.
        foreach (var (change, expected) in steps)
        {
            change();
            Assert.Equal(expected, raised);
        }
    }

    [Fact]
    public void PowerSave_PicksLow_AndAForcedPresetWins()
    {
        // Precedence runs from Forced through PowerSave to Detected; each assertion adds the next
        // stronger setting while the weaker ones stay set.
        var q = new RenderQuality { Detected = RenderPreset.High };
        Assert.Equal(RenderPreset.High, q.Preset);
        q.PowerSave = true;
        Assert.Equal(RenderPreset.Low, q.Preset);
        q.Forced = RenderPreset.High;
        Assert.Equal(RenderPreset.High, q.Preset);
    }
}
