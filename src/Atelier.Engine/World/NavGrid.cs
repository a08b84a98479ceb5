/*
 * Turns a floor and the boxes standing on it into a map of free cells and finds walks across it.
 * Build fills the map, edge margin first and then blockers; afterwards nothing writes to it, so
 * NavSurface builds a new grid when its key changes. FindPath snaps both ends to free cells, tries
 * the straight line, and only then searches cell by cell and hands the result to Straighten.
 * Throughout, a Vector2 carries world x in X and world z in Y.
 */
using System.Numerics;

namespace Atelier.Engine.World;

/// <summary>
/// The walking grid of one floor: square cells, each free or blocked, where a cell is blocked when
/// a figure standing on its centre would come closer than the agent radius to an obstacle or the
/// floor's edge. Paths are A* over the cells (eight neighbours, no cutting of blocked corners),
/// then straightened wherever a straight line stays on free cells.
/// </summary>
internal sealed class NavGrid
{
    readonly float _minX, _minZ, _cell;
    /// <summary>
    /// Stored row by row: cell (x, z) sits at z * Width + x, and the search gets x back with %
    /// Width and z with / Width.
    /// </summary>
    readonly bool[] _free;

    public int Width { get; }
    public int Depth { get; }
    public float Y { get; }

    NavGrid(float minX, float minZ, float cell, int width, int depth, float y)
    {
        _minX = minX;
        _minZ = minZ;
        _cell = cell;
        Width = width;
        Depth = depth;
        Y = y;
        _free = new bool[width * depth];
    }

