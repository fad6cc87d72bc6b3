/*
 * Builds a walkable yard with soldiers crossing it and a separate pile of physics crates, then
 * hands the host to the shared measuring code. Setup only creates objects: once frames run, the
 * two nested behaviours supply the load from their Update methods. Each Crosser sends its agent to
 * alternate ends of the yard and feeds the agent's speed to the animator, while the single Barrage
 * fires sphere casts and explosions on clocks driven by game time. Host creation comes first
 * because the level takes its random source from the host's engine.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Hosting;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Art;

namespace Hedgerow.Bench;

/// <summary>
/// 30 (or --soldiers N) animated soldiers with agents crossing a level with rows of covers, while 200 thin sphere casts and 5 explosions
/// a second hit crates on rigid bodies, for 10,000 headless frames.
/// </summary>
public static class WorldBench
{
    public const int DefaultSoldiers = 30;
    private const int Frames = 10_000;
    private const int WarmUpFrames = 600;

    /// <summary>Runs the benchmark and returns its result as one JSON line.</summary>
    public static string Run(int soldiers = DefaultSoldiers)
    {
        using var host = BenchHost.Create();
        BuildLevel(host.Engine, soldiers);
        BuildFight();
        return BenchHost.Measure(host, Frames, WarmUpFrames);
    }

    private static void BuildLevel(Hedgerow.Engine.Engine engine, int soldiers)
    {
        var ground = new GameObject("Ground").AddComponent<NavMeshSurface>();
        ground.size = new Vector2(40f, 60f);
        for (int row = 0; row < 4; row++)
        {
            for (int i = 0; i < 5; i++)
            {
                // Shifting the kind by the row makes diagonal stripes: row 1 starts with a crate
                // where row 0 starts with sandbags.
                int kind = (i + row) % 3;
                var cover = kind == 0 ? EnvironmentModels.Sandbags(null) : kind == 1 ? EnvironmentModels.Crate(null) : EnvironmentModels.Wall(null);
                cover.transform.position = new Vector3(-14f + i * 7f + row % 2 * 3f, 0f, -15f + row * 10f);
            }
        }
        for (int i = 0; i < soldiers; i++)
        {
            var soldier = SoldierBuilder.Build((SoldierUniform)(i % 3));
            // Beyond the first 30, each further 30 start a rank nearer the middle.
            int rank = i / 30;
            bool south = i % 30 < 15;
            // Ranks step 1.5 toward the middle from either end: soldier 45 is rank 1 in the north
            // half, so it starts at x 2.3, z 23.5.
            soldier.transform.position = new Vector3(-16f + (i % 10) * 3.5f + rank * 0.8f, 0f, (south ? -25f : 25f) + (south ? 1.5f : -1.5f) * rank);
            var agent = soldier.gameObject.AddComponent<NavMeshAgent>();
            agent.speed = 3.5f + (i % 4) * 0.25f;
            soldier.gameObject.AddComponent<Crosser>().random = engine.Random;
        }
    }

    private static void BuildFight()
    {
        var floor = new GameObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at y 0, level with the
        // navigation ground.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 60f);
        for (int i = 0; i < 30; i++)
        {
            var crate = new GameObject("Crate") { layer = GameLayers.Prop };
            // Integer division stacks three layers of ten: crate 23 sits at x -4.2, y 2.7.
            crate.transform.position = new Vector3(-12f + i % 10 * 2.6f, 0.5f + i / 10 * 1.1f, 2f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().mass = 10f;
        }
        new GameObject("Fire").AddComponent<Barrage>();
    }

    /// <summary>Casts 200 thin spheres a second across the yard and sets off 5 blasts a second among the crates.</summary>
    private sealed class Barrage : MonoBehaviour
    {
        private readonly RaycastHit[] _hits = new RaycastHit[16];
        private float _castClock;
        private float _blastClock;
        /// <summary>
        /// Advanced by every cast and only read by the blasts, so it varies both.
        /// </summary>
        private int _n;

        protected override void Update()
        {
            // The clock keeps its fraction between frames, so the rate holds at any frame length:
            // a 1/60 s frame adds about 3.33, giving three or four casts.
            _castClock += Time.deltaTime * 200f;
            while (_castClock >= 1f)
            {
                _castClock -= 1f;
                _n++;
                var origin = new Vector3(-18f + _n % 37, 1.2f, -28f);
                // Hits are discarded; only the query's cost matters. Periods of 37 origins and 7
                // directions share no factor, so 259 casts pass before a ray repeats.
                Physics.SphereCastNonAlloc(origin, 0.03f, Vector3.Normalize(new Vector3((_n % 7 - 3) * 0.05f, 0f, 1f)), _hits, 100f);
            }
            _blastClock += Time.deltaTime * 5f;
            while (_blastClock >= 1f)
            {
                _blastClock -= 1f;
                var centre = new Vector3(-12f + _n % 24, 0.2f, 2.5f);
                int count = Physics.OverlapSphereNonAlloc(centre, 4f, _colliders);
                // The buffer is reused, so only the first count entries belong to this blast. The
                // floor has no Rigidbody, hence the null check.
                for (int i = 0; i < count; i++)
                    _colliders[i].attachedRigidbody?.AddExplosionForce(300f, centre, 4f, 0.5f);
            }
        }

        private readonly Collider[] _colliders = new Collider[32];
    }

    /// <summary>Sends its soldier to the far end and back, driving the run animation from the agent.</summary>
    private sealed class Crosser : MonoBehaviour
    {
        private static readonly int Speed = Animator.StringToHash("speed");
        /// <summary>
        /// Must be set before Start runs, since Start already draws the first target from it.
        /// </summary>
        public IRandomSource random = null!;
        private NavMeshAgent _agent = null!;
        private Animator _animator = null!;
        private bool _north;

        protected override void Start()
        {
            _agent = GetComponent<NavMeshAgent>()!;
            _animator = GetComponent<Animator>()!;
            // Starting in the south half means heading north first.
            _north = transform.position.Z < 0f;
            Next();
        }

        protected override void Update()
        {
            _animator.SetFloat(Speed, _agent.velocity.Length() / _agent.speed);
            if (!_agent.hasPath) Next();
        }

        /// <summary>
        /// The direction flips on each call, whether or not a path results, so a retry aims at the
        /// opposite end.
        /// </summary>
        private void Next()
        {
            var target = new Vector3(random.Range(-17f, 17f), 0f, _north ? 25f : -25f);
            _north = !_north;
            _agent.SetDestination(target);
        }
    }
}
