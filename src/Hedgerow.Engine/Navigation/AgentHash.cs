using System.Numerics;

namespace Hedgerow.Engine.Navigation;

/// <summary>
/// The agents filed in a grid by where they stood at the start of the frame, so an agent looks only at those near it
/// instead of at every other one, and at no more than the nearest few of those however crowded the ground gets.
/// Remade once a frame, and again after an agent is added, removed or warped.
/// </summary>
internal sealed class AgentHash
{
    /// <summary>How many neighbours a query hands back at most: the nearest, which are the ones an agent steers by.</summary>
    public const int MaxNeighbours = 10;

    private const float CellSize = 2f;
    // A crowd spread wider than this many cells takes larger cells rather than a larger grid.
    private const int MaxCells = 1 << 14;

    // Room for a fight's soldiers and the ground they spread over, made with the hash, so a fight grows nothing.
    private const int AgentRoom = 64;
    private float[] _x = new float[AgentRoom];
    private float[] _z = new float[AgentRoom];
    private int[] _cellOf = new int[AgentRoom];
    private int[] _order = new int[AgentRoom];
    private int[] _start = new int[4096 + 1];
    private int _count;
    private float _cell = CellSize;
    private int _originX, _originZ, _width, _depth;

    // The nearest found so far, by squared distance, ties to the earlier agent.
    private readonly int[] _best = new int[MaxNeighbours];
    private readonly float[] _bestDistance = new float[MaxNeighbours];
    private int _bestCount;

    private int _builtFrame = -1;
    private bool _dirty = true;
    private float _slack;

    /// <summary>The fastest and widest agent at the last rebuild.</summary>
    public float MaxSpeed { get; private set; }
    public float MaxRadius { get; private set; }

    public void Invalidate() => _dirty = true;

    /// <summary>The list the last <see cref="Near"/> filled.</summary>
    public List<NavMeshAgent> Found { get; } = new(MaxNeighbours);

    /// <summary>Remakes the grid when the frame changed or an agent came, went or jumped.</summary>
    public void Prepare(List<NavMeshAgent> agents, int frame, float dt)
    {
        if (_dirty || frame != _builtFrame) Rebuild(agents, frame, dt);
    }

    private void Rebuild(List<NavMeshAgent> agents, int frame, float dt)
    {
        _dirty = false;
        _builtFrame = frame;
        int n = agents.Count;
        if (_x.Length < n)
        {
            int room = Math.Max(n, 2 * _x.Length);
            _x = new float[room];
            _z = new float[room];
            _cellOf = new int[room];
            _order = new int[room];
        }
        _count = n;
        float maxSpeed = 0f, maxRadius = 0f;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            maxSpeed = MathF.Max(maxSpeed, a.speed);
            maxRadius = MathF.Max(maxRadius, a.radius);
            var p = a.body.position;
            // A position that is not a number is filed at the origin; its distances stay not-a-number and match nothing.
            float x = float.IsFinite(p.X) ? p.X : 0f, z = float.IsFinite(p.Z) ? p.Z : 0f;
            _x[i] = p.X;
            _z[i] = p.Z;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }
        MaxSpeed = maxSpeed;
        MaxRadius = maxRadius;
        // How far an agent may walk or be pushed in the frame after it was filed, both sides counted.
        _slack = 2f * (maxSpeed * MathF.Max(dt, 1f / 30f) + 2f * maxRadius) + 0.5f;
        if (n == 0)
        {
            _width = _depth = 0;
            return;
        }

        _cell = CellSize;
        while (Span(minX, maxX) * Span(minZ, maxZ) > MaxCells) _cell *= 2f;
        _originX = Cell(minX);
        _originZ = Cell(minZ);
        _width = Cell(maxX) - _originX + 1;
        _depth = Cell(maxZ) - _originZ + 1;
        int cells = _width * _depth;
        if (_start.Length < cells + 1) _start = new int[Math.Max(cells + 1, 2 * _start.Length)];

