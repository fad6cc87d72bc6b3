/*
 * Measures two physics costs in one scene: sphere casts through rows of still soldiers, then whole
 * frames with crates that have rigid bodies. Run builds the scene, lets one frame pass, times the
 * casts through Cast and only then times the frames. The crates have therefore had just one frame
 * to move before the frame timing starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine;
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Art;

namespace Hedgerow.Bench;

/// <summary>Thin sphere casts through a yard of colliders, and physics frames with falling crates.</summary>
public static class PhysicsBench
{
    private const int Casts = 20000;
    private const int Frames = 300;

    public static string Run()
    {
        using var host = BenchHost.Create();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        // Counts colliders without a rigid body, two per soldier: 20 by 10 soldiers give 400. With
        // 60 crates and the ground, the report says 461.
        int statics = 0;
        for (int x = -10; x < 10; x++)
        for (int z = 0; z < 10; z++)
        {
            var go = new GameObject("Soldier") { layer = GameLayers.Enemy };
            go.transform.position = new Vector3(x * 2f, 1f, 5f + z * 3f);
            go.AddComponent<CapsuleCollider>().radius = 0.3f;
            var head = new GameObject("Head", go.transform);
            head.transform.localPosition = new Vector3(0, 0.9f, 0);
            head.AddComponent<SphereCollider>().radius = 0.15f;
            statics += 2;
        }
        int bodies = 0;
        for (int i = 0; i < 60; i++)
        {
            var crate = new GameObject("Crate") { layer = GameLayers.Prop };
            // Ten crates to a row, with i / 10 in whole numbers as the layer. Crate 23 stands at x
            // -6 and y 5.4.
            crate.transform.position = new Vector3(-15f + i % 10 * 3f, 3f + i / 10 * 1.2f, -4f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().mass = 10f;
            bodies++;
        }
        host.RunFrames(1);

        // One buffer is reused by all casts, so casting needs no new array, and a cast can return
        // at most 16 hits.
        var results = new RaycastHit[16];
        int hits = 0;
        // These casts warm the code before the counters start, yet their hits are in the reported
        // total, which covers 20,200 casts.
        for (int i = 0; i < 200; i++) hits += Cast(i, results);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Casts; i++) hits += Cast(i, results);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double castMicros = sw.Elapsed.TotalMilliseconds * 1000.0 / Casts;

        sw.Restart();
        host.RunFrames(Frames);
        sw.Stop();
        double frameMs = sw.Elapsed.TotalMilliseconds / Frames;

        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"physics\",\"colliders\":{statics + bodies + 1},\"bodies\":{bodies},\"casts\":{Casts},\"cast_us\":{castMicros:0.00},\"cast_alloc_bytes\":{allocated},\"hits\":{hits},\"frames\":{Frames},\"frame_ms\":{frameMs:0.000}}}");
    }

    private static int Cast(int i, RaycastHit[] results)
    {
        // Sweeps x from -10 to 9.5 in half steps and repeats after 40 casts; i = 45 gives -7.5.
        // The cast runs towards positive z, away from the crates at z -4.
        float x = (i % 40 - 20) * 0.5f;
        var origin = new Vector3(x, 1.6f, -2f);
        return Hedgerow.Engine.Physics.Physics.SphereCastNonAlloc(origin, 0.03f, Vector3.UnitZ, results, 100f);
    }
}
