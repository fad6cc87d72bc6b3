using System.Collections.Concurrent;
using System.Reflection;

namespace TeskDunmo.Foundation;

/// <summary>Which kinds of type a discovery call returns beside concrete classes.</summary>
[Flags]
public enum TypeFilters
{
    /// <summary>Concrete types only.</summary>
    Concrete = 0,

    /// <summary>The same as <see cref="Concrete"/>.</summary>
    None = 0,

    /// <summary>Abstract classes too.</summary>
    IncludeAbstract = 1,

    /// <summary>Interfaces too.</summary>
    IncludeInterfaces = 2,

    /// <summary>Leave out types marked obsolete.</summary>
    ExcludeObsolete = 4,

    /// <summary>Leave out open generic types.</summary>
    ExcludeGeneric = 8,
}

/// <summary>Marks a type with the full name it had before, so stored texts naming the old type still find it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Enum, AllowMultiple = true, Inherited = false)]
public sealed class FormerlyKnownAsAttribute(string previousName) : Attribute
{
    /// <summary>The former full type name.</summary>
    public string PreviousName { get; } = previousName;
}

/// <summary>The type registry: every type of the application's own code modules, found once, for discovery by base type or marker.</summary>
public static class ReflectionUtility
{
    // Modules of the platform, the libraries and the test tools; our own test modules hold fakes that must not be discovered.
    private static readonly string[] ExcludedPrefixes =
    [
        "System", "Microsoft", "mscorlib", "netstandard", "Newtonsoft", "Google", "Raylib", "Jitter", "xunit", "testhost",
        "SQLitePCL", "Castle", "NuGet", "WindowsBase", "Anonymously Hosted",
    ];

    private static readonly string[] ExcludedSuffixes = [".Tests", ".Bench", ".TestAdapter"];
    private static readonly Lock Gate = new();
    private static Registry? _registry;

    /// <summary>Every type of the application's own modules, in a stable order.</summary>
    public static IReadOnlyList<Type> AllTypes => Current.Types;

    /// <summary>Types deriving from or implementing <paramref name="baseType"/>, in discovery order, filtered.</summary>
    public static IEnumerable<Type> GetImplementingTypes(Type baseType, TypeFilters filter = TypeFilters.Concrete) =>
        Current.Implementing(baseType, filter);

    /// <summary>Types carrying <typeparamref name="TAttribute"/>, in discovery order, filtered.</summary>
    public static IEnumerable<Type> GetTypesWithAttribute<TAttribute>(TypeFilters filter = TypeFilters.Concrete)
        where TAttribute : Attribute =>
        AllTypes.Where(t => t.IsDefined(typeof(TAttribute), false) && Passes(t, filter));

    /// <summary>Creates an instance with the given arguments (none for the parameterless constructor), public or not.</summary>
    public static object CreateInstance(Type type, params object?[] args) =>
        Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null)
        ?? throw new InvalidOperationException($"Could not create an instance of {type.FullName}.");

    /// <summary>Creates an instance of our own type of that full name (or former name); fails for an unknown name.</summary>
    public static object CreateInstance(string typeFullName, params object?[] args) =>
        CreateInstance(GetType(typeFullName) ?? throw new TypeLoadException($"No type named {typeFullName} is known."), args);

    /// <summary>The type of that full name among our own types, then among former names; none when unknown.</summary>
    public static Type? GetType(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName))
        {
            return null;
        }

        return Current.Find(fullName);
    }

    /// <summary>Forgets the types found so far, so modules loaded since are scanned on the next call.</summary>
    public static void Refresh()
    {
        lock (Gate)
        {
            _registry = null;
        }
    }

    internal static bool IsOwnModule(string? name) =>
        name is not null
        && !ExcludedPrefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal))
        && !ExcludedSuffixes.Any(s => name.EndsWith(s, StringComparison.Ordinal));

    private static Registry Current
    {
        get
        {
            lock (Gate)
            {
                return _registry ??= Scan();
            }
        }
    }

    private static bool Passes(Type type, TypeFilters filter)
    {
        if (type.IsInterface && (filter & TypeFilters.IncludeInterfaces) == 0)
        {
            return false;
        }

        if (!type.IsInterface && type.IsAbstract && (filter & TypeFilters.IncludeAbstract) == 0)
        {
            return false;
        }

        if ((filter & TypeFilters.ExcludeObsolete) != 0 && type.IsDefined(typeof(ObsoleteAttribute), false))
        {
            return false;
        }

        return (filter & TypeFilters.ExcludeGeneric) == 0 || !type.ContainsGenericParameters;
    }

    private static Registry Scan()
    {
        var own = new List<Assembly> { typeof(ReflectionUtility).Assembly };
        own.AddRange(AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a != typeof(ReflectionUtility).Assembly && IsOwnModule(a.GetName().Name))
            .OrderBy(a => a.GetName().Name, StringComparer.Ordinal));
        var types = new List<Type>();
        foreach (var assembly in own)
        {
            try
            {
                types.AddRange(assembly.GetTypes());
            }
            catch (ReflectionTypeLoadException e)
            {
                types.AddRange(e.Types.OfType<Type>());
            }
        }

        return new Registry(types);
    }

    /// <summary>Types with their current and former full names.</summary>
    internal sealed class Registry
    {
        private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Type> _byFormerName = new(StringComparer.Ordinal);
        private readonly ConcurrentDictionary<Type, IReadOnlyList<Type>>?[] _implementing = new ConcurrentDictionary<Type, IReadOnlyList<Type>>?[16];

        public Registry(IReadOnlyList<Type> types)
        {
            Types = types;
            foreach (var type in types)
            {
                if (type.FullName is { } name)
                {
                    _byName.TryAdd(name, type);
                }

                foreach (var former in type.GetCustomAttributes<FormerlyKnownAsAttribute>(false))
                {
                    _byFormerName.TryAdd(former.PreviousName, type);
                }
            }
        }

        public IReadOnlyList<Type> Types { get; }

        /// <summary>The types implementing the base type that pass the filter; the same for the registry's life, so each answer is found once.</summary>
        public IEnumerable<Type> Implementing(Type baseType, TypeFilters filter)
        {
            // One table per filter keeps the key a plain type: a composite key would be new generic code to compile at a later start.
            var index = (int)filter;
            if ((uint)index >= (uint)_implementing.Length)
            {
                return Find(baseType, filter);
            }

            var byBase = LazyInitializer.EnsureInitialized(ref _implementing[index], () => new ConcurrentDictionary<Type, IReadOnlyList<Type>>());
            return byBase.GetOrAdd(baseType, b => Find(b, filter));
        }

        // Read-only: one kept answer is handed to every caller.
        private IReadOnlyList<Type> Find(Type baseType, TypeFilters filter) =>
            Array.AsReadOnly(Types.Where(t => t != baseType && baseType.IsAssignableFrom(t) && Passes(t, filter)).ToArray());

        /// <summary>The type of the current name, else of the former name.</summary>
        public Type? Find(string fullName) => _byName.GetValueOrDefault(fullName) ?? _byFormerName.GetValueOrDefault(fullName);
    }
}
