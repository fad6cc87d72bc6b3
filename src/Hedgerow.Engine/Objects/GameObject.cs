namespace Hedgerow.Engine.Objects;

/// <summary>An object in a scene: a transform, a list of components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    /// <summary>Creates an object in the scene being built, or else the active scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, new Transform())
    {
    }

    /// <summary>Creates an object whose transform is a subclass (a UI rect transform, say).</summary>
    public GameObject(string name, Transform? parent, Transform customTransform)
    {
        this.name = name;
        transform = customTransform;
        transform.Attach(this);
        components.Add(transform);
        var engine = Engine.Current;
        engine.Objects.Register(this);
        if (parent != null) transform.SetParent(parent, false);
        else engine.Scenes.AddRoot(this, engine.Scenes.SceneForNewObjects);
    }

    /// <summary>Creates an object with components of the given types.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>The object's transform; never null.</summary>
    public Transform transform { get; }

    /// <summary>The object's tag (default "Untagged").</summary>
    public string tag
    {
        get => _tag;
        set
        {
            var v = string.IsNullOrEmpty(value) ? "Untagged" : value;
            if (v == _tag) return;
            Engine.Current.Objects.Retag(this, _tag, v);
            _tag = v;
        }
    }

    /// <summary>The object's layer index, 0..31.</summary>
    public int layer { get; set; }

    /// <summary>The scene holding this object's root.</summary>
    public Scene scene => transform.root.gameObject.sceneOfRoot ?? Engine.Current.Scenes.ActiveScene;

    internal Scene? sceneOfRoot;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Active and every parent active.</summary>
    public bool activeInHierarchy { get; internal set; } = true;

    public bool CompareTag(string t) => _tag == t;

    /// <summary>Switches the object's own active flag; disables or enables its subtree.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        var parent = transform.parent;
        Engine.Current.Objects.UpdateActive(this, parent == null || parent.gameObject.activeInHierarchy);
        transform.LayoutChanged();
        parent?.LayoutChanged();
    }

    /// <summary>Adds a component of type T.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = ComponentBlocks.Marked<T>() ? Engine.Current.ComponentBlocks.Make<T>() : new T();
        AddExisting(c);
        return c;
    }

    /// <summary>Adds a component of the given type.</summary>
    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}"));
        AddExisting(c);
        return c;
    }

    private void AddExisting(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent on destroyed object {name}");
        c.Attach(this);
        components.Add(c);
        transform.LayoutChanged();
        if (c is Behaviour b) Engine.Current.Behaviours.Added(b);
    }

    internal void RemoveComponentInternal(Component c)
    {
        if (c is Transform) return;
        if (c is Behaviour b) Engine.Current.Behaviours.Removed(b);
        c.IsDestroyed = true;
        components.Remove(c);
        transform.LayoutChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Fills the list with this object's components of type T (no allocation).</summary>
    public void GetComponents<T>(List<T> result) where T : class
    {
        result.Clear();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) result.Add(t);
    }

    /// <summary>First component of type T on this object or its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First component of type T on this object or its descendants, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var c = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>All components of type T on this object and its descendants, in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>Fills the list with the components of type T on this object and its descendants, in hierarchy order (no allocation once the list has room).</summary>
    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        result.Clear();
        CollectInChildren(result, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) result.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(result, includeInactive);
    }

    /// <summary>Components of type T on the direct children, in child order.</summary>
    public List<T> GetComponentsInDirectChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeInHierarchy) continue;
            var c = child.gameObject.GetComponent<T>();
            if (c != null) result.Add(c);
        }
        return result;
    }

    /// <summary>First active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.Objects.FindWithTag(tag);

    /// <summary>All active objects with the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.Objects.FindAllWithTag(tag);

    /// <summary>First active object with the name, or null.</summary>
    public static GameObject? Find(string name) => Engine.Current.Objects.FindByName(name);

    internal override void DestroyInternal() => Engine.Current.Objects.DestroyTree(this);
}
