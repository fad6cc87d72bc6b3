/*
 * Runs a pooled icon effect in three phases: burst outwards, wait, then fly to the target. Flow
 * and Fill both go through Burst, which takes icons from the pool, adds them to the projectiles
 * list and enables the component; Update then advances each icon until the list is empty. The
 * enabled flag doubles as the running state, so it must change together with the list. Awake has
 * to run before a burst, because it creates the pool.
 */
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Layout;

/// <summary>
/// The reward fly effect: icons burst out of the emitter, then one after another fly to the target along the
/// authored curves. The owner hears of each arrival and of the last one. Icons are pooled, never destroyed.
/// </summary>
public sealed class ObjectFlow : MonoBehaviour
{
    private const float ArrivedDistance = 0.01f;

    public Template? Projectile;
    public int ProjectileAmount = 10;
    public float MinSpeed = 1f;
    public float MaxSpeed = 2f;
    public float DelayDuration = 0.05f;
    public float ExplosionSpeed = 3f;
    public float SpreadRadius = 150f;
    public Curve ExplosionCurveX = Curve.EaseOut();
    public Curve ExplosionCurveY = Curve.EaseOut();
    public Transform? Target;
    public Curve FlowCurveX = Curve.EaseIn();
    public Curve FlowCurveY = Curve.Linear();

    public readonly List<FlowObject> projectiles = new();
    public readonly GameEvent onFlowObjectReachedTarget = new("onFlowObjectReachedTarget");

    private ObjectPool<FlowObject> _pool = null!;
    private Action? _onEnd;

    public ObjectPool<FlowObject> pool => _pool;

    /// <summary>Whether icons are in the air.</summary>
    public bool IsFlowing => enabled;

    protected override void Awake()
    {
        enabled = false;
        _pool = new ObjectPool<FlowObject>(CreateFlowObject);
    }

    /// <summary>Starts a burst; a flow already running is stopped first, which ends it (and calls its end) once.</summary>
    public void Flow(Action? onEnd)
    {
        // Stopping comes before the new callback is stored; the other way round, Stop would call
        // the new callback and the old one would be lost.
        if (enabled) Stop();
        _onEnd = onEnd;
        Burst();
    }

    /// <summary>Starts a burst that joins the icons in the air; the end callback is replaced.</summary>
    public void Fill(Action? onEnd)
    {
        // A callback still waiting from an earlier burst is dropped without being called.
        _onEnd = onEnd;
        Burst();
    }

    public void Stop()
    {
        if (!enabled) return;
        enabled = false;
        // Icons are hidden wherever they are, without raising onFlowObjectReachedTarget. The list
        // is emptied before End so that a callback can start a new flow from a clean state.
        for (int i = 0; i < projectiles.Count; i++) Release(projectiles[i]);
        projectiles.Clear();
        End();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        float now = Time.time;
        int i = 0;
        while (i < projectiles.Count)
        {
            var item = projectiles[i];
            // Here speed is a duration in seconds: at 0.5 s, a frame of 0.02 s adds 0.04 to the
            // progress. A zero duration completes the phase at once.
            item.startTime = item.speed > 0f ? item.startTime + dt / item.speed : 1f;
            switch (item.state)
            {
                case FlowObject.State.delay:
                    if (now >= item.delayEndTime)
                        item.Begin(FlowObject.State.flow, item.transform.position, TargetPosition(), FlowCurveX, FlowCurveY, FlightDuration());
                    break;
                case FlowObject.State.explosion:
                    Move(item);
                    if (Vector3.Distance(item.transform.position, item.target) <= ArrivedDistance)
                    {
                        item.state = FlowObject.State.delay;
                        // The list index staggers the departures: with 0.05 s, icon 0 waits 0 s
                        // and icon 9 waits 0.45 s.
                        item.delayEndTime = now + DelayDuration * i;
                    }
                    break;
                case FlowObject.State.flow:
                    // The counter may move while the icons fly; they follow it.
                    item.target = TargetPosition();
                    // Recomputed from the unchanged start point, so the progress is kept and the
                    // icon still lands on a target that has moved.
                    item.direction = item.target - item.startPosition;
                    Move(item);
                    if (Vector3.Distance(item.transform.position, item.target) <= ArrivedDistance)
                    {
                        // The icon leaves the list and returns to the pool before listeners run,
                        // so they see the remaining icons only. The following icon slides into
                        // index i, hence the continue that skips the increment.
                        projectiles.RemoveAt(i);
                        Release(item);
                        onFlowObjectReachedTarget.Raise();
                        if (projectiles.Count == 0)
                        {
                            // Disabled before End because the callback may call Flow, which
                            // enables the component again; the return keeps this pass away from
                            // the new icons.
                            enabled = false;
                            End();
                            return;
                        }
                        continue;
                    }
                    break;
            }
            i++;
        }
    }