        // Counted, summed, then filed in list order, so each cell holds its agents in the order of the list.
        Array.Clear(_start, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            int c = (Cell(Finite(_z[i])) - _originZ) * _width + (Cell(Finite(_x[i])) - _originX);
            _cellOf[i] = c;
            _start[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _start[c + 1] += _start[c];
        for (int i = 0; i < n; i++) _order[_start[_cellOf[i]]++] = i;
        for (int c = cells; c > 0; c--) _start[c] = _start[c - 1];
        _start[0] = 0;
    }

    private float Span(float min, float max) => (max - min) / _cell + 2f;
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    private int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f) / _cell);

    /// <summary>
    /// The agents but <paramref name="self"/> (after <see cref="Prepare"/>) that may lie within <paramref name="range"/>
    /// (on the ground) of a point, in the order of the agent list, so sums over them come out as over the whole list;
    /// where more than <see cref="MaxNeighbours"/> may, the ones that stood nearest.
    /// </summary>
    public List<NavMeshAgent> Near(List<NavMeshAgent> agents, NavMeshAgent? self, Vector3 position, float range, int frame, float dt)
    {
        var into = Found;
        into.Clear();
        Prepare(agents, frame, dt);
        _bestCount = 0;
        if (_width == 0 || !(range >= 0f) || !float.IsFinite(position.X) || !float.IsFinite(position.Z)) return into;
        float reach = range + _slack;
        float reach2 = reach * reach;
        // The query's square in cells, clipped to the grid, walked in rings outwards from the query's own cell.
        int cx = Cell(position.X), cz = Cell(position.Z);
        int x0 = Math.Max(Cell(position.X - reach), _originX) - _originX, x1 = Math.Min(Cell(position.X + reach), _originX + _width - 1) - _originX;
        int z0 = Math.Max(Cell(position.Z - reach), _originZ) - _originZ, z1 = Math.Min(Cell(position.Z + reach), _originZ + _depth - 1) - _originZ;
        if (x0 > x1 || z0 > z1) return into;
        cx -= _originX;
        cz -= _originZ;
        int rings = Math.Max(Math.Max(cx - x0, x1 - cx), Math.Max(cz - z0, z1 - cz));
        for (int r = 0; r <= rings; r++)
        {
            for (int z = Math.Max(cz - r, z0); z <= Math.Min(cz + r, z1); z++)
            {
                bool edge = z == cz - r || z == cz + r;
                if (edge)
                {
                    for (int x = Math.Max(cx - r, x0); x <= Math.Min(cx + r, x1); x++) Visit(z * _width + x, self, agents, position, reach2);
                }
                else
                {
                    if (cx - r >= x0) Visit(z * _width + cx - r, self, agents, position, reach2);
                    if (cx + r <= x1 && r > 0) Visit(z * _width + cx + r, self, agents, position, reach2);
                }
            }
            // Whatever lies in the rings further out stood at least this far away.
            float beyond = r * _cell;
            if (_bestCount == MaxNeighbours && _bestDistance[MaxNeighbours - 1] <= beyond * beyond) break;
        }
        Array.Sort(_best, 0, _bestCount);
        for (int i = 0; i < _bestCount; i++) into.Add(agents[_best[i]]);
        return into;
    }

    private void Visit(int cell, NavMeshAgent? self, List<NavMeshAgent> agents, Vector3 position, float reach2)
    {
        for (int k = _start[cell], end = _start[cell + 1]; k < end; k++)
        {
            int i = _order[k];
            if (i >= agents.Count || i >= _count) continue;
            float dx = _x[i] - position.X, dz = _z[i] - position.Z;
            float d2 = dx * dx + dz * dz;
            if (!(d2 <= reach2)) continue;
            // Once the room is full, one no nearer than the farthest kept is passed over without a look at who it is.
            if (_bestCount == MaxNeighbours && !Before(d2, i, _bestDistance[MaxNeighbours - 1], _best[MaxNeighbours - 1])) continue;
            if (ReferenceEquals(agents[i], self)) continue;
            Keep(i, d2);
        }
    }

    // Into the nearest-first list, dropping its farthest when full.
    private void Keep(int index, float d2)
    {
        int at = _bestCount;
        if (at == MaxNeighbours)
        {
            if (!Before(d2, index, _bestDistance[at - 1], _best[at - 1])) return;
            at--;
        }
        else _bestCount++;
        while (at > 0 && Before(d2, index, _bestDistance[at - 1], _best[at - 1]))
        {
            _best[at] = _best[at - 1];
            _bestDistance[at] = _bestDistance[at - 1];
            at--;
        }
        _best[at] = index;
        _bestDistance[at] = d2;
    }

    private static bool Before(float d2, int index, float otherD2, int otherIndex) => d2 < otherD2 || (d2 == otherD2 && index < otherIndex);
}
