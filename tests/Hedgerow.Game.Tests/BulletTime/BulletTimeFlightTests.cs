using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.BulletTime;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.BulletTime;

public sealed class BulletTimeFlightTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly BulletTimeEffect _effect;
    private readonly GunConfig _gun;
    private bool _shotWentOn;

    public BulletTimeFlightTests()
    {
        // The tracer comes from the pool, built ahead with its flight as a level's are.
        _game.Engine.Resources.Register(EffectLibrary.BulletTracer, () => new Template("Tracer", parent => new GameObject("Tracer", parent)));
        WeaponEffects.PrewarmTracers(EffectLibrary.BulletTracer);
        _effect = new GameObject("BulletTime").AddComponent<BulletTimeEffect>();
        _gun = new GameObject("Gun").AddComponent<GunConfig>();
        _gun.transform.position = new Vector3(0f, 1.5f, 0f);
        _game.RunFrames(1);
    }

    public void Dispose() => _game.Dispose();

    // What the fire controller does: the flight to its end, then the real shot.
    private IEnumerator Shot()
    {
        yield return _effect.HandleBulletTime();
        _shotWentOn = true;
    }

    private void StartFlight()
    {
        var fireInfo = new PlayerGunFireInfo { ShootPosition = _gun.transform.position, ShootDirection = Vector3.UnitZ, HitLayers = -1, BaseDamage = 1f };
        // No target in the world: the decision says no, but it takes the gun; the flight is then run as after a yes.
        _effect.IsBulletTimeStart(fireInfo, _gun);
        _effect.isBulletTime.Value = true;
        _effect.StartCoroutine(Shot());
    }

    private int FramesUntilTimeIsBack(int max)
    {
        for (int i = 1; i <= max; i++)
        {
            _game.RunFrames(1);
            if (_shotWentOn) return i;
        }
        return -1;
    }

    private float NominalFlightSeconds => 0.1f + _effect.bulletTimeDuration / BulletTimeEffect.BulletTimeScale;

    [Fact]
    public void LateInALongRun_TheTracerStillFlies_AndTimeComesBackWhenItArrives()
    {
        // Past 4096 s of game time one bullet-time step no longer moves the game clock.
        _game.Engine.Time.timeScale = 1000f;
        _game.RunFrames(300);
        _game.Engine.Time.timeScale = 1f;
        Assert.True(_game.Engine.Time.time > 4096f);

        StartFlight();
        Assert.Equal(BulletTimeEffect.BulletTimeScale, _game.Engine.Time.timeScale, 4);
        int frames = FramesUntilTimeIsBack(60 * 10);

        Assert.True(frames > 0, "bullet time never ended");
        // It ended on the tracer's arrival, not on the bound.
        Assert.InRange(frames / 60f, NominalFlightSeconds - 0.1f, NominalFlightSeconds + 0.2f);
        Assert.True(_effect.Tracer!.FlyPercent >= 1f);
        Assert.Equal(1f, _game.Engine.Time.timeScale, 4);
        Assert.False(_effect.isBulletTime.Value);
    }

    [Fact]
    public void ATracerThatNeverArrives_EndsTheFlightAfterItsBound_AndTheShotGoesOn()
    {
        StartFlight();
        _game.RunFrames(10);
        // The tracer stops where it is (as when its pool takes it back mid-flight).
        var tracer = _effect.Tracer!;
        tracer.gameObject.SetActive(false);
        int frames = FramesUntilTimeIsBack(60 * 20);

        Assert.True(frames > 0, "bullet time never ended");
        float seconds = (frames + 10) / 60f;
        Assert.InRange(seconds, 0.1f + _effect.maxFlightSeconds, 0.1f + _effect.maxFlightSeconds + 0.2f);
        Assert.True(tracer.FlyPercent < 1f);
        Assert.Equal(1f, _game.Engine.Time.timeScale, 4);
        Assert.False(_effect.isBulletTime.Value);
        Assert.False(_effect.bulletTimeCamera is { enabled: true });
        Assert.Contains(_game.Log.Lines, l => l.Message.Contains("had not arrived"));
    }
}
