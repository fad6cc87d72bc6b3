using System.Numerics;
using Hedgerow.Engine.Logging;

namespace Hedgerow.Engine.Navigation;

/// <summary>Where a sample of the walkable area landed.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}

/// <summary>The running engine's walkable area: the active grid, its obstacles and its agents.</summary>
public sealed class NavWorld
{
    private readonly Logger _log;
    private bool _dirty;
    private bool _reportedMissing;

    internal NavWorld(Engine engine)
    {
        _log = new Logger(engine.LogHub, "Navigation");
        engine.AddSystem(FramePhase.EarlyUpdate, Refresh);
    }

    /// <summary>The grid agents walk on; null until a level builds one.</summary>
    public NavGrid? Grid { get; private set; }

    // Room for a fight's soldiers, so that one starting to walk in the fight does not grow the list.
    internal List<NavMeshAgent> Agents { get; } = new(64);
    internal AgentHash AgentHash { get; } = new();
    internal List<NavMeshObstacle> Obstacles { get; } = new();

    /// <summary>The running engine's navigation world (made on first use).</summary>
    public static NavWorld Current
    {
        get
        {
            var e = Engine.Current;
            var w = e.GetService<NavWorld>();
            if (w == null) e.SetService(w = new NavWorld(e));
            return w;
        }
    }

    /// <summary>Makes the grid the walkable area of the level; registered obstacles are carved into it.</summary>
    public void SetGrid(NavGrid? grid)
    {
        Grid = grid;
        _reportedMissing = false;
        MarkDirty();
        Refresh();
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Carves moved, added or removed obstacles before anything asks for a path.</summary>
    internal void Refresh()
    {
        for (int i = 0; i < Obstacles.Count; i++)
            if (Obstacles[i].HasMoved()) _dirty = true;
        if (!_dirty || Grid == null) return;
        _dirty = false;
        Grid.BeginRebuild();
        for (int i = 0; i < Obstacles.Count; i++)
        {
            var o = Obstacles[i];
            o.Footprint(out var center, out var size, out var yaw);
            Grid.MarkDynamic(center, size, yaw);
        }
        Grid.EndRebuild();
    }

    internal NavGrid? GridOrReport()
    {
        if (Grid != null) return Grid;
        if (!_reportedMissing)
        {
            _reportedMissing = true;
            _log.Warning("No walkable area is built for this level; agents stay where they are");
        }
        return null;
    }

    internal Logger Log => _log;
}

/// <summary>Queries of the walkable area.</summary>
public static class NavMesh
{
    /// <summary>Every area (the grid has one).</summary>
    public const int AllAreas = -1;

    /// <summary>The nearest walkable point within maxDistance of the source point.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var world = NavWorld.Current;
        world.Refresh();
        var grid = world.Grid;
        if (grid == null || !grid.Sample(sourcePosition, maxDistance, out var p)) return false;
        hit.position = p;
        hit.distance = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(sourcePosition.X, sourcePosition.Z));
        hit.hit = true;
        return true;
    }

    /// <summary>Builds and activates a grid over the ground rectangle with explicit obstacle boxes (centre, size, yaw in degrees).</summary>
    public static NavGrid Build(Vector3 groundCenter, Vector2 groundSize, IEnumerable<(Vector3 Center, Vector3 Size, float Yaw)>? obstacles = null,
        float cellSize = 0.25f, float agentRadius = 0.35f)
    {
        var half = groundSize * 0.5f;
        var c = new Vector2(groundCenter.X, groundCenter.Z);
        var grid = new NavGrid(c - half, c + half, groundCenter.Y, cellSize, agentRadius);
        if (obstacles != null)
            foreach (var (center, size, yaw) in obstacles) grid.AddStaticObstacle(center, size, yaw);
        NavWorld.Current.SetGrid(grid);
        return grid;
    }
}
