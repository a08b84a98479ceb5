using System.Numerics;

namespace Atelier.Engine.World;

public enum NavPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>
/// Walks its object over the floor (<see cref="NavSurface"/>) to a destination, around obstacles.
/// The path is found at once when the destination is set; each Update moves the object along it
/// by game time: speeding up by <see cref="acceleration"/> to <see cref="speed"/>, slowing down
/// before the end when <see cref="autoBraking"/> is on, turning towards the way it walks by
/// <see cref="angularSpeed"/>, and stopping <see cref="stoppingDistance"/> short of the end.
/// With no floor in the scene the agent walks straight.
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

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        if (dt <= 0) return;
        if (!hasPath || isStopped)
        {
            _currentSpeed = 0;
            _velocity = Vector3.Zero;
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
        var moved = p - start;
        _velocity = dt > 0 ? moved / dt : Vector3.Zero;
        if (updatePosition) transform.position = p;
        if (updateRotation && moved.LengthSquared() > 1e-10f) TurnTowards(moved, dt);
        if (remainingDistance - stoppingDistance <= 1e-3f) Arrive();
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

    protected internal override void OnDisable()
    {
        _currentSpeed = 0;
        _velocity = Vector3.Zero;
    }
}
