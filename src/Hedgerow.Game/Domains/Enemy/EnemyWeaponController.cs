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

    // Kept and started again for each burst, unless the last one is still under way or was stopped before it ended.
    private AllMuzzlesRoutine? _burst;

    public IEnumerator Fire(EnemyGunFireInfo info)
    {
        if (_burst == null || _burst.Busy) _burst = new AllMuzzlesRoutine(this);
        _burst.Begin(info);
        return _burst;
    }

    /// <summary>Starts every muzzle's burst on the first step, then waits for each in turn.</summary>
    private sealed class AllMuzzlesRoutine(EnemyWeaponController weapon) : IEnumerator
    {
        private EnemyGunFireInfo _info;
        private int _next = -1;
        private bool _busy;

        public bool Busy => _busy;

        public object? Current { get; private set; }

        public void Begin(EnemyGunFireInfo info)
        {
            _info = info;
            _next = -1;
            _busy = true;
            Current = null;
        }

        public bool MoveNext()
        {
            if (!_busy) return false;
            var list = weapon._coroutines;
            if (_next < 0)
            {
                list.Clear();
                var muzzles = weapon._hitSources;
                for (int i = 0; i < muzzles.Length; i++)
                {
                    var muzzle = muzzles[i];
                    if (muzzle == null || muzzle.IsDestroyed) continue;
                    list.Add(weapon.StartCoroutine(muzzle.Fire(_info.ForMuzzle(muzzle.MuzzlePosition))));
                }
                _next = 0;
            }
            if (_next < list.Count)
            {
                Current = list[_next++];
                return true;
            }
            list.Clear();
            _busy = false;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public void KillAllCoroutines()
    {
        StopAllCoroutines();
        _coroutines.Clear();
    }
}
