using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.Menu;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Upsell;

/// <summary>
/// The menu's pop-up queue after login and after every win: each feature's step opens its page and waits on it through
/// <see cref="upsellLock"/>; then, on the home page, the level's flights and the pages after them, and the queue ends
/// with the map progression and the pointer tutorials. The steps come from the feature table.
/// </summary>
public sealed class UpsellManager
{
    /// <summary>The longest a page may hold the queue (seconds of real time) before the queue goes on without it.</summary>
    public const float DefaultPageWaitLimit = 300f;
    /// <summary>The longest the queue waits for the home page to be registered.</summary>
    public const float DefaultHomePageWaitLimit = 10f;

    private readonly Logger _log = Logger.For<UpsellManager>();

    public BoolVariable upsellLock = new(false, "upsellLock");
    public BoolVariable missionComplete = new(false, "missionComplete");
    public IntVariable currentHeadshotCount = new(0, "currentHeadshotCount");
    public IntVariable currentKillCount = new(0, "currentKillCount");

    public float pageWaitLimit = DefaultPageWaitLimit;
    public float homePageWaitLimit = DefaultHomePageWaitLimit;

    /// <summary>The features' steps before the home page, in the queue's order.</summary>
    public IReadOnlyList<UpsellStep> steps = [];
    /// <summary>The features' flights into the home page and the pages after them, in order.</summary>
    public IReadOnlyList<UpsellFlight> flights = [];
    /// <summary>The pointer tutorials run at the end; none until they exist.</summary>
    public Func<IEnumerator?> tutorials = () => null;

    /// <summary>Opens a page by its key with the flag; answers whether the page still exists, or null when it cannot be fetched.</summary>
    public Func<string, BoolVariable, Func<bool>?> openPage;
    /// <summary>The registered home page, or none.</summary>
    public Func<IHomePage?> homePage = () => PanelManager.IsLoaded<MissionPage>() ? PanelManager.Get<MissionPage>() : null;

    /// <summary>How often the queue ran, with its login flag; read by tests and the developer.</summary>
    public List<bool> Runs { get; } = new();
    /// <summary>The page keys opened by the runs, in order.</summary>
    public List<string> Opened { get; } = new();

    public UpsellManager() => openPage = OpenRegisteredPage;

    public IEnumerator ShowUpsell(bool isLogin)
    {
        Runs.Add(isLogin);
        var run = new UpsellRun(isLogin, missionComplete.Value, missionComplete, currentHeadshotCount, currentKillCount);
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            for (int p = 0; p < step.Pages.Count; p++)
                if (step.Pages[p](run) is { } key) yield return OpenAndWait(key);
        }

        float since = Time.unscaledTime;
        IHomePage? home;
        while ((home = homePage()) == null)
        {
            if (Time.unscaledTime - since > homePageWaitLimit)
            {
                _log.Error($"The home page was not there after {homePageWaitLimit:0} s; the queue ends without the map progression");
                yield break;
            }
            yield return null;
        }

        // The level's headshots fly into the contest's button and its kills into the tournament's; each event's page
        // may follow its flight after a win. A home page left during a flight ends the queue.
        for (int i = 0; i < flights.Count; i++)
        {
            var flight = flights[i];
            if (!flight.Flies(run)) continue;
            yield return Fly(home, flight.Flow(home));
            if (home.IsGone) yield break;
            if (flight.PageAfter(run) is { } key) yield return OpenAndWait(key);
        }

        if (home.IsGone) yield break;
        home.MapProgression();
        var tut = tutorials();
        if (tut != null) yield return tut;
    }

    private static IEnumerator Fly(IHomePage home, Layout.ObjectFlow? flow)
    {
        if (flow == null) yield break;
        flow.Flow(null);
        while (!home.IsGone && !flow.IsDestroyed && flow.IsFlowing) yield return null;
    }

    /// <summary>Opens a page and waits until it clears the flag; a page that cannot be fetched, vanishes or outstays the limit is passed.</summary>
    private IEnumerator OpenAndWait(string key)
    {
        upsellLock.Value = true;
        Func<bool>? alive;
        try { alive = openPage(key, upsellLock); }
        catch (Exception e)
        {
            _log.Exception(e, $"opening the queue's page {key}");
            alive = null;
        }
        if (alive == null)
        {
            _log.Error($"The queue's page {key} cannot be opened; the queue goes on without it");
            upsellLock.Value = false;
            yield break;
        }
        Opened.Add(key);
        float since = Time.unscaledTime;
        while (upsellLock.Value)
        {
            if (!alive())
            {
                _log.Warning($"The queue's page {key} closed without clearing the queue's flag; the queue goes on");
                break;
            }
            if (Time.unscaledTime - since > pageWaitLimit)
            {
                _log.Warning($"The queue's page {key} held the queue for {pageWaitLimit:0} s; the queue goes on");
                break;
            }
            yield return null;
        }
        upsellLock.Value = false;
    }

    private Func<bool>? OpenRegisteredPage(string key, BoolVariable upsellLock)
    {
        var view = PanelManager.Get(key);
        var page = view?.GetComponent<IUpsellPage>();
        if (view == null || page == null) return null;
        page.Show(upsellLock);
        return () => !view.IsDestroyed;
    }
}

/// <summary>The home page as the queue ends on it.</summary>
public interface IHomePage
{
    /// <summary>True once the page was destroyed (the player left the tab).</summary>
    bool IsGone { get; }

    /// <summary>Clears the won-mission mark and animates the chapter map one mission on.</summary>
    void MapProgression();

    /// <summary>The flight of the last level's headshots into the contest's button, or none.</summary>
    Layout.ObjectFlow? HeadshotFlow { get; }

    /// <summary>The flight of the last level's kills into the tournament's button, or none.</summary>
    Layout.ObjectFlow? KillFlow { get; }
}