    public static NavGrid Build(NavSurface surface)
    {
        var area = surface.Area;
        // The lower bound keeps a zero or negative cellSize from reaching the divisions by the
        // cell side.
        var cell = MathF.Max(0.02f, surface.cellSize);
        // Rounding up lets a last, partly covered cell count, and the minimum of 1 gives even a
        // floor of no extent one cell.
        var width = Math.Clamp((int)MathF.Ceiling((area.MaxX - area.MinX) / cell), 1, 4096);
        var depth = Math.Clamp((int)MathF.Ceiling((area.MaxZ - area.MinZ) / cell), 1, 4096);
        var grid = new NavGrid(area.MinX, area.MinZ, cell, width, depth, area.Y);
        var r = MathF.Max(0, surface.agentRadius);
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                // With a floor from -5 to 5, cells of 0.25 and a radius of 0.4, the limit is -4.6:
                // centres at -4.875 and -4.625 are blocked and -4.375 is the first free one. The
                // 1e-4 slack keeps a centre lying exactly on the limit from being lost to
                // rounding.
                var c = grid.CentreOf(x, z);
                grid._free[z * width + x] = c.X >= area.MinX + r - 1e-4f && c.X <= area.MaxX - r + 1e-4f
                    && c.Y >= area.MinZ + r - 1e-4f && c.Y <= area.MaxZ - r + 1e-4f;
            }
        }
        foreach (var box in Blockers(surface, area.Y))
        {
            // The box grown by the radius limits which cells are visited; the loops clamp the
            // range because the box may reach past the floor.
            var (x0, z0) = grid.CellOf(new Vector2(box.min.X - r, box.min.Z - r));
            var (x1, z1) = grid.CellOf(new Vector2(box.max.X + r, box.max.Z + r));
            for (var z = Math.Max(0, z0); z <= Math.Min(depth - 1, z1); z++)
            {
                for (var x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
                {
                    var c = grid.CentreOf(x, z);
                    // Strict comparisons leave a centre exactly one radius away free. The growth
                    // is square, so beside a box's corner cells are blocked slightly beyond the
                    // radius.
                    if (c.X > box.min.X - r && c.X < box.max.X + r && c.Y > box.min.Z - r && c.Y < box.max.Z + r)
                        grid._free[z * width + x] = false;
                }
            }
        }
        return grid;
    }

    static IEnumerable<Bounds> Blockers(NavSurface surface, float floorY)
    {
        var own = surface.gameObject;
        // Only boxes overlapping the height band of a figure count. With the floor at 0, a step of
        // 0.05 and a height of 2, a box topping out at 0.05 is stepped over and one starting at 2
        // is walked under.
        bool Stands(Bounds b) => b.max.Y > floorY + surface.stepHeight && b.min.Y < floorY + surface.agentHeight;
        foreach (var o in WorldRegistry.Obstacles)
        {
            if (o.gameObject == own) continue;
            var b = o.worldBounds;
            if (Stands(b)) yield return b;
        }
        foreach (var rr in WorldRegistry.Renderers)
        {
            // An enabled NavObstacle on the same object replaces the renderer's box, so an
            // obstacle made smaller than its mesh keeps its own size.
            if (!rr.isStatic || rr.gameObject == own || rr.GetComponent<NavObstacle>() is { enabled: true }) continue;
            var b = rr.bounds;
            if (Stands(b)) yield return b;
        }
    }

    public Vector2 CentreOf(int x, int z) => new(_minX + (x + 0.5f) * _cell, _minZ + (z + 0.5f) * _cell);

    /// <summary>
    /// Floor, not a plain cast, sends a point just before the edge to -1 instead of 0. The result
    /// may lie outside the grid.
    /// </summary>
    public (int X, int Z) CellOf(Vector2 p) => ((int)MathF.Floor((p.X - _minX) / _cell), (int)MathF.Floor((p.Y - _minZ) / _cell));

    public bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    /// <summary>
    /// Outside counts as blocked. Inside must be tested first, since x == Width would otherwise
    /// read the next row.
    /// </summary>
    public bool IsFree(int x, int z) => Inside(x, z) && _free[z * Width + x];

    public bool IsFree(Vector2 p)
    {
        var (x, z) = CellOf(p);
        return IsFree(x, z);
    }

    public int FreeCount => _free.Count(f => f);

    /// <summary>True when every point of the segment lies on a free cell.</summary>
    public bool LineClear(Vector2 a, Vector2 b)
    {
        var length = Vector2.Distance(a, b);
        // Samples lie at most a quarter of a cell apart; at least one step avoids 0 / 0 when both
        // points coincide.
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (_cell * 0.25f)));
        for (var i = 0; i <= steps; i++)
            if (!IsFree(Vector2.Lerp(a, b, i / (float)steps))) return false;
        return true;
    }

    /// <summary>The free cell nearest to a cell (searching rings outwards), or null when none is free.</summary>
    public (int X, int Z)? NearestFree(int cx, int cz)
    {
        cx = Math.Clamp(cx, 0, Width - 1);
        cz = Math.Clamp(cz, 0, Depth - 1);
        if (IsFree(cx, cz)) return (cx, cz);
        var maxRing = Math.Max(Width, Depth);
        // The first ring holding a free cell wins, and squared distance decides only within that
        // ring.
        for (var ring = 1; ring <= maxRing; ring++)
        {
            (int, int)? best = null;
            var bestD = int.MaxValue;
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
                    var x = cx + dx;
                    var z = cz + dz;
                    if (!IsFree(x, z)) continue;
                    var d = dx * dx + dz * dz;
                    if (d < bestD)
                    {
                        bestD = d;
                        best = (x, z);
                    }
                }
            }
            if (best is not null) return best;
        }
        return null;
    }

    /// <summary>
    /// The corners of a walk from <paramref name="from"/> to <paramref name="to"/> on the XZ plane, or
    /// null when the floor has no free cell. A goal off the free cells is moved to the nearest free
    /// one; an unreachable goal gives a path to the reachable cell nearest to it (<paramref name="partial"/>).
    /// </summary>
    public List<Vector2>? FindPath(Vector2 from, Vector2 to, out bool partial)
    {
        partial = false;
        var (sx, sz) = CellOf(from);
        var (gx, gz) = CellOf(to);
        var start = NearestFree(sx, sz);
        var goalCell = NearestFree(gx, gz);
        if (start is null || goalCell is null) return null;
        // The exact target is kept when its cell is free. A blocked target becomes a cell centre,
        // which alone does not set partial.
        var goalPoint = IsFree(to) ? to : CentreOf(goalCell.Value.X, goalCell.Value.Z);
        if (LineClear(from, goalPoint)) return new List<Vector2> { from, goalPoint };

        var s = start.Value.Z * Width + start.Value.X;
        var g = goalCell.Value.Z * Width + goalCell.Value.X;
        var cost = new float[_free.Length];
        Array.Fill(cost, float.PositiveInfinity);
        var came = new int[_free.Length];
        Array.Fill(came, -1);
        var closed = new bool[_free.Length];
        var open = new PriorityQueue<int, float>();
        cost[s] = 0;
        open.Enqueue(s, Heuristic(s, g));
        var nearest = s;
        var nearestH = Heuristic(s, g);
        while (open.TryDequeue(out var current, out _))
        {
            // The queue cannot lower a priority, so a cheaper route enqueues its cell again and
            // the outdated entries are dropped here.
            if (closed[current]) continue;
            closed[current] = true;
            if (current == g)
            {
                nearest = g;
                break;
            }
            var h = Heuristic(current, g);
            // Remembers the expanded cell closest to the goal by estimate, where the path ends if
            // the goal is never reached.
            if (h < nearestH)
            {
                nearestH = h;
                nearest = current;
            }
            var cx = current % Width;
            var cz = current / Width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (!IsFree(nx, nz)) continue;
                    // A diagonal step needs both cells beside it free, or the walk would clip a
                    // blocked corner.
                    if (dx != 0 && dz != 0 && (!IsFree(cx + dx, cz) || !IsFree(cx, cz + dz))) continue;
                    var n = nz * Width + nx;
                    if (closed[n]) continue;
                    var step = dx != 0 && dz != 0 ? 1.41421356f : 1f;
                    var c = cost[current] + step;
                    if (c >= cost[n]) continue;
                    cost[n] = c;
                    came[n] = current;
                    open.Enqueue(n, c + Heuristic(n, g));
                }
            }
        }
        partial = nearest != g;
        var cells = new List<int>();
        // The start keeps -1 in came, which ends this walk back.
        for (var c = nearest; c != -1; c = came[c]) cells.Add(c);
        cells.Reverse();
        var raw = new List<Vector2>(cells.Count + 2) { from };
        foreach (var c in cells) raw.Add(CentreOf(c % Width, c / Width));
        if (!partial) raw[^1] = goalPoint;
        return Straighten(raw);
    }

    float Heuristic(int a, int b)
    {
        var dx = Math.Abs(a % Width - b % Width);
        var dz = Math.Abs(a / Width - b / Width);
        // Diagonal steps first, then straight ones: 5 by 2 cells gives 5 + 0.83 = 5.83. It never
        // exceeds the real cost, so a closed cell needs no second look.
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>Drops corners that a straight walk on free cells can skip.</summary>
    List<Vector2> Straighten(List<Vector2> raw)
    {
        var result = new List<Vector2> { raw[0] };
        var i = 0;
        while (i < raw.Count - 1)
        {
            // The next corner is taken untested, so the loop always advances, even when the walk
            // starts on a blocked cell.
            var next = i + 1;
            for (var j = i + 2; j < raw.Count; j++)
            {
                if (LineClear(raw[i], raw[j])) next = j;
                else break;
            }
            result.Add(raw[next]);
            i = next;
        }
        return result;
    }
}
