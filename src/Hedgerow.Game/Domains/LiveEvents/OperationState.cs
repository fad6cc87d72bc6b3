namespace Hedgerow.Game.LiveEvents;

/// <summary>A race event's state; held in memory and worked out again at every start-up.</summary>
public enum OperationState
{
    Ended = 0,
    Prepared = 1,
    Started = 2,
}
