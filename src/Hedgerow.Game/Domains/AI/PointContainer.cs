using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.AI;

/// <summary>The children of its object as an ordered list of points: cover points, patrol points, movement paths.</summary>
public sealed class PointContainer : MonoBehaviour
{
    public List<Transform> List { get; private set; } = new();

    protected override void Awake()
    {
        List = new List<Transform>();
        RegisterPoints();
    }

    /// <summary>Appends every child, in child order. It does not empty the list first: a container built before
    /// its children (base-defense slots) is filled by a later call.</summary>
    public void RegisterPoints()
    {
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) List.Add(children[i]);
    }
}
