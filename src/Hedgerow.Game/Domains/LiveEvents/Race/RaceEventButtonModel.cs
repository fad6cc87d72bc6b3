using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>What a race event's home button shows after a tick of its countdown.</summary>
public enum RaceButtonShow
{
    /// <summary>The button is hidden and its countdown has ended.</summary>
    Hidden,
    /// <summary>The countdown to the window's start or end.</summary>
    Countdown,
    /// <summary>The window is open and not joined: "live" instead of a time.</summary>
    Live,
}

/// <summary>
/// The logic of a race event's home button, apart from its drawing: hidden while the event is off or ended, a
/// countdown each second to the window's start or (while joined) its end; at the end of a joined window it stops the
/// run (the road of the rabbits asks for its event-over panel instead); at the opening it says "EventReady" once and
/// keeps watching, so a run joined later counts down to the window's end on the same button.
/// </summary>
public sealed class RaceEventButtonModel(RaceEventSystem race)
{
    private bool _running;
    private bool _readySent;

    public RaceEventSystem Race { get; } = race;
    public RaceButtonShow Show { get; private set; } = RaceButtonShow.Hidden;
    public string RemainingText { get; private set; } = "";

    /// <summary>Set when the window of a joined Easter run ran out: the event-over panel opens, and the run stops when it closes.</summary>
    public bool WantsEventOverPanel { get; private set; }

    /// <summary>The place text of the road's button: "# " + the player's place while joined, else empty.</summary>
    public string PlaceText => Race.Profile.RaisesScoreChange && Race.State == OperationState.Started ? "# " + Race.GetRealPlayerOrder() : "";

    /// <summary>When the button first becomes active; false when it stays hidden.</summary>
    public bool Start(DateTime now)
    {
        if (!Race.Enabled || Race.State == OperationState.Ended)
        {
            Show = RaceButtonShow.Hidden;
            return false;
        }
        _running = true;
        Show = RaceButtonShow.Countdown;
        Tick(now);
        return Show != RaceButtonShow.Hidden;
    }

    /// <summary>One second of the countdown.</summary>
    public void Tick(DateTime now)
    {
        if (!_running) return;
        bool started = Race.State == OperationState.Started;
        if (started) Show = RaceButtonShow.Countdown;
        var target = started ? Race.OperationEndTime : Race.OperationStartTime;
        var remaining = target - now;
        RemainingText = TimeHelper.FormatShortTime(remaining, 2);
        if (remaining <= TimeSpan.Zero)
        {
            if (started)
            {
                End();
                if (Race.Profile.RaisesScoreChange) WantsEventOverPanel = true;
                else Race.StopOperation();
                return;
            }
            if (Race.State == OperationState.Prepared)
            {
                Show = RaceButtonShow.Live;
                if (!_readySent)
                {
                    _readySent = true;
                    Race.Track("EventReady");
                }
            }
        }
        if (Race.State == OperationState.Ended) End();
    }

    private void End()
    {
        _running = false;
        Show = RaceButtonShow.Hidden;
    }

    /// <summary>Whether a tap opens the race page (joined) rather than the intro panel; the page's opening sends "EventOpened".</summary>
    public bool TapOpensPage() => Race.State == OperationState.Started;
}
