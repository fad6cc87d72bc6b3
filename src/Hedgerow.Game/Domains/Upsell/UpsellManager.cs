using System.Collections;
using Hedgerow.Engine.Logging;

namespace Hedgerow.Game.Upsell;

/// <summary>Stands in for the home page's pop-up queue: it shows nothing yet and ends at once.</summary>
public sealed class UpsellManager
{
    private readonly Logger _log = Logger.For<UpsellManager>();

    /// <summary>How often the queue ran, with its login flag; read by tests and the developer.</summary>
    public List<bool> Runs { get; } = new();

    public IEnumerator ShowUpsell(bool isLogin)
    {
        Runs.Add(isLogin);
        _log.Debug($"pop-up queue (login: {isLogin}): nothing to show yet");
        yield break;
    }
}
