using System.Globalization;
using System.Numerics;
using System.Text;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Weapon;
using PhysicsQueries = Hedgerow.Engine.Physics.Physics;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>
/// Plays one shipped level with a marksman who needs no finger and no luck: from whatever cover the soldier holds,
/// every enemy of the step dies the moment a shot from the cover's aim point would reach him. The soldier runs, stops
/// and the level ends on the game's own rules.
/// </summary>
internal sealed class ShippedLevelPlay : IDisposable
{
    /// <summary>Game time a level may take: the longest fight of the chapters with their waits, and room to spare.</summary>
    public const float MaxSeconds = 300f;

    // The real shot's damage is the weapon's; this one always kills, so only whether it reaches counts.
    private const float SureDamage = 1_000_000f;
    private const float ShotPause = 0.1f;

    private readonly GameRun _run;
    private readonly RaycastHit[] _hits = new RaycastHit[32];
    private readonly List<Collider> _colliders = new();
    private float _nextShot;

    public ShippedLevelPlay(int mission)
    {
        Mission = mission;
        // A new player goes straight into the first mission; the others start from the home page.
        _run = mission == 0 ? new GameRun() : GameRun.AtHome(mission);
        // The offers before a level (a weapon to try) are passed by as a player in a hurry would.
        _run.AutoCollect = true;
    }

    public int Mission { get; }
    public GameRun Run => _run;
    /// <summary>The level's file and the mission that plays it.</summary>
    public string Level => $"{_run.Chapters.CurrentChapter?.levels[_run.Chapters.CurrentLevelInfo.levelIndex].levelPath} (mission {Mission + 1})";
    private LevelController? Controller => _run.Chapters.CurrentLevelController;

    public void Dispose() => _run.Dispose();

    /// <summary>Starts the mission from the menu and waits for its fight to begin.</summary>
    public bool Start()
    {
        if (Mission > 0) _run.Chapters.PlayProgressionLevel();
        return _run.RunUntil(() => _run.Chapters.IsLevelLoaded && GlobalBinder.Instance is { isPlaying.Value: true }, 30f);
    }

    /// <summary>Every movement point of every cover that lies on a blocked cell of the walkable area, described.</summary>
    public List<string> BlockedPoints()
    {
        var blocked = new List<string>();
        var grid = NavWorld.Current.Grid;
        var steps = Controller?.StepController?.Steps;
        if (grid == null || steps == null)
        {
            blocked.Add("no walkable area or no steps");
            return blocked;
        }
        for (int s = 0; s < steps.Count; s++)
        {
            var subs = steps[s].SubSteps;
            for (int c = 0; c < subs.Count; c++)
            {
                var points = subs[c].movementPoints;
                for (int p = 0; p < points.Count; p++)
                    if (!grid.IsWalkable(points[p].position))
                        blocked.Add($"step {s + 1} cover {c + 1} point {p + 1} at {F(points[p].position)}");
            }
        }
        return blocked;
    }

    /// <summary>Runs frames until the level is won; false on the frame bound, a death or a lost level.</summary>
    public bool PlayToWin()
    {
        var level = Controller;
        if (level == null) return false;
        return _run.RunUntil(() =>
        {
            ShootWhatCanBeHit();
            return level.IsFinished || PlayerController.Instance is not { variables.isAlive.Value: true };
        }, MaxSeconds) && level.IsFinished;
    }

    private void ShootWhatCanBeHit()
    {
        var player = PlayerController.Instance;
        var step = Controller?.StepController?.CurrentStep;
        if (player == null || step == null || GlobalBinder.Instance is { isBulletTime.Value: true }) return;
        var state = player.variables.characterState.Value;
        bool gun = state is CharacterState.MachineGunIdle or CharacterState.MachineGunFire;
        if (!gun && state is not (CharacterState.Cover or CharacterState.Aim or CharacterState.BackCover)) return;
        var eye = gun ? step.CurrentSubStep?.GetComponent<Hedgerow.Game.Machinegun.MountedGunStation>()?.gun?.cameraAimPivot?.position
            : player.stepCameraAimPivot?.position;
        if (eye is not { } from) return;
        float now = _run.Test.Engine.Time.time;
        if (now < _nextShot) return;
        var weapon = player.weaponController;
        int mask = weapon?.layerMask ?? ~0;
        var targets = step.Targets;
        for (int i = 0; i < targets.Count; i++)
        {
            var enemy = targets[i];
            if (enemy == null || enemy.IsDestroyed || enemy.IsDead || enemy.GetComponent<DamageReceiver>() is not { IsAlive: true }) continue;
            if (!CanHit(enemy, from, mask, out var direction, out bool throughProps)) continue;
            _nextShot = now + ShotPause;
            // The rifle's shot goes through the fire pipeline, so the finishing one plays its bullet time.
            if (!gun && !throughProps && weapon?.currentFireController is { } fire)
            {
                var info = new PlayerGunFireInfo { ShootPosition = from, ShootDirection = direction, HitLayers = mask, BaseDamage = SureDamage, SprayAngle = 0f };
                fire.StartCoroutine(fire.Fire(info));
            }
            else GameRun.Kill(enemy);
            return;
        }
    }

