using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Layout;
using Hedgerow.Game.Player;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Weapon;

/// <summary>Lifts the player's aim pivot along a curve after each shot of this weapon, so the view kicks.</summary>
public sealed class GunResponseController : MonoBehaviour
{
    private GunConfig? _gunConfig;

    /// <summary>Height of the kick over the response's share of time; it rises fast and settles back.</summary>
    public Curve shotResponse = new((0f, 0f), (0.15f, 1f), (1f, 0f));
    public float angleMultiple = 0.12f;
    public float responseDuration = 0.3f;

    protected override void Awake()
    {
        _gunConfig = GetComponent<GunConfig>();
        if (_gunConfig is { } gun)
        {
            gun.FireEvent += _onFire;
            // The handler kept in a field: the release, when the weapon is put down in the fight, makes no delegate.
            Subscriptions.Add(Subscription.Of(this, static c => c._gunConfig!.FireEvent -= c._onFire));
        }
    }

    private void OnFire()
    {
        if (!gameObject.activeInHierarchy) return;
        var kick = _kicks.Take();
        kick.Begin();
        RunCoroutine(kick);
    }

    // Kept and started again for each shot; kicks that overlap take one each.
    private readonly RestartablePool<ResponseRoutine> _kicks;

    private readonly Action _onFire;

    public GunResponseController()
    {
        _onFire = OnFire;
        _kicks = new(() => new ResponseRoutine(this));
        // A kick outlasts the fire interval of a fast gun.
        _kicks.Prepare(2);
    }

    /// <summary>Makes kicks ahead, with the weapon, for a gun whose kicks overlap more than two.</summary>
    public void PrepareKicks(int count) => _kicks.Prepare(count);

    /// <summary>One kick: a frame's wait, then the curve over the response's time, a step a frame.</summary>
    private sealed class ResponseRoutine(GunResponseController gun) : RestartableRoutine
    {
        private Transform? _pivot;
        private Vector3 _basePosition;
        private float _start;
        private float _duration;

        public void Begin() => Restart();

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    return Yield(1, null);
                case 1:
                    End();
                    if (GlobalBinder.Instance is { isBulletTime.Value: true }) return false;
                    _pivot = PlayerController.Instance?.stepCameraAimPivot;
                    if (_pivot == null) return false;
                    _basePosition = _pivot.localPosition;
                    _start = Time.time;
                    _duration = gun.responseDuration > 0f ? gun.responseDuration : 1e-5f;
                    goto case 2;
                case 2:
                    End();
                    float t = (Time.time - _start) / _duration;
                    _pivot!.localPosition = new Vector3(_basePosition.X, _basePosition.Y + gun.shotResponse.Evaluate(t) * gun.angleMultiple, _basePosition.Z);
                    if (t >= 1f)
                    {
                        _pivot = null;
                        return false;
                    }
                    return Yield(2, null);
                default:
                    return false;
            }
        }
    }
}
