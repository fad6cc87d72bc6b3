using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Xunit.Abstractions;

namespace Hedgerow.Game.Tests;

/// <summary>The game's three floors, read from the built assembly: every type a type uses must sit on its floor or below.</summary>
public sealed class FloorTests(ITestOutputHelper output)
{
    private const string Root = "Hedgerow.Game";

    // Namespaces under Hedgerow.Game by floor; a namespace's sub-namespaces share its floor. Every other one, the
    // shared UI kit (UI.Components, UI.PanelSystem, UI.Widgets, UI.Navigation ...) with it, is a feature.
    private static readonly string[] Core = ["GameManagement", "SaveLoad", "ABTest", "Scripts", "Art"];
    private static readonly string[] Top = ["Login", "Menu", "Result", "Settings", "Developer", "Scenes"];

    // Imports that still point up, as "user namespace -> used namespace". This list may only shrink: an entry goes
    // when its import is moved down, and a new upward import is moved, never added here.
    private static readonly HashSet<string> KnownUpward = new(StringComparer.Ordinal)
    {
        // The remote enemy table is applied by the A/B hub, and the binder holds the enemy definitions and the cover.
        "Hedgerow.Game.ABTest -> Hedgerow.Game.Enemy",
        "Hedgerow.Game.GameManagement -> Hedgerow.Game.Enemy",
        "Hedgerow.Game.GameManagement -> Hedgerow.Game.LevelManagement",
        // The level flow credits the level reward through the result page and swaps the menu scene through the login manager.
        "Hedgerow.Game.ChapterManagement -> Hedgerow.Game.Result",
        "Hedgerow.Game.ChapterManagement -> Hedgerow.Game.Login",
        // The HUD carries the developer page's button.
        "Hedgerow.Game.GameHUD -> Hedgerow.Game.Developer",
        // The pop-up queue knows the mission page.
        "Hedgerow.Game.Upsell -> Hedgerow.Game.Menu",
    };

    // The run's systems, made by the boot and taken from the engine by any floor: the one way up by design.
    private static readonly HashSet<string> ReachableFromEveryFloor = new(StringComparer.Ordinal) { "Hedgerow.Game.Login.GameSystems" };

    [Fact]
    public void EveryImport_PointsDownAFloorOrStaysOnItsOwn()
    {
        var found = UpwardImports();
        var added = found.Keys.Where(k => !KnownUpward.Contains(k)).Order(StringComparer.Ordinal)
            .Select(k => $"{k} (by {found[k]})").ToList();
        Assert.True(added.Count == 0, "Imports that point up a floor:\n" + string.Join("\n", added));
    }

