/*
 * Checks how a PointContainer's list is filled with the transforms parented under it, in child
 * order, either when the component is added or when an enemy is handed the container.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.AI;

namespace Hedgerow.Game.Tests.AI;

public sealed class PointContainerTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Points_AreTheChildrenInOrder_AndALaterRegisterAppendsThemAgain()
    {
        var root = new GameObject("CoverPoints");
        var a = new GameObject("a", root.transform).transform;
        var b = new GameObject("b", root.transform).transform;
        var container = root.AddComponent<PointContainer>();
        Assert.Equal([a, b], container.List);

        // Registering does not clear the list first, so the same two children go in a second time.
        container.RegisterPoints();
        Assert.Equal([a, b, a, b], container.List);
    }

    [Fact]
    public void ContainerBuiltBeforeItsChildren_IsFilledByTheCoverFeeder()
    {
        var root = new GameObject("Slot");
        // Added while the root is still childless, so the later child can only arrive through
        // SetCoverPoints.
        var container = root.AddComponent<PointContainer>();
        var point = new GameObject("p", root.transform).transform;
        var brain = new GameObject("Enemy").AddComponent<EnemyAIController>();

        ((ICoverFeeder)brain).SetCoverPoints(container);

        Assert.Same(container, brain.coverPoints);
        Assert.Equal([point], container.List);
    }
}
