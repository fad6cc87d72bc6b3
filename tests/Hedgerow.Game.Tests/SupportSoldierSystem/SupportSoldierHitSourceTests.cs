/*
 * Checks that a gun which has already run a burst fires its next one on the same frames as a gun
 * that has never fired. Both guns live in one test engine and so share its frames. One is first
 * put through a burst that finishes or is stopped partway; then both start the same four-shot
 * burst, and their per-frame records are compared.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.SupportSoldierSystem;

namespace Hedgerow.Game.Tests.SupportSoldierSystem;

public sealed class SupportSoldierHitSourceTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);

    public SupportSoldierHitSourceTests() => EffectLibrary.Register();

    public void Dispose() => _game.Dispose();

    // The burst's routine is kept and started again: after a burst that ended or was stopped halfway, the next must
    // fire its own count on the frames a first burst does.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABurstAfterAnother_FiresFrameForFrameLikeAFirstBurst(bool stopTheLast)
    {
        var fresh = new GameObject("Fresh gun").AddComponent<SupportSoldierHitSource>();
        var again = new GameObject("Gun that fired").AddComponent<SupportSoldierHitSource>();
        _game.RunFrames(1);
        var last = again.StartCoroutine(again.Fire(Vector3.Zero, Vector3.UnitZ, 3, 0.1f, 0f));
        _game.RunFrames(stopTheLast ? 8 : 30);
        if (stopTheLast)
        {
            // Shows that the stop lands inside the three-shot burst, with a shot already out and
            // another still owed.
            Assert.InRange(again.Shots, 1, 2);
            again.StopAllCoroutines();
        }
        else Assert.False(last.IsRunning);

        var guns = new[] { fresh, again };
        // Shots runs on across bursts, so the earlier ones are subtracted before the guns are
        // compared.
        var shotsBefore = guns.Select(g => g.Shots).ToArray();
        var runs = guns.Select(g => g.StartCoroutine(g.Fire(Vector3.Zero, Vector3.UnitZ, 4, 0.1f, 2f))).ToArray();
        var timelines = new[] { new List<string>(), new List<string>() };
        for (int frame = 0; frame < 40; frame++)
        {
            for (int i = 0; i < 2; i++) timelines[i].Add($"{frame}: {guns[i].Shots - shotsBefore[i]} shots, {(runs[i].IsRunning ? "firing" : "done")}");
            _game.RunFrames(1);
        }

        Assert.Equal(timelines[0], timelines[1]);
        // Equal records would also come from two guns that never fired, so the last frame must
        // show the full count and a finished routine.
        Assert.Equal("39: 4 shots, done", timelines[0][^1]);
    }
}
