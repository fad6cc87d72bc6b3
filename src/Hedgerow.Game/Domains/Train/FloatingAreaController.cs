using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.ChapterManagement;

namespace Hedgerow.Game.Train;

/// <summary>
/// The scenery of a moving-train level: the train stands still and its surroundings scroll backward, each piece
/// jumping to the front of the row once it passes the wrap line.
/// </summary>
public sealed class FloatingAreaController : MonoBehaviour
{
    public const float WrapBehindSpawn = 50f;

    public Transform? parent;
    public Transform? swapPosition;
    public List<Transform> parts = new();
    public float speed = 12f;
    public float swapDistance = 25f;

    protected override void Start() => StartCoroutine(PlaceWrapLine());

    private IEnumerator PlaceWrapLine()
    {
        while (ChapterManager.Instance?.CurrentLevelController == null) yield return null;
        var level = ChapterManager.Instance!.CurrentLevelController!;
        if (swapPosition == null || level.playerSpawnPoint == null) yield break;
        var p = swapPosition.position;
        swapPosition.position = new Vector3(p.X, p.Y, level.playerSpawnPoint.position.Z - WrapBehindSpawn);
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of scrolling.</summary>
    public void Step(float deltaTime)
    {
        if (parent != null) parent.position -= Vector3.UnitZ * speed * deltaTime;
        if (swapPosition == null) return;
        float line = swapPosition.position.Z;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.position.Z <= line) part.position += Vector3.UnitZ * swapDistance * parts.Count;
        }
    }
}

/// <summary>One wagon and how far from the player's start it may stand and still be shown.</summary>
public sealed class Wagon
{
    public GameObject? wagon;
    public float distanceThreshold = 40f;
}

/// <summary>Hides the wagons far from the player's starting point when the level starts.</summary>
public sealed class DistanceChecker : MonoBehaviour
{
    public List<Wagon> wagons = new();

    protected override void Start() => StartCoroutine(Check());

    private IEnumerator Check()
    {
        while (ChapterManager.Instance?.CurrentLevelController == null) yield return null;
        var level = ChapterManager.Instance!.CurrentLevelController!;
        if (level.playerSpawnPoint == null) yield break;
        Apply(level.playerSpawnPoint.position);
    }

    public void Apply(Vector3 spawn)
    {
        for (int i = 0; i < wagons.Count; i++)
            if (wagons[i].wagon is { } w) w.SetActive(Vector3.Distance(w.transform.position, spawn) <= wagons[i].distanceThreshold);
    }
}

/// <summary>Forwards the collisions that begin on its object to registered callbacks, each kept once.</summary>
public sealed class CollisionListener : MonoBehaviour, ICollisionHandler
{
    private readonly List<Action<Collision>> _callbackWithParameter = new();
    private readonly List<Action> _callbackWithoutParameter = new();

    public void Register(Action<Collision> callBack)
    {
        _callbackWithParameter.Remove(callBack);
        _callbackWithParameter.Add(callBack);
    }

    public void Register(Action callBack)
    {
        _callbackWithoutParameter.Remove(callBack);
        _callbackWithoutParameter.Add(callBack);
    }

    public void Unregister(Action<Collision> callBack) => _callbackWithParameter.Remove(callBack);
    public void Unregister(Action callBack) => _callbackWithoutParameter.Remove(callBack);

    public void OnCollisionEnter(Collision collision)
    {
        for (int i = 0; i < _callbackWithoutParameter.Count; i++) _callbackWithoutParameter[i]();
        for (int i = 0; i < _callbackWithParameter.Count; i++) _callbackWithParameter[i](collision);
    }

    protected override void OnDestroy()
    {
        _callbackWithParameter.Clear();
        _callbackWithoutParameter.Clear();
    }
}
