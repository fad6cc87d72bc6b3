/*
 * Checks what a race's home button shows as the clock moves, using real race systems but no
 * panels. Ready brings a race to the point where it can be joined; the button model is then
 * started once and ticked with the new time after a change. A tick can also act on the race: it
 * ends a plain-bar run whose window has closed, while the road's race stays started and asks for a
 * panel first.
 */
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Tests.LiveEvents.Race;

public sealed class RaceEventButtonModelTests : IDisposable
{
    // 2026-03-06 is a Friday: the plain-bar race opens at 12:00 for 72 hours.
    private readonly GameTestEngine _game = new(startUtc: new DateTime(2026, 3, 6, 11, 0, 0, DateTimeKind.Utc));
    private readonly SaveLoadVariables _v = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Four rival settings per league match the four names passed with the ladder. Goals keep their
    /// defaults, since no test here plays a level.
    /// </summary>
    private static RaceEventContent Ladder() => new()
    {
        leagues = new[] { "Bronze", "Silver", "Gold" }.Select(n => new RaceLeagueConfig
        {
            leagueName = n,
            rewards = [new() { key = "A" }, new() { key = "B" }, new() { key = "C" }],
            botConfigs = Enumerable.Range(0, 4).Select(_ => new RaceBotConfig()).ToList(),
        }).ToList(),
    };

    private T Ready<T>(T race) where T : RaceEventSystem
    {
        // Set before the race is loaded, so that the player's progress does not keep the button
        // away.
        _v.currentMissionIndex.Value = 5;
        race.enabled.Value = true;
        race.LoadData();
        race.Init(null);
        return race;
    }

    [Fact]
    public void AnEventSwitchedOffShowsNoButton()
    {
        var race = Ready(new FlashPointSystem(Ladder(), ["a", "b", "c", "d"], _v));
        // Switched off after a full set-up, so the switch alone can be the reason for Start to
        // return false.
        race.enabled.Value = false;
        Assert.False(new RaceEventButtonModel(race).Start(_game.Clock.Now));
    }

    [Fact]
    public void ThePreparedButtonCountsDownThenSaysReadyOnce()
    {
        var race = Ready(new FlashPointSystem(Ladder(), ["a", "b", "c", "d"], _v));
        var button = new RaceEventButtonModel(race);
        Assert.True(button.Start(_game.Clock.Now));
        Assert.Equal(RaceButtonShow.Countdown, button.Show);
        Assert.NotEmpty(button.RemainingText);
        // Goes from 11:00 to exactly 12:00, so the opening moment itself already counts as live.
        _game.Clock.Advance(TimeSpan.FromHours(1));
        button.Tick(_game.Clock.Now);
        Assert.Equal(RaceButtonShow.Live, button.Show);
        Assert.False(button.TapOpensPage());

        // Joined on the same button: it counts down to the window's end.
        race.StartOperation();
        button.Tick(_game.Clock.Now);
        Assert.Equal(RaceButtonShow.Countdown, button.Show);
        Assert.True(button.TapOpensPage());
    }

    /// <summary>
    /// Joined on Friday at 13:00, the run is ticked on Monday at 13:00, an hour after its 72 hours
    /// from 12:00 are over. The next start is Friday 13 March at 12:00.
    /// </summary>
    [Fact]
    public void AJoinedWindowThatRunsOutHidesTheButtonAndEndsTheRunAWeekOn()
    {
        _game.Clock.Advance(TimeSpan.FromHours(2));
        var race = Ready(new FlashPointSystem(Ladder(), ["a", "b", "c", "d"], _v));
        race.StartOperation();
        var start = race.OperationStartTime;
        var button = new RaceEventButtonModel(race);
        Assert.True(button.Start(_game.Clock.Now));
        Assert.True(button.TapOpensPage());
        _game.Clock.Advance(TimeSpan.FromHours(72));
        button.Tick(_game.Clock.Now);
        Assert.Equal(RaceButtonShow.Hidden, button.Show);
        Assert.Equal(OperationState.Ended, race.State);
        Assert.Equal(start.AddDays(7), race.OperationStartTime);
    }

    [Fact]
    public void TheRoadsButtonShowsThePlaceAndAsksForTheEventOverPanel()
    {
        _game.Clock.Set(new DateTime(2026, 3, 8, 13, 0, 0, DateTimeKind.Utc));   // Sunday, the road's day
        var binder = new EasterEventBinder();
        var easter = Ready(binder.Create(Ladder(), ["a", "b", "c", "d"], _v));
        easter.StartOperation();
        var button = new RaceEventButtonModel(easter);
        Assert.True(button.Start(_game.Clock.Now));
        // Nobody has a level yet, and the player is placed first among equals.
        Assert.Equal("# 1", button.PlaceText);
        _game.Clock.Advance(TimeSpan.FromHours(72));
        button.Tick(_game.Clock.Now);
        Assert.True(button.WantsEventOverPanel);
        Assert.Equal(OperationState.Started, easter.State);   // stopped when the panel closes
        easter.Dispose();
    }
}
