using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Rating;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Upsell;

/// <summary>The home page's pop-up queue; of its pages only the rating prompt exists yet.</summary>
public sealed class UpsellManager
{
    private readonly Logger _log = Logger.For<UpsellManager>();

    public RatingSystem? ratingSystem;
    public BoolVariable upsellLock = new(false, "upsellLock");

    /// <summary>How often the queue ran, with its login flag; read by tests and the developer.</summary>
    public List<bool> Runs { get; } = new();

    public IEnumerator ShowUpsell(bool isLogin)
    {
        Runs.Add(isLogin);
        if (ratingSystem == null || !ratingSystem.CanShowRatingPage()) yield break;
        var page = PanelManager.Get<RatingPage>();
        if (page == null)
        {
            _log.Error("The rating prompt cannot be built; the queue goes on without it");
            yield break;
        }
        upsellLock.Value = true;
        page.Show(upsellLock);
        yield return new WaitWhile(() => upsellLock.Value && page != null && !page.IsDestroyed);
        upsellLock.Value = false;
    }
}
