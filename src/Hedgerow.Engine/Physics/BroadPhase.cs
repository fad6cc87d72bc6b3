using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// A uniform grid over the colliders' cached world boxes in the ground plane, so a cast or an overlap tests only the
/// colliders in the cells it passes. A collider whose transform moves queues itself and is re-filed at the next query,
/// so queries still see every collider where it is now. Candidates come back in registration order, the order the
/// full list has, so ties and capped results match a test of every collider.
/// </summary>
internal sealed class BroadPhase
{
    internal const float CellSize = 2f;
    // A box spanning more cells than this (a floor, a wall along the level) is tested by every query instead.
    private const int MaxCellsPerCollider = 48;
    // The grid never grows past this many cells (a square of 512 m); a collider beyond it is tested by every query.
    private const int MaxCells = 1 << 16;
    private const int Margin = 8;
    // Room in a cell for a couple of soldiers' hitboxes (about fifteen each) standing or fallen together.
    private const int CellCapacity = 32;
    // Cell lists made ahead for the cells a fight's walkers and fallen come into, beyond those its colliders fill.
    private const int SpareCells = 64;
    // Widens every box and query a little, so a point on a cell's edge is found from either side.
    private const float Slack = 1e-3f;

    private static readonly Comparison<Collider> BySequence = (a, b) => a.broadSequence.CompareTo(b.broadSequence);

    private List<Collider>?[] _cells = [];
    private int _originX, _originZ, _width, _depth;
    private readonly List<Collider> _large = new();
    private readonly List<Collider> _moved = new();
    private readonly List<Collider> _candidates = new(64);
    // Lists of cells that emptied, handed to the next cell filled: colliders that walk about then cost nothing.
    private readonly Stack<List<Collider>> _spareCells = new(4 * SpareCells);
    private long _nextSequence;
    private int _stamp;

    internal int MovedCount => _moved.Count;
    /// <summary>The cells the grid spans now.</summary>
    internal (int X, int Z, int Width, int Depth) Extent => (_originX, _originZ, _width, _depth);

    internal void Add(Collider c)
    {
        c.broadSequence = _nextSequence++;
        c.broad = this;
        var t = c.transform;
        c.nextMoveWatcher = t.moveWatcher;
        t.moveWatcher = c;
        Queue(c);
    }

    internal void Remove(Collider c)
    {
        Unfile(c);
        var t = c.transform;
        if (ReferenceEquals(t.moveWatcher, c)) t.moveWatcher = c.nextMoveWatcher;
        else
        {
            for (var w = t.moveWatcher as Collider; w != null; w = w.nextMoveWatcher as Collider)
            {
                if (!ReferenceEquals(w.nextMoveWatcher, c)) continue;
                w.nextMoveWatcher = c.nextMoveWatcher;
                break;
            }
        }
        c.nextMoveWatcher = null;
        c.broad = null;
    }

    /// <summary>Marks a collider's box as possibly stale: its transform moved or its shape changed.</summary>
    internal void Queue(Collider c)
    {
        if (c.broadQueued) return;
        c.broadQueued = true;
        _moved.Add(c);
    }

