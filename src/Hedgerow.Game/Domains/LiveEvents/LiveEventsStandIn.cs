namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// Stands in for the team tournament's answers until its pages are built: never created, so the queue opens none of
/// them; the score events' places in the boot's order call <see cref="Init"/>.
/// </summary>
public sealed class LiveEventsStandIn
{
    public bool AlliesChallengeIsOperationCreated => false;

    /// <summary>The systems the boot started, in its order.</summary>
    public List<string> Started { get; } = new();

    public void Init(string system) => Started.Add(system);
}
