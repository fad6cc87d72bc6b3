using System.Numerics;

namespace Hedgerow.Engine.Objects;

/// <summary>A reusable object recipe (a builder); instantiating it builds a fresh object tree.</summary>
public sealed class Template(string name, Func<Transform?, GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds the object under the parent; its components awake in execution order once it is whole.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var engine = Engine.Current;
        engine.Behaviours.BeginBatch();
        GameObject go;
        try
        {
            go = build(parent);
            if (parent != null && go.transform.parent != parent) go.transform.SetParent(parent, false);
        }
        finally { engine.Behaviours.EndBatch(); }
        return go;
    }

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = Engine.Current;
        engine.Behaviours.BeginBatch();
        GameObject go;
        try
        {
            go = build(parent);
            if (parent != null && go.transform.parent != parent) go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(position, rotation);
        }
        finally { engine.Behaviours.EndBatch(); }
        return go;
    }

    /// <summary>Builds the object and returns its component of type T.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name}");
}
