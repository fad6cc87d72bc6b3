using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Platform;
using Hedgerow.Game.Props;

namespace Hedgerow.Game.Consumable;

/// <summary>A thrown grenade: flies through its points and blows up at the last one. One is kept and thrown again.</summary>
public sealed class Grenade : MonoBehaviour
{
    public ExplosionTrigger? explosionTrigger;
    public GameObject? model;
    public float moveSpeed = 16f;

    private Vector3[] _waypoints = [];
    private Action? _onMovementCompleted;

    public int Explosions { get; private set; }

    public void Init(Vector3[] waypoints, Action movementCompletedCallback)
    {
        _waypoints = waypoints;
        _onMovementCompleted = movementCompletedCallback;
        gameObject.SetActive(true);
        model?.SetActive(true);
        StopAllCoroutines();
        StartCoroutine(Fly());
    }

    private IEnumerator Fly()
    {
        for (int i = 0; i < _waypoints.Length; i++)
        {
            var point = _waypoints[i];
            while (Vector3.Distance(transform.position, point) > 0.1f)
            {
                transform.position = MoveTowards(transform.position, point, moveSpeed * Engine.Timing.Time.deltaTime);
                yield return null;
            }
        }
        _onMovementCompleted?.Invoke();
        Explosions++;
        // Each throw is a new blast: it may hurt again whom the last one hurt.
        explosionTrigger?.Rearm();
        explosionTrigger?.Explosion();
        Haptics.Play(HapticPreset.HeavyImpact);
        model?.SetActive(false);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float l = d.Length();
        return l <= step || l < 1e-6f ? to : from + d / l * step;
    }
}
