/*
 * Checks how a kill slows the world for a moment, how that effect gives way to a pause and to
 * bullet time, and how a shot shakes the camera. The constructor wires the controller to the
 * binder's kill event and bullet time flag, so tests raise the event or set the flag, step frames
 * and read the engine's time scale.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.CameraSystem;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.SlowMotion;

namespace Hedgerow.Game.Tests.SlowMotion;

public sealed class SlowMotionTests : IDisposable
{
    private sealed class Host : MonoBehaviour;

    private readonly GameTestEngine _game = new();
    private readonly GlobalBinder _binder;
    private readonly SlowMotionController _slow = new();

    public SlowMotionTests()
    {
        _binder = new GameObject("Binder").AddComponent<GlobalBinder>();
        _slow.Init(new GameObject("Host").AddComponent<Host>(), _binder.enemyKillWithBulletEvent, _binder.isBulletTime);
        _game.RunFrames(1);
    }

    public void Dispose() => _game.Dispose();

    private float Scale => _game.Engine.Time.timeScale;

    [Fact]
    public void AKill_SlowsTheWorldForAMoment_AndAKillDuringItDoesNotExtendIt()
    {
        _binder.enemyKillWithBulletEvent.Raise();
        _game.RunFrames(15);
        Assert.True(Scale < 0.5f, $"scale {Scale}");
        // The second kill lands 15 frames into the effect. It must start nothing, and the effect
        // must be over 60 frames later.
        _binder.enemyKillWithBulletEvent.Raise();
        Assert.Equal(1, _slow.EffectsStarted);
        _game.RunFrames(60);
        Assert.Equal(1f, Scale, 3);
        Assert.False(_slow.IsEffectActive);
    }

    [Fact]
    public void WithTheSwitchOff_KillsNeverSlowTheGame()
    {
        _slow.isSlowMotionOnKillActive.Value = false;
        _binder.enemyKillWithBulletEvent.Raise();
        _game.RunFrames(15);
        Assert.Equal(1f, Scale, 3);
    }

    [Fact]
    public void AGamePausedDuringTheEffect_StaysPausedAfterIt()
    {
        _binder.enemyKillWithBulletEvent.Raise();
        _game.RunFrames(10);
        // The effect still has to end while the scale is 0, and its end must not write 1 over the
        // pause.
        TimeManager.SetConstTimeScale(0f);
        _game.RunFrames(120);

        Assert.False(_slow.IsEffectActive);
        Assert.Equal(0f, Scale);
        TimeManager.ResetTime();
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void BulletTime_KeepsItsScaleAgainstARunningSlowMotion()
    {
        _binder.enemyKillWithBulletEvent.Raise();
        _game.RunFrames(5);
        _binder.isBulletTime.Value = true;
        TimeManager.SetTimeScale(0.01f);
        for (int i = 0; i < 120; i++)
        {
            _game.RunFrames(1);
            // Checked on each frame, because a single frame in which the running effect wrote its
            // own scale would be missed by one check at the end.
            Assert.Equal(0.01f, Scale, 4);
        }
        Assert.False(_slow.IsEffectActive);
    }

    [Fact]
    public void AKillDuringBulletTime_StartsNoSlowMotion()
    {
        _binder.isBulletTime.Value = true;
        _binder.enemyKillWithBulletEvent.Raise();
        Assert.Equal(0, _slow.EffectsStarted);
    }

    [Fact]
    public void AShot_ShakesForAFifthOfASecond_OnUnscaledTime_ButNotInBulletTime()
    {
        var fire = new Engine.Variables.GameEvent("fire");
        var shake = new GameObject("Camera").AddComponent<CameraShakeEffect>();
        shake.fireEvent = fire;
        shake.isBulletTime = _binder.isBulletTime;
        _game.RunFrames(1);
        // At a tenth of normal speed, a shake timed on scaled time would still be running after
        // the 14 frames below.
        TimeManager.SetTimeScale(0.1f);

        fire.Raise();
        Assert.Equal(1f, shake.AmplitudeGain);
        _game.RunFrames(14);
        Assert.Equal(0f, shake.AmplitudeGain);

        _binder.isBulletTime.Value = true;
        fire.Raise();
        Assert.Equal(0f, shake.AmplitudeGain);
    }
}
