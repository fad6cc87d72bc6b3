/*
 * Checks that tweens and sequences marked with Recyclable are handed out again without settings,
 * callbacks or targets from their last life. The usual course is to let one end, run frames so the
 * runner takes it back, start another of the same value type and confirm with Assert.Same that it
 * is the same object. A second tween with the same values serves as reference, and the two are
 * compared frame by frame. The handle that Recyclable returns belongs to one life only, so an old
 * handle must have no effect on the next one.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using TweenApi = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Engine.Tests.Tweens;

public sealed class RecycledTweenTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    // A tween with every setting changed, ended and left a frame for the runner to take it back.
    private Tweener<float> EndedRecyclable(int[] calls, GameObject link, object target)
    {
        float v = 0f;
        var tween = TweenApi.To(() => v, x => v = x, 3f, 0.2f)
            .SetEase(Ease.InQuad).SetDelay(1f).SetLoops(3, LoopType.Yoyo).SetUpdate(true).SetTarget(target).SetLink(link)
            .OnUpdate(() => calls[0]++).OnComplete(() => calls[1]++).OnKill(() => calls[2]++);
        tween.From(5f);
        // Complete comes while the one-second delay is still running, so the tween ends without
        // having played through its loops.
        tween.Recyclable().Complete();
        _t.RunFrames(1);
        return tween;
    }

    [Fact]
    public void AReusedTween_PlaysExactlyAsANewOne_AndKeepsNothingOfItsLastLife()
    {
        var calls = new int[3];
        var link = new GameObject("old owner");
        var oldTarget = new object();
        var ended = EndedRecyclable(calls, link, oldTarget);
        // A copy, taken after the tween has ended, so it includes the callbacks raised by that
        // end. Comparing it with the live array at the bottom shows whether an old callback fired
        // during the second life.
        var before = calls.ToArray();

        float reused = 0f, fresh = 0f;
        var again = TweenApi.To(() => reused, x => reused = x, 10f, 0.5f);
        // The ended tween has just been handed out, so this is a different object. Both start in
        // the same frame and must advance in step.
        TweenApi.To(() => fresh, x => fresh = x, 10f, 0.5f);
        Assert.Same(ended, again);
        Assert.Null(again.Target);
        Assert.False(TweenApi.IsTweening(oldTarget));
        // A link left over from the last life would kill the reused tween here.
        GameObject.Destroy(link);
        // A leftover SetUpdate(true) would ignore this and run ahead of the fresh tween. At half
        // speed the 90 frames are 0.75 scaled seconds, enough for the 0.5 second tween.
        Time.timeScale = 0.5f;

        for (int i = 0; i < 90; i++)
        {
            _t.RunFrames(1);
            Assert.Equal(fresh, reused);
        }
        Assert.Equal(10f, reused);
        Assert.Equal(before, calls);
    }

    [Fact]
    public void AStaleHandle_DoesNothingToTheTweensNextLife()
    {
        float v = 0f;
        var first = TweenApi.To(() => v, x => v = x, 1f, 0.1f);
        var stale = first.Recyclable();
        // Twenty frames are a third of a second, enough for the 0.1 second tween to end and be
        // taken back.
        _t.RunFrames(20);
        Assert.False(stale.IsActive);

        float w = 0f;
        var next = TweenApi.To(() => w, x => w = x, 1f, 1f);
        Assert.Same(first, next);
        var live = next.Recyclable();
        // All three calls go through the handle of the first life, although the object behind it
        // is now playing as next.
        stale.Kill();
        stale.Pause();
        stale.Complete();
        Assert.False(stale.IsActive);
        Assert.True(live.IsPlaying);
        _t.RunFrames(10);
        // A sixth of a second into a one-second tween the value lies between the ends. A Complete
        // that got through would have made it 1, and a Kill or Pause would have left it at 0.
        Assert.InRange(w, 0.01f, 0.99f);

        live.Kill();
        Assert.False(live.IsActive);
    }

    [Fact]
    public void OnlyEndedTweensMarkedForReuse_AndNotThoseASequenceOwns_AreReused()
    {
        float v = 0f;
        var kept = TweenApi.To(() => v, x => v = x, 1f, 0.1f);
        var inSequence = TweenApi.To(() => v, x => v = x, 2f, 0.1f);
        // Marked for reuse, but then appended to a sequence that is not marked itself. The
        // sequence owns the tween, so the mark alone must not put it in the pool.
        inSequence.Recyclable();
        TweenApi.Sequence().Append(inSequence);
        _t.RunFrames(30);
        Assert.False(kept.IsActive);

        var made = TweenApi.To(() => v, x => v = x, 1f, 0.1f);
        Assert.NotSame(kept, made);
        Assert.NotSame(inSequence, made);
    }

    // Starts a tween of the kind from 0 to 4 over half a second; the box shows where it is (a delayed call: 1 once called).
    private static Tween Start(string kind, float[] box) => kind switch
    {
        "float" => TweenApi.To(() => box[0], x => box[0] = x, 4f, 0.5f),
        "vector2" => TweenApi.To(() => new System.Numerics.Vector2(box[0]), x => box[0] = x.X, new System.Numerics.Vector2(4f), 0.5f),
        "vector3" => TweenApi.To(() => new System.Numerics.Vector3(box[0]), x => box[0] = x.X, new System.Numerics.Vector3(4f), 0.5f),
        "colour" => TweenApi.To(() => new Hedgerow.Engine.Rendering.Color(box[0] / 4f, 0f, 0f, 1f), x => box[0] = x.r * 4f, new Hedgerow.Engine.Rendering.Color(1f, 0f, 0f, 1f), 0.5f),
        "turn" => TweenApi.To(() => System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, box[0] * 0.1f), x => box[0] = MathF.Round(2f * MathF.Asin(x.Y) * 10f, 3), System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.4f), 0.5f),
        _ => TweenApi.DelayedCall(0.5f, () => box[0]++),
    };

    /// <summary>
    /// Pools are kept per value type, so the kind selects the type argument. The default arm is the
    /// delayed call, as in Start.
    /// </summary>
    private static void Prewarm(string kind, int count)
    {
        switch (kind)
        {
            case "float": TweenApi.Prewarm<float>(count); break;
            case "vector2": TweenApi.Prewarm<System.Numerics.Vector2>(count); break;
            case "vector3": TweenApi.Prewarm<System.Numerics.Vector3>(count); break;
            case "colour": TweenApi.Prewarm<Hedgerow.Engine.Rendering.Color>(count); break;
            case "turn": TweenApi.Prewarm<System.Numerics.Quaternion>(count); break;
            default: TweenApi.PrewarmDelayedCalls(count); break;
        }
    }

    [Theory]
    [InlineData("float")]
    [InlineData("vector2")]
    [InlineData("vector3")]
    [InlineData("colour")]
    [InlineData("turn")]
    [InlineData("delayed call")]
    public void APrewarmedTween_PlaysAsANewOne_AndItsHandleReachesIt(string kind)
    {
        float[] fresh = [0f], warm = [0f], killed = [0f];
        // Starts before Prewarm, so it is not one of the two prewarmed tweens, which the next two
        // Start calls can take.
        Start(kind, fresh);
        Prewarm(kind, 2);
        var fromPool = Start(kind, warm);
        int completions = 0;
        // OnKill is also raised when a tween ends by itself, which is why the count is 1 although
        // nothing kills this one.
        fromPool.OnKill(() => completions++);
        var handle = Start(kind, killed).Recyclable();
        Assert.True(fromPool.IsActive);
        Assert.True(handle.IsPlaying);

        _t.RunFrames(10);
        handle.Kill();
        // Ten frames into half a second a value tween is partway, and the kill must freeze it
        // there. For a delayed call this is 0, and staying 0 means the call was never made.
        float stopped = killed[0];
        for (int i = 0; i < 40; i++)
        {
            _t.RunFrames(1);
            Assert.Equal(fresh[0], warm[0]);
        }
        Assert.Equal(kind == "delayed call" ? 1f : 4f, warm[0]);
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);
        Assert.Equal(stopped, killed[0]);
    }

    [Fact]
    public void Prewarm_OfAValueWithoutAPool_Throws() => Assert.Throws<ArgumentException>(() => TweenApi.Prewarm<string>(1));

    // A looping-free sequence of a move, a pause and a call; the box holds the value and the calls.
    private static Sequence Lesson(float[] box) => TweenApi.Sequence()
        .Append(TweenApi.To(() => box[0], x => box[0] = x, 2f, 0.2f).SetEase(Ease.InQuad))
        .AppendInterval(0.1f)
        .AppendCallback(() => box[1]++)
        .Append(TweenApi.To(() => box[0], x => box[0] = x, -1f, 0.2f));

    // At the last move's end, with the call made once.
    private static void AssertEnded(float[] box)
    {
        Assert.Equal(-1f, box[0], 4);
        Assert.Equal(1f, box[1]);
    }

    [Fact]
    public void AReusedSequence_PlaysExactlyAsANewOne_WithItsTweensReusedToo()
    {
        float[] first = [0f, 0f];
        var old = Lesson(first);
        var oldHandle = old.Recyclable();
        // The parts last 0.2, 0.1 and 0.2 seconds, so the 60 frames are twice what the sequence
        // needs.
        _t.RunFrames(60);
        AssertEnded(first);
        Assert.False(oldHandle.IsActive);

        float[] reused = [0f, 0f], fresh = [0f, 0f];
        var again = Lesson(reused);
        var handle = again.Recyclable();
        Lesson(fresh);
        Assert.Same(old, again);
        // Two moves, the interval and the callback make four entries; entries kept from the last
        // life would raise the count.
        Assert.Equal(4, again.Count);
        oldHandle.Kill();
        for (int i = 0; i < 40; i++)
        {
            _t.RunFrames(1);
            Assert.Equal(fresh, reused);
        }
        AssertEnded(reused);
        // The first box must not have moved, which shows that the reused child tweens no longer
        // write through their old setters.
        AssertEnded(first);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void AKilledReusableSequence_GivesItsTweensBack_AndStopsMovingThem()
    {
        float[] box = [0f, 0f];
        var seq = Lesson(box);
        // With endless loops the sequence cannot end by itself, so the kill is the only thing that
        // can give its tweens back.
        var handle = seq.SetLoops(-1).Recyclable();
        _t.RunFrames(5);
        handle.Kill();
        float at = box[0];
        _t.RunFrames(2);
        Assert.Equal(at, box[0]);

        // What the sequence held serves new tweens, which start clean.
        float v = 0f;
        var next = TweenApi.To(() => v, x => v = x, 1f, 0.1f);
        Assert.Null(next.Target);
        _t.RunFrames(20);
        Assert.Equal(1f, v);
        // The new tween may be an object the sequence held, so this checks that it writes to v
        // alone.
        Assert.Equal(at, box[0]);
    }
}
