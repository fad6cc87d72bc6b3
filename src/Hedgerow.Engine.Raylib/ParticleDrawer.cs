/*
 * Turns live particles into camera-facing textured quads through raylib's immediate drawing layer.
 * DrawFor takes the current systems, makes the shared drawer the first time there is something to
 * draw, and hands over to Draw. Draw holds depth writes off around two runs of DrawPass, one per
 * blend mode, and turns them on again at the end. Since the texture is made on that first draw,
 * the window must already be open.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Hedgerow.Engine.Raylib;

/// <summary>Draws the live particles as soft camera-facing quads, blended over the lit scene without writing depth.</summary>
internal sealed class ParticleDrawer
{
    private const int QuadsPerBatch = 512;
    private static ParticleDrawer? _shared;
    private readonly Texture2D _disc;

    private ParticleDrawer()
    {
        // White fading to clear white, so a particle's own colour tints the disc unchanged and
        // only the alpha falls off towards the rim.
        var image = R.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _disc = R.LoadTextureFromImage(image);
        R.UnloadImage(image);
        R.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    /// <summary>Draws the particles seen by a camera; call inside its 3D pass, after the solid shapes.</summary>
    public static void DrawFor(Rendering.Camera cam)
    {
        if (!Engine.Current.Services.ContainsKey(typeof(ParticleWorld))) return;
        var systems = ParticleWorld.Current.Systems;
        if (systems.Count == 0) return;
        _shared ??= new ParticleDrawer();
        _shared.Draw(systems, cam);
    }

    private void Draw(List<ParticleSystem> systems, Rendering.Camera cam)
    {
        // Our world is left-handed; raylib's frame has Z flipped.
        var right = Flip(cam.transform.right);
        var up = Flip(cam.transform.up);
        // The depth mask takes effect at once while shapes wait in the batch, so solid shapes
        // still queued must be drawn first or they would leave no depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        R.BeginBlendMode(BlendMode.Alpha);
        // Alpha goes first: blended after the additive pass, it would dim the glow already added.
        DrawPass(systems, cam, right, up, additive: false);
        R.EndBlendMode();
        R.BeginBlendMode(BlendMode.Additive);
        DrawPass(systems, cam, right, up, additive: true);
        R.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawPass(List<ParticleSystem> systems, Rendering.Camera cam, Vector3 right, Vector3 up, bool additive)
    {
        int quads = 0;
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.additive != additive || !system.isActiveAndEnabled || system.particleCount == 0) continue;
            // The layer number picks one mask bit: layer 3 tests 1 << 3 = 8.
            if ((cam.cullingMask & (1 << system.gameObject.layer)) == 0) continue;
            var particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var (cr, cg, cb, ca) = system.ColorOf(p).ToBytes();
                if (ca == 0) continue;
                // Half the size, as corners lie h either side of the centre: size 2 gives h = 1.
                float h = system.SizeOf(p) * 0.5f;
                var c = Flip(p.position);
                var rx = right * h;
                var uy = up * h;
                if (quads == QuadsPerBatch)
                {
                    // Drawing the batch resets its texture, so the disc is set again before the
                    // next quad.
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetTexture(_disc.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    quads = 0;
                }
                Rlgl.Color4ub(cr, cg, cb, ca);
                Rlgl.TexCoord2f(0f, 0f);
                // Corners run counter-clockwise on screen, from top left down; the other way
                // round, back-face culling would hide the quad.
                Vertex(c - rx + uy);
                Rlgl.TexCoord2f(0f, 1f);
                Vertex(c - rx - uy);
                Rlgl.TexCoord2f(1f, 1f);
                Vertex(c + rx - uy);
                Rlgl.TexCoord2f(1f, 0f);
                Vertex(c + rx + uy);
                quads++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
}
