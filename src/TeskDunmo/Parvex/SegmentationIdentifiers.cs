using TeskDunmo.Foundation;

namespace TeskDunmo.Parvex;

/// <summary>Who the player is to the live-ops service: segment bits, segment names and the configuration hash.</summary>
public sealed class SegmentationIdentifiers
{
    private static readonly ILogger Logger = LoggerFactory.Create(typeof(SegmentationIdentifiers));

    /// <summary>The player's segment bit array as the service sent it; null before the first segmentation.</summary>
    public string? PlayerSegmentsId { get; set; }

    /// <summary>The hash of the "general" configuration group last applied; null before one.</summary>
    public string? ConfigHash { get; set; }

    /// <summary>The names of the segments the player is in.</summary>
    public IReadOnlyList<string> SegmentationNames { get; set; } = [];

    /// <summary>Raised after a configuration or a segmentation is applied; each subscriber runs under its own guard.</summary>
    public event Action? IdentifiersChanged;

    internal void RaiseIdentifiersChanged()
    {
        if (IdentifiersChanged is not { } handlers)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Logger.LogError("A subscriber of IdentifiersChanged failed; the others still run.", e);
            }
        }
    }
}
