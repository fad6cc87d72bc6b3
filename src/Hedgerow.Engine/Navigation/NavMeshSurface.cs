using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Navigation;

/// <summary>Makes a level's ground rectangle (centred on the object) the walkable area while the object is enabled.</summary>
[ExecutionOrder(-200)]
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>Ground size in metres along X and Z.</summary>
    private Vector2 _size = new(40f, 40f);
    private float _cellSize = 0.25f;
    private float _agentRadius = 0.35f;

    /// <summary>Ground size in metres along X and Z; a change rebuilds the grid.</summary>
    public Vector2 size { get => _size; set { _size = value; Rebuild(); } }
    public float cellSize { get => _cellSize; set { _cellSize = value; Rebuild(); } }
    public float agentRadius { get => _agentRadius; set { _agentRadius = value; Rebuild(); } }

    /// <summary>The grid this surface built.</summary>
    public NavGrid? grid { get; private set; }

    protected override void OnEnable() => BuildNavMesh();

    protected override void OnDisable()
    {
        var world = NavWorld.Current;
        if (grid != null && world.Grid == grid) world.SetGrid(null);
    }

    private void Rebuild()
    {
        if (isActiveAndEnabled) BuildNavMesh();
    }

    /// <summary>Builds the grid again (after the level's ground changed).</summary>
    public void BuildNavMesh()
    {
        var p = transform.position;
        var half = size * 0.5f;
        grid = new NavGrid(new Vector2(p.X, p.Z) - half, new Vector2(p.X, p.Z) + half, p.Y, _cellSize, _agentRadius);
        NavWorld.Current.SetGrid(grid);
    }
}
