using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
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
            gun.FireEvent += OnFire;
            Subscriptions.Add(Subscription.Of(() => gun.FireEvent -= OnFire));
        }
    }

    private void OnFire()
    {
        if (gameObject.activeInHierarchy) RunCoroutine(ShotResponse());
    }

    private IEnumerator ShotResponse()
    {
        yield return null;
        if (GlobalBinder.Instance is { isBulletTime.Value: true }) yield break;
        var pivot = PlayerController.Instance?.stepCameraAimPivot;
        if (pivot == null) yield break;
        var basePosition = pivot.localPosition;
        float start = Time.time;
        float duration = responseDuration > 0f ? responseDuration : 1e-5f;
        while (true)
        {
            float t = (Time.time - start) / duration;
            pivot.localPosition = new Vector3(basePosition.X, basePosition.Y + shotResponse.Evaluate(t) * angleMultiple, basePosition.Z);
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}
