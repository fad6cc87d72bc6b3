using Hedgerow.Engine.Objects;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.SlowMotion;

namespace Hedgerow.Game.Tests.SlowMotion;

// The effect's routine and eases are kept and started again on every kill. Each case runs its own game, so both effects
// start at the same time: unscaled waits ending on a frame's edge would tell two start times apart.
public sealed class SlowMotionRepeatTests
{
    private sealed class Host : MonoBehaviour;

    [Fact]
    public void AKillsEffectAfterAnother_SlowsTheWorldFrameForFrameLikeAFirstEffect()
    {
        var first = EffectAt(frame: 120, effectBefore: false);
        Assert.Equal(first, EffectAt(frame: 120, effectBefore: true));
        Assert.Contains("0.3000 True", first);
        Assert.Equal("1.0000 False", first[^1]);
    }

    private static List<string> EffectAt(int frame, bool effectBefore)
    {
        using var game = new GameTestEngine();
        var binder = new GameObject("Binder").AddComponent<GlobalBinder>();
        var slow = new SlowMotionController();
        slow.Init(new GameObject("Host").AddComponent<Host>(), binder.enemyKillWithBulletEvent, binder.isBulletTime);
        game.RunFrames(1);
        if (effectBefore) binder.enemyKillWithBulletEvent.Raise();
        game.RunFrames(frame);
        Assert.False(slow.IsEffectActive);

        binder.enemyKillWithBulletEvent.Raise();
        var frames = new List<string>();
        for (int i = 0; i < 70; i++)
        {
            game.RunFrames(1);
            frames.Add($"{game.Engine.Time.timeScale:F4} {slow.IsEffectActive}");
        }
        Assert.Equal(effectBefore ? 2 : 1, slow.EffectsStarted);
        return frames;
    }
}
