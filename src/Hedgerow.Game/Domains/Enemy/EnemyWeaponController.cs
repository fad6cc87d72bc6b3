using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Enemy;

/// <summary>Hands one burst to every muzzle of the enemy at once and waits for all of them.</summary>
public sealed class EnemyWeaponController : MonoBehaviour
{
    private readonly List<Coroutine> _coroutines = new();
    private EnemyFireController[] _hitSources = [];

    public IReadOnlyList<EnemyFireController> HitSources => _hitSources;

    /// <summary>The first muzzle's weapon kind; a rifle when there is none.</summary>
    public WeaponType WeaponType => _hitSources.Length > 0 && _hitSources[0].gunConfig is { } c ? c.weaponType : WeaponType.Rifle;

    protected override void Awake() => FindMuzzles();

    /// <summary>Finds the muzzles again (after a builder added them).</summary>
    public void FindMuzzles() => _hitSources = GetComponentsInChildren<EnemyFireController>();

    public IEnumerator Fire(EnemyGunFireInfo info)
    {
        _coroutines.Clear();
        for (int i = 0; i < _hitSources.Length; i++)
        {
            var muzzle = _hitSources[i];
            if (muzzle == null || muzzle.IsDestroyed) continue;
            _coroutines.Add(StartCoroutine(muzzle.Fire(info.ForMuzzle(muzzle.MuzzlePosition))));
        }
        for (int i = 0; i < _coroutines.Count; i++) yield return _coroutines[i];
        _coroutines.Clear();
    }

    public void KillAllCoroutines()
    {
        StopAllCoroutines();
        _coroutines.Clear();
    }
}