    /// <summary>Re-files the colliders that moved since the last query.</summary>
    internal void Refresh()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.broadQueued = false;
            if (c.broad != this || !c.registered) continue;
            c.GetCachedWorldShape(out _, out var min, out var max);
            File(c, min, max);
        }
        _moved.Clear();
    }

    // Clamped first, so a query of any size (an endless radius, say) still names whole cells.
    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f) / CellSize);

    private void File(Collider c, Vector3 min, Vector3 max)
    {
        if (!IsFinite(min, max))
        {
            FileLarge(c);
            return;
        }
        int x0 = Cell(min.X - Slack), z0 = Cell(min.Z - Slack), x1 = Cell(max.X + Slack), z1 = Cell(max.Z + Slack);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider || !Cover(x0, z0, x1, z1))
        {
            FileLarge(c);
            return;
        }
        if (c.broadCells && !c.broadLarge && c.cellX0 == x0 && c.cellZ0 == z0 && c.cellX1 == x1 && c.cellZ1 == z1) return;
        Unfile(c);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                ref var cell = ref _cells[(z - _originZ) * _width + (x - _originX)];
                cell ??= _spareCells.Count > 0 ? _spareCells.Pop() : new List<Collider>(CellCapacity);
                cell.Add(c);
            }
        c.cellX0 = x0; c.cellZ0 = z0; c.cellX1 = x1; c.cellZ1 = z1;
        c.broadCells = true;
    }

    private void FileLarge(Collider c)
    {
        if (c.broadCells && c.broadLarge) return;
        Unfile(c);
        _large.Add(c);
        c.broadCells = true;
        c.broadLarge = true;
    }

    private void Unfile(Collider c)
    {
        if (!c.broadCells) return;
        if (c.broadLarge) _large.Remove(c);
        else
        {
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
                for (int x = c.cellX0; x <= c.cellX1; x++)
                {
                    ref var cell = ref _cells[(z - _originZ) * _width + (x - _originX)];
                    cell!.Remove(c);
                    if (cell.Count > 0) continue;
                    _spareCells.Push(cell);
                    cell = null;
                }
        }
        c.broadCells = false;
        c.broadLarge = false;
    }

    /// <summary>
    /// Grows the grid now to hold every box that would be filed into cells (a level's colliders, at load), and makes
    /// cell lists for the cells they fill and a few more for the cells a fight's walkers and fallen come into.
    /// </summary>
    internal void CoverAhead(Collider[] colliders)
    {
        var filled = new HashSet<(int, int)>();
        bool any = false;
        int x0 = 0, z0 = 0, x1 = 0, z1 = 0;
        for (int i = 0; i < colliders.Length; i++)
        {
            colliders[i].GetWorldShape(out var s);
            s.Bounds(out var min, out var max);
            if (!IsFinite(min, max)) continue;
            int cx0 = Cell(min.X - Slack), cz0 = Cell(min.Z - Slack), cx1 = Cell(max.X + Slack), cz1 = Cell(max.Z + Slack);
            if ((long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) > MaxCellsPerCollider) continue;
            if (!any) (x0, z0, x1, z1, any) = (cx0, cz0, cx1, cz1, true);
            else (x0, z0, x1, z1) = (Math.Min(x0, cx0), Math.Min(z0, cz0), Math.Max(x1, cx1), Math.Max(z1, cz1));
            for (int z = cz0; z <= cz1; z++)
                for (int x = cx0; x <= cx1; x++) filled.Add((x, z));
        }
        if (any) Cover(x0, z0, x1, z1);
        while (_spareCells.Count < filled.Count + SpareCells) _spareCells.Push(new List<Collider>(CellCapacity));
    }

    private static bool IsFinite(Vector3 min, Vector3 max) =>
        float.IsFinite(min.X) && float.IsFinite(min.Z) && float.IsFinite(max.X) && float.IsFinite(max.Z)
        && MathF.Abs(min.X) < 1e6f && MathF.Abs(min.Z) < 1e6f && MathF.Abs(max.X) < 1e6f && MathF.Abs(max.Z) < 1e6f;

    // Grows the grid to hold the cell range; false when that would pass the size limit.
    private bool Cover(int x0, int z0, int x1, int z1)
    {
        if (_width > 0 && x0 >= _originX && z0 >= _originZ && x1 < _originX + _width && z1 < _originZ + _depth) return true;
        int nx0 = _width > 0 ? Math.Min(_originX, x0 - Margin) : x0 - Margin;
        int nz0 = _width > 0 ? Math.Min(_originZ, z0 - Margin) : z0 - Margin;
        int nx1 = _width > 0 ? Math.Max(_originX + _width - 1, x1 + Margin) : x1 + Margin;
        int nz1 = _width > 0 ? Math.Max(_originZ + _depth - 1, z1 + Margin) : z1 + Margin;
        int w = nx1 - nx0 + 1, d = nz1 - nz0 + 1;
        if ((long)w * d > MaxCells) return false;
        // Cells get their lists when first filed into and give them back when they empty.
        var cells = new List<Collider>?[w * d];
        for (int z = 0; z < _depth; z++)
            for (int x = 0; x < _width; x++)
                cells[(z + _originZ - nz0) * w + (x + _originX - nx0)] = _cells[z * _width + x];
        _cells = cells;
        _originX = nx0; _originZ = nz0; _width = w; _depth = d;
        return true;
    }

    /// <summary>Every collider whose box, widened by the radius, may meet the segment from origin along dir (a unit vector) up to length.</summary>
    internal List<Collider> CastCandidates(Vector3 origin, Vector3 dir, float radius, float length)
    {
        Begin();
        if (_width > 0)
        {
            float grow = radius + Slack;
            // Clip the segment to the grid's area, so an endless ray walks only the cells that exist.
            float gx0 = _originX * CellSize - grow, gx1 = (_originX + _width) * CellSize + grow;
            float gz0 = _originZ * CellSize - grow, gz1 = (_originZ + _depth) * CellSize + grow;
            float t0 = 0f, t1 = length;
            if (Clip(origin.X, dir.X, gx0, gx1, ref t0, ref t1) && Clip(origin.Z, dir.Z, gz0, gz1, ref t0, ref t1))
                Walk(origin, dir, t0, t1, grow);
        }
        return Finish();
    }

    /// <summary>Every collider whose box may touch the sphere.</summary>
    internal List<Collider> OverlapCandidates(Vector3 centre, float radius)
    {
        Begin();
        if (_width > 0)
        {
            float grow = radius + Slack;
            Visit(Cell(centre.X - grow), Cell(centre.X + grow), Cell(centre.Z - grow), Cell(centre.Z + grow));
        }
        return Finish();
    }

    private void Begin()
    {
        Refresh();
        _candidates.Clear();
        if (++_stamp == int.MaxValue) _stamp = 1;
    }

    private List<Collider> Finish()
    {
        for (int i = 0; i < _large.Count; i++) Take(_large[i]);
        _candidates.Sort(BySequence);
        return _candidates;
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi && t0 <= t1;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // Column by column along x: the z the segment covers over the column's width, widened by grow, names its cells.
    private void Walk(Vector3 o, Vector3 d, float t0, float t1, float grow)
    {
        // A direction with no sideways part stays over one point of the ground, however long the segment.
        bool alongX = MathF.Abs(d.X) >= 1e-12f, alongZ = MathF.Abs(d.Z) >= 1e-12f;
        float xa = alongX ? o.X + d.X * t0 : o.X, xb = alongX ? o.X + d.X * t1 : o.X;
        int cx0 = Cell(MathF.Min(xa, xb) - grow), cx1 = Cell(MathF.Max(xa, xb) + grow);
        cx0 = Math.Max(cx0, _originX);
        cx1 = Math.Min(cx1, _originX + _width - 1);
        for (int cx = cx0; cx <= cx1; cx++)
        {
            float s0 = t0, s1 = t1;
            if (alongX)
            {
                float a = (cx * CellSize - grow - o.X) / d.X, b = ((cx + 1) * CellSize + grow - o.X) / d.X;
                if (a > b) (a, b) = (b, a);
                s0 = MathF.Max(s0, a);
                s1 = MathF.Min(s1, b);
                if (s0 > s1) continue;
            }
            float za = alongZ ? o.Z + d.Z * s0 : o.Z, zb = alongZ ? o.Z + d.Z * s1 : o.Z;
            Visit(cx, cx, Cell(MathF.Min(za, zb) - grow), Cell(MathF.Max(za, zb) + grow));
        }
    }

    private void Visit(int x0, int x1, int z0, int z1)
    {
        x0 = Math.Max(x0, _originX);
        z0 = Math.Max(z0, _originZ);
        x1 = Math.Min(x1, _originX + _width - 1);
        z1 = Math.Min(z1, _originZ + _depth - 1);
        for (int z = z0; z <= z1; z++)
        {
            int row = (z - _originZ) * _width - _originX;
            for (int x = x0; x <= x1; x++)
            {
                var cell = _cells[row + x];
                if (cell == null) continue;
                for (int i = 0; i < cell.Count; i++) Take(cell[i]);
            }
        }
    }

    private void Take(Collider c)
    {
        if (c.broadStamp == _stamp) return;
        c.broadStamp = _stamp;
        _candidates.Add(c);
    }
}
