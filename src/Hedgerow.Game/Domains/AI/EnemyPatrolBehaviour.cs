/*
 * Drives the enemy's mover through the points of a container, in list order, with one coroutine
 * held in `_patrol`. The watches on health and alarm are made in `Start`, while the walk itself
 * begins only with `OnStepBegin`. It ends after the last point unless looping, or earlier on the
 * alarm, on health at zero or below, or when `EnemyAIController` leaves its stable state and calls
 * `Stop`.
 */
using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;

namespace Hedgerow.Game.AI;

/// <summary>Walks an enemy along its patrol points until the alarm.</summary>
public sealed class EnemyPatrolBehaviour : MonoBehaviour
{
    public PointContainer? pointContainer;
    public bool isLoop;
    public float beginDelay;
    public float crossWaitingDuration;
    public IntVariable? health;
    /// <summary>The level-wide alarm; the first scene's unless set.</summary>
    public BoolVariable? alarm;
    public GameEvent onPatrolEnd = new("onPatrolEnd");

    private IMoveable? _move;
    private Coroutine? _patrol;
    private readonly ReusableSubscription<int> _healthWatch;
    private readonly ReusableSubscription<bool> _alarmWatch;

    public EnemyPatrolBehaviour()
    {
        _healthWatch = new(OnHealth);
        _alarmWatch = new(OnAlarm);
    }

    public bool IsPatrolling => _patrol != null && _patrol.IsRunning;

    protected override void Awake()
    {
        _move = GetComponent<IMoveable>();
    }

    protected override void Start()
    {
        if (health != null) Subscriptions.Add(health.Subscribe(_healthWatch));
        alarm ??= GlobalBinder.Instance?.alarm;
        if (alarm != null) Subscriptions.Add(alarm.Subscribe(_alarmWatch));
    }

    /// <summary>The step has begun: patrol unless the alarm is already on.</summary>
    public void OnStepBegin()
    {
        if (alarm?.Value == true || pointContainer == null || !isActiveAndEnabled) return;
        // A repeated call starts over at the first point; without this stop, two routines would
        // steer the same mover.
        if (_patrol != null) StopCoroutine(_patrol);
        _patrol = StartCoroutine(Patrol());
    }

    public void Stop()
    {
        _move?.Stop();
        if (_patrol != null) StopCoroutine(_patrol);
        _patrol = null;
    }

    private IEnumerator Patrol()
    {
        yield return new WaitForSeconds(beginDelay);
        yield return null;
        while (true)
        {
            var points = pointContainer!.List;
            for (int i = 0; i < points.Count; i++)
            {
                // A point the mover refuses is skipped with no wait.
                if (_move == null || !_move.Move(points[i].position)) continue;
                // A point where the enemy already stands never reports a distance: arriving there counts as done.
                while (_move.RemainingDistance <= 0f && !_move.Complete) yield return null;
                while (!_move.Complete) yield return null;
                yield return new WaitForSeconds(crossWaitingDuration);
            }
            if (!isLoop) break;
            // Gives up a frame between rounds: with an empty list or only refused points, a
            // looping patrol would otherwise spin here forever.
            yield return null;
        }
        // Cleared before the event, so a handler that calls `OnStepBegin` keeps its new patrol.
        _patrol = null;
        onPatrolEnd.Raise();
    }

    private void OnAlarm(bool on)
    {
        // Ends only the routine; unlike `Stop`, it leaves the mover on its current path.
        if (!on || _patrol == null) return;
        StopCoroutine(_patrol);
        _patrol = null;
    }

    private void OnHealth(int value)
    {
        if (value <= 0) Stop();
    }
}
