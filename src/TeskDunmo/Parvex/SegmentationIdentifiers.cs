using TeskDunmo.Foundation;

namespace TeskDunmo.Parvex;

/// <summary>The segmentation identifiers.</summary>
public sealed class SegmentationIdentifiers
{
    private static readonly ILogger Logger = LoggerFactory.Create(typeof(SegmentationIdentifiers));

    /// <summary>The player segments id.</summary>
    public string? PlayerSegmentsId { get; set; }

    /// <summary>The config hash.</summary>
    public string? ConfigHash { get; set; }

    /// <summary>The segmentation names.</summary>
    public IReadOnlyList<string> SegmentationNames { get; set; } = [];

    /// <summary>Raised on identifiers changed.</summary>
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
