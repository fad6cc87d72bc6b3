/*
 * Drives a single race lane inside a page fixture and checks how its rabbit changes between
 * walking and idling. Lane builds the row at a given height; a test then sets a new progression or
 * leaves the rabbit idle, runs frames and listens for the end of animation loops. A step is
 * expected after a rise, but not after a fall or an idle loop.
 */
using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.Tests.UI;

namespace Hedgerow.Game.Tests.LiveEvents.Race;

/// <summary>The rabbit of a lane: its walk and idles, and the step that ends a walk.</summary>
public sealed class EasterEventLineItemTests : IDisposable
{
    private readonly PageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The shown height is where the lane starts, so it decides whether a later target is a rise or
    /// a fall: 0 to 0.5 walks, 0.6 to 0.2 slides.
    /// </summary>
    private EasterEventLineItem Lane(float shown = 0f)
    {
        var lane = EasterEventLineItem.Create(_f.Canvas.transform, 0, 1, 280f, 1600f);
        lane.Init(new RacePlayerData { name = "Rival", completedLevelAmount = 2 }, shown, false, false, null);
        return lane;
    }

    [Fact]
    public void ARiseWalksAtTheWalkSpeed_AndItsEndIsOneStep()
    {
        var lane = Lane();
        var loops = new List<string>();
        using var _ = lane.rabbit!.Listen(loops.Add, _ => { });
        lane.SetProgression(0.5f, 1f, false, false);
        Assert.True(lane.IsWalking);
        Assert.Equal(EasterEventLineItem.WalkSpeed, lane.rabbit.timeScale);
        _f.Game.RunFrames(30);
        // Half a second at 1.2: one loop of the walk.
        Assert.Equal([EasterEventRabbit.Walk], loops);
        _f.Game.RunFrames(60);
        Assert.False(lane.IsWalking);
        Assert.Equal(0.5f, lane.Progress, 3);
        Assert.Equal(EasterEventRabbit.Idle, lane.rabbit.Current);
        Assert.Equal(1, lane.Steps);
    }

    [Fact]
    public void AFallSlidesWithoutWalking_AndTakesNoStep()
    {
        var lane = Lane(0.6f);
        lane.SetProgression(0.2f, 1f, false, false);
        Assert.False(lane.IsWalking);
        _f.Game.RunFrames(60);
        Assert.Equal(0.2f, lane.Progress, 3);
        Assert.Equal(0, lane.Steps);
    }

    // Each idle loop draws once from [0, 100): under 6 the next loop is the rare idle.
    [Theory]
    [InlineData(0, EasterEventRabbit.RareIdle)]
    [InlineData(5, EasterEventRabbit.RareIdle)]
    [InlineData(6, EasterEventRabbit.Idle)]
    [InlineData(99, EasterEventRabbit.Idle)]
    public void AnIdleLoopsEnd_DrawsWhetherTheNextIsTheRareIdle(int draw, string next)
    {
        var lane = Lane();
        int loops = 0;
        using var _ = lane.rabbit!.Listen(_ => loops++, _ => { });
        var script = new ScriptedRandom(draw);
        // Swapped in after the lane is built, so the one scripted draw is left for the loop's end;
        // Left at 0 proves it was taken there.
        _f.Game.Engine.Random = script;

        // Going frame by frame stops at the first loop end, before a second loop could ask for
        // another draw.
        for (int frame = 0; frame < 600 && loops == 0; frame++) _f.Game.RunFrames(1);

        Assert.Equal(1, loops);
        Assert.Equal(0, script.Left);
        Assert.Equal(next, lane.rabbit.Current);
        Assert.False(lane.IsWalking);
        Assert.Equal(0, lane.Steps);
    }
}
