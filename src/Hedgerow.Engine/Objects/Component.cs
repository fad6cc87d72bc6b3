namespace Hedgerow.Engine.Objects;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : Object
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? NotAttached();

    /// <summary>The transform of the owning object.</summary>
    public Transform transform => gameObject.transform;

    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }

    /// <summary>The owning object's tag.</summary>
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Attach(GameObject go) => _gameObject = go;

    // Out of line, so that the getter stays small enough to be inlined into every behaviour's update.
    private static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached");

    /// <summary>The owning object's transform, or null before the component is attached.</summary>
    internal Transform? attachedTransform => _gameObject?.transform;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal override void DestroyInternal() => gameObject.RemoveComponentInternal(this);
}
