/*
 * Checks what happens when a stream of icons flying to a target is started again, or topped up,
 * before it has ended. Flow replaces the running group and ends it at once, while Fill adds to it
 * and takes over the end callback. Each test counts callbacks and arrivals, then runs frames until
 * the flow is idle.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Layout;

namespace Hedgerow.Game.Tests.Layout;

public sealed class ObjectFlowTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private int _created;

    public void Dispose() => _game.Dispose();

    private ObjectFlow NewFlow(Transform target, int amount = 5)
    {
        var flow = new GameObject("Emitter").AddComponent<ObjectFlow>();
        // The template counts every icon it really creates, so _created tells new icons from
        // pooled ones.
        flow.Projectile = new Template("Icon", p =>
        {
            _created++;
            return new GameObject("Icon", p);
        });
        flow.ProjectileAmount = amount;
        flow.Target = target;
        flow.ExplosionSpeed = 5f;
        flow.MinSpeed = 2f;
        flow.MaxSpeed = 4f;
        flow.DelayDuration = 0.05f;
        flow.SpreadRadius = 50f;
        return flow;
    }

    private void RunUntilIdle(ObjectFlow flow)
    {
        // The limit of 600 frames turns a flow that never ends into a failed assertion instead of
        // a hang.
        for (int i = 0; i < 600 && flow.IsFlowing; i++) _game.RunFrames(1);
        Assert.False(flow.IsFlowing, "the flow never ended");
    }

    [Fact]
    public void FlowDuringARunningFlow_EndsTheOldOneOnce_AndReusesItsIcons()
    {
        var target = new GameObject("Target").transform;
        target.position = new Vector3(400f, 300f, 0f);
        var flow = NewFlow(target);
        int firstEnds = 0, secondEnds = 0, arrivals = 0;
        flow.onFlowObjectReachedTarget.AddListener(() => arrivals++);

        flow.Flow(() => firstEnds++);
        _game.RunFrames(10);
        flow.Flow(() => secondEnds++);

        // Checked before another frame runs: the second Flow call itself ends the first group.
        Assert.Equal(1, firstEnds);
        Assert.Equal(0, secondEnds);
        Assert.Equal(5, flow.projectiles.Count);
        Assert.Equal(5, _created);

        RunUntilIdle(flow);
        // Five arrivals, not ten: the first group's icons were taken back on the way and do not
        // count as arrived.
        Assert.Equal((1, 1, 5), (firstEnds, secondEnds, arrivals));
        Assert.Equal(5, flow.pool.IdleCount);
    }

    [Fact]
    public void FillDuringARunningFlow_CallsTheNewerEndOnce_AfterBothGroupsArrive()
    {
        var target = new GameObject("Target").transform;
        target.position = new Vector3(-300f, 500f, 0f);
        var flow = NewFlow(target, amount: 3);
        int firstEnds = 0, secondEnds = 0, arrivals = 0;
        flow.onFlowObjectReachedTarget.AddListener(() => arrivals++);

        flow.Flow(() => firstEnds++);
        _game.RunFrames(5);
        flow.Fill(() => secondEnds++);
        Assert.Equal(6, flow.projectiles.Count);

        // The counter moves while the icons fly; they still reach it.
        _game.RunFrames(20);
        target.position = new Vector3(-100f, 700f, 0f);
        RunUntilIdle(flow);
        // Fill replaced the first callback, so that one is never called. All 3 + 3 icons arrive,
        // and the newer callback runs once after the last.
        Assert.Equal((0, 1, 6), (firstEnds, secondEnds, arrivals));
    }
}
