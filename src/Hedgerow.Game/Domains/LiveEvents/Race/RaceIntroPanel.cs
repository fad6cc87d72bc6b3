namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>A race's intro: Start joins while the window is open and the player has not joined, saves at once and reports it.</summary>
public abstract class RaceIntroPanel : EventIntroPanel
{
    protected abstract RaceEventSystem? Race { get; }

    protected override (DateTime start, DateTime end)? Window => Race is { } race ? (race.OperationStartTime, race.OperationEndTime) : null;
    protected override bool WindowIsOpen => Race is { IsLive: true };
    protected override bool CanStart => Race is { IsLive: true, State: OperationState.Prepared };

    protected override void Join()
    {
        var race = Race!;
        race.StartOperation();
        race.SaveData(true);
        race.Track("EventStarted");
    }
}
