/*
 * Plays the same placement twice, each time in an engine of its own, and compares the two traces.
 * Run builds the ground, the alarm and one cover point, places the soldier and writes a line per
 * frame; its flag decides whether he was prepared beforehand or is built by the placement. The
 * test itself only compares the two lists.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.AI;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.SupportSoldierSystem;

namespace Hedgerow.Game.Tests.SupportSoldierSystem;

/// <summary>A support soldier built asleep while the level loads and placed by a wave runs to cover as one built then.</summary>
public sealed class SupportSoldierPlacementTests
{
    // Frame by frame: where the soldier is, his state and his health, from the moment a wave places him.
    private static List<string> Run(bool prepared)
    {
        using var game = new GameTestEngine(shippedContent: true);
        EffectLibrary.Register();
        SupportSoldierBuilder.Register(game.Engine.Resources);
        NavMesh.Build(Vector3.Zero, new Vector2(40f, 40f));
        var binder = new GameObject("LoginScene objects").AddComponent<GlobalBinder>();
        binder.alarm.Value = true;
        var step = new GameObject("Step").transform;
        var cover = new GameObject("Cover", step).AddComponent<PointContainer>();
        new GameObject("Point", cover.transform).transform.position = new Vector3(4f, 0f, 6f);
        cover.RegisterPoints();
        GameObject? asleep = null;
        if (prepared)
        {
            var holder = new GameObject("Holder");
            // The holder is switched off before the soldier is built under it, so he is inactive
            // in the hierarchy from the start.
            holder.SetActive(false);
            asleep = SupportSoldierBuilder.Prepare(holder.transform);
            Assert.NotNull(asleep);
        }
        // Both variants pass the same ten frames, which the prepared soldier must sleep through
        // without effect.
        game.RunFrames(10);

        var soldier = SupportSoldierBuilder.Place(step, new Vector3(-3f, 0f, 1f), cover, 20f, asleep)!;
        // A newly built soldier here would leave the prepared path untested.
        if (prepared) Assert.Same(asleep, soldier.gameObject);
        var trace = new List<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            game.RunFrames(1);
            var p = soldier.transform.position;
            // The parent's name is recorded too, so a prepared soldier left under his holder would
            // show up as a difference.
            trace.Add(string.Create(CultureInfo.InvariantCulture, $"{p.X:F3} {p.Z:F3} {soldier.CurrentState} {soldier.health.Value} {soldier.transform.parent?.name}"));
        }
        // Rules out two equal traces of a soldier who did nothing.
        Assert.NotEqual(trace[0], trace[^1]);
        return trace;
    }

    [Fact]
    public void APreparedSupportSoldier_RunsToCoverFrameForFrameAsOneBuiltWhenPlaced()
    {
        Assert.Equal(Run(prepared: false), Run(prepared: true));
    }
}
