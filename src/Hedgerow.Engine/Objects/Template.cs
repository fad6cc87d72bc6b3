using System.Numerics;

namespace Hedgerow.Engine.Objects;

/// <summary>A reusable object recipe (a builder); instantiating it builds a fresh object tree.</summary>
public sealed class Template(string name, Func<Transform?, GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds the object under the parent; its components awake in execution order once it is whole.</summary>
    public GameObject Instantiate(Transform? parent = null) => Build(parent, null);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Build(parent, (position, rotation));

    private GameObject Build(Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var engine = Engine.Current;
        engine.Behaviours.BeginBatch();
        try
        {
            var go = build(parent);
            if (parent != null && go.transform.parent != parent) go.transform.SetParent(parent, false);
            if (pose is { } p) go.transform.SetPositionAndRotation(p.Position, p.Rotation);
            return go;
        }
        finally { engine.Behaviours.EndBatch(); }
    }

    /// <summary>
    /// Builds the object under a holder that is not active, so nothing of it wakes: a level builds what its fight will
    /// bring in while it loads, and <see cref="Place"/> later puts it in the world.
    /// </summary>
    public GameObject Prepare(Transform holder)
    {
        if (holder.gameObject.activeInHierarchy) throw new InvalidOperationException($"Template {Name} is prepared under an active holder, where it would wake at once");
        var go = Build(holder, null);
        Engine.Current.Behaviours.Prepared(go);
        return go;
    }

    /// <summary>
    /// Puts a prepared object under the parent (the scene's root when null) at a world pose; its components awake and
    /// enable in execution order, as if it had just been instantiated there. False when the object is gone or already awake.
    /// </summary>
    public static bool Place(GameObject prepared, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (prepared.IsDestroyed || prepared.activeInHierarchy) return false;
        var engine = Engine.Current;
        engine.Behaviours.BeginBatch();
        try
        {
            engine.Behaviours.DeferAwake(prepared);
            prepared.transform.SetParent(parent, false);
            prepared.transform.SetPositionAndRotation(position, rotation);
            return true;
        }
        finally { engine.Behaviours.EndBatch(); }
    }

    /// <summary>Builds the object and returns its component of type T.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name}");
}
