using TeskDunmo.Foundation;

namespace TeskDunmo.Parvex;

public sealed class SegmentationIdentifiers
{
    private static readonly ILogger Logger = LoggerFactory.Create(typeof(SegmentationIdentifiers));

    public string? PlayerSegmentsId { get; set; }

    public string? ConfigHash { get; set; }

    public IReadOnlyList<string> SegmentationNames { get; set; } = [];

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