    [Fact]
    public void TheKnownUpwardImports_AreStillThere()
    {
        // An entry whose import is gone is taken off the list, so the list never hides a new one.
        var found = UpwardImports();
        var gone = KnownUpward.Where(k => !found.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
        Assert.True(gone.Count == 0, "No longer imported, remove from the list:\n" + string.Join("\n", gone));
    }

    [Theory]
    [InlineData("Hedgerow.Game.Scripts", 1)]
    [InlineData("Hedgerow.Game.Art.Models", 1)]
    [InlineData("Hedgerow.Game.Weapon", 2)]
    [InlineData("Hedgerow.Game.UI.PanelSystem", 2)]
    [InlineData("Hedgerow.Game.UI.Navigation", 2)]
    [InlineData("Hedgerow.Game.Scenes", 3)]
    [InlineData("Hedgerow.Game.ScriptsExtra", 2)]
    public void Floors_AreReadFromTheNamespace(string ns, int floor) => Assert.Equal(floor, FloorOf(ns));

    private static int FloorOf(string ns) => Core.Any(h => Under(ns, h)) ? 1 : Top.Any(h => Under(ns, h)) ? 3 : 2;

    // The shared UI kit (every feature builds on it, so it knows none), and what it may use beside itself and the core
    // floor: the sound service its buttons play through.
    private const string Kit = "UI";
    private static readonly string[] KitServices = ["Sound"];

    // Imports of a feature by the kit, as "user namespace -> used namespace". This list may only shrink.
    private static readonly HashSet<string> KnownKitToFeature = new(StringComparer.Ordinal);

    // The combat core, lowest room first: a room uses the rooms below it, and what a lower room needs from a higher
    // one goes through a small interface in the lower room. Beside the core, the fight is made of these features; every
    // other feature of the middle floor is the meta game (menus, economy, events), which the core does not know.
    private static readonly string[] CombatRooms = ["Weapon", "Player", "GameHUD", "Enemy"];
    private static readonly string[] Fight =
    [
        "AI", "BulletTime", "CameraSystem", "ChapterManagement", "Consumable", "DamageModifying", "Flamethrower", "Indicator",
        "Layout", "LevelManagement", "Machinegun", "Music", "Props", "SlowMotion", "SpecialBullet", "Sound",
    ];

    // Imports from a combat room up into a higher one or into a meta feature. This list may only shrink, as the other.
    private static readonly HashSet<string> KnownCombatImports = new(StringComparer.Ordinal)
    {
        // The weapon's fire, view and recoil still read the player's state, fire behaviours and soldier model.
        "Hedgerow.Game.Weapon -> Hedgerow.Game.Player",
        // The developer's fight scene puts a whole fight together, the HUD with it.
        "Hedgerow.Game.Player.Dev -> Hedgerow.Game.GameHUD",
    };

    [Fact]
    public void TheUiKit_ImportsNoFeature_SaveTheKnownOnes() => AssertOnlyKnown(KitImports(), KnownKitToFeature);

    [Fact]
    public void TheCombatCore_UsesOnlyLowerRoomsAndNoMetaFeature_SaveTheKnownOnes() => AssertOnlyKnown(CombatImports(), KnownCombatImports);

    [Theory]
    [InlineData("Hedgerow.Game.Weapon", "Hedgerow.Game.Player", true)]
    [InlineData("Hedgerow.Game.Player", "Hedgerow.Game.Weapon", false)]
    [InlineData("Hedgerow.Game.Player.Dev", "Hedgerow.Game.GameHUD", true)]
    [InlineData("Hedgerow.Game.Enemy", "Hedgerow.Game.LevelManagement", false)]
    [InlineData("Hedgerow.Game.GameHUD", "Hedgerow.Game.LiveEvents.Allies", true)]
    [InlineData("Hedgerow.Game.GameHUD", "Hedgerow.Game.UI.Widgets", false)]
    [InlineData("Hedgerow.Game.GameHUD", "Hedgerow.Game.Scripts", false)]
    [InlineData("Hedgerow.Game.Store", "Hedgerow.Game.Chest", false)]
    public void TheCombatRule_ReadsRoomsAndMetaFromTheNamespace(string user, string used, bool breaks) =>
        Assert.Equal(breaks, BreaksCombatRule(user, used));

    private static void AssertOnlyKnown(Dictionary<string, string> found, HashSet<string> known)
    {
        var added = found.Keys.Where(k => !known.Contains(k)).Order(StringComparer.Ordinal).Select(k => $"{k} (by {found[k]})").ToList();
        var gone = known.Where(k => !found.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0 && gone.Count == 0,
            "New imports (move them down or behind an interface):\n" + string.Join("\n", added)
            + "\nNo longer imported, remove from the list:\n" + string.Join("\n", gone));
    }

    private static string Rest(string ns) => ns.Length > Root.Length ? ns[(Root.Length + 1)..] : "";

    private static bool Under(string ns, string head) => Rest(ns) == head || Rest(ns).StartsWith(head + ".", StringComparison.Ordinal);

    private static int RoomOf(string ns) => Array.FindIndex(CombatRooms, r => Under(ns, r));

    private static bool IsMeta(string ns) =>
        FloorOf(ns) == 2 && !Under(ns, Kit) && RoomOf(ns) < 0 && !Fight.Any(f => Under(ns, f));

    private static bool BreaksCombatRule(string user, string used)
    {
        int room = RoomOf(user);
        if (room < 0) return false;
        int target = RoomOf(used);
        return target > room || (target < 0 && IsMeta(used));
    }

    private static Dictionary<string, string> KitImports() => Pairs((user, used) =>
        Under(user, Kit) && FloorOf(used) == 2 && !Under(used, Kit) && !KitServices.Any(k => Under(used, k)));

    private static Dictionary<string, string> CombatImports() => Pairs(BreaksCombatRule);

    /// <summary>The "user -> used" pairs a rule picks, each with one type pair that makes it; the run's systems never count.</summary>
    private static Dictionary<string, string> Pairs(Func<string, string, bool> picks)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (import, by) in Imports())
            if (picks(import.User, import.Used) && !ReachableFromEveryFloor.Contains(by.Used))
                result.TryAdd($"{import.User} -> {import.Used}", by.Text);
        return result;
    }

    [Fact]
    public void TheLargestImportCycle_IsPrinted()
    {
        // Not a rule, a reading: the closing notes quote it, so a change that grows or shrinks it shows.
        var imports = Imports();
        var all = imports.Keys.SelectMany(k => new[] { k.User, k.Used }).ToHashSet(StringComparer.Ordinal);
        var largest = LargestCycle(all, imports.Keys);
        var features = all.Where(n => FloorOf(n) == 2).ToHashSet(StringComparer.Ordinal);
        var largestFeature = LargestCycle(features, imports.Keys.Where(k => features.Contains(k.User) && features.Contains(k.Used)));
        output.WriteLine($"Largest import cycle: {largest.Count} of {all.Count} namespaces");
        output.WriteLine($"Largest among the features: {largestFeature.Count} of {features.Count}");
        output.WriteLine(string.Join("\n", largest.Order(StringComparer.Ordinal)));
        Assert.True(largest.Count <= all.Count);
    }

    [Fact]
    public void TheLargestCycle_IsTheLargestStronglyConnectedPart()
    {
        // a <-> b -> c <-> d -> a makes one cycle of four; e only hangs off it.
        (string, string)[] edges = [("a", "b"), ("b", "a"), ("b", "c"), ("c", "d"), ("d", "c"), ("d", "a"), ("a", "e")];
        var nodes = edges.SelectMany(e => new[] { e.Item1, e.Item2 }).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(["a", "b", "c", "d"], LargestCycle(nodes, edges.Select(e => new Import(e.Item1, e.Item2))).Order(StringComparer.Ordinal));
        Assert.Single(LargestCycle(nodes, [new Import("a", "b"), new Import("b", "c")]));
    }

    private readonly record struct Import(string User, string Used);

    /// <summary>The largest strongly connected set of nodes (Tarjan's walk, kept iterative for deep graphs).</summary>
    private static List<string> LargestCycle(IReadOnlySet<string> nodes, IEnumerable<Import> edges)
    {
        var next = nodes.ToDictionary(n => n, _ => new List<string>(), StringComparer.Ordinal);
        foreach (var e in edges) if (e.User != e.Used) next[e.User].Add(e.Used);
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var best = new List<string>();
        foreach (var root in nodes.Order(StringComparer.Ordinal))
        {
            if (index.ContainsKey(root)) continue;
            var walk = new Stack<(string Node, int Edge)>();
            walk.Push((root, 0));
            index[root] = low[root] = index.Count;
            stack.Push(root);
            onStack.Add(root);
            while (walk.Count > 0)
            {
                var (node, edge) = walk.Pop();
                if (edge < next[node].Count)
                {
                    walk.Push((node, edge + 1));
                    var to = next[node][edge];
                    if (!index.ContainsKey(to))
                    {
                        index[to] = low[to] = index.Count;
                        stack.Push(to);
                        onStack.Add(to);
                        walk.Push((to, 0));
                    }
                    else if (onStack.Contains(to)) low[node] = Math.Min(low[node], index[to]);
                    continue;
                }
                if (walk.Count > 0) low[walk.Peek().Node] = Math.Min(low[walk.Peek().Node], low[node]);
                if (low[node] != index[node]) continue;
                var part = new List<string>();
                string member;
                do
                {
                    member = stack.Pop();
                    onStack.Remove(member);
                    part.Add(member);
                } while (member != node);
                if (part.Count > best.Count) best = part;
            }
        }
        return best;
    }

    /// <summary>Every upward "user -> used" namespace pair, each with one type that makes it.</summary>
    private static Dictionary<string, string> UpwardImports() => Pairs((user, used) => FloorOf(used) > FloorOf(user));

    /// <summary>
    /// Every "user -> used" pair of the game's namespaces, each with one type pair that makes it (a pair made only
    /// through a type reachable from every floor keeps that type as its witness only when no other makes it).
    /// </summary>
    private static Dictionary<Import, (string Used, string Text)> Imports()
    {
        var path = typeof(Hedgerow.Game.Scenes.GameScenes).Assembly.Location;
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var reader = new UsedTypes(md, pe);
        var result = new Dictionary<Import, (string Used, string Text)>();
        foreach (var handle in md.TypeDefinitions)
        {
            var user = reader.NamespaceOf(handle);
            if (!user.StartsWith(Root + ".", StringComparison.Ordinal)) continue;
            foreach (var used in reader.UsedBy(handle))
            {
                var target = reader.NamespaceOf(used);
                if (!target.StartsWith(Root + ".", StringComparison.Ordinal) || target == user) continue;
                var key = new Import(user, target);
                var full = target + "." + reader.NameOf(used);
                var witness = (full, reader.NameOf(handle) + " uses " + reader.NameOf(used));
                if (!result.TryGetValue(key, out var had) || (ReachableFromEveryFloor.Contains(had.Used) && !ReachableFromEveryFloor.Contains(full)))
                    result[key] = witness;
            }
        }
        return result;
    }

    /// <summary>The game's own types a type uses: in its base and interfaces, member signatures, and method bodies.</summary>
    private sealed class UsedTypes(MetadataReader md, PEReader pe)
    {
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        private readonly Collector _collector = new();

        public string NamespaceOf(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            while (type.IsNested) type = md.GetTypeDefinition(type.GetDeclaringType());
            return md.GetString(type.Namespace);
        }

        public string NameOf(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var name = md.GetString(type.Name);
            return type.IsNested ? NameOf(type.GetDeclaringType()) + "+" + name : name;
        }

        public HashSet<TypeDefinitionHandle> UsedBy(TypeDefinitionHandle handle)
        {
            var used = new HashSet<TypeDefinitionHandle>();
            var type = md.GetTypeDefinition(handle);
            AddType(type.BaseType, used);
            foreach (var i in type.GetInterfaceImplementations()) AddType(md.GetInterfaceImplementation(i).Interface, used);
            foreach (var f in type.GetFields()) used.UnionWith(md.GetFieldDefinition(f).DecodeSignature(_collector, null));
            foreach (var p in type.GetProperties())
            {
                var sig = md.GetPropertyDefinition(p).DecodeSignature(_collector, null);
                Add(sig, used);
            }
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                Add(method.DecodeSignature(_collector, null), used);
                if (method.RelativeVirtualAddress != 0) AddBody(pe.GetMethodBody(method.RelativeVirtualAddress), used);
            }
            return used;
        }

        private static void Add(MethodSignature<ImmutableHashSet<TypeDefinitionHandle>> sig, HashSet<TypeDefinitionHandle> used)
        {
            used.UnionWith(sig.ReturnType);
            foreach (var p in sig.ParameterTypes) used.UnionWith(p);
        }

        private void AddBody(MethodBodyBlock body, HashSet<TypeDefinitionHandle> used)
        {
            if (!body.LocalSignature.IsNil)
                foreach (var local in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_collector, null))
                    used.UnionWith(local);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.ReadByte(); break;
                    case OperandType.InlineVar: il.ReadInt16(); break;
                    case OperandType.InlineI8 or OperandType.InlineR: il.ReadInt64(); break;
                    case OperandType.InlineSwitch:
                        int n = il.ReadInt32();
                        for (int i = 0; i < n; i++) il.ReadInt32();
                        break;
                    case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                        AddToken(MetadataTokens.EntityHandle(il.ReadInt32()), used);
                        break;
                    default: il.ReadInt32(); break;
                }
            }
        }

        private void AddToken(EntityHandle token, HashSet<TypeDefinitionHandle> used)
        {
            switch (token.Kind)
            {
                case HandleKind.MethodDefinition:
                    used.Add(md.GetMethodDefinition((MethodDefinitionHandle)token).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    used.Add(md.GetFieldDefinition((FieldDefinitionHandle)token).GetDeclaringType());
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)token);
                    AddToken(instantiation.Method, used);
                    foreach (var arg in instantiation.DecodeSignature(_collector, null)) used.UnionWith(arg);
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)token);
                    AddToken(member.Parent, used);
                    break;
                case HandleKind.TypeDefinition or HandleKind.TypeSpecification:
                    AddType(token, used);
                    break;
            }
        }

        private void AddType(EntityHandle handle, HashSet<TypeDefinitionHandle> used)
        {
            if (handle.IsNil) return;
            if (handle.Kind == HandleKind.TypeDefinition) used.Add((TypeDefinitionHandle)handle);
            else if (handle.Kind == HandleKind.TypeSpecification)
                used.UnionWith(md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(_collector, null));
        }
    }

    /// <summary>Reads a signature into the set of this assembly's type definitions it names.</summary>
    private sealed class Collector : ISignatureTypeProvider<ImmutableHashSet<TypeDefinitionHandle>, object?>
    {
        private static readonly ImmutableHashSet<TypeDefinitionHandle> None = ImmutableHashSet<TypeDefinitionHandle>.Empty;

        public ImmutableHashSet<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public ImmutableHashSet<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => None.Add(handle);
        public ImmutableHashSet<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        public ImmutableHashSet<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        public ImmutableHashSet<TypeDefinitionHandle> GetSZArrayType(ImmutableHashSet<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableHashSet<TypeDefinitionHandle> GetArrayType(ImmutableHashSet<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableHashSet<TypeDefinitionHandle> GetByReferenceType(ImmutableHashSet<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableHashSet<TypeDefinitionHandle> GetPointerType(ImmutableHashSet<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableHashSet<TypeDefinitionHandle> GetPinnedType(ImmutableHashSet<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableHashSet<TypeDefinitionHandle> GetGenericInstantiation(ImmutableHashSet<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableHashSet<TypeDefinitionHandle>> typeArguments) =>
            typeArguments.Aggregate(genericType, (all, a) => all.Union(a));
        public ImmutableHashSet<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => None;
        public ImmutableHashSet<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
        public ImmutableHashSet<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableHashSet<TypeDefinitionHandle>> signature) =>
            signature.ParameterTypes.Aggregate(signature.ReturnType, (all, p) => all.Union(p));
        public ImmutableHashSet<TypeDefinitionHandle> GetModifiedType(ImmutableHashSet<TypeDefinitionHandle> modifier, ImmutableHashSet<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
