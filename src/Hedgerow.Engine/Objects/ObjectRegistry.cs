namespace Hedgerow.Engine.Objects;

/// <summary>Every live game object, by tag, plus activation and destruction of object trees.</summary>
internal sealed class ObjectRegistry(Engine engine)
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    private readonly List<GameObject> _all = new();
    // Destroyed objects stay in the lists (every lookup steps over them) until they are as many as the live ones:
    // removing each from the middle of a list made unloading a scene quadratic in its objects.
    private int _dead;

    public int Count => _all.Count - _dead;

    public void Register(GameObject go)
    {
        _all.Add(go);
        Bucket(go.tag).Add(go);
    }

    public void Retag(GameObject go, string oldTag, string newTag)
    {
        Bucket(oldTag).Remove(go);
        Bucket(newTag).Add(go);
    }

    private List<GameObject> Bucket(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        return list;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list) if (!go.IsDestroyed && go.activeInHierarchy) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return [];
        var result = new List<GameObject>();
        foreach (var go in list) if (!go.IsDestroyed && go.activeInHierarchy) result.Add(go);
        return result.ToArray();
    }

    public GameObject? FindByName(string name)
    {
        foreach (var go in _all) if (!go.IsDestroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    /// <summary>Recomputes the hierarchy-active flag of a subtree and runs enable/disable callbacks.</summary>
    public void UpdateActive(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf;
        if (now == go.activeInHierarchy)
        {
            return;
        }
        go.activeInHierarchy = now;
        var comps = go.components;
        if (now)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && !b.IsDestroyed) engine.Behaviours.Activated(b);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && !b.IsDestroyed) engine.Behaviours.Deactivated(b);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.IsDestroyed) UpdateActive(child, now);
        }
    }

    /// <summary>Destroys an object, its components and its children now.</summary>
    public void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);

        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Behaviour b && !b.IsDestroyed) engine.Behaviours.Removed(b);
        for (int i = comps.Count - 1; i >= 0; i--) comps[i].IsDestroyed = true;

        var parent = go.transform.parent;
        if (parent != null)
        {
            go.transform.LeaveParentList();
            RemoveFromEnd(parent.children, go.transform);
            parent.LayoutChanged();
        }
        else engine.Scenes.RemoveRoot(go);
        go.IsDestroyed = true;
        if (++_dead > Math.Max(64, _all.Count / 2)) Compact();
    }

    /// <summary>Removes an item searched from the end: a tree is destroyed from its last child up.</summary>
    internal static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    private void Compact()
    {
        _all.RemoveAll(static g => g.IsDestroyed);
        foreach (var bucket in _byTag.Values) bucket.RemoveAll(static g => g.IsDestroyed);
        _dead = 0;
    }
}
