/*
 * Runs routines on a real engine, frame by frame, to pin down when each step happens and what a
 * stop, a restart or a deactivated object does to it. The tests start iterators on a bare Host
 * component, advance time with RunFrames, then compare counters, flags or ordered logs.
 * StartCoroutine runs a routine up to its first wait before it returns, so expected counts include
 * one step made before any frame. The later tests cover objects used again: kept handles,
 * restartable step routines, their pool and a reusable wait.
 */
using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private sealed class Host : MonoBehaviour
    {
    }

    /// <summary>
    /// Calls done only once the yielded wait has let the routine go on, so a flag set there shows
    /// that the wait ended.
    /// </summary>
    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void ScaledWaitStallsAtTimeScaleZero_WhileUnscaledWaitFinishes()
    {
        using var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        bool scaled = false, unscaled = false;
        Time.timeScale = 0f;
        host.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaled = true));
        host.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => unscaled = true));

        // Half a second takes about 30 frames here, so 60 are ample for the unscaled wait. The
        // scaled one has made no progress by then and needs its full length, hence the 31 frames
        // after time runs again.
        t.RunFrames(60);

        Assert.True(unscaled);
        Assert.False(scaled);
        Time.timeScale = 1f;
        t.RunFrames(31);
        Assert.True(scaled);
    }

    [Fact]
    public void RoutineRunsSynchronouslyToItsFirstWait_AndNestedRoutinesRunInline()
    {
        using var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner after frame");
        }

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("outer after inner");
        }

        var co = host.StartCoroutine(Outer());
        // No frame has run yet: StartCoroutine alone took Outer to its yield and Inner to its own.
        Assert.Equal(["outer", "inner"], log);
        t.RunFrames(1);
        // One frame is enough for both, because the parent goes on in the same frame in which its
        // nested routine ends.
        Assert.Equal(["outer", "inner", "inner after frame", "outer after inner"], log);
        Assert.False(co.IsRunning);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void RoutinesNestedDeep_ResumeEachParentInTurn_AndASecondNestingAfterTheFirstStillRuns(int depth)
    {
        using var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();

        IEnumerator Level(int n)
        {
            log.Add("in " + n);
            yield return null;
            if (n > 1) yield return Level(n - 1);
            log.Add("out " + n);
        }

        IEnumerator Twice()
        {
            yield return Level(depth);
            yield return Level(1);
            log.Add("done");
        }

        var co = host.StartCoroutine(Twice());
        // The run needs depth + 1 frames and two are spare. With depth 3: "in 3" at the start, "in
        // 2" in frame 1, "in 1" in frame 2, then all three outs and the second "in 1" in frame 3,
        // and the last "out 1" and "done" in frame 4.
        t.RunFrames(depth + 3);

        // For depth 3 this gives in 3, in 2, in 1, out 1, out 2, out 3, in 1, out 1, done.
        var expected = Enumerable.Range(0, depth).Select(i => "in " + (depth - i))
            .Concat(Enumerable.Range(1, depth).Select(i => "out " + i))
            .Concat(["in 1", "out 1", "done"]);
        Assert.Equal(expected, log);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void ARoutineRunWithoutAHandle_IsReusedAfterItEnds_StartingAfresh_WhileAHandedOutOneNeverIs()
    {
        using var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        int ticks = 0;

        IEnumerator EveryFrame()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        IEnumerator Quick()
        {
            yield return null;
        }

        // A long wait, stopped: the next routine to take its place must not inherit the wait.
        bool late = false;
        host.RunCoroutine(Wait(new WaitForSeconds(5f), () => late = true));
        var held = host.StartCoroutine(Quick());
        host.StopAllCoroutines();
        t.RunFrames(2);

        host.RunCoroutine(EveryFrame());
        // Two routines have ended before this, one without a handle and one held by the test.
        // Starting two more would also take up the held one if it were wrongly open to reuse, and
        // held.IsRunning would then be true.
        host.RunCoroutine(EveryFrame());
        t.RunFrames(3);

        // Each of the two ticks once when started and once in each of the three frames. A wait
        // left over from the stopped routine would make the sum smaller.
        Assert.Equal(2 * 4, ticks);
        Assert.False(late);
        Assert.False(held.IsRunning);
        host.StopAllCoroutines();
        t.RunFrames(1);
        Assert.Equal(8, ticks);
        Assert.Equal(0, t.Engine.RoutineCount);
    }

    /// <summary>
    /// The moment at which PlayRestart starts a second run. Earlier and later say whether the
    /// stopping routine was started before or after the one it stops, since that order can decide
    /// which of them steps first in a frame.
    /// </summary>
    public enum Restart
    {
        AfterItEnded,
        StoppedByAnEarlierRoutine,
        StoppedByALaterRoutine,
        WhileRunning,
        FromItsOwnStep,
        MadeAheadUnstarted,
    }

    [Theory]
    [InlineData(Restart.AfterItEnded, true)]
    [InlineData(Restart.StoppedByAnEarlierRoutine, true)]
    [InlineData(Restart.StoppedByALaterRoutine, true)]
    [InlineData(Restart.WhileRunning, false)]
    [InlineData(Restart.FromItsOwnStep, false)]
    [InlineData(Restart.MadeAheadUnstarted, true)]
    public void AKeptHandleStartedAgain_RunsOnTheFramesANewHandleWould_AndWhoWaitsOnItsLastRunSeesThatRunOver(Restart when, bool reused)
    {
        // The same scene is played with a new handle and with the kept one, so the new handle's
        // log serves as the expected result.
        var fresh = PlayRestart(when, keep: false);
        var kept = PlayRestart(when, keep: true);

        // Every frame number is written into its entry, so equal logs mean equal timing as well as
        // equal order.
        Assert.Equal(fresh.Log, kept.Log);
        Assert.Equal(reused, kept.Reused);
        Assert.Equal(0, kept.RoutinesLeft);
    }

    /// <summary>
    /// Plays one restart case and returns its log, whether the second start gave back the first
    /// handle, and how many routines the engine still has after ten frames. With keep false,
    /// StartAgain passes no handle and gets a new one.
    /// </summary>
    private static (List<string> Log, bool Reused, int RoutinesLeft) PlayRestart(Restart when, bool keep)
    {
        using var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();
        Coroutine? first = null, second = null;
        int Frame() => t.Engine.Time.frameCount;

        IEnumerator Steps(string name, int count)
        {
            for (int i = 0; i < count; i++)
            {
                log.Add($"{name}{i}@{Frame()}");
                yield return null;
            }
            log.Add($"{name} ends@{Frame()}");
        }

        IEnumerator Waiter()
        {
            // The field is read as soon as Waiter starts, so first must be assigned by then.
            // Waiter waits for the run the handle has at that time, and must be let go when that
            // run is over even if the handle is already running "b".
            yield return first!;
            log.Add($"waiter@{Frame()}");
        }

        void StartAgain() => second = host.StartCoroutine(Steps("b", 3), keep ? first : null);

        // The frame given is later than the current one, so the loop yields at least once. That
        // lets this routine be started before first is assigned.
        IEnumerator Restarter(int frame, bool stop)
        {
            while (Frame() < frame) yield return null;
            if (stop) host.StopCoroutine(first);
            StartAgain();
            log.Add($"restarted@{Frame()}");
        }

        IEnumerator StopsAndStartsItself()
        {
            log.Add($"a0@{Frame()}");
            // This yield has to come before first is used: StartCoroutine runs the body up to here
            // before it returns the handle to be assigned.
            yield return null;
            host.StopCoroutine(first);
            StartAgain();
            // A stop does not cut short the step in progress, so this entry is still written. The
            // one after the next yield would appear only if the stopped run were resumed.
            log.Add($"a goes on@{Frame()}");
            yield return null;
            log.Add("a after its stop");
        }

        int start = Frame();
        switch (when)
        {
            case Restart.AfterItEnded:
                first = host.StartCoroutine(Steps("a", 1));
                host.StartCoroutine(Waiter());
                // "a" logs its end one frame after its start, so by start + 3 the handle is idle
                // and can be used again without a stop.
                host.StartCoroutine(Restarter(start + 3, stop: false));
                break;
            case Restart.StoppedByAnEarlierRoutine:
                host.StartCoroutine(Restarter(start + 2, stop: true));
                first = host.StartCoroutine(Steps("a", 5));
                host.StartCoroutine(Waiter());
                break;
            case Restart.StoppedByALaterRoutine:
                first = host.StartCoroutine(Steps("a", 5));
                host.StartCoroutine(Waiter());
                host.StartCoroutine(Restarter(start + 2, stop: true));
                break;
            case Restart.WhileRunning:
                first = host.StartCoroutine(Steps("a", 5));
                host.StartCoroutine(Waiter());
                // Nothing stops "a" here, so its five steps go on beside those of "b". The kept
                // handle is still in use, and the second start must return another one.
                host.StartCoroutine(Restarter(start + 2, stop: false));
                break;
            case Restart.FromItsOwnStep:
                first = host.StartCoroutine(StopsAndStartsItself());
                host.StartCoroutine(Waiter());
                break;
            case Restart.MadeAheadUnstarted:
                // With keep false this is null and StartAgain makes an ordinary start. Otherwise
                // the handle made ahead must come back as the running one.
                first = keep ? Coroutine.Unstarted() : null;
                StartAgain();
                break;
        }
        // The latest restart is at start + 3 and "b" needs three more frames to end, so ten frames
        // leave nothing running.
        t.RunFrames(10);
        return (log, ReferenceEquals(first, second), t.Engine.RoutineCount);
    }

    /// <summary>Counts four steps a frame apart; its second step may yield a nested routine or call back.</summary>
    private sealed class FourSteps(List<string> log) : RestartableRoutine
    {
        public IEnumerator? nested;
        /// <summary>
        /// Runs while MoveNext is still on the stack, which lets a test stop the routine from the
        /// middle of its own step.
        /// </summary>
        public Action? inSecondStep;

        public void Begin() => Restart();

        public override bool MoveNext()
        {
            // Once the routine has ended or been freed, a further call logs nothing and reports
            // the end.
            if (!Busy) return false;
            log.Add($"step {Step}");
            if (Step == 1)
            {
                inSecondStep?.Invoke();
                // The next step is set before the nested routine runs, so step 2 follows when that
                // one finishes.
                if (nested != null) return Yield(2, nested);
            }
            return Step < 3 ? Yield(Step + 1, null) : End();
        }
    }

    /// <summary>
    /// Who calls StopCoroutine on the running FourSteps. A nested routine's step counts as outside,
    /// because the MoveNext that yielded it has already returned.
    /// </summary>
    public enum StoppedBy
    {
        AnotherRoutine,
        ItsOwnStep,
        ANestedRoutinesStep,
    }

    [Theory]
    [InlineData(StoppedBy.AnotherRoutine, false, false)]
    [InlineData(StoppedBy.AnotherRoutine, true, false)]
    [InlineData(StoppedBy.ItsOwnStep, false, true)]
    [InlineData(StoppedBy.ANestedRoutinesStep, true, false)]
    public void StoppingARoutineFreesTheStepRoutinesItRan_ButNotOneInTheMiddleOfItsStep_AndAFreedOneRunsAfresh(StoppedBy by, bool nested, bool staysBusy)
    {
        using var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();
        var steps = new FourSteps(log);
        Coroutine? run = null;

        IEnumerator Inner()
        {
            while (true)
            {
                // Inner first runs in frame 1, from step 1, when run has long been assigned.
                if (by == StoppedBy.ANestedRoutinesStep) host.StopCoroutine(run);
                yield return null;
            }
        }

        IEnumerator Stopper()
        {
            // Two yields put the stop in frame 2, when step 1 has run and, in the nested case, the
            // parent is waiting on Inner.
            yield return null;
            yield return null;
            host.StopCoroutine(run);
        }

        if (nested) steps.nested = Inner();
        // Freed inside its own step, it could be started again there and have that step run on over the new start.
        bool busyInItsStop = true;
        if (by == StoppedBy.ItsOwnStep)
            steps.inSecondStep = () =>
            {
                host.StopCoroutine(run);
                busyInItsStop = steps.Busy;
            };
        steps.Begin();
        run = host.StartCoroutine(steps);
        if (by == StoppedBy.AnotherRoutine) host.StartCoroutine(Stopper());
        t.RunFrames(3);
        Assert.False(run.IsRunning);
        // Only the own-step case changes busyInItsStop, so elsewhere this is just steps.Busy. In
        // that case the routine must be busy both right after its stop and three frames later.
        Assert.Equal(staysBusy, steps.Busy && busyInItsStop);
        if (staysBusy) return;

        log.Clear();
        // The nested routine and the callback are cleared so that the second run is four plain
        // steps. Step 0 runs at the start and the others in the next three frames.
        steps.nested = null;
        steps.inSecondStep = null;
        steps.Begin();
        host.StartCoroutine(steps);
        t.RunFrames(5);
        Assert.Equal(["step 0", "step 1", "step 2", "step 3"], log);
        Assert.False(steps.Busy);
    }

    [Fact]
    public void APoolHandsOutOnlyARoutineThatIsNotBusy_AndMakesOneOnlyWhileAllAre()
    {
        using var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();
        int made = 0;
        var pool = new RestartablePool<FourSteps>(() =>
        {
            made++;
            return new FourSteps(log);
        });
        pool.Prepare(1);

        var first = pool.Take();
        first.Begin();
        host.StartCoroutine(first);
        // The first routine has begun and is waiting between steps, so the pool has to make
        // another.
        var second = pool.Take();
        Assert.NotSame(first, second);
        second.Begin();
        var run = host.StartCoroutine(second);
        host.StopCoroutine(run);
        // The stop frees the second routine at once, with no frame in between, while the first is
        // still busy.
        Assert.Same(second, pool.Take());
        t.RunFrames(5);

        // Five frames let the first one finish its steps by itself, and it is handed out again
        // without a third being made.
        Assert.Same(first, pool.Take());
        Assert.Equal(2, made);
    }

    [Fact]
    public void OneReusableWait_WaitsEachLengthItIsGiven_InScaledOrUnscaledTime()
    {
        using var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        var wait = new ReusableWait();
        var at = new List<int>();

        IEnumerator Steps()
        {
            yield return wait.Scaled(0.5f);
            at.Add(t.Engine.Time.frameCount);
            // The same wait object is given a new length and a new kind of time, so nothing of the
            // previous wait may remain in it.
            yield return wait.Unscaled(1f);
            at.Add(t.Engine.Time.frameCount);
            yield return wait.Scaled(0.25f);
            at.Add(t.Engine.Time.frameCount);
        }

        int start = t.Engine.Time.frameCount;
        host.StartCoroutine(Steps());
        t.RunFrames(31);
        Assert.Single(at);
        Time.timeScale = 0f;
        // With scaled time at a standstill, 61 frames still cover the one unscaled second. The
        // next 60 show that the following scaled wait does not move.
        t.RunFrames(61);
        Assert.Equal(2, at.Count);
        t.RunFrames(60);
        Assert.Equal(2, at.Count);
        Time.timeScale = 1f;
        t.RunFrames(16);

        Assert.Equal(3, at.Count);
        // Half a second is 30 frames and a second is 60, each with one frame of tolerance. The
        // third wait has no such check because its span includes the stalled frames.
        Assert.InRange(at[0] - start, 29, 31);
        Assert.InRange(at[1] - at[0], 59, 61);
    }

    [Fact]
    public void RoutineDiesWhenItsObjectIsDeactivated_ButGoesOnWhileTheComponentIsDisabled()
    {
        using var t = new TestEngine();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        int ticksA = 0, ticksB = 0;

        IEnumerator Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }

        a.StartCoroutine(Count(() => ticksA++));
        b.StartCoroutine(Count(() => ticksB++));
        a.enabled = false;
        b.gameObject.SetActive(false);
        t.RunFrames(5);

        // Six is one tick at the start and one in each of five frames. The deactivated object's
        // routine has only its tick from the start, and activating the object again does not bring
        // it back.
        Assert.Equal(6, ticksA);
        Assert.Equal(1, ticksB);
        b.gameObject.SetActive(true);
        t.RunFrames(5);
        Assert.Equal(1, ticksB);
    }

    [Fact]
    public void StopAllCoroutinesFromInsideARoutine_StopsItAndItsSiblings()
    {
        using var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        int sibling = 0;
        bool after = false;

        IEnumerator Sibling()
        {
            while (true)
            {
                sibling++;
                yield return null;
            }
        }

        IEnumerator Stopper()
        {
            yield return null;
            host.StopAllCoroutines();
            // The stop takes effect at the next yield, so this line runs and the one that would
            // set the flag back does not.
            after = true;
            yield return null;
            after = false;
        }

        host.StartCoroutine(Sibling());
        host.StartCoroutine(Stopper());
        t.RunFrames(5);

        Assert.True(after);
        // One tick comes from the start, and a second if the sibling steps before the stopper in
        // the first frame. Either order passes.
        Assert.InRange(sibling, 1, 2);
    }

    [Fact]
    public void WaitUntilIsTestedOnceAFrame_AndAThrowingPredicateStopsOnlyItsRoutine()
    {
        using var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        int calls = 0;
        bool done = false, other = false;
        // The count shows both that the test is made at most once a frame and that it ends once
        // true: ten frames run, yet there are only three calls.
        host.StartCoroutine(Wait(new WaitUntil(() => ++calls >= 3), () => done = true));
        // The exception must end up in the log and leave the routines started before and after
        // this one running.
        host.StartCoroutine(Wait(new WaitUntil(() => throw new InvalidOperationException("boom")), () => { }));
        host.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => other = true));

        t.RunFrames(10);

        Assert.True(done);
        Assert.Equal(3, calls);
        Assert.True(other);
        Assert.Contains(t.Log.Lines, l => l.Message.Contains("boom"));
    }
}
