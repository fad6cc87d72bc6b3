/*
 * Covers two pieces of a support soldier's life that are started more than once or run on a delay:
 * his shooting under the alarm, and the timer that offers him to the enemies as a target. The
 * first test compares a soldier on his second alarm with a new one, frame by frame, with
 * randomness fixed. The second steps the timer to just before and just after its end, with the
 * soldier alive or dead.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.SupportSoldierSystem;

namespace Hedgerow.Game.Tests.SupportSoldierSystem;

public sealed class SupportSoldierTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Takes chance out of the timing: integer draws give the lower bound and float draws the
    /// middle, so Range(1f, 3f) is 2. With real random draws the two soldiers could get different
    /// waits and their records would differ for no fault of the restart.
    /// </summary>
    private sealed class Midpoint : IRandomSource
    {
        public int Range(int min, int maxExclusive) => min;
        public int RangeInclusive(int min, int maxInclusive) => min;
        public float Range(float a, float b) => (a + b) / 2f;
    }

    // His move and shooting loop are kept and started again: a soldier on his second alarm must shoot frame for frame
    // as one on his first.
    [Fact]
    public void ASoldiersSecondAlarm_ShootsFrameForFrameLikeAFirstAlarm()
    {
        _game.Engine.Random = new Midpoint();
        var binder = new GameObject("Binder").AddComponent<GlobalBinder>();
        var enemy = new GameObject("Enemy").AddComponent<EnemyController>();
        enemy.transform.position = new Vector3(0f, 0f, 20f);
        IReadOnlyList<EnemyController> targets = [enemy];
        SupportSoldier Soldier(string name)
        {
            var soldier = new GameObject(name).AddComponent<SupportSoldier>();
            soldier.targets = () => targets;
            return soldier;
        }

        var again = Soldier("On his second alarm");
        _game.RunFrames(1);
        binder.alarm.Value = true;
        // Waits until he has fired and is back in cover. The cap of 600 frames turns a soldier who
        // never gets there into a failed test instead of an endless loop.
        for (int i = 0; i < 600 && !(again.Bursts > 0 && again.CurrentState == CharacterState.Cover); i++) _game.RunFrames(1);
        Assert.Equal(CharacterState.Cover, again.CurrentState);
        // The alarm is lowered before the fresh soldier exists, so he never sees the first one.
        // The next raise then reaches both on the same frame.
        binder.alarm.Value = false;
        var fresh = Soldier("On his first alarm");
        _game.RunFrames(1);

        binder.alarm.Value = true;
        var soldiers = new[] { fresh, again };
        // The veteran already has bursts to his name; only those fired from here on are compared.
        var burstsBefore = soldiers.Select(s => s.Bursts).ToArray();
        var timelines = new[] { new List<string>(), new List<string>() };
        for (int frame = 0; frame < 400; frame++)
        {
            _game.RunFrames(1);
            for (int i = 0; i < 2; i++) timelines[i].Add($"{frame}: {(soldiers[i].IsAiming ? "aiming" : "down")}, {soldiers[i].Bursts - burstsBefore[i]} bursts");
        }

        Assert.Equal(timelines[0], timelines[1]);
        // A second burst shows that the shooting loop came round again, which two equal but idle
        // records would not.
        Assert.EndsWith("2 bursts", timelines[0][^1]);
    }
    // The exposure timer's routine and wait are kept with the soldier: the enemies may take him only once the whole
    // time has run, and never once he is dead.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASupportSoldier_BecomesATargetOnlyAfterHisExposureTime_AndOnlyAlive(bool alive)
    {
        var targets = new EnemyTargetSystem();
        var go = new GameObject("Ally");
        var soldier = go.AddComponent<SupportSoldier>();
        var timer = go.AddComponent<SupportSoldierDeadTimer>();
        timer.duration = 1f;
        timer.targetSystem = targets;
        // Fifty frames fall short of the one-second duration, and the twenty that follow carry the
        // timer past it.
        _game.RunFrames(50);
        Assert.Equal(0, targets.RegisteredCount);
        // He dies with the wait already under way, so the check for life has to count at its end,
        // not only at its start.
        if (!alive) soldier.health.Value = 0;

        _game.RunFrames(20);

        Assert.Equal(alive ? 1 : 0, targets.RegisteredCount);
        Assert.Equal(alive, timer.Registered);
    }
}
