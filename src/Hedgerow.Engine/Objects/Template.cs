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

    /// <summary>Builds the object and returns its component of type T.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name}");
}
