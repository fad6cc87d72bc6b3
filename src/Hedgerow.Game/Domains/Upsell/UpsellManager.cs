using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.Menu;
using Hedgerow.Game.Rating;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Upsell;

/// <summary>A race event as the queue reads it.</summary>
public readonly record struct RaceEventGate(bool enabled, RaceEventState state, bool live, bool afterLevel, bool onStart, int startMissionIndex, int currentMissionIndex);

public enum RaceEventState
{
    Ended = 0,
    Prepared = 1,
    Started = 2,
}

/// <summary>
/// The menu's pop-up queue after login and after every win: each step's page is opened and waited on through
/// <see cref="upsellLock"/>, and the queue ends with the map progression and the pointer tutorials.
/// </summary>
public sealed class UpsellManager
{
    /// <summary>The longest a page may hold the queue (seconds of real time) before the queue goes on without it.</summary>
    public const float DefaultPageWaitLimit = 300f;
    /// <summary>The longest the queue waits for the home page to be registered.</summary>
    public const float DefaultHomePageWaitLimit = 10f;

    private readonly Logger _log = Logger.For<UpsellManager>();

    public RatingSystem? ratingSystem;
    public BoolVariable upsellLock = new(false, "upsellLock");
    public BoolVariable missionComplete = new(false, "missionComplete");
    public IntVariable currentHeadshotCount = new(0, "currentHeadshotCount");
    public IntVariable currentKillCount = new(0, "currentKillCount");
    public BoolVariable headshotHavocShowEndOfLevel = new(false, "headshotHavocShowEndOfLevel");
    public BoolVariable alliesChallengeShowEndOfLevel = new(false, "alliesChallengeShowEndOfLevel");

    public float pageWaitLimit = DefaultPageWaitLimit;
    public float homePageWaitLimit = DefaultHomePageWaitLimit;

    // Each feature's gate, wired by the run's systems; "not enabled" until then.
    public Func<bool> leagueIsActive = () => false;
    public Func<bool> leagueHasReward = () => false;
    public Func<bool> leagueRankImproved = () => false;
    public Func<bool> baseIsCanBuild = () => false;
    public Func<RaceEventGate?> operationShockwave = () => null;
    public Func<RaceEventGate?> flashPoint = () => null;
    public Func<RaceEventGate?> easterEvent = () => null;
    public Func<bool> headshotHavocEnabled = () => false;
    public Func<bool> headshotHavocIsLive = () => false;
    public Func<bool> headshotHavocJoined = () => false;
    public Func<bool> alliesChallengeEnabled = () => false;
    public Func<bool> alliesChallengeIsLive = () => false;
    public Func<bool> alliesChallengeShowOnGameStarted = () => false;
    public Func<bool> alliesChallengeJoined = () => false;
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

    private bool HeadshotEnabled => headshotHavocEnabled();
    private bool HeadshotLive => headshotHavocIsLive();
    private bool HeadshotJoined => headshotHavocJoined();
    private bool AlliesJoined => alliesChallengeJoined();

    public IEnumerator ShowUpsell(bool isLogin)
    {
        Runs.Add(isLogin);
        bool won = missionComplete.Value;
        if (leagueIsActive())
        {
            if (leagueHasReward()) yield return OpenAndWait("LeagueResultPage");
            else if (won && leagueRankImproved()) yield return OpenAndWait("LeagueProgressionPage");
        }
        if (ratingSystem != null && ratingSystem.CanShowRatingPage()) yield return OpenAndWait(nameof(RatingPage));
        if (baseIsCanBuild() && missionComplete.Value) yield return OpenAndWait("BaseBuildingPage");
        yield return RaceUpsell("OperationShockwave", operationShockwave(), isLogin);
        yield return RaceUpsell("FlashPoint", flashPoint(), isLogin);
        yield return RaceUpsell("EasterEvent", easterEvent(), isLogin);
        if (HeadshotEnabled && HeadshotJoined && !HeadshotLive) yield return OpenAndWait("HeadshotHavocEndPanel");
        if (isLogin && HeadshotEnabled && HeadshotLive && !HeadshotJoined) yield return OpenAndWait("HeadshotHavocPreparingInfoPanel");
        if (alliesChallengeEnabled() && AlliesJoined && !alliesChallengeIsLive()) yield return OpenAndWait("AlliesChallengeEndPanel");
        if (isLogin && alliesChallengeEnabled() && alliesChallengeShowOnGameStarted() && alliesChallengeIsLive() && !AlliesJoined)
            yield return OpenAndWait("AlliesChallengePreparingInfoPanel");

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
        if (HeadshotEnabled && HeadshotJoined && HeadshotLive && currentHeadshotCount.Value > 0)
        {
            yield return Fly(home, home.HeadshotFlow);
            if (home.IsGone) yield break;
            if (missionComplete.Value && headshotHavocShowEndOfLevel.Value) yield return OpenAndWait("HeadshotHavocPage");
        }
        if (alliesChallengeEnabled() && AlliesJoined && alliesChallengeIsLive() && currentKillCount.Value > 0)
        {
            yield return Fly(home, home.KillFlow);
            if (home.IsGone) yield break;
            if (missionComplete.Value && alliesChallengeShowEndOfLevel.Value) yield return OpenAndWait("AlliesChallengePage");
        }

        if (home.IsGone) yield break;
        home.MapProgression();
        var tut = tutorials();
        if (tut != null) yield return tut;
    }

    private IEnumerator RaceUpsell(string name, RaceEventGate? gate, bool isLogin)
    {
        if (gate is not { enabled: true } g) yield break;
        bool won = missionComplete.Value;
        if (g.state == RaceEventState.Prepared && ((g.afterLevel && g.startMissionIndex == g.currentMissionIndex && won) || (isLogin && g.onStart)))
            yield return OpenAndWait(name + "PreparingInfoPanel");
        else if (g.state == RaceEventState.Started && g.afterLevel && won)
            yield return OpenAndWait(name + "Page");
        else if (g.state == RaceEventState.Started && !g.live)
            yield return OpenAndWait(name + "EndInfoPanel");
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
