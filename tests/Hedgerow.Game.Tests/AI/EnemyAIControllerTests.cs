/*
 * Runs enemies through whole engine frames and checks their state changes, the shared alarm, cover
 * moves and deaths. MakeEnemy builds an enemy from components that share one health variable,
 * Begin runs a frame and starts the step, and Seconds lets time pass before the assertions. Sight
 * replaces the ray cast with a flag and Mover replaces navigation with a straight walk, so timing
 * depends only on the frames run. The alarm and the kill count are read from the GlobalBinder made
 * in the constructor.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using State = Hedgerow.Game.AI.EnemyAIController.AIState;

namespace Hedgerow.Game.Tests.AI;

public sealed class EnemyAIControllerTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly GlobalBinder _binder;
    private readonly Transform _player;
    private readonly Sight _sight = new();

    public EnemyAIControllerTests()
    {
        _binder = new GameObject("LoginScene objects").AddComponent<GlobalBinder>();
        _player = new GameObject("Player head").transform;
        // Level with the enemies' heads and 15 m ahead: inside their 30 m view and outside their 2
        // m hearing, so for an enemy near the origin _sight.Clear decides whether the player is
        // seen.
        _player.position = new Vector3(0, 1.7f, 15f);
    }

    public void Dispose() => _game.Dispose();

    private sealed class Sight : ISightLine
    {
        public bool Clear;
        /// <summary>
        /// Ignores the ray, and all enemies share the one flag. Distance still counts, because the
        /// caller checks it before asking.
        /// </summary>
        public bool FirstHitIsEye(Vector3 origin, Vector3 direction, float maxDistance) => Clear;
    }

    /// <summary>Walks straight to its destination at its speed; arriving within 0.1 m is complete.</summary>
    private sealed class Mover : MonoBehaviour, IMoveable
    {
        private Vector3? _destination;
        public int Stops;
        /// <summary>
        /// Without a destination the distance is 0, so Complete is true before the first Move and
        /// after a Stop as well as on arrival.
        /// </summary>
        public float RemainingDistance => _destination is { } d ? Vector3.Distance(transform.position, d) : 0f;
        public float Speed { get; set; } = 1f;
        public bool Pause { get; set; }
        public bool Complete => RemainingDistance <= 0.1f;

        public bool Move(Vector3 point)
        {
            _destination = point;
            return true;
        }

        public void Stop()
        {
            _destination = null;
            Stops++;
        }

        protected override void Update()
        {
            if (_destination is { } d && !Pause)
                transform.position = Engine.Mathematics.MathUtil.MoveTowards(transform.position, d, Speed * Engine.Timing.Time.deltaTime);
        }
    }

    private sealed class Enemy
    {
        public required GameObject Root;
        public required EnemyAIController Brain;
        public required EnemyController Body;
        public required IntVariable Health;
        public required List<State> States;
    }

    /// <summary>
    /// Health starts at 0 and is filled from baseHealth when the components start, so run a frame,
    /// as Begin does, before hurting the enemy.
    /// </summary>
    private Enemy MakeEnemy(Vector3 position, int covers = 2, bool coverLoop = false, int baseHealth = 100)
    {
        var root = new GameObject("Enemy");
        root.transform.position = position;
        var health = new IntVariable(0, "health");
        var source = root.AddComponent<EnemyConfigSource>();
        source.healthReference = health;
        source.configData = new EnemyConfig { key = "default_enemy", difficultyStep = [new() { baseHealth = baseHealth, coverLoop = coverLoop }] };
        root.AddComponent<Mover>().Speed = 20f;
        var view = root.AddComponent<EnemyViewController>();
        view.sightLine = _sight;
        view.viewDistance = 30f;
        view.hearDistance = 2f;
        var head = new GameObject("Head", root.transform).transform;
        head.localPosition = new Vector3(0, 1.7f, 0);
        view.viewPoint = head;
        var receiver = root.AddComponent<EnemyViewReceiver>();
        receiver.headPoint = head;
        receiver.bodyPoint = root.transform;
        var body = root.AddComponent<EnemyController>();
        body.health = health;
        var brain = root.AddComponent<EnemyAIController>();
        brain.health = health;
        brain.player = _player;
        brain.checkInterval = 0.25f;
        brain.detectionDuration = new FloatVariable(1f, "detectionDuration");
        var coverRoot = new GameObject("CoverPoints", root.transform);
        for (int i = 0; i < covers; i++)
        {
            var point = new GameObject($"Cover {i}", coverRoot.transform);
            // Covers stand 1 m apart along x, the first 1 m from the enemy. Only the first is
            // high, which lets a test recognise it by isHigh.
            point.transform.position = position + new Vector3(i + 1, 0, 0);
            point.AddComponent<EnemyCover>().isHigh = i == 0;
        }
        brain.coverPoints = coverRoot.AddComponent<PointContainer>();
        var states = new List<State>();
        // Records changes only, so the initial Stable never appears in the list.
        brain.OnStateChange += states.Add;
        return new Enemy { Root = root, Brain = brain, Body = body, Health = health, States = states };
    }

    /// <summary>
    /// The frame comes first so that the components have started and health holds its base value.
    /// Each brain then gets the bodies of the whole group, its own included.
    /// </summary>
    private void Begin(params Enemy[] enemies)
    {
        _game.RunFrames(1);
        var targets = enemies.Select(e => e.Body).ToList();
        foreach (var e in enemies) e.Brain.OnStepBegin(targets);
    }

    private void Seconds(float s) => _game.Host.RunSeconds(s);

    [Fact]
    public void SeenPlayer_WarnsThenRaisesTheAlarmAndTakesTheFirstCover()
    {
        _sight.Clear = true;
        var enemy = MakeEnemy(Vector3.Zero);
        Begin(enemy);

        // At 0.85 s the warning is showing but its one-second detectionDuration has not run out.
        // The next 1.1 s outlast it, and the last 0.5 s cover the run to cover.
        Seconds(0.25f + 0.5f + 0.1f);
        Assert.Equal(State.Warning, enemy.Brain.State);
        Assert.False(_binder.alarm.Value);

        Seconds(1.1f);
        Assert.True(_binder.alarm.Value);
        Seconds(0.5f);
        Assert.Equal([State.Warning, State.MoveToCover, State.Shooting], enemy.States);
        Assert.True(enemy.Brain.CurrentCover!.isHigh);
        // CoverIndex names the cover to take next, not the current one: it is 1 while the enemy
        // stands at point 0.
        Assert.Equal(1, enemy.Brain.CoverIndex);
    }

    [Fact]
    public void UnseenPlayer_LeavesTheEnemyStable()
    {
        var enemy = MakeEnemy(Vector3.Zero);
        Begin(enemy);
        Seconds(3f);
        Assert.Equal(State.Stable, enemy.Brain.State);
        Assert.False(_binder.alarm.Value);
    }

    [Fact]
    public void AlarmAlreadyOn_SendsTheEnemyStraightToCoverWithoutAWarning()
    {
        _sight.Clear = true;
        // Set before the enemy exists, so no change notification can reach it; the brain has to
        // read the current value.
        _binder.alarm.Value = true;
        var enemy = MakeEnemy(Vector3.Zero);
        Begin(enemy);
        Seconds(2f);
        Assert.Equal([State.MoveToCover, State.Shooting], enemy.States);
    }

    [Fact]
    public void AlarmDuringTheWarning_CancelsItAndSendsTheEnemyToCover()
    {
        _sight.Clear = true;
        var enemy = MakeEnemy(Vector3.Zero);
        Begin(enemy);
        Seconds(0.9f);
        Assert.Equal(State.Warning, enemy.Brain.State);

        // Comes at 0.9 s, before the warning would raise the alarm by itself. The exact state list
        // also shows that the cancelled warning doesn't send the enemy to cover a second time.
        _binder.alarm.Value = true;
        Seconds(2f);
        Assert.Equal([State.Warning, State.MoveToCover, State.Shooting], enemy.States);
    }

    [Fact]
    public void DeadComradeInSight_IsCheckedThenRaisesTheAlarm()
    {
        var watcher = MakeEnemy(Vector3.Zero);
        // Lies 8 m ahead of the watcher, within its view but beyond its hearing.
        var victim = MakeEnemy(new Vector3(0, 0, 8f));
        // The player stays unseen: far beyond the view.
        _player.position = new Vector3(0, 0, 500f);
        _sight.Clear = true;
        Begin(watcher, victim);
        victim.Health.Value = 0;

        Seconds(0.3f);
        Assert.Equal(State.GoToCheck, watcher.Brain.State);
        Assert.False(_binder.alarm.Value);
        // It runs at 3 m/s to half a metre short of the body, looks down for the detection duration, then calls.
        Seconds(3f);
        Assert.False(_binder.alarm.Value);
        // The stop is at 8 - 0.5 = 7.5 m, reached after 2.5 s at 3 m/s. With about 0.25 s to
        // notice and 1 s of looking, the call falls near 3.75 s, between the checks at 3.3 s and
        // 4.3 s.
        Assert.InRange(Vector3.Distance(watcher.Root.transform.position, new Vector3(0, 0, 7.5f)), 0f, 0.15f);
        Seconds(1f);
        Assert.True(_binder.alarm.Value);
    }

    [Fact]
    public void NonLethalHit_RaisesTheAlarmHalfASecondLater_EvenIfTheEnemyThenDiesAtExactlyZero()
    {
        var enemy = MakeEnemy(Vector3.Zero);
        Begin(enemy);
        // The drop to 40 starts the half-second delay, and the death that follows in the same
        // frame must not cancel it: no alarm at 0.3 s, alarm by 0.6 s.
        enemy.Health.Value = 40;
        enemy.Health.Value = 0;
        Seconds(0.3f);
        Assert.False(_binder.alarm.Value);
        Seconds(0.3f);
        Assert.True(_binder.alarm.Value);
    }

    [Fact]
    public void LethalFirstHit_DoesNotRaiseTheAlarmThroughTheEnemy()
    {
        var enemy = MakeEnemy(Vector3.Zero);
        Begin(enemy);
        // Goes below zero in a single change, with no earlier wound to start the delayed alarm.
        // Death also removes the brain component from the object.
        enemy.Health.Value = -20;
        Seconds(1f);
        Assert.False(_binder.alarm.Value);
        Assert.Null(enemy.Root.GetComponent<EnemyAIController>());
    }

    [Theory]
    [InlineData(false, 2, new[] { 1, 2, 2 })]
    [InlineData(true, 2, new[] { 1, 0, 1 })]
    [InlineData(false, 1, new[] { 1, 1, 1 })]
    public void MoveToNextCover_StopsAfterTheLastPointUnlessItLoops(bool coverLoop, int covers, int[] indexes)
    {
        // With the alarm on, Begin alone sends the enemy to the first cover, so the loop asks for
        // a move only from its second round. With two covers the index goes 1, 2, 2, or 1, 0, 1
        // when looping, where it wraps to 0 once the last cover is taken.
        _binder.alarm.Value = true;
        var enemy = MakeEnemy(Vector3.Zero, covers, coverLoop);
        Begin(enemy);
        var seen = new List<int>();
        for (int i = 0; i < indexes.Length; i++)
        {
            if (i > 0) enemy.Brain.MoveToNextCover();
            Seconds(1f);
            Assert.Equal(State.Shooting, enemy.Brain.State);
            seen.Add(enemy.Brain.CoverIndex);
        }
        Assert.Equal(indexes, seen);
    }

    // The look-out routine is kept and started again: one stopped on an earlier step must look, warn and raise the
    // alarm on the frames a first one does.
    [Fact]
    public void ALookOutAfterAStoppedOne_WarnsAndAlarmsFrameForFrameLikeAFirstOne()
    {
        // Mirrored at x = -3 and x = 3, both enemies are equally far from the player and at the
        // same angle, so any difference in their timelines comes from the earlier look-out.
        var fresh = MakeEnemy(new Vector3(-3f, 0f, 0f));
        var again = MakeEnemy(new Vector3(3f, 0f, 0f));
        Begin(again);
        Seconds(1f);
        Assert.Equal(State.Stable, again.Brain.State);
        again.Brain.StopAllCoroutines();

        // Cleared only now, so the look-out that was stopped had found nothing and both enemies
        // start from Stable.
        _sight.Clear = true;
        var enemies = new[] { fresh, again };
        foreach (var e in enemies) e.Brain.OnStepBegin([fresh.Body, again.Body]);
        var timelines = new[] { new List<string>(), new List<string>() };
        for (int frame = 0; frame < 180; frame++)
        {
            _game.RunFrames(1);
            // The frame number in each entry makes a mismatch show when the two drifted apart.
            for (int i = 0; i < 2; i++) timelines[i].Add($"{frame}: {enemies[i].Brain.State}");
        }

        Assert.Equal(timelines[0], timelines[1]);
        Assert.Contains("Warning", timelines[0][60]);
        Assert.True(_binder.alarm.Value);
    }

    // The move's routine is kept and started again: one stopped on its way must leave the next to start over.
    [Fact]
    public void AMoveStoppedOnItsWay_LeavesTheNextToRunToTheNextCoverAndShoot()
    {
        _binder.alarm.Value = true;
        var enemy = MakeEnemy(Vector3.Zero, 3, false);
        Begin(enemy);
        // Stops at the first frame of the move, with a limit of 60 frames so that a broken move
        // fails the assertion below and doesn't hang. Two more frames put the enemy on its way.
        for (int i = 0; i < 60 && enemy.Brain.State != State.MoveToCover; i++) _game.RunFrames(1);
        _game.RunFrames(2);
        Assert.Equal(State.MoveToCover, enemy.Brain.State);
        // The index advances when the move starts, not on arrival. The restarted move therefore
        // heads for point 1, leaves the index at 2 and never finishes the run to point 0.
        Assert.Equal(1, enemy.Brain.CoverIndex);

        enemy.Brain.StopAllCoroutines();
        enemy.Brain.StartMoveToCover();
        Seconds(2f);

        Assert.Equal(State.Shooting, enemy.Brain.State);
        Assert.Equal(2, enemy.Brain.CoverIndex);
        Assert.Same(enemy.Brain.coverPoints!.List[1].GetComponent<EnemyCover>(), enemy.Brain.CurrentCover);
    }

    [Fact]
    public void Frozen_StopsTheWarningAndNoAlarmFollows()
    {
        _sight.Clear = true;
        var enemy = MakeEnemy(Vector3.Zero);
        Begin(enemy);
        Seconds(0.9f);
        // Freezes at 0.9 s, inside the warning; the 3 s that follow would be ample for the alarm
        // if the routine were still running.
        enemy.Brain.State = State.Frozen;
        Seconds(3f);
        Assert.False(_binder.alarm.Value);
        Assert.Equal(State.Frozen, enemy.Brain.State);
    }

    [Fact]
    public void TwoLethalShotsInOneFrame_KillTheEnemyOnce()
    {
        var enemy = MakeEnemy(Vector3.Zero, baseHealth: 30);
        Begin(enemy);
        int kills = 0, deaths = 0, stepDeaths = 0;
        _binder.enemyKillEvent.AddListener(() => kills++);
        enemy.Body.onDead.AddListener(() => deaths++);
        enemy.Body.TargetDeath += _ => stepDeaths++;

        // Health goes from 30 to -10 and then -50, and a killing hit follows, so death is
        // signalled three times in one frame. Each counter must still read 1.
        enemy.Health.Value -= 40;
        enemy.Health.Value -= 40;
        enemy.Body.OnBulletHit(kill: true, isHeadshot: false);

        Assert.Equal((1, 1, 1, 1), (kills, deaths, stepDeaths, _binder.currentKillCount.Value));
        // The true argument includes inactive children, so no part of the body may keep its old
        // layer.
        Assert.All(enemy.Root.GetComponentsInChildren<Transform>(true), t => Assert.Equal(EnemyController.KilledLayer, t.gameObject.layer));
        Seconds(5.1f);
        Assert.True(enemy.Root.IsDestroyed);
    }

    [Fact]
    public void KillEvents_BodyKillRaisesTheKillList_HeadshotKillBothLists_AHitNeither()
    {
        var enemy = MakeEnemy(Vector3.Zero);
        var kill = new GameEvent("kill");
        var headshot = new GameEvent("headshotKill");
        int k = 0, h = 0;
        kill.AddListener(() => k++);
        headshot.AddListener(() => h++);
        enemy.Body.killEventList.Add(kill);
        enemy.Body.headshotKillEventList.Add(headshot);

        // The counts build up over the three hits. The last one shows that a headshot kill raises
        // both lists, and that the kill list is raised for each killing hit, not once per enemy.
        enemy.Body.OnBulletHit(kill: false, isHeadshot: true);
        Assert.Equal((0, 0), (k, h));
        enemy.Body.OnBulletHit(kill: true, isHeadshot: false);
        Assert.Equal((1, 0), (k, h));
        enemy.Body.OnBulletHit(kill: true, isHeadshot: true);
        Assert.Equal((2, 1), (k, h));
    }

    /// <summary>Stands in for the health bar: it takes its base from the health when it starts.</summary>
    private sealed class BaseReader : MonoBehaviour
    {
        public IntVariable? health;
        /// <summary>
        /// Starts at -1 so that a Start that never ran can be told from one that read an unfilled
        /// health of 0.
        /// </summary>
        public int Base = -1;
        protected override void Start() => Base = health!.Value;
    }

    [Fact]
    public void HealthBar_StartingBesideTheEnemy_ReadsTheStepsHealthNotZero()
    {
        var root = new GameObject("Enemy");
        var health = new IntVariable(0, "health");
        // Added first so that, by order of addition alone, it would start first.
        var bar = root.AddComponent<BaseReader>();
        bar.health = health;
        var source = root.AddComponent<EnemyConfigSource>();
        source.healthReference = health;
        source.configData = new EnemyConfig { key = "k", difficultyStep = [new() { baseHealth = 150 }] };

        _game.RunFrames(1);

        Assert.Equal(150, bar.Base);
    }
}
