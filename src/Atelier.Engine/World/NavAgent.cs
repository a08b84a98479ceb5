using System.Numerics;

namespace Atelier.Engine.World;

public enum NavPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>
/// Walks its object over the floor (<see cref="NavSurface"/>) to a destination, around obstacles.
/// The path is found at once when the destination is set; each Update moves the object along it
/// by game time: speeding up by <see cref="acceleration"/> to <see cref="speed"/>, slowing down
/// before the end when <see cref="autoBraking"/> is on, turning towards the way it walks by
/// <see cref="angularSpeed"/>, and stopping <see cref="stoppingDistance"/> short of the end.
/// With no floor in the scene the agent walks straight. Agents keep apart (see
/// <see cref="avoidOthers"/>): a walker steers round a walker coming its way and never steps into
/// one nearer than their two <see cref="radius"/>, sliding round it instead; two figures that still
/// come closer each step aside by half, onto free floor only, and a standing figure so makes way for
/// one that walks up to it. A walker turned off its path finds its way again when the straight line
/// on would cross an obstacle.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed = 120f;

    public float stoppingDistance;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;

    /// <summary>True halts the agent where it is; the path is kept.</summary>
    public bool isStopped;

    /// <summary>The figure's own radius on the floor; two agents keep the sum of their radii apart.</summary>
    public float radius = 0.3f;

    /// <summary>Whether the agent keeps apart from the other agents that do.</summary>
    public bool avoidOthers = true;

    /// <summary>How far ahead a walker looks for walkers coming its way, in metres.</summary>
    const float LookAhead = 1.6f;

    [NotCopied] readonly List<Vector3> _corners = new();
    [NotCopied] int _nextCorner;
    [NotCopied] float _currentSpeed;
    [NotCopied] Vector3 _velocity;
    [NotCopied] Vector3 _destination;
    [NotCopied] bool _hasDestination;
    [NotCopied] NavPathStatus _status = NavPathStatus.PathInvalid;
    [NotCopied] (int, int, int, long)? _pathKey;

    public Vector3 destination
    {
        get => _hasDestination ? _destination : transform.position;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool hasPath => _nextCorner < _corners.Count;

    /// <summary>Paths are found at once, so none is ever pending.</summary>
    public bool pathPending => false;

    public NavPathStatus pathStatus => _status;

    public Vector3 velocity => _velocity;

    public Vector3 desiredVelocity => hasPath && !isStopped
        ? Flat(_corners[_nextCorner] - transform.position) is var d && d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) * speed : Vector3.Zero
        : Vector3.Zero;

    /// <summary>Distance left along the path; with no path, the straight distance to the last destination (0 if none).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return _hasDestination ? Flat(_destination - transform.position).Length() : 0f;
            var p = transform.position;
            var total = 0f;
            for (var i = _nextCorner; i < _corners.Count; i++)
            {
                total += Flat(_corners[i] - p).Length();
                p = _corners[i];
            }
            return total;
        }
    }

    /// <summary>The corners of the current path, from the agent's position to the end.</summary>
    public Vector3[] pathCorners
    {
        get
        {
            var list = new List<Vector3> { transform.position };
            for (var i = _nextCorner; i < _corners.Count; i++) list.Add(_corners[i]);
            return list.ToArray();
        }
    }

    /// <summary>Whether a figure may stand at <paramref name="point"/>: on free floor, or anywhere when the scene has no floor under it.</summary>
    public static bool IsWalkable(Vector3 point) => FindSurface(point) is not { } surface || surface.Grid.IsFree(Flat2(point));

    /// <summary>True when the agent stands over a floor (or when the scene has no floor at all).</summary>
    public bool isOnNavMesh => WorldRegistry.Surfaces.Count == 0 || FindSurface(transform.position) is { } s && s.Covers(transform.position);

    /// <summary>Finds a path to <paramref name="target"/> and starts walking; false when no path could be had.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsAlive) throw new InvalidOperationException($"{this} has been destroyed");
        _destination = target;
        _hasDestination = true;
        var from = transform.position;
        var surface = FindSurface(from);
        if (surface is null)
        {
            SetPath(new List<Vector2> { Flat2(from), Flat2(target) }, from.Y, NavPathStatus.PathComplete);
            _pathKey = null;
            return true;
        }
        var grid = surface.Grid;
        // The same goal cell on an unchanged grid keeps the path and only moves its end: a
        // follower that sets its destination every frame does not search every frame.
        var (gx, gz) = grid.CellOf(Flat2(target));
        var key = (gx, gz, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(grid), (long)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(surface));
        if (hasPath && _pathKey == key && _status == NavPathStatus.PathComplete && grid.IsFree(Flat2(target)))
        {
            _corners[^1] = new Vector3(target.X, from.Y, target.Z);
            return true;
        }
        var path = grid.FindPath(Flat2(from), Flat2(target), out var partial);
        if (path is null)
        {
            ClearPath();
            _status = NavPathStatus.PathInvalid;
            _pathKey = null;
            return false;
        }
        SetPath(path, from.Y, partial ? NavPathStatus.PathPartial : NavPathStatus.PathComplete);
        _pathKey = key;
        return true;
    }

    /// <summary>Forgets the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        ClearPath();
        _hasDestination = false;
        _pathKey = null;
    }

    /// <summary>Puts the agent somewhere at once, without walking; the path is dropped.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        ClearPath();
        _currentSpeed = 0;
        _velocity = Vector3.Zero;
        _pathKey = null;
        return true;
    }

    /// <summary>
    /// The longest stretch of game time one move covers. A slow frame is walked in several moves, so
    /// that a figure never takes a stride long enough to step into another before the two keep apart:
    /// the figures keep their spacing at any frame rate, as they do at 50 frames a second.
    /// </summary>
    public const float MaxMoveSeconds = 0.01f;

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        if (dt <= 0) return;
        var moves = Math.Min((int)MathF.Ceiling(dt / MaxMoveSeconds - 1e-4f), 64);
        for (var i = 0; i < moves; i++) Move(dt / moves);
    }

    void Move(float dt)
    {
        if (!hasPath || isStopped)
        {
            _currentSpeed = 0;
            _velocity = Vector3.Zero;
            // Standing, it still steps aside for a figure that comes too close.
            if (avoidOthers && updatePosition) transform.position = KeepApart(transform.position, Vector3.Zero, dt);
            return;
        }

        var left = remainingDistance - stoppingDistance;
        if (left <= 1e-3f)
        {
            Arrive();
            return;
        }
        var target = speed;
        if (autoBraking) target = MathF.Min(target, MathF.Sqrt(2 * MathF.Max(acceleration, 0.01f) * left));
        _currentSpeed = MathEx.MoveTowards(_currentSpeed, target, MathF.Max(acceleration, 0.01f) * dt);
        // Never creep: the last stretch is still walked at a useful pace.
        _currentSpeed = MathF.Max(_currentSpeed, MathF.Min(speed, 0.05f));
        var step = MathF.Min(_currentSpeed * dt, left);

        var p = transform.position;
        var start = p;
        while (step > 0 && _nextCorner < _corners.Count)
        {
            var corner = _corners[_nextCorner];
            var to = Flat(corner - p);
            var d = to.Length();
            if (d <= step)
            {
                p = new Vector3(corner.X, p.Y, corner.Z);
                step -= d;
                _nextCorner++;
            }
            else
            {
                p += to / d * step;
                step = 0;
            }
        }
        var onPath = p;
        if (avoidOthers)
        {
            p = Yield(start, p);
            p = KeepApart(p, onPath - start, dt);
        }
        var moved = p - start;
        _velocity = dt > 0 ? moved / dt : Vector3.Zero;
        if (updatePosition) transform.position = p;
        if (updateRotation && moved.LengthSquared() > 1e-10f) TurnTowards(moved, dt);
        if (remainingDistance - stoppingDistance <= 1e-3f)
        {
            Arrive();
            return;
        }
        // Turned off the path by the others, the straight way on to the next corner may cross
        // an obstacle's margin: the way is found again from here.
        if (updatePosition && hasPath && Flat2(p - onPath).LengthSquared() > 1e-10f && FindSurface(p)?.Grid is { } grid
            && grid.IsFree(Flat2(p)) && !grid.LineClear(Flat2(p), Flat2(_corners[_nextCorner])))
        {
            _pathKey = null;
            SetDestination(_destination);
        }
    }

    /// <summary>
    /// The walking step from <paramref name="start"/> to <paramref name="p"/>, cut so that it does
    /// not close in on another walking figure nearer than the two radii: the part of the step
    /// towards it turns into a slide round it, on the right of the way walked, so two figures
    /// meeting head on pass each other instead of pressing together. Standing figures are not
    /// yielded to; they make way (see <see cref="KeepApart"/>). A slide that would leave free floor
    /// goes round on the left instead, or is dropped, and a cut step that would leave it is not taken.
    /// </summary>
    Vector3 Yield(Vector3 start, Vector3 p)
    {
        var step = Flat2(p - start);
        var length = step.Length();
        if (length < 1e-6f) return p;
        var here = Flat2(start);
        var right = new Vector2(step.Y, -step.X) / length;
        var cut = step;
        var slide = Vector2.Zero;
        // By index: a list read through its interface would box an enumerator for every move.
        var agents = WorldRegistry.Agents;
        for (var a = 0; a < agents.Count; a++)
        {
            var other = agents[a];
            if (ReferenceEquals(other, this) || !other.avoidOthers || !other.isActiveAndEnabled || !other.hasPath || other.isStopped) continue;
            var away = here - Flat2(other.transform.position);
            var distance = away.Length();
            var apart = radius + other.radius;
            if (distance >= apart + length || distance < 1e-4f) continue;
            var normal = away / distance;
            var inward = -Vector2.Dot(cut, normal);
            var allowed = MathF.Max(0, distance - apart);
            if (inward <= allowed) continue;
            var dropped = inward - allowed;
            cut += normal * dropped;
            var tangent = new Vector2(normal.Y, -normal.X);
            if (Vector2.Dot(tangent, right) < 0) tangent = -tangent;
            slide += tangent * dropped;
        }
        if (cut == step) return p;
        var grid = FindSurface(start)?.Grid;
        // The tries on the stack: a frame walks every agent several times, so nothing is allocated here.
        ReadOnlySpan<Vector2> moves = [cut + slide, cut - slide, cut];
        foreach (var move in moves)
        {
            var to = here + (move.Length() > length ? Vector2.Normalize(move) * length : move);
            if (grid is null || grid.IsFree(to)) return new Vector3(to.X, p.Y, to.Y);
        }
        return start;
    }

    /// <summary>
    /// Where the agent goes instead of <paramref name="p"/> so as to keep apart from the others: half
    /// of each overlap with a figure closer than the two radii, and for a walker a sidestep from a
    /// walker ahead that is coming its way (to the side away from it, to the right when it is dead
    /// ahead). The correction is at most a brisk step per frame and never leaves free floor; pushed
    /// against an obstacle, the agent slides along it.
    /// </summary>
    Vector3 KeepApart(Vector3 p, Vector3 heading, float dt)
    {
        var push = Vector2.Zero;
        var here = Flat2(p);
        var walking = heading.LengthSquared() > 1e-10f;
        var forward = walking ? Vector2.Normalize(Flat2(heading)) : Vector2.Zero;
        var nearEnd = walking && remainingDistance - stoppingDistance < 1f;
        // By index: a list read through its interface would box an enumerator for every move.
        var agents = WorldRegistry.Agents;
        for (var a = 0; a < agents.Count; a++)
        {
            var other = agents[a];
            if (ReferenceEquals(other, this) || !other.avoidOthers || !other.isActiveAndEnabled) continue;
            var there = Flat2(other.transform.position);
            var away = here - there;
            var distance = away.Length();
            var apart = radius + other.radius;
            if (distance < apart)
            {
                // Two figures on one spot part along a fixed side, so they do not both stay put.
                var direction = distance > 1e-4f ? away / distance : SideOf(other);
                push += direction * (apart - distance) * 0.5f;
            }
            if (!walking || nearEnd || !other.hasPath) continue;
            var rel = there - here;
            var ahead = Vector2.Dot(rel, forward);
            if (ahead <= 0 || ahead > LookAhead) continue;
            // Coming this way: its heading has a part against this one's.
            if (Vector2.Dot(Flat2(other._velocity), forward) > 0.5f * other.speed) continue;
            var right = new Vector2(forward.Y, -forward.X);
            var lateral = Vector2.Dot(rel, right);
            if (MathF.Abs(lateral) > apart + 0.1f) continue;
            var side = lateral > 0.05f ? -1f : 1f;
            push += right * side * speed * dt * 0.6f * (1 - ahead / LookAhead);
        }
        if (push.LengthSquared() < 1e-12f) return p;
        var most = MathF.Max(speed, 1.5f) * dt;
        if (push.Length() > most) push = Vector2.Normalize(push) * most;
        var grid = FindSurface(p)?.Grid;
        // Pushed against a wall, it slides along it instead: sideways either way, then each axis alone.
        var sideways = new Vector2(push.Y, -push.X);
        ReadOnlySpan<Vector2> steps = [push, new Vector2(push.X, 0), new Vector2(0, push.Y), sideways, -sideways, (push + sideways) * 0.7f, (push - sideways) * 0.7f];
        foreach (var step in steps)
        {
            if (step.LengthSquared() < 1e-12f) continue;
            var to = here + step;
            if (grid is null || grid.IsFree(to)) return new Vector3(to.X, p.Y, to.Y);
        }
        return p;
    }

    /// <summary>A side that two agents on one spot agree on: the one enabled later steps to +x.</summary>
    Vector2 SideOf(NavAgent other)
    {
        var list = WorldRegistry.Agents;
        var later = IndexIn(list, this) > IndexIn(list, other);
        return new Vector2(later ? 1 : -1, 0);
    }

    static int IndexIn(IReadOnlyList<NavAgent> list, NavAgent agent)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], agent)) return i;
        return -1;
    }

    void Arrive()
    {
        ClearPath();
        _currentSpeed = 0;
        _velocity = Vector3.Zero;
    }

    void TurnTowards(Vector3 direction, float dt)
    {
        var want = MathEx.LookRotation(Flat(direction), Vector3.UnitY);
        var have = transform.rotation;
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(have, want)));
        var angle = 2f * MathF.Acos(dot) * MathEx.Rad2Deg;
        var maxTurn = angularSpeed * dt;
        transform.rotation = angle <= maxTurn || angle < 1e-3f ? want : Quaternion.Slerp(have, want, maxTurn / angle);
    }

    void SetPath(List<Vector2> path, float y, NavPathStatus status)
    {
        _corners.Clear();
        for (var i = 1; i < path.Count; i++) _corners.Add(new Vector3(path[i].X, y, path[i].Y));
        _nextCorner = 0;
        _status = status;
    }

    void ClearPath()
    {
        _corners.Clear();
        _nextCorner = 0;
    }

    static NavSurface? FindSurface(Vector3 p)
    {
        NavSurface? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var s in WorldRegistry.Surfaces)
        {
            if (!s.isActiveAndEnabled) continue;
            var a = s.Area;
            var dx = MathF.Max(0, MathF.Max(a.MinX - p.X, p.X - a.MaxX));
            var dz = MathF.Max(0, MathF.Max(a.MinZ - p.Z, p.Z - a.MaxZ));
            // Over a floor beats beside one; among floors below, the nearest in height wins.
            var score = (dx + dz) * 1000f + MathF.Abs(p.Y - a.Y);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static Vector2 Flat2(Vector3 v) => new(v.X, v.Z);

    protected internal override void OnEnable() => WorldRegistry.Add(this);

    protected internal override void OnDisable()
    {
        WorldRegistry.Remove(this);
        _currentSpeed = 0;
        _velocity = Vector3.Zero;
    }
}
