using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Models;
using Hedgerow.Engine.Navigation;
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
        cam.fieldOfView = 60f;
        camGo.transform.position = new Vector3(0.4f, 5.2f, -6.5f);
        camGo.transform.LookAt(new Vector3(0.4f, 0.4f, 6f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = MathUtil.Euler(42f, -70f, 0f);

        var ground = new GameObject("Ground");
        var g = ground.AddComponent<ShapeRenderer>();
        g.shape = Shape.Plane;
        g.color = Color.Hex("#6E8B4E");
        ground.transform.localScale = new Vector3(40f, 1f, 60f);

        BuildNavDemo(scene);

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

    /// <summary>A line of covers with three soldiers (player, enemy, ally uniforms) running between them on their agents.</summary>
    private static void BuildNavDemo(Scene scene)
    {
        var world = RenderWorld.Current;
        world.FogColor = Color.Hex("#B9C4C4");
        world.FogDensity = 0.018f;
        world.AmbientColor = Color.Hex("#6A7480");
        var surface = new GameObject("Walkable Ground").AddComponent<NavMeshSurface>();
        surface.size = new Vector2(40f, 60f);

        var patches = new[] { "#738A4C", "#68833F", "#7C8A52", "#76804A" };
        for (int i = 0; i < 14; i++)
        {
            var patch = EnvironmentModels.GroundPatch(null, Color.Hex(patches[i % patches.Length]));
            patch.transform.position = new Vector3(-12f + (i * 7.3f) % 24f, 0.002f * i, -2f + (i * 5.1f) % 26f);
            patch.transform.rotation = MathUtil.Euler(0f, i * 37f, 0f);
            patch.transform.localScale = new Vector3(1f + (i % 3) * 0.5f, 1f, 1f + (i % 2) * 0.6f);
        }

        (Func<Transform?, GameObject> Build, float X)[] covers =
        [
            (EnvironmentModels.Sandbags, -3.6f),
            (EnvironmentModels.Crate, -1.2f),
            (EnvironmentModels.Wall, 1.3f),
            (EnvironmentModels.Sandbags, 4.3f),
        ];
        var points = new Vector3[covers.Length];
        for (int i = 0; i < covers.Length; i++)
        {
            var cover = covers[i].Build(null);
            cover.transform.position = new Vector3(covers[i].X, 0f, 4f);
            points[i] = new Vector3(covers[i].X, 0f, 3.1f);
        }

        Place(EnvironmentModels.ExplosiveBarrel, new Vector3(-2.6f, 0f, 6.2f), 0f);
        Place(EnvironmentModels.ExplosiveBarrel, new Vector3(-2.0f, 0f, 6.6f), 30f);
        Place(EnvironmentModels.Car, new Vector3(6.5f, 0f, 9f), 70f);
        Place(EnvironmentModels.Ruins, new Vector3(-6.5f, 0f, 10f), 15f);
        Place(EnvironmentModels.BreakableWall, new Vector3(1.5f, 0f, 11f), -10f);
        for (int i = 0; i < 4; i++) Place(EnvironmentModels.Hedgerow, new Vector3(-9f + i * 6.2f, 0f, 16f), 0f);
        Place(EnvironmentModels.Tree, new Vector3(-8f, 0f, 13f), 0f);
        Place(EnvironmentModels.Tree, new Vector3(9f, 0f, 14.5f), 40f);
        Place(EnvironmentModels.Tree, new Vector3(3.5f, 0f, 19f), 80f);
        Place(WeaponModels.MountedMachineGun, new Vector3(-1f, 0f, 8.5f), 180f);

        var aimPoint = new GameObject("Aim Point");
        aimPoint.transform.position = new Vector3(0f, 1.4f, 18f);
        var uniforms = new[] { SoldierUniform.Player, SoldierUniform.Enemy, SoldierUniform.Ally };
        for (int i = 0; i < uniforms.Length; i++)
        {
            var weapon = i == 1 ? WeaponModels.SubmachineGun(null) : i == 2 ? WeaponModels.SniperRifle(null) : null;
            var soldier = SoldierBuilder.Build(uniforms[i], null, weapon);
            soldier.transform.position = points[i];
            soldier.aimRig.target = aimPoint.transform;
            if (uniforms[i] != SoldierUniform.Player) soldier.animator.SetBool("alarm", true);
            var agent = soldier.gameObject.AddComponent<NavMeshAgent>();
            agent.speed = 3.2f + i * 0.3f;
            agent.stoppingDistance = 0.05f;
            var runner = soldier.gameObject.AddComponent<CoverRunner>();
            runner.points = points;
            runner.index = i;
            runner.rest = 1.4f + i * 0.7f;
        }
    }

    private static GameObject Place(Func<Transform?, GameObject> build, Vector3 at, float yaw)
    {
        var go = build(null);
        go.transform.SetPositionAndRotation(at, MathUtil.Euler(0f, yaw, 0f));
        return go;
    }

    /// <summary>Runs a soldier from cover to cover: run, settle, aim, reload, run on.</summary>
    private sealed class CoverRunner : MonoBehaviour
    {
        private static readonly int Speed = Animator.StringToHash("speed");
        private static readonly int Aim = Animator.StringToHash("aim");
        private static readonly int Reload = Animator.StringToHash("reload");
        private static readonly int CoverHeight = Animator.StringToHash("cover_height");

        public Vector3[] points = [];
        public int index;
        public float rest = 2f;
        private NavMeshAgent _agent = null!;
        private SoldierModel _model = null!;
        private int _step = 1;

        protected override void Start()
        {
            _agent = GetComponent<NavMeshAgent>()!;
            _model = GetComponent<SoldierModel>()!;
            StartCoroutine(Loop());
        }

        protected override void Update()
        {
            float speed = _agent.velocity.Length();
            _model.animator.SetFloat(Speed, speed / MathF.Max(_agent.speed, 0.1f));
            // Once stopped at a cover, turn back to face the enemy side.
            if (!_agent.hasPath && speed < 0.1f)
                transform.rotation = MathUtil.RotateTowards(transform.rotation, Quaternion.Identity, 360f * Time.deltaTime);
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                _model.aimRig.weight = 0f;
                yield return new WaitForSeconds(rest * 0.5f);
                _model.animator.SetBool(Aim, true);
                for (float t = 0f; t < 1f; t += Time.deltaTime / 0.25f)
                {
                    _model.aimRig.weight = t;
                    yield return null;
                }
                _model.aimRig.weight = 1f;
                yield return new WaitForSeconds(rest);
                _model.animator.SetBool(Aim, false);
                _model.aimRig.weight = 0f;
                _model.animator.SetTrigger(Reload);
                yield return new WaitForSeconds(1.8f);

                // Bounce along the line so the soldiers cross each other.
                if (index + _step < 0 || index + _step >= points.Length) _step = -_step;
                index += _step;
                _model.animator.SetFloat(CoverHeight, index == 2 ? 1f : 0f);
                if (!_agent.SetDestination(points[index])) continue;
                yield return new WaitUntil(() => !_agent.hasPath || _agent.remainingDistance <= _agent.stoppingDistance);
            }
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
