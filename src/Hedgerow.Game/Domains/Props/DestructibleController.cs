using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Props;

/// <summary>A breakable wall or crate: the intact model swaps for loose pieces on rigid bodies when shot or blasted.</summary>
public sealed class DestructibleController : MonoBehaviour
{
    public const string Tag = "Destructible";
    public const float BulletForce = 500f;

    public GameObject? staticObject;
    public GameObject? dynamicObject;
    public GameEvent wallBrokeEvent = new("wallBrokeEvent");
    public Action? OnBroke { get; set; }

    private readonly List<Rigidbody> _destructibleParts = new();
    private static readonly WaitForSeconds PieceWait = new(0.1f);
    private static readonly WaitForSeconds RemoveWait = new(2f);

    public IReadOnlyList<Rigidbody> Pieces => _destructibleParts;
    public bool IsBroken => dynamicObject is { activeSelf: true };

    protected override void Start()
    {
        _destructibleParts.Clear();
        if (dynamicObject != null) _destructibleParts.AddRange(dynamicObject.GetComponentsInChildren<Rigidbody>(true));
        staticObject?.SetActive(true);
        dynamicObject?.SetActive(false);
    }

    public void Broke()
    {
        staticObject?.SetActive(false);
        dynamicObject?.SetActive(true);
        wallBrokeEvent.Raise();
        OnBroke?.Invoke();
    }

    /// <summary>A bullet: breaks the prop and nudges the pieces within a unit of the hit.</summary>
    public void Hit(float force, Vector3 direction, Vector3 position)
    {
        Broke();
        for (int i = 0; i < _destructibleParts.Count; i++)
        {
            var piece = _destructibleParts[i];
            float falloff = Math.Clamp(1f - Vector3.Distance(position, piece.position), 0f, 1f);
            if (falloff > 0f) piece.AddForce(direction * force * falloff);
        }
    }

    /// <summary>A blast: breaks the prop and throws the pieces within its radius.</summary>
    public void Destruct(float force, Vector3 center, float radius, float upwardsModifier)
    {
        Broke();
        for (int i = 0; i < _destructibleParts.Count; i++)
        {
            var piece = _destructibleParts[i];
            if (Vector3.Distance(piece.transform.position, center) > radius) continue;
            piece.isKinematic = false;
            piece.AddExplosionForce(force, center, radius, upwardsModifier);
        }
    }

    public void DestroyPieces() => StartCoroutine(RemovePieces());

    private IEnumerator RemovePieces()
    {
        yield return RemoveWait;
        for (int i = 0; i < _destructibleParts.Count; i++)
        {
            yield return PieceWait;
            if (!_destructibleParts[i].IsDestroyed) Destroy(_destructibleParts[i].gameObject);
        }
    }
}
