/*
 * Asks ReflectionUtility.Registry which types of a fixed list implement an interface, under
 * different TypeFilters. The private types at the end are the fixtures, and Names joins the answer
 * into one string so that content and order are checked together. Several tests repeat a question
 * on the same registry, because its kept answers must not mix or change.
 */
using TeskDunmo.Foundation;

namespace TeskDunmo.Tests.Foundation;

public sealed class TypeDiscoveryTests
{
#pragma warning disable CS0618 // The obsolete fixture is listed on purpose.
    /// <summary>
    /// The expected strings follow this order, so moving an entry changes them. Unrelated must not
    /// turn up in any answer.
    /// </summary>
    private static readonly Type[] Fixtures =
    [
        typeof(IShape), typeof(ISolid), typeof(Square), typeof(AbstractShape), typeof(Circle), typeof(GenericShape<>),
        typeof(OldShape), typeof(Unrelated),
    ];
#pragma warning restore CS0618

    /// <summary>
    /// Concrete still lets through generic definitions and obsolete classes; those go away by their
    /// Exclude flags. Abstract classes and interfaces are let in separately, so IncludeInterfaces
    /// alone adds ISolid but not AbstractShape. IShape is not listed as its own implementation, and
    /// the suffix `1 is how Type.Name shows one type parameter.
    /// </summary>
    public static TheoryData<TypeFilters, string> Cases => new()
    {
        { TypeFilters.Concrete, "Square,Circle,GenericShape`1,OldShape" },
        { TypeFilters.IncludeAbstract, "Square,AbstractShape,Circle,GenericShape`1,OldShape" },
        { TypeFilters.IncludeInterfaces, "ISolid,Square,Circle,GenericShape`1,OldShape" },
        { TypeFilters.ExcludeObsolete | TypeFilters.ExcludeGeneric, "Square,Circle" },
        { TypeFilters.IncludeAbstract | TypeFilters.IncludeInterfaces | TypeFilters.ExcludeGeneric, "ISolid,Square,AbstractShape,Circle,OldShape" },
    };

    // Every filter is asked on one registry, twice and after the others: an answer kept for one filter must never
    // come back for another, nor change on the second call.
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachFilter_KeepsItsOwnAnswer_InDiscoveryOrder(TypeFilters filter, string expected)
    {
        var registry = new ReflectionUtility.Registry(Fixtures);
        foreach (var row in Cases)
        {
            // ToList walks the whole answer, so the work is done even if the sequence is lazy.
            _ = registry.Implementing(typeof(IShape), (TypeFilters)row[0]).ToList();
        }

        Assert.Equal(expected, Names(registry.Implementing(typeof(IShape), filter)));
        Assert.Equal(expected, Names(registry.Implementing(typeof(IShape), filter)));
    }

    [Fact]
    public void AnswersFor_TwoBaseTypes_DoNotMix()
    {
        var registry = new ReflectionUtility.Registry(Fixtures);

        Assert.Equal("Square,Circle,GenericShape`1,OldShape", Names(registry.Implementing(typeof(IShape), TypeFilters.Concrete)));
        Assert.Equal("Circle", Names(registry.Implementing(typeof(ISolid), TypeFilters.Concrete)));
        // Asked again after ISolid, to show that the second base type did not overwrite the answer
        // kept for the first.
        Assert.Equal("Square,Circle,GenericShape`1,OldShape", Names(registry.Implementing(typeof(IShape), TypeFilters.Concrete)));
    }

    [Fact]
    public void AFilterOutsideTheKnownFlags_IsStillAnswered()
    {
        var registry = new ReflectionUtility.Registry(Fixtures);

        // The answer equals that of the ExcludeObsolete | ExcludeGeneric row above, so the extra
        // bit neither throws nor changes the result.
        Assert.Equal("Square,Circle", Names(registry.Implementing(typeof(IShape), (TypeFilters)(64 | 8 | 4))));
    }

    [Fact]
    public void AKeptAnswer_CannotBeChangedByOneCallerForTheNext()
    {
        var registry = new ReflectionUtility.Registry(Fixtures);
        var first = registry.Implementing(typeof(ISolid), TypeFilters.Concrete);

        // An answer that is no IList offers no setter to try, so the check is skipped for it. A
        // read-only list has one, and it must throw.
        if (first is IList<Type> list)
        {
            Assert.Throws<NotSupportedException>(() => list[0] = typeof(Square));
        }

        Assert.Equal("Circle", Names(registry.Implementing(typeof(ISolid), TypeFilters.Concrete)));
    }

    private static string Names(IEnumerable<Type> types) => string.Join(",", types.Select(t => t.Name));

    private interface IShape;

    private interface ISolid : IShape;

    private sealed class Square : IShape;

    private abstract class AbstractShape : IShape;

    /// <summary>
    /// Reaches IShape by two ways, through AbstractShape and through ISolid, yet must be listed
    /// once.
    /// </summary>
    private sealed class Circle : AbstractShape, ISolid;

    private sealed class GenericShape<T> : IShape;

    [Obsolete("A fixture of an obsolete type.")]
    private sealed class OldShape : IShape;

    private sealed class Unrelated;
}
