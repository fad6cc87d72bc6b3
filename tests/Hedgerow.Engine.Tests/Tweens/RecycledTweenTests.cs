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
        var before = calls.ToArray();

        float reused = 0f, fresh = 0f;
        var again = TweenApi.To(() => reused, x => reused = x, 10f, 0.5f);
        TweenApi.To(() => fresh, x => fresh = x, 10f, 0.5f);
        Assert.Same(ended, again);
        Assert.Null(again.Target);
        Assert.False(TweenApi.IsTweening(oldTarget));
        GameObject.Destroy(link);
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
        _t.RunFrames(20);
        Assert.False(stale.IsActive);

        float w = 0f;
        var next = TweenApi.To(() => w, x => w = x, 1f, 1f);
        Assert.Same(first, next);
        var live = next.Recyclable();
        stale.Kill();
        stale.Pause();
        stale.Complete();
        Assert.False(stale.IsActive);
        Assert.True(live.IsPlaying);
        _t.RunFrames(10);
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
        inSequence.Recyclable();
        TweenApi.Sequence().Append(inSequence);
        _t.RunFrames(30);
        Assert.False(kept.IsActive);

        var made = TweenApi.To(() => v, x => v = x, 1f, 0.1f);
        Assert.NotSame(kept, made);
        Assert.NotSame(inSequence, made);
    }
}
