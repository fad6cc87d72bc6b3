using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.Tests.UI;

namespace Hedgerow.Game.Tests.LiveEvents.Race;

/// <summary>The rabbit of a lane: its walk and idles, and the step that ends a walk.</summary>
public sealed class EasterEventLineItemTests : IDisposable
{
    private readonly PageFixture _f = new();

    public void Dispose() => _f.Dispose();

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

    [Fact]
    public void AnIdleRabbitTakesTheRareIdleAboutSixTimesInAHundredLoops()
    {
        var lane = Lane();
        int loops = 0, rare = 0;
        using var _ = lane.rabbit!.Listen(_ => loops++, ended => { if (ended == EasterEventRabbit.RareIdle) rare++; });
        while (loops < 1000) _f.Game.RunFrames(60);
        Assert.False(lane.IsWalking);
        Assert.InRange(rare, 30, 90);
        Assert.Equal(0, lane.Steps);
    }
}
