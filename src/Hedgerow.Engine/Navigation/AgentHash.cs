using System.Numerics;

namespace Hedgerow.Engine.Navigation;

/// <summary>
/// The agents bucketed by where they stood at the start of the frame, so an agent looks only at those near it
/// instead of at every other one. Remade once a frame, and again after an agent is added, removed or warped.
/// </summary>
internal sealed class AgentHash
{
    private const float CellSize = 4f;

    // Room for the cells a fight's agents spread over, with a list for each, made with the hash: an agent walking
    // into a cell nobody stood in before makes nothing.
    private const int CellRoom = 32;
    private const int AgentsPerCell = 8;
    private readonly Dictionary<long, List<int>> _cells = new(CellRoom);
    private readonly List<List<int>> _filled = new(CellRoom);
    private readonly Stack<List<int>> _spare = SpareLists(CellRoom);
    private readonly List<int> _found = new();
    private int _builtFrame = -1;
    private bool _dirty = true;
    private float _slack;

    /// <summary>The fastest and widest agent at the last rebuild.</summary>
    public float MaxSpeed { get; private set; }
    public float MaxRadius { get; private set; }

    public void Invalidate() => _dirty = true;

    /// <summary>The list the last <see cref="Near"/> filled.</summary>
    public List<NavMeshAgent> Found { get; } = new();

    /// <summary>Remakes the buckets when the frame changed or an agent came, went or jumped.</summary>
    public void Prepare(List<NavMeshAgent> agents, int frame, float dt)
    {
        if (_dirty || frame != _builtFrame) Rebuild(agents, frame, dt);
    }

    private static Stack<List<int>> SpareLists(int count)
    {
        var spare = new Stack<List<int>>(count);
        for (int i = 0; i < count; i++) spare.Push(new List<int>(AgentsPerCell));
        return spare;
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private void Rebuild(List<NavMeshAgent> agents, int frame, float dt)
    {
        _dirty = false;
        _builtFrame = frame;
        for (int i = 0; i < _filled.Count; i++)
        {
            _filled[i].Clear();
            _spare.Push(_filled[i]);
        }
        _filled.Clear();
        _cells.Clear();
        float maxSpeed = 0f, maxRadius = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            maxSpeed = MathF.Max(maxSpeed, a.speed);
            maxRadius = MathF.Max(maxRadius, a.radius);
            var p = a.transform.position;
            long key = Key(Cell(p.X), Cell(p.Z));
            if (!_cells.TryGetValue(key, out var list))
            {
                list = _spare.Count > 0 ? _spare.Pop() : new List<int>();
                _cells[key] = list;
                _filled.Add(list);
            }
            list.Add(i);
        }
        MaxSpeed = maxSpeed;
        MaxRadius = maxRadius;
        // How far an agent may walk or be pushed in the frame after it was bucketed, both sides counted.
        _slack = 2f * (maxSpeed * MathF.Max(dt, 1f / 30f) + 2f * maxRadius) + 0.5f;
    }

    /// <summary>
    /// Every agent but <paramref name="self"/> (after <see cref="Prepare"/>) that may lie within <paramref name="range"/> (on the ground) of a point,
    /// in the order of the agent list, so sums over them come out as over the whole list.
    /// </summary>
    public List<NavMeshAgent> Near(List<NavMeshAgent> agents, NavMeshAgent? self, Vector3 position, float range, int frame, float dt)
    {
        var into = Found;
        into.Clear();
        Prepare(agents, frame, dt);
        float r = range + _slack;
        int x0 = Cell(position.X - r), x1 = Cell(position.X + r), z0 = Cell(position.Z - r), z1 = Cell(position.Z + r);
        _found.Clear();
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells.TryGetValue(Key(x, z), out var list))
                    for (int i = 0; i < list.Count; i++) _found.Add(list[i]);
        _found.Sort();
        for (int i = 0; i < _found.Count; i++)
        {
            int index = _found[i];
            if (index >= agents.Count) continue;
            var a = agents[index];
            if (!ReferenceEquals(a, self)) into.Add(a);
        }
        return into;
    }
}
