using System.Collections.Concurrent;
using System.Reflection;

namespace Hedgerow.Engine.Objects;

/// <summary>Which lifecycle methods a component type overrides, so empty ones are never called.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();
    private static readonly ConcurrentDictionary<System.Reflection.Assembly, bool> Looked = new();

    public bool HasUpdate;
    public bool HasLateUpdate;
    public bool HasFixedUpdate;
    public int Order;

    public static BehaviourTypeInfo For(Type t) => Cache.GetOrAdd(t, Build);

    /// <summary>Looks over every component type of the assembly, once: the first of one added later costs no reflection.</summary>
    /// <remarks>Types that cannot be loaded are passed over: they are looked at when first added, as before.</remarks>
    public static void ForAll(Assembly assembly)
    {
        if (!Looked.TryAdd(assembly, true)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t != null && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Behaviour).IsAssignableFrom(t)) For(t);
    }

    private static BehaviourTypeInfo Build(Type t)
    {
        return new BehaviourTypeInfo
        {
            HasUpdate = Overrides(t, "Update"),
            HasLateUpdate = Overrides(t, "LateUpdate"),
            HasFixedUpdate = Overrides(t, "FixedUpdate"),
            Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
        };
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
