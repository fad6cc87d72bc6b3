using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Enemy;

/// <summary>Hands one burst to every muzzle of the enemy at once and waits for all of them.</summary>
public sealed class EnemyWeaponController : MonoBehaviour
{
    private readonly List<Coroutine> _coroutines = new(4);
    private EnemyFireController[] _hitSources = [];

    public IReadOnlyList<EnemyFireController> HitSources => _hitSources;

    /// <summary>The first muzzle's weapon kind; a rifle when there is none.</summary>
    public WeaponType WeaponType => _hitSources.Length > 0 && _hitSources[0].gunConfig is { } c ? c.weaponType : WeaponType.Rifle;

    // The muzzles as last found, so that looking again keeps the same array when nothing changed.
    private readonly List<EnemyFireController> _found = new();

    protected override void Awake() => FindMuzzles();

    /// <summary>Finds the muzzles again (after a builder added them).</summary>
    public void FindMuzzles() => Find(includeInactive: false);

    /// <summary>Finds the muzzles of a soldier built asleep while the level loads, so that its waking only checks them.</summary>
    public void PrepareMuzzles() => Find(includeInactive: true);

    private void Find(bool includeInactive)
    {
        gameObject.GetComponentsInChildren(_found, includeInactive);
        if (!Same(_hitSources, _found)) _hitSources = _found.ToArray();
        if (_coroutines.Capacity < _hitSources.Length) _coroutines.Capacity = _hitSources.Length;
    }

    private static bool Same(EnemyFireController[] had, List<EnemyFireController> now)
    {
        if (had.Length != now.Count) return false;
        for (int i = 0; i < had.Length; i++)
            if (!ReferenceEquals(had[i], now[i])) return false;
        return true;
    }

    // Kept and started again for each burst, unless the last one is still under way or was stopped before it ended.
    private AllMuzzlesRoutine _burst;

    // Made with the enemy while the level loads, so its first burst makes none.
    public EnemyWeaponController() => _burst = new AllMuzzlesRoutine(this);

    public IEnumerator Fire(EnemyGunFireInfo info)
    {
        if (_burst.Busy) _burst = new AllMuzzlesRoutine(this);
        _burst.Begin(info);
        return _burst;
    }

    /// <summary>Starts every muzzle's burst on the first step, then waits for each in turn.</summary>
    private sealed class AllMuzzlesRoutine(EnemyWeaponController weapon) : RestartableRoutine
    {
        private EnemyGunFireInfo _info;
        private int _next;

        public void Begin(EnemyGunFireInfo info)
        {
            _info = info;
            _next = 0;
            Restart();
        }

        public override bool MoveNext()
        {
            if (!Busy) return false;
            var list = weapon._coroutines;
            if (Step == 0)
            {
                list.Clear();
                var muzzles = weapon._hitSources;
                for (int i = 0; i < muzzles.Length; i++)
                {
                    var muzzle = muzzles[i];
                    if (muzzle == null || muzzle.IsDestroyed) continue;
                    list.Add(muzzle.StartBurst(weapon, _info.ForMuzzle(muzzle.MuzzlePosition)));
                }
            }
            if (_next < list.Count) return Yield(1, list[_next++]);
            list.Clear();
            return End();
        }
    }

    public void KillAllCoroutines()
    {
        StopAllCoroutines();
        _coroutines.Clear();
    }
}
