using System.Collections;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Weapon;

/// <summary>The muzzle flash of each shot, and a tracer to where the shot went once its hits are known.</summary>
public sealed class WeaponEffects : MonoBehaviour
{
    public const float TracerFlightTime = 0.05f;

    private GunConfig? _config;
    private PlayerFireController? _fire;
    private Action _onFire = null!;

    protected override void Awake()
    {
        _config = GetComponent<GunConfig>();
        _fire = GetComponent<PlayerFireController>();
        _onFire = OnFire;
        if (_config != null) _config.FireEvent += _onFire;
    }

    protected override void OnDestroy()
    {
        if (_config != null) _config.FireEvent -= _onFire;
    }

    private void OnFire()
    {
        var muzzle = _config?.muzzlePoint ?? transform;
        EffectPool.Current.Spawn(EffectLibrary.MuzzleFlash, muzzle.position, muzzle.rotation, null, 0.3f);
        StartCoroutine(Tracer());
    }

    private IEnumerator Tracer()
    {
        // The hits are cast after the weapon's hit delay.
        float delay = _config?.hitDelay ?? 0f;
        if (delay > 0f) yield return new WaitForSeconds(delay);
        yield return null;
        if (_fire == null) yield break;
        var muzzle = _config?.muzzlePoint ?? transform;
        var tracer = EffectPool.Current.Spawn(EffectLibrary.BulletTracer, muzzle.position, muzzle.rotation, null, TracerFlightTime + 0.05f);
        if (tracer == null) yield break;
        var bullet = tracer.GetComponent<BulletController>() ?? tracer.AddComponent<BulletController>();
        bullet.Init(_fire.LastTracerTarget, TracerFlightTime);
    }
}
