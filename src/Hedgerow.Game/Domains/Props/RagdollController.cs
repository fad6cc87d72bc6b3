using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Props;

/// <summary>
/// The soldier's ragdoll as shots and blasts see it: its body parts cannot be hit until the step it belongs to has
/// begun, and the spine is the body blasts throw once the soldier is dead.
/// </summary>
public sealed class RagdollController : MonoBehaviour
{
    public const string UntaggedTag = "Untagged";

    public Ragdoll? ragdoll;
    public Transform? spine;
    /// <summary>The tag of the body's hit colliders.</summary>
    public string tagToSearch = "Target";
    /// <summary>The body's hit colliders, handed in by the builder.</summary>
    public List<Collider> bodyParts = new();

    private LevelManagement.LevelStep? _levelStep;
    // Made with the soldier: one built while the level loads subscribes it as it wakes.
    private readonly ReusableSubscription _stepBegun;
    private bool _waiting;

    public RagdollController() => _stepBegun = new(OnStepBegin);

    /// <summary>The spine's body, once the ragdoll is loose; none on a living soldier.</summary>
    public Rigidbody? SpineRigidbody => ragdoll is { isActive: true } && spine != null ? ragdoll.GetBody(spine) : null;

    /// <summary>Whether shots can find the body now.</summary>
    public bool IsHittable { get; private set; } = true;

    protected override void Start()
    {
        Retag(tagToSearch, UntaggedTag);
        IsHittable = false;
        _levelStep = GetComponentInParent<LevelManagement.LevelStep>();
        if (_levelStep != null && !_levelStep.IsBegun)
        {
            if (!_waiting) Subscriptions.Add(_levelStep.SubscribeBegin(_stepBegun));
            _waiting = true;
            return;
        }
        OnStepBegin();
    }

    private void OnStepBegin()
    {
        Retag(UntaggedTag, tagToSearch);
        IsHittable = true;
    }

    private void Retag(string from, string to)
    {
        for (int i = 0; i < bodyParts.Count; i++)
            if (bodyParts[i] is { IsDestroyed: false } c && c.CompareTag(from)) c.gameObject.tag = to;
    }
}

/// <summary>The gun of a soldier: a tenth of a second after its owner dies it drops out of his hands.</summary>
public sealed class GunRigidbodyController : MonoBehaviour
{
    public const float DropDelay = 0.1f;

    public IntVariable? health;
    // Made with the gun: a death only schedules it, once.
    private readonly Action _drop;
    private bool _dropping;
    private readonly ReusableSubscription<int, int> _healthWatch;
    // Made with the soldier, switched off, so that the drop only switches them on.
    private BoxCollider? _box;
    private Rigidbody? _body;

    /// <summary>Builds the gun's body (and its box, when it has no collider) now, switched off: for builders.</summary>
    public void Prepare()
    {
        if (_body != null) return;
        if (GetComponentInChildren<Collider>() == null)
        {
            _box = gameObject.AddComponent<BoxCollider>();
            _box.size = BoxSize;
            _box.enabled = false;
        }
        _body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        _body.enabled = false;
        _body.Reserve();
    }

    private static readonly System.Numerics.Vector3 BoxSize = new(0.08f, 0.12f, 0.8f);

    public GunRigidbodyController()
    {
        _healthWatch = new(OnHealth);
        _drop = Drop;
    }

    protected override void Start()
    {
        if (health != null) Subscriptions.Add(health.Subscribe(_healthWatch));
    }

    private void OnHealth(int old, int value)
    {
        if (value > 0 || value >= old || _dropping) return;
        _dropping = true;
        Engine.Tweens.TransformTweens.Own(Engine.Tweens.Tweens.DelayedCall(DropDelay, _drop), this).SetUpdate(true).Recyclable();
    }

    private void Drop()
    {
        transform.SetParent(null, true);
        gameObject.layer = Art.GameLayers.Killed;
        if (_box != null) _box.enabled = true;
        else if (GetComponentInChildren<Collider>() == null) gameObject.AddComponent<BoxCollider>().size = BoxSize;
        var body = _body != null ? _body : GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.enabled = true;
        body.isKinematic = false;
    }
}
