/*
 * Pins how a typed collection of remote values finds its entries and keeps them shared. Names are
 * matched without regard to case and without a recognised type prefix, so different spellings lead
 * to one observable. The game creates entries by reading them, while remote updates set them
 * through AddOrSet, and the collection remembers which keys were read.
 */
using TeskDunmo.Parvex;

namespace TeskDunmo.Tests.Parvex;

public sealed class DvrCollectionTests
{
    [Theory]
    [InlineData("b_IS_ENABLED")]
    [InlineData("S_IS_ENABLED")]
    [InlineData("is_enabled")]
    [InlineData("IS_ENABLED")]
    public void PrefixAndCase_ReachTheSameObservable(string spelling)
    {
        var collection = new DvrCollection<bool>();
        var observable = collection.GetOrCreate("IS_ENABLED", true);

        // The entry exists already, so the second default, false, is not used and no second
        // observable is created.
        Assert.Same(observable, collection.GetOrCreate(spelling, false));
        Assert.True(collection.TryGet(spelling, out var found));
        Assert.Same(observable, found);
        Assert.Equal(1, collection.Count);
    }

    /// <summary>
    /// The prefix is dropped both when storing and when looking up, and need not match the
    /// collection's type: "I_" works on booleans. "x_" is no known prefix, and a bare "b_" or a
    /// partial name finds nothing.
    /// </summary>
    [Theory]
    [InlineData("IS_ENABLED", true)]
    [InlineData("is_enabled", true)]
    [InlineData("b_IS_ENABLED", true)]
    [InlineData("I_is_Enabled", true)]
    [InlineData("IS_ENABLE", false)]
    [InlineData("x_IS_ENABLED", false)]
    [InlineData("b_", false)]
    public void AKeyReadByTheGame_IsKnownAsReadUnderEverySpelling(string spelling, bool read)
    {
        var collection = new DvrCollection<bool>();
        collection.GetOrCreate("b_IS_ENABLED", true);
        collection.AddOrSet("OTHER", true, allowNew: true);

        Assert.Equal(read, collection.IsRead(spelling));
        // A key added by AddOrSet is present in the collection but does not count as read until
        // the game asks for it.
        Assert.False(collection.IsRead("OTHER"));
    }

    [Fact]
    public void KeyWithoutAPrefix_KeepsItsFullName()
    {
        var collection = new DvrCollection<int>();
        collection.GetOrCreate("x_VALUE", 1);

        Assert.False(collection.TryGet("VALUE", out _));
        Assert.True(collection.TryGet("X_VALUE", out _));
    }

    /// <summary>
    /// An update must change the existing observable, not swap in a new one, or code holding the
    /// old one would miss it. The list gets true on subscribing and false on the update. With
    /// allowNew false, an unknown key is refused and the method returns false.
    /// </summary>
    [Fact]
    public void RemoteValueArrivingLater_ReachesTheObservableTheGameHolds()
    {
        var collection = new DvrCollection<bool>();
        var held = collection.GetOrCreate("IS_ENABLED", true);
        var seen = new List<bool>();
        held.Subscribe(seen.Add, notifyOnSubscribe: true);

        Assert.True(collection.AddOrSet("is_enabled", false, allowNew: false));

        Assert.False(held.Value);
        Assert.Equal([true, false], seen);
        Assert.False(collection.GetOrCreate("IS_ENABLED", true).Value);
        Assert.False(collection.AddOrSet("NEW_KEY", true, allowNew: false));
    }
}
