namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// Stands in for the score events until they are built: none is enabled, live or created, so the
/// level flow sends none of their events; their places in the boot's order call <see cref="Init"/>.
/// </summary>
public sealed class LiveEventsStandIn
{
    public bool HeadshotHavocEnabled => false;
    public bool HeadshotHavocIsLive => false;
    public bool HeadshotHavocIsOperationCreated => false;
    public bool AlliesChallengeIsOperationCreated => false;

    /// <summary>The systems the boot started, in its order.</summary>
    public List<string> Started { get; } = new();

    public void Init(string system) => Started.Add(system);
}
