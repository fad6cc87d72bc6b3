/*
 * Checks the queue of pages that UpsellManager opens on the home page after login or a level.
 * ShowUpsell runs its steps one after another, waits for each page to clear its flag, and finally
 * calls MapProgression on the home page. FakeHome counts those calls and Pages imitates opening
 * and closing, so the tests can compare queue.Opened with the expected order. Flights of icons
 * into a contest's button come before that contest's page.
 */
using System.Collections;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Upsell;

namespace Hedgerow.Game.Tests.Upsell;

public sealed class UpsellQueueTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    private sealed class FakeHome : IHomePage
    {
        /// <summary>
        /// Counts how often the queue reached its end and animated the map; a finished queue should
        /// add exactly one.
        /// </summary>
        public int Progressions;
        /// <summary>
        /// Settable so that a test can take the home page away while the queue is running.
        /// </summary>
        public bool IsGone { get; set; }
        public void MapProgression() => Progressions++;
        public Hedgerow.Game.Layout.ObjectFlow? HeadshotFlow { get; set; }
        public Hedgerow.Game.Layout.ObjectFlow? KillFlow { get; set; }
    }

    /// <summary>
    /// Builds a flight of four icons to a target at (300, 400) and calls the given action once per
    /// icon that lands, which lets a test compare landings with the moment a page opens.
    /// </summary>
    private static Hedgerow.Game.Layout.ObjectFlow Flight(Action arrived)
    {
        var flow = new Hedgerow.Engine.Objects.GameObject("Flight").AddComponent<Hedgerow.Game.Layout.ObjectFlow>();
        flow.Projectile = new Hedgerow.Engine.Objects.Template("Icon", p => new Hedgerow.Engine.Objects.GameObject("Icon", p));
        flow.ProjectileAmount = 4;
        flow.SpreadRadius = 50f;
        flow.Target = new Hedgerow.Engine.Objects.GameObject("Button").transform;
        flow.Target.position = new System.Numerics.Vector3(300f, 400f, 0f);
        flow.onFlowObjectReachedTarget.AddListener(arrived);
        return flow;
    }

    /// <summary>Fake pages that close a few frames after they open; "missing" ones cannot be fetched, "stuck" ones never close.</summary>
    private sealed class Pages
    {
        public readonly HashSet<string> missing = new();
        public readonly HashSet<string> stuck = new();

        /// <summary>
        /// Null means the page cannot be fetched. Otherwise the flag is cleared after 0.1 seconds,
        /// which is how the queue learns that the page has closed; for a stuck key nothing clears
        /// it, so only the queue's own time limit can end the wait.
        /// </summary>
        public Func<bool>? Open(string key, BoolVariable flag)
        {
            if (missing.Contains(key)) return null;
            if (!stuck.Contains(key)) Hedgerow.Engine.Tweens.Tweens.DelayedCall(0.1f, () => flag.Value = false).SetUpdate(true);
            return () => true;
        }
    }

    /// <summary>
    /// Sets up a queue in which each step has a known answer. The race gates are copies of one
    /// record with a few values changed: OperationShockwave is prepared, FlashPoint is started but
    /// no longer live, and EasterEvent is disabled and so must never open a page. The
    /// AlliesChallenge contest is live but not joined.
    /// </summary>
    private static UpsellManager AllOn(Pages pages, FakeHome home, bool won)
    {
        var race = new RaceEventGate(true, RaceEventState.Prepared, true, true, true, 4, 4);
        return new UpsellManager
        {
            openPage = pages.Open,
            homePage = () => home,
            missionComplete = new BoolVariable(won),
            steps =
            [
                UpsellSteps.League(() => true, () => false, () => true),
                UpsellSteps.BaseBuilding(() => true),
                UpsellSteps.Race("OperationShockwave", () => race),
                UpsellSteps.Race("FlashPoint", () => race with { state = RaceEventState.Started, live = false }),
                UpsellSteps.Race("EasterEvent", () => race with { enabled = false }),
                UpsellSteps.Contest("AlliesChallenge", new ContestGates(() => true, () => true, () => false), () => true),
            ],
        };
    }

    /// <summary>
    /// Steps one frame at a time and stops as soon as the queue ends, within seconds * 60 frames
    /// (1800 by default). False means the queue was still waiting when the frames ran out.
    /// </summary>
    private bool Run(IEnumerator queue, float seconds = 30f)
    {
        bool done = false;
        var host = new Hedgerow.Engine.Objects.GameObject("Host").AddComponent<Hedgerow.Game.Tests.Upsell.UpsellQueueTests.Runner>();
        host.StartCoroutine(Wrap(queue, () => done = true));
        for (int i = 0; i < seconds * 60 && !done; i++) _game.RunFrames(1);
        return done;
    }

    /// <summary>
    /// Runs the end action only after the inner routine has finished, which is how Run notices
    /// completion.
    /// </summary>
    private static IEnumerator Wrap(IEnumerator inner, Action end)
    {
        yield return inner;
        end();
    }

    public sealed class Runner : Hedgerow.Engine.Objects.MonoBehaviour { }

    [Fact]
    public void LoginRun_OpensTheStartUpPagesInOrderAndEndsOnTheMap()
    {
        var home = new FakeHome();
        var queue = AllOn(new Pages(), home, won: false);

        Assert.True(Run(queue.ShowUpsell(true)));

        // Without a win the league and base building steps stay silent. The prepared race and the
        // unjoined contest show their introductions, and the ended race shows its end page.
        Assert.Equal(["OperationShockwavePreparingInfoPanel", "FlashPointEndInfoPanel", "AlliesChallengePreparingInfoPanel"], queue.Opened);
        Assert.Equal(1, home.Progressions);
        // The lock must be released once the queue has ended.
        Assert.False(queue.upsellLock.Value);
    }

    /// <summary>
    /// A joined contest that is no longer live shows its end page even without a login. An unjoined
    /// live one introduces itself at login only. A joined live run opens nothing here, and a
    /// disabled contest opens nothing whatever its other gates say.
    /// </summary>
    [Theory]
    // enabled, live, joined, login -> the contest's page the queue opens, if any
    [InlineData(true, false, true, false, "HeadshotHavocEndPanel")]
    [InlineData(true, true, false, true, "HeadshotHavocPreparingInfoPanel")]
    [InlineData(true, true, false, false, null)]
    [InlineData(true, true, true, true, null)]
    [InlineData(false, false, true, true, null)]
    public void TheContestsSteps_FollowItsSwitchWindowAndRun(bool enabled, bool live, bool joined, bool login, string? expected)
    {
        var home = new FakeHome();
        var queue = new UpsellManager
        {
            openPage = new Pages().Open,
            homePage = () => home,
            steps = [UpsellSteps.Contest("HeadshotHavoc", new ContestGates(() => enabled, () => live, () => joined))],
        };

        Assert.True(Run(queue.ShowUpsell(login)));

        Assert.Equal(expected == null ? [] : new[] { expected }, queue.Opened);
    }

    /// <summary>
    /// Four icons fly whatever the headshot count, so three headshots still give 4 landings. A
    /// value of -1 means no page was opened at all, because landedAtPage is set only when openPage
    /// is called.
    /// </summary>
    [Theory]
    // headshots of the level, the home page left during the flight -> icons landed before the page, pages opened
    [InlineData(3, false, 4, new[] { "HeadshotHavocPage" })]
    [InlineData(0, false, -1, new string[0])]
    [InlineData(3, true, -1, new string[0])]
    public void TheLevelsHeadshotsFlyIntoTheContestsButton_BeforeItsPage(int headshots, bool leave, int landedBeforePage, string[] pagesOpened)
    {
        var home = new FakeHome();
        int landed = 0, landedAtPage = -1;
        home.HeadshotFlow = Flight(() =>
        {
            landed++;
            // The first landing removes the home page, so the queue has to notice this in the
            // middle of the flight.
            if (leave) home.IsGone = true;
        });
        var pages = new Pages();
        var queue = new UpsellManager
        {
            openPage = (key, flag) =>
            {
                // Stores the landings so far at the moment the page is requested; 4 proves that
                // the whole flight came first.
                landedAtPage = landed;
                return pages.Open(key, flag);
            },
            homePage = () => home,
            missionComplete = new BoolVariable(true),
        };
        var gates = new ContestGates(() => true, () => true, () => true);
        queue.steps = [UpsellSteps.Contest("HeadshotHavoc", gates)];
        queue.flights = [UpsellSteps.ContestFlight("HeadshotHavoc", gates, run => run.HeadshotCount.Value, h => h.HeadshotFlow, new BoolVariable(true))];
        queue.currentHeadshotCount.Value = headshots;

        Assert.True(Run(queue.ShowUpsell(false)));

        Assert.Equal(pagesOpened, queue.Opened);
        Assert.Equal(landedBeforePage, landedAtPage);
        // Only a lower bound is checked, because the number of icons that land after the home page
        // has gone is not fixed by this test.
        if (headshots == 0) Assert.Equal(0, landed);
        else Assert.True(landed >= 1);
        // A home page left during the flight is not animated.
        Assert.Equal(leave ? 0 : 1, home.Progressions);
    }

    [Fact]
    public void AfterAWin_TheWonMissionPagesOpenAndNoStartUpIntro()
    {
        var home = new FakeHome();
        var queue = AllOn(new Pages(), home, won: true);

        Assert.True(Run(queue.ShowUpsell(false)));

        // The win brings in the league and base building pages and turns FlashPoint's end page
        // into its event page. AlliesChallenge is absent because its introduction belongs to
        // login.
        Assert.Equal(["LeagueProgressionPage", "BaseBuildingPage", "OperationShockwavePreparingInfoPanel", "FlashPointPage"], queue.Opened);
        Assert.Equal(1, home.Progressions);
    }

    [Fact]
    public void APageThatCannotBeFetched_IsSkippedAndTheFlagCleared()
    {
        var home = new FakeHome();
        var pages = new Pages();
        // The first page due after a win is the missing one, so the queue can reach
        // BaseBuildingPage only by moving on without waiting for a close that cannot come.
        pages.missing.Add("LeagueProgressionPage");
        var queue = AllOn(pages, home, won: true);

        Assert.True(Run(queue.ShowUpsell(false), seconds: 5f));

        Assert.DoesNotContain("LeagueProgressionPage", queue.Opened);
        Assert.Equal("BaseBuildingPage", queue.Opened[0]);
        Assert.Equal(1, home.Progressions);
        Assert.False(queue.upsellLock.Value);
    }

    [Fact]
    public void APageThatNeverClears_HoldsTheQueueOnlyUpToTheLimit()
    {
        var home = new FakeHome();
        var pages = new Pages();
        pages.stuck.Add("BaseBuildingPage");
        var queue = AllOn(pages, home, won: true);
        // Two seconds fits well inside the ten-second run, so the queue can give up on the stuck
        // page and still finish the rest.
        queue.pageWaitLimit = 2f;

        Assert.True(Run(queue.ShowUpsell(false), seconds: 10f));

        // FlashPointPage comes after the stuck page in the order, so finding it last shows that
        // the queue carried on to the end.
        Assert.Equal("FlashPointPage", queue.Opened[^1]);
        Assert.Equal(1, home.Progressions);
    }

    [Fact]
    public void NoHomePage_EndsTheQueueWithoutTheMap_AndAGoneHomeIsNotAnimated()
    {
        // The home page never appears, so the wait limit of one second is what ends this run.
        var queue = new UpsellManager { openPage = new Pages().Open, homePage = () => null, homePageWaitLimit = 1f };
        Assert.True(Run(queue.ShowUpsell(true), seconds: 5f));

        var gone = new FakeHome { IsGone = true };
        // The same manager is run again with a home page that exists but is already gone; it must
        // finish without calling MapProgression.
        queue.homePage = () => gone;
        Assert.True(Run(queue.ShowUpsell(true), seconds: 5f));
        Assert.Equal(0, gone.Progressions);
    }
}
