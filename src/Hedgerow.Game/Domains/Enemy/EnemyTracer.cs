using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Enemy;

/// <summary>Flies a pooled tracer from the muzzle to where the shot ended, then hides it for reuse.</summary>
public sealed class EnemyTracer : MonoBehaviour
{
    public const float FlightTime = 0.05f;

    private Vector3 _from;
    private Vector3 _to;
    private float _duration;
    private float _elapsed;
    private bool _flying;

    // Room for the most enemy tracers that fly at once.
    private const int TracerCopies = 16;

    /// <summary>Builds the enemies' tracers, each with its flight, while a level loads.</summary>
    public static void PrewarmTracers() =>
        EffectPool.Current.Prewarm(EffectLibrary.BulletTracer, TracerCopies, static tracer => tracer.AddComponent<EnemyTracer>());

    public static void Launch(Vector3 from, Vector3 to, float duration = FlightTime)
    {
        var dir = to - from;
        if (dir.LengthSquared() < 1e-8f) return;
        var go = EffectPool.Current.Spawn(EffectLibrary.BulletTracer, from, MathUtil.LookRotation(Vector3.Normalize(dir)), null, duration + 0.1f);
        if (go == null) return;
        var tracer = go.GetComponent<EnemyTracer>() ?? go.AddComponent<EnemyTracer>();
        tracer.Init(from, to, duration);
    }

    public void Init(Vector3 from, Vector3 to, float duration)
    {
        _from = from;
        _to = to;
        _duration = duration > 0f ? duration : FlightTime;
        _elapsed = 0f;
        _flying = true;
        transform.position = from;
    }

    protected override void Update()
    {
        if (!_flying) return;
        _elapsed += Engine.Timing.Time.deltaTime;
        float t = Math.Min(_elapsed / _duration, 1f);
        transform.position = Vector3.Lerp(_from, _to, t);
        if (t >= 1f) _flying = false;
    }
}