    private void Burst()
    {
        if (Projectile == null)
        {
            Logger.For<ObjectFlow>().Error($"ObjectFlow on {gameObject.name} has no icon template; the flow ends at once");
            // With icons still in the air, the callback waits for the last of them instead.
            if (projectiles.Count == 0) End();
            return;
        }
        var emitter = transform.position;
        float duration = ExplosionSpeed > 0f ? 1f / ExplosionSpeed : 0f;
        for (int n = 0; n < ProjectileAmount; n++)
        {
            // Each axis is drawn separately, so icons fill a square: at radius 150 a corner lies
            // about 212 away.
            float dx = Chance.Range(-SpreadRadius, SpreadRadius);
            float dy = Chance.Range(-SpreadRadius, SpreadRadius);
            var item = _pool.Get();
            item.transform.gameObject.SetActive(true);
            item.transform.position = emitter;
            item.Begin(FlowObject.State.explosion, emitter, new Vector3(emitter.X + dx, emitter.Y + dy, emitter.Z),
                ExplosionCurveX, ExplosionCurveY, duration);
            projectiles.Add(item);
        }
        if (projectiles.Count > 0) enabled = true;
        else End();
    }

    private static void Move(FlowObject item)
    {
        // Separate curves bend the path: with the default flow curves, half progress covers 25% of
        // X and 50% of Y. Z stays as it is, so arrival needs a target at the icon's depth and
        // curves that end at 1.
        float p = Math.Clamp(item.startTime, 0f, 1f);
        var position = item.transform.position;
        item.transform.position = new Vector3(
            item.startPosition.X + item.curveX.Evaluate(p) * item.direction.X,
            item.startPosition.Y + item.curveY.Evaluate(p) * item.direction.Y,
            position.Z);
    }

    private float FlightDuration()
    {
        // Speeds are turned into durations: 1 and 2 give a random flight between 0.5 and 1 s. A
        // MinSpeed of 0 falls back to the shortest time, and Min and Max put swapped speeds in
        // order.
        float shortest = MaxSpeed > 0f ? 1f / MaxSpeed : 0f;
        float longest = MinSpeed > 0f ? 1f / MinSpeed : shortest;
        return Chance.Range(Math.Min(shortest, longest), Math.Max(shortest, longest));
    }

    /// <summary>
    /// With no target set, icons fly back to the emitter.
    /// </summary>
    private Vector3 TargetPosition() => Target != null ? Target.position : transform.position;

    /// <summary>
    /// Leaves the projectiles list alone; the caller must remove the icon from it.
    /// </summary>
    private void Release(FlowObject item)
    {
        item.transform.gameObject.SetActive(false);
        _pool.Return(item);
    }

    // The end callback is taken before it runs, so a stop from inside it cannot call it again.
    private void End()
    {
        var onEnd = _onEnd;
        _onEnd = null;
        onEnd?.Invoke();
    }

    private FlowObject CreateFlowObject()
    {
        // Burst checks the template before it takes an icon from the pool, which is what the
        // null-forgiving mark relies on.
        var icon = Projectile!.Instantiate(transform);
        return new FlowObject(icon.transform);
    }
}
