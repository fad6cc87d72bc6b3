/*
 * Checks Transform.Find on a small tree: root holds Arm and Armour, Arm holds Hand, and Hand holds
 * Muzzle. Each case gives a path from root and the name expected, or null where nothing matches
 * whole name by whole name.
 */
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tests.Objects;

public sealed class TransformFindTests
{
    [Theory]
    [InlineData("Arm", "Arm")]
    [InlineData("Arm/Hand", "Hand")]
    [InlineData("Arm/Hand/Muzzle", "Muzzle")]
    [InlineData("Armour", "Armour")]
    [InlineData("Arm/Muzzle", null)]
    [InlineData("Hand", null)]
    [InlineData("Ar", null)]
    [InlineData("Arm/", null)]
    [InlineData("/Arm", null)]
    [InlineData("", null)]
    public void Find_FollowsTheNamesOfAPath_ChildByChild(string path, string? expected)
    {
        using var t = new TestEngine();
        var root = new GameObject("root").transform;
        var arm = new GameObject("Arm", root).transform;
        new GameObject("Armour", root);
        var hand = new GameObject("Hand", arm).transform;
        new GameObject("Muzzle", hand);

        Assert.Equal(expected, root.Find(path)?.gameObject.name);
    }
}