    // Whether a thin shot from the eye toward one of the enemy's hit boxes meets him before anything solid; a wall
    // that breaks or a loose prop in the way goes down or aside under fire, so it does not hide him.
    private bool CanHit(EnemyController enemy, Vector3 from, int mask, out Vector3 direction, out bool throughProps)
    {
        direction = default;
        throughProps = false;
        _colliders.Clear();
        enemy.gameObject.GetComponentsInChildren(_colliders);
        for (int c = 0; c < _colliders.Count; c++)
        {
            var collider = _colliders[c];
            if (!collider.enabled || !collider.CompareTag("Target")) continue;
            var to = collider.bounds.center - from;
            if (to.LengthSquared() < 1e-6f) continue;
            var dir = Vector3.Normalize(to);
            int n = PhysicsQueries.SphereCastNonAlloc(from, PlayerFireController.CastRadius, dir, _hits, PlayerFireController.CastLength, mask, QueryTriggerInteraction.Ignore);
            Array.Sort(_hits, 0, n, ByDistance);
            bool props = false;
            for (int h = 0; h < n; h++)
            {
                var hit = _hits[h].collider;
                if (hit.CompareTag(Hedgerow.Game.Props.DestructibleController.Tag) || hit.CompareTag(Hedgerow.Game.Props.HittableProp.Tag))
                {
                    props = true;
                    continue;
                }
                if (hit.GetComponentInParent<EnemyController>() != enemy) break;
                direction = dir;
                throughProps = props;
                return true;
            }
        }
        return false;
    }

    private static readonly Comparer<RaycastHit> ByDistance = Comparer<RaycastHit>.Create(static (a, b) => a.distance.CompareTo(b.distance));

    /// <summary>Where the fight stands: the step, the soldier's state and place, and every enemy still alive.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        var steps = Controller?.StepController;
        var player = PlayerController.Instance;
        // The index counts the steps begun, so it is the running step's number.
        sb.Append(CultureInfo.InvariantCulture, $"step {steps?.CurrentStepIndex ?? 0} of {steps?.Steps.Count ?? 0}");
        if (steps?.CurrentStep is { } step)
        {
            var subs = step.SubSteps;
            int cover = -1;
            for (int i = 0; i < subs.Count; i++) if (ReferenceEquals(subs[i], step.CurrentSubStep)) cover = i;
            sb.Append(CultureInfo.InvariantCulture, $", cover {cover + 1} of {subs.Count}");
        }
        if (player != null)
            sb.Append(CultureInfo.InvariantCulture, $"; the soldier is {player.variables.characterState.Value} at {F(player.transform.position)}, health {player.variables.playerHealth.Value}");
        sb.Append(CultureInfo.InvariantCulture, $"; game time {_run.Test.Engine.Time.time:F0} s, time scale {_run.Test.Engine.Time.timeScale}");
        if (steps?.CurrentStep is { } current)
        {
            sb.Append("; alive:");
            int alive = 0;
            foreach (var enemy in current.Targets)
            {
                if (enemy == null || enemy.IsDestroyed || enemy.health.Value <= 0) continue;
                alive++;
                sb.Append(CultureInfo.InvariantCulture, $" {enemy.name} at {F(enemy.transform.position)} health {enemy.health.Value};");
            }
            if (alive == 0) sb.Append(" none");
        }
        return sb.ToString();
    }

    private static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Z:F2})");
}
