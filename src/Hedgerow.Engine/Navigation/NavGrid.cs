/*
 * Lays a rectangle of ground out as square cells and answers where an agent can stand, whether two
 * spots are joined, and which way to walk between them. Obstacles live in two layers: a static one
 * that persists, and a live one that every query reads. NavWorld.Refresh drives the live layer in
 * a fixed order: BeginRebuild, MarkDynamic per obstacle, EndRebuild, which relabels the joined
 * areas. FindPath tests those labels, then tries a straight line, and only then runs A* and
 * straightens the result. Searches and relabelling share scratch arrays on the instance, so calls
 * on one grid must not overlap.
 */
using System.Numerics;

namespace Hedgerow.Engine.Navigation;

/// <summary>A flat walkable grid over a level's ground: cells blocked by obstacles (grown by the agent radius), A* and path smoothing.</summary>
public sealed class NavGrid
{
    /// <summary>
    /// Read in pairs with Dz. The order matters: entries 0 to 3 are the straight steps, which the
    /// flood fill uses alone, and 4 to 7 are the diagonals, which AStar recognises by d &gt;= 4.
    /// </summary>
    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];
    private const float Diagonal = 1.41421356f;

    private readonly bool[] _staticBlocked;
    private readonly bool[] _blocked;
    /// <summary>
    /// Label of the joined area a free cell belongs to, counted from 1; 0 marks a blocked cell.
    /// </summary>
    private readonly int[] _region;
    private readonly float[] _g;
    private readonly int[] _parent;
    /// <summary>
    /// A cell's _g, _f, _parent, _closed and _heapIndex mean something only while its stamp equals
    /// _search. A new search therefore needs no clearing of the arrays.
    /// </summary>
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    /// <summary>
    /// Binary min-heap of cell indices ordered by _f. RebuildRegions borrows it as a plain stack.
    /// </summary>
    private readonly int[] _heap;
    /// <summary>
    /// Where a cell sits in _heap, or -1 when it is not queued; every move within the heap must
    /// keep it in step.
    /// </summary>
    private readonly int[] _heapIndex;
    private readonly float[] _f;
    private int[] _rawPath;
    private int _search;
    private int _heapCount;

    /// <summary>Builds an empty grid covering min..max on the ground plane at the given height.</summary>
    public NavGrid(Vector2 min, Vector2 max, float height, float cellSize = 0.25f, float agentRadius = 0.35f)
    {
        // Written as a negated test so that NaN falls back to the default as well as zero and
        // negatives.
        if (!(cellSize > 0f)) cellSize = 0.25f;
        if (max.X < min.X) (min.X, max.X) = (max.X, min.X);
        if (max.Y < min.Y) (min.Y, max.Y) = (max.Y, min.Y);
        Origin = min;
        Height = height;
        CellSize = cellSize;
        AgentRadius = MathF.Max(0f, agentRadius);
        // Rounded up, so the grid may reach past max: 10.1 m at 0.25 m gives 40.4, hence 41 cells
        // covering 10.25 m. An empty rectangle still gets one cell.
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        int n = Width * Depth;
        _staticBlocked = new bool[n];
        _blocked = new bool[n];
        _region = new int[n];
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapIndex = new int[n];
        _rawPath = new int[256];
        RebuildRegions();
    }

    /// <summary>
    /// The corner with the lowest coordinates; its Y holds world Z, not height.
    /// </summary>
    public Vector2 Origin { get; }
    public float Height { get; }
    public float CellSize { get; }
    /// <summary>How far obstacles are grown so an agent's centre keeps clear of them.</summary>
    public float AgentRadius { get; }
    public int Width { get; }
    public int Depth { get; }
    public int CellCount => Width * Depth;

    /// <summary>Blocks the cells under an explicit box (its ground footprint, turned by yaw degrees), grown by the agent radius; kept across rebuilds.</summary>
    public void AddStaticObstacle(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        MarkBox(_staticBlocked, center, size, yawDegrees);
        // Drops dynamic marks from the live layer until the next rebuild. Region labels are not
        // touched here; EndRebuild brings them into line, as happens when the grid goes through
        // NavWorld.SetGrid.
        Array.Copy(_staticBlocked, _blocked, _blocked.Length);
    }

    /// <summary>Starts a rebuild of the dynamic layer: every cell as the static layer has it.</summary>
    internal void BeginRebuild() => Array.Copy(_staticBlocked, _blocked, _blocked.Length);

    /// <summary>
    /// Belongs between BeginRebuild and EndRebuild, since the region labels do not follow the new
    /// marks until the latter runs.
    /// </summary>
    internal void MarkDynamic(Vector3 center, Vector3 size, float yawDegrees) => MarkBox(_blocked, center, size, yawDegrees);

    internal void EndRebuild() => RebuildRegions();

    private void MarkBox(bool[] target, Vector3 center, Vector3 size, float yawDegrees)
    {
        float hx = MathF.Abs(size.X) * 0.5f + AgentRadius;
        float hz = MathF.Abs(size.Z) * 0.5f + AgentRadius;
        float yaw = yawDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(yaw);
        float s = MathF.Sin(yaw);
        // Footprint corners bound the cells to test.
        float ex = MathF.Abs(c) * hx + MathF.Abs(s) * hz;
        float ez = MathF.Abs(s) * hx + MathF.Abs(c) * hz;
        // A box wholly outside the grid leaves the lower bound above the upper one, so the loops
        // do nothing.
        int x0 = Math.Max(0, (int)MathF.Floor((center.X - ex - Origin.X) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((center.X + ex - Origin.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((center.Z - ez - Origin.Y) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((center.Z + ez - Origin.Y) / CellSize));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Only the cell's centre is tested, so a cell the grown box merely clips stays
                // free.
                float px = Origin.X + (x + 0.5f) * CellSize - center.X;
                float pz = Origin.Y + (z + 0.5f) * CellSize - center.Z;
                // Into the box's frame: a yaw turns +Z towards +X in the left-handed frame.
                float lx = c * px - s * pz;
                // With a yaw of 90 degrees (c = 0, s = 1), a cell 1 m towards world +X gets lx = 0
                // and lz = 1, so it is measured against the box's Z half-size.
                float lz = s * px + c * pz;
                if (MathF.Abs(lx) <= hx && MathF.Abs(lz) <= hz) target[z * Width + x] = true;
            }
        }
    }

    /// <summary>
    /// Spreads in four directions although AStar moves in eight. The labels still agree with it,
    /// because a diagonal step needs both side cells free and could be walked as two straight
    /// steps.
    /// </summary>
    private void RebuildRegions()
    {
        Array.Fill(_region, 0);
        int next = 0;
        int n = CellCount;
        for (int start = 0; start < n; start++)
        {
            if (_blocked[start] || _region[start] != 0) continue;
            next++;
            // Flood fill with the heap array as the stack.
            int top = 0;
            _heap[top++] = start;
            _region[start] = next;
            while (top > 0)
            {
                int cell = _heap[--top];
                int cx = cell % Width;
                int cz = cell / Width;
                for (int d = 0; d < 4; d++)
                {
                    int nx = cx + Dx[d];
                    int nz = cz + Dz[d];
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                    int ni = nz * Width + nx;
                    if (_blocked[ni] || _region[ni] != 0) continue;
                    // Labelled on pushing rather than popping, so a cell enters the stack once and
                    // an array of CellCount entries is enough.
                    _region[ni] = next;
                    _heap[top++] = ni;
                }
            }
        }
    }

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    /// <summary>The cell under a world point, clamped into the grid.</summary>
    public int CellOf(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - Origin.Y) / CellSize), 0, Depth - 1);
        return z * Width + x;
    }

    /// <summary>
    /// Height is ignored and the far edges count as inside; CellOf clamps a point lying exactly
    /// there into the last cell.
    /// </summary>
    public bool Contains(Vector3 p) =>
        p.X >= Origin.X && p.Z >= Origin.Y && p.X <= Origin.X + Width * CellSize && p.Z <= Origin.Y + Depth * CellSize;

    /// <summary>The centre of a cell on the ground.</summary>
    public Vector3 CellCenter(int cell) =>
        new(Origin.X + (cell % Width + 0.5f) * CellSize, Height, Origin.Y + (cell / Width + 0.5f) * CellSize);

    public bool IsBlocked(int cell) => _blocked[cell];

    /// <summary>Whether a world point is inside the grid on a free cell.</summary>
    public bool IsWalkable(Vector3 p) => Contains(p) && !_blocked[CellOf(p)];

    /// <summary>Whether two cells are joined by free ground.</summary>
    public bool Connected(int a, int b) => !_blocked[a] && !_blocked[b] && _region[a] == _region[b];

    /// <summary>The nearest walkable point within maxDistance of p (on the ground), or false.</summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 result)
    {
        // On failure the caller gets its own point back unchanged, so the return value has to be
        // checked.
        result = p;
        if (Contains(p))
        {
            int c = CellOf(p);
            if (!_blocked[c])
            {
                result = new Vector3(p.X, Height, p.Z);
                return true;
            }
        }
        if (!(maxDistance > 0f)) return false;
        // Not clamped, so a point off the grid searches around where it really is and can still
        // find a cell near the edge.
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        // Only sizes the search window: 1 m at 0.25 m cells gives 5, an 11 by 11 block. The limit
        // itself is applied after the loop, to the distance to the best cell's centre.
        int reach = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        float best = float.MaxValue;
        int bestCell = -1;
        for (int z = cz - reach; z <= cz + reach; z++)
        {
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                if (!InBounds(x, z)) continue;
                int i = z * Width + x;
                if (_blocked[i]) continue;
                var cc = CellCenter(i);
                float d = (cc.X - p.X) * (cc.X - p.X) + (cc.Z - p.Z) * (cc.Z - p.Z);
                if (d < best)
                {
                    best = d;
                    bestCell = i;
                }
            }
        }
        if (bestCell < 0 || MathF.Sqrt(best) > maxDistance) return false;
        result = CellCenter(bestCell);
        return true;
    }

    /// <summary>Whether the straight ground segment a..b crosses only free cells.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize;
        float az = (a.Z - Origin.Y) / CellSize;
        float bx = (b.X - Origin.X) / CellSize;
        float bz = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(ax);
        int z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx);
        int ez = (int)MathF.Floor(bz);
        float dx = bx - ax;
        float dz = bz - az;
        int sx = Math.Sign(dx);
        int sz = Math.Sign(dz);
        // Distances here are fractions of the whole segment: tdx is the share needed to cross one
        // cell in X, tmx the share at which the next X boundary is met. From ax = 0.5 to bx = 2.5,
        // tdx is 0.5 and boundaries come at 0.25 and 0.75. MaxValue keeps an axis without movement
        // from being stepped.
        float tdx = sx == 0 ? float.MaxValue : MathF.Abs(1f / dx);
        float tdz = sz == 0 ? float.MaxValue : MathF.Abs(1f / dz);
        float tmx = sx == 0 ? float.MaxValue : (sx > 0 ? (x + 1 - ax) : (ax - x)) * tdx;
        float tmz = sz == 0 ? float.MaxValue : (sz > 0 ? (z + 1 - az) : (az - z)) * tdz;
        // Ends the walk if rounding carries it past the end cell; the answer is then "no sight".
        int guard = Width + Depth + 4;
        while (guard-- > 0)
        {
            if (!InBounds(x, z) || _blocked[z * Width + x]) return false;
            if (x == ex && z == ez) return true;
            // The tolerance catches near misses of a corner. Requiring both side cells matches
            // AStar's diagonal rule, so smoothing cannot slip through a gap the search refused.
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner: both side cells must be free too.
                if (!InBounds(x + sx, z) || _blocked[z * Width + x + sx]) return false;
                if (!InBounds(x, z + sz) || _blocked[(z + sz) * Width + x]) return false;
                x += sx;
                z += sz;
                tmx += tdx;
                tmz += tdz;
            }
            else if (tmx < tmz)
            {
                x += sx;
                tmx += tdx;
            }
            else
            {
                z += sz;
                tmz += tdz;
            }
        }
        return false;
    }

    /// <summary>Finds a smoothed path from start to end (both walkable); writes its corners after the start into corners. Returns the corner count, or -1 when unreachable.</summary>
    public int FindPath(Vector3 start, Vector3 end, ref Vector3[] corners)
    {
        int s = CellOf(start);
        int e = CellOf(end);
        // Saves AStar from exhausting a whole area in vain. Corners is not written before either
        // -1 return, which lets an agent keep its old path.
        if (!Connected(s, e)) return -1;
        if (LineOfSight(start, end))
        {
            EnsureCapacity(ref corners, 1);
            corners[0] = end;
            return 1;
        }
        int rawCount = AStar(s, e);
        if (rawCount < 0) return -1;

        // String pulling: from each kept point, jump to the furthest raw cell still in sight.
        int count = 0;
        var from = start;
        int i = 0;
        while (i < rawCount)
        {
            if (LineOfSight(from, end)) break;
            // Cell i is accepted without a sight test, so each pass advances at least one cell and
            // the loop ends. If cells 1 to 5 are in sight and 6 is not, the corner is cell 5 and i
            // becomes 6.
            int j = i;
            while (j + 1 < rawCount && LineOfSight(from, CellCenter(_rawPath[j + 1]))) j++;
            var p = CellCenter(_rawPath[j]);
            EnsureCapacity(ref corners, count + 1);
            corners[count++] = p;
            from = p;
            i = j + 1;
        }
        EnsureCapacity(ref corners, count + 1);
        corners[count++] = end;
        return count;
    }

    private static void EnsureCapacity(ref Vector3[] corners, int n)
    {
        // Grows by at least doubling and never shrinks, so entries beyond the returned count are
        // leftovers.
        if (corners.Length >= n) return;
        Array.Resize(ref corners, Math.Max(n, corners.Length * 2));
    }

    private int AStar(int start, int goal)
    {
        _search++;
        // Stamps restart before the counter can overflow; it resumes at 1 because 0 is the cleared
        // value.
        if (_search == int.MaxValue)
        {
            Array.Fill(_stamp, 0);
            _search = 1;
        }
        _heapCount = 0;
        int gx = goal % Width;
        int gz = goal / Width;
        Touch(start);
        _g[start] = 0f;
        _f[start] = Heuristic(start % Width, start / Width, gx, gz);
        _parent[start] = -1;
        Push(start);
        while (_heapCount > 0)
        {
            int cur = Pop();
            // Tested on leaving the heap, not on first being reached, when a cheaper way in could
            // still turn up.
            if (cur == goal) return BuildRaw(start, goal);
            _closed[cur] = true;
            int cx = cur % Width;
            int cz = cur / Width;
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + Dx[d];
                int nz = cz + Dz[d];
                if (!InBounds(nx, nz)) continue;
                int ni = nz * Width + nx;
                if (_blocked[ni]) continue;
                // No cutting a blocked corner.
                if (d >= 4 && (_blocked[cz * Width + nx] || _blocked[nz * Width + cx])) continue;
                bool seen = _stamp[ni] == _search;
                if (seen && _closed[ni]) continue;
                float g = _g[cur] + (d >= 4 ? Diagonal : 1f);
                if (seen && g >= _g[ni]) continue;
                if (!seen) Touch(ni);
                _g[ni] = g;
                // Must be set before SiftUp or Push, which order by it. A queued cell gets here
                // only with a lower cost, so it can only move up.
                _f[ni] = g + Heuristic(nx, nz, gx, gz);
                _parent[ni] = cur;
                if (_heapIndex[ni] >= 0) SiftUp(_heapIndex[ni]);
                else Push(ni);
            }
        }
        return -1;
    }

    private void Touch(int i)
    {
        _stamp[i] = _search;
        _closed[i] = false;
        _heapIndex[i] = -1;
    }

    /// <summary>
    /// Cost on an open grid: for offsets 3 and 5, three diagonals and two straights, 5 + 0.414 * 3
    /// = 6.24. Obstacles only add to that, so it does not overestimate, and closed cells need no
    /// reopening.
    /// </summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx);
        int dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    /// <summary>
    /// Follows parents back from the goal twice, once to count and once to fill from the end,
    /// giving walking order. The start cell is left out, so start equal to goal yields 0.
    /// </summary>
    private int BuildRaw(int start, int goal)
    {
        int n = 0;
        for (int c = goal; c != start && c >= 0; c = _parent[c]) n++;
        if (_rawPath.Length < n) _rawPath = new int[Math.Max(n, _rawPath.Length * 2)];
        int k = n;
        for (int c = goal; c != start && c >= 0; c = _parent[c]) _rawPath[--k] = c;
        return n;
    }

    private void Push(int cell)
    {
        _heap[_heapCount] = cell;
        _heapIndex[cell] = _heapCount;
        SiftUp(_heapCount++);
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry fills the root and then sinks to its place.
    /// </summary>
    private int Pop()
    {
        int top = _heap[0];
        _heapIndex[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_f[_heap[p]] <= f) break;
            _heap[i] = _heap[p];
            _heapIndex[_heap[i]] = i;
            i = p;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        while (true)
        {
            int l = i * 2 + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            // The smaller child must rise, or it would end up below its larger sibling and break
            // the heap order.
            int m = r < _heapCount && _f[_heap[r]] < _f[_heap[l]] ? r : l;
            if (_f[_heap[m]] >= f) break;
            _heap[i] = _heap[m];
            _heapIndex[_heap[i]] = i;
            i = m;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }
}
