namespace Hedgerow.Engine.Objects;

/// <summary>Base of everything that lives in a scene; a destroyed object compares equal to null.</summary>
public abstract class Object
{
    private string _name = "";

    /// <summary>The object's name.</summary>
    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys the object at the end of this frame, or after the delay in scaled seconds.</summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Engine.Current.Destroy(obj, delay);
    }

    /// <summary>Destroys the object now, without waiting for the end of the frame.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Engine.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go != null) Engine.Current.Scenes.MoveToPersistent(go);
    }

    internal abstract void DestroyInternal();

    public static bool operator ==(Object? a, Object? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is Object o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => name;
}
