/*
 * Checks the tween runner, sequences, easing curves and transform shortcuts by running a headless
 * engine and looking at what the tweens wrote. A tween reads its start through a getter and writes
 * through a setter, here into locals or a transform, while callbacks record counts and times. Time
 * passes only when a test runs frames or seconds. A frame is a sixtieth of a second, so 45 frames
 * are 0.75 seconds, and the expected values follow from that.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using TweenApi = Hedgerow.Engine.Tweens.Tweens;
using Object = Hedgerow.Engine.Objects.Object;

namespace Hedgerow.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void UnscaledTween_FinishesAtTimeScaleZero_WhileScaledOneStands()
    {
        float scaled = 0f, unscaled = 0f;
        bool scaledDone = false, unscaledDone = false;
        TweenApi.To(() => scaled, v => scaled = v, 10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => scaledDone = true);
        TweenApi.To(() => unscaled, v => unscaled = v, 10f, 0.5f).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() => unscaledDone = true);
        // Stops scaled time only. The 40 frames still bring two thirds of a second of unscaled
        // time, more than the 0.5 seconds the other tween needs.
        Time.timeScale = 0f;

        _t.RunFrames(40);

        Assert.True(unscaledDone);
        Assert.Equal(10f, unscaled);
        Assert.False(scaledDone);
        Assert.Equal(0f, scaled);
    }

    [Fact]
    public void KilledTween_WithoutCompleting_RaisesNoComplete_AndStopsMoving()
    {
        float v = 0f;
        int completes = 0, kills = 0;
        var tween = TweenApi.To(() => v, x => v = x, 1f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        _t.RunFrames(10);
        tween.Kill();
        float at = v;
        // Long enough to pass the one-second end, so a tween that was still running would change v
        // or raise its completion.
        _t.RunFrames(120);

        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        Assert.Equal(at, v);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillWithComplete_JumpsToTheEndAndCompletesOnce()
    {
        float v = 0f;
        int completes = 0;
        var tween = TweenApi.To(() => v, x => v = x, 5f, 10f).OnComplete(() => completes++);
        _t.RunFrames(2);
        tween.Kill(complete: true);
        // The first kill has already ended the tween, so this one must not complete it again. The
        // value can only be 5 through the jump, since two frames of ten seconds hardly move it.
        tween.Kill(complete: true);
        _t.RunFrames(2);

        Assert.Equal(5f, v);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Sequence_PlaysAppendedJoinedInsertedAndCallbacksAtTheirTimes()
    {
        var log = new List<(string What, float At)>();
        float a = 0f, b = 0f, c = 0f;
        var seq = TweenApi.Sequence();
        // The first tween fills 0 to 0.5 and the joined one starts with it, ending at 0.25. The
        // interval moves the end to 1, where the callback sits. The insert covers 0.25 to 0.5 and
        // does not lengthen the sequence, so the duration stays 1.
        seq.Append(TweenApi.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => log.Add(("a", Time.time))))
            .Join(TweenApi.To(() => b, v => b = v, 1f, 0.25f).OnComplete(() => log.Add(("b", Time.time))))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add(("callback", Time.time)))
            .Insert(0.25f, TweenApi.To(() => c, v => c = v, 1f, 0.25f).OnComplete(() => log.Add(("c", Time.time))))
            .OnComplete(() => log.Add(("sequence", Time.time)));

        Assert.Equal(1f, seq.Duration, 4);
        _t.RunFrames(70);

        Assert.Equal(5, log.Count);
        // The sequence must report its end after its last entry, even though the callback falls at
        // the same time.
        Assert.Equal("sequence", log[^1].What);
        Assert.Equal(0.25f, log.Single(l => l.What == "b").At, 1);
        Assert.Equal(0.5f, log.Single(l => l.What == "a").At, 1);
        Assert.Equal(0.5f, log.Single(l => l.What == "c").At, 1);
        Assert.Equal(1f, log.Single(l => l.What == "callback").At, 1);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
        Assert.Equal(0, TweenApi.ActiveCount);
    }

    [Fact]
    public void SequenceChild_TakesItsStartValueWhenItsTurnComes()
    {
        float x = 0f;
        TweenApi.Sequence()
            .Append(TweenApi.To(() => x, v => x = v, 10f, 0.5f).SetEase(Ease.Linear))
            .Append(TweenApi.To(() => x, v => x = v, 20f, 0.5f).SetEase(Ease.Linear));
        _t.RunFrames(45);

        // The second tween is halfway from 10 to 20, so x is about 15. Had it taken its start when
        // it was created, with x at 0, it would be at 10.
        Assert.InRange(x, 14f, 16f);
        _t.RunFrames(30);
        Assert.Equal(20f, x);
    }

    [Fact]
    public void TweenOfADestroyedObject_StopsWithoutErrorOrCompletion()
    {
        var go = new GameObject("Mover");
        bool completed = false;
        var tween = go.transform.DOMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed = true);
        _t.RunFrames(10);
        Object.Destroy(go);
        // Ninety frames pass the tween's full second, so a completion would show if the tween had
        // outlived its object.
        _t.RunFrames(90);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Level >= Logging.LogLevel.Error);
    }

    [Fact]
    public void KillByTarget_KillsOnlyThatTargetsTweens()
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        var ta = a.DOScale(2f, 1f);
        var tb = b.DOScale(2f, 1f);

        // The shortcuts register the transform as target, which is what Kill matches. It returns
        // how many tweens it ended, and KillAll below counts only the one left.
        Assert.Equal(1, TweenApi.Kill(a));
        Assert.False(ta.IsActive);
        Assert.True(tb.IsActive);
        Assert.Equal(1, TweenApi.KillAll());
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void KillAllFromACallback_StopsTheRestWithoutBreakingTheFrame()
    {
        float a = 0f, b = 0f;
        // The kill comes from inside a completion, while the runner is still working through its
        // tweens for that frame.
        TweenApi.To(() => a, v => a = v, 1f, 0.1f).OnComplete(() => TweenApi.KillAll());
        var other = TweenApi.To(() => b, v => b = v, 1f, 5f);
        _t.RunFrames(10);
        float at = b;
        _t.RunFrames(10);

        Assert.False(other.IsActive);
        Assert.Equal(at, b);
        Assert.Equal(0, TweenApi.ActiveCount);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Level >= Logging.LogLevel.Error);
    }

    /// <summary>
    /// Each loop lasts one second and runs 0 to 10. At 2.75 the third loop is three quarters done,
    /// giving 7.5. At 1.75 a yoyo is on its way back, at 2.5. By 5 seconds all loops are over, and
    /// an odd number of yoyo loops ends at 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.75f, 7.5f)]
    [InlineData(LoopType.Yoyo, 1.75f, 2.5f)]
    [InlineData(LoopType.Yoyo, 2.75f, 7.5f)]
    [InlineData(LoopType.Yoyo, 5f, 10f)]
    public void Loops_RestartOrComeBack(LoopType type, float seconds, float expected)
    {
        float v = 0f;
        TweenApi.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        _t.Host.RunSeconds(seconds);
        // The value moves 10 per second, about 0.17 per frame, so the tolerance of 0.2 allows for
        // one frame.
        Assert.InRange(v, expected - 0.2f, expected + 0.2f);
    }

    [Fact]
    public void DelayedCall_WaitsItsDelay_AndTheDelayOfATweenHoldsItsStart()
    {
        bool called = false;
        float v = 0f;
        TweenApi.DelayedCall(0.5f, () => called = true);
        TweenApi.To(() => v, x => v = x, 1f, 0.5f).SetDelay(0.5f);
        _t.Host.RunSeconds(0.4f);
        Assert.False(called);
        Assert.Equal(0f, v);
        // This brings the total to 0.6 seconds, 0.1 past both delays.
        _t.Host.RunSeconds(0.2f);
        Assert.True(called);
        Assert.True(v > 0f);
    }

    [Fact]
    public void ThrowingSetter_KillsThatTweenAndLogsIt_OthersGoOn()
    {
        float ok = 0f;
        // The setter throws at its first write. The runner must end this tween alone, log the
        // message and still finish the other one in the same run.
        var bad = TweenApi.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        TweenApi.To(() => ok, x => ok = x, 1f, 0.2f);
        _t.RunFrames(20);

        Assert.False(bad.IsActive);
        Assert.Equal(1f, ok);
        Assert.Contains(_t.Log.Lines, l => l.Message.Contains("boom"));
    }

    [Fact]
    public void RotateBeyond360_TurnsThroughEveryDegree_FastTakesTheShortWay()
    {
        var spin = new GameObject("Spin").transform;
        var fast = new GameObject("Fast").transform;
        spin.DORotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        fast.DORotate(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        _t.Host.RunSeconds(0.25f);

        // A quarter of 720 degrees is 180; the short way to 270 is -90, a quarter of it -22.5.
        Assert.Equal(180f, spin.eulerAngles.Y, 0);
        // Angles are read back in the range from 0 to 360, so -22.5 appears as 337.5.
        Assert.Equal(337.5f, fast.eulerAngles.Y, 0);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.Flash)]
    public void Eases_StartAtZeroAndEndAtOne(Ease ease)
    {
        Assert.Equal(0f, EaseMath.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseMath.Evaluate(ease, 1f), 4);
        // Just short of the end the curve must already be close to 1; a curve that only jumped
        // there at exactly 1 would fail here.
        Assert.Equal(1f, EaseMath.Evaluate(ease, 0.99999f), 2);
    }

    [Fact]
    public void OutBack_Overshoots()
    {
        float peak = 0f;
        for (float t = 0f; t <= 1f; t += 0.01f) peak = MathF.Max(peak, EaseMath.Evaluate(Ease.OutBack, t));
        Assert.InRange(peak, 1.09f, 1.11f);
    }

    [Fact]
    public void PunchAndShake_ReturnToTheStart()
    {
        var tr = new GameObject("Punched").transform;
        // A start away from zero tells a return to the start from a reset to the origin.
        tr.localPosition = new Vector3(1f, 2f, 3f);
        bool moved = false;
        tr.DOPunchScale(new Vector3(0.5f), 0.3f);
        // Records that the shake moved the object at all, since one that did nothing would also
        // end at the start.
        tr.DOShakePosition(0.3f, 0.4f).OnUpdate(() => moved |= tr.localPosition != new Vector3(1f, 2f, 3f));
        _t.Host.RunSeconds(0.5f);

        Assert.True(moved);
        Assert.Equal(new Vector3(1f, 2f, 3f), tr.localPosition);
        Assert.Equal(Vector3.One, tr.localScale);
    }

    [Fact]
    public void RunnerOnceWarm_DoesNotAllocatePerFrame()
    {
        var items = new float[50];
        for (int i = 0; i < items.Length; i++)
        {
            // The closures need a copy for each pass: a for loop has a single i, which would be 50
            // for all of them by the time they ran.
            int k = i;
            TweenApi.To(() => items[k], v => items[k] = v, 1f, 100f).SetLoops(-1, LoopType.Yoyo);
        }
        var tr = new GameObject("Warm").transform;
        tr.DOMove(new Vector3(5f, 0f, 0f), 100f);
        // Lets one-time costs, such as reading start values and growing lists, fall outside the
        // measurement.
        _t.RunFrames(5);
        // Counts this thread only. One 24-byte object per tween per frame would come to 51 x 60 x
        // 24 = 73,440 bytes, far above the limit of 4096.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.RunFrames(60);
        long after = GC.GetAllocatedBytesForCurrentThread();

        // The engine's own frame may allocate a little; the tweens must not add per-tween garbage.
        Assert.True(after - before < 4096, $"allocated {after - before} bytes in 60 frames");
    }
}
