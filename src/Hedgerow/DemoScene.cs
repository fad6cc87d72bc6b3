using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;

namespace Hedgerow;

/// <summary>A small lit scene that shows the engine layer at work: primitives, a routine, a text label.</summary>
internal static class DemoScene
{
    public const string Name = "DemoScene";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        camGo.transform.position = new Vector3(0f, 3.2f, -8f);
        camGo.transform.LookAt(new Vector3(0f, 0.8f, 2f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = MathUtil.Euler(50f, -30f, 0f);

        var ground = new GameObject("Ground");
        var g = ground.AddComponent<ShapeRenderer>();
        g.shape = Shape.Plane;
        g.color = Color.Hex("#6E8B4E");
        ground.transform.localScale = new Vector3(40f, 1f, 60f);

        var olive = Color.Hex("#5B6B3A");
        var sand = Color.Hex("#C2A878");
        for (int i = 0; i < 5; i++)
        {
            var bag = new GameObject($"Sandbag {i}");
            var r = bag.AddComponent<ShapeRenderer>();
            r.shape = Shape.Capsule;
            r.color = sand;
            bag.transform.position = new Vector3(-2f + i, 0.25f, 1.5f);
            bag.transform.rotation = MathUtil.Euler(0f, 0f, 90f);
            bag.transform.localScale = new Vector3(0.5f, 0.45f, 0.5f);
        }

        var crate = new GameObject("Crate");
        var cr = crate.AddComponent<ShapeRenderer>();
        cr.color = Color.Hex("#8A6A42");
        crate.transform.position = new Vector3(2.6f, 0.5f, 3f);
        crate.transform.rotation = MathUtil.Euler(0f, 20f, 0f);

        var tower = new GameObject("Water tower");
        var t = tower.AddComponent<ShapeRenderer>();
        t.shape = Shape.Cylinder;
        t.color = Color.Hex("#7C8A8F");
        tower.transform.position = new Vector3(-3.5f, 1.2f, 6f);
        tower.transform.localScale = new Vector3(1.4f, 1.2f, 1.4f);

        var soldier = new GameObject("Soldier");
        ShapeRenderer.AddPart(soldier.transform, "Body", Shape.Capsule, olive, new Vector3(0, 0.9f, 0), new Vector3(0.5f, 0.45f, 0.35f));
        ShapeRenderer.AddPart(soldier.transform, "Head", Shape.Sphere, Color.Hex("#D9B38C"), new Vector3(0, 1.55f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        ShapeRenderer.AddPart(soldier.transform, "Helmet", Shape.Sphere, Color.Hex("#4A5630"), new Vector3(0, 1.63f, 0), new Vector3(0.36f, 0.22f, 0.38f));
        soldier.transform.position = new Vector3(0f, 0f, 3f);
        soldier.AddComponent<Patrol>();

        var label = new GameObject("Title").AddComponent<ScreenText>();
        label.text = "HEDGEROW";
        label.fontSize = 48;
        label.position = new Vector2(24, 24);
        label.color = Color.Hex("#F4E9D0");
        var info = new GameObject("Info").AddComponent<ScreenText>();
        info.fontSize = 20;
        info.position = new Vector2(24, 80);
        info.color = Color.Hex("#F4E9D0");
        info.gameObject.AddComponent<FrameCounter>().label = info;
    }

    /// <summary>Walks the soldier between two covers in a routine.</summary>
    private sealed class Patrol : MonoBehaviour
    {
        protected override void Start() => StartCoroutine(Walk());

        private IEnumerator Walk()
        {
            var a = new Vector3(-2.5f, 0f, 3f);
            var b = new Vector3(2.5f, 0f, 3f);
            while (true)
            {
                yield return Move(a, b);
                yield return new WaitForSeconds(0.6f);
                yield return Move(b, a);
                yield return new WaitForSeconds(0.6f);
            }
        }

        private IEnumerator Move(Vector3 from, Vector3 to)
        {
            transform.LookAt(to);
            for (float t = 0f; t < 1f; t += Time.deltaTime / 1.6f)
            {
                transform.position = Vector3.Lerp(from, to, t) + new Vector3(0f, MathF.Abs(MathF.Sin(t * 18f)) * 0.06f, 0f);
                yield return null;
            }
            transform.position = to;
        }
    }

    private sealed class FrameCounter : MonoBehaviour
    {
        public ScreenText? label;
        private float _next;
        private int _frames;

        protected override void Update()
        {
            _frames++;
            if (Time.unscaledTime < _next || label == null) return;
            label.text = $"engine layer test scene  {_frames} fps";
            _frames = 0;
            _next = Time.unscaledTime + 1f;
        }
    }
}
