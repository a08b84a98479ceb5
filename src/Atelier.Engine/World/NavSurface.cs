using System.Numerics;

namespace Atelier.Engine.World;

/// <summary>
/// A walkable floor: a rectangle on the XZ plane at the object's height, centred on the object.
/// Figures with a <see cref="NavAgent"/> walk on it around the obstacles standing on it
/// (<see cref="NavObstacle"/>s and static <see cref="Renderer"/>s).
/// </summary>
public sealed class NavSurface : Behaviour
{
    /// <summary>Width (x) and depth (z) of the floor in world units; zero takes them from a renderer on the same object.</summary>
    public Vector2 size;

    /// <summary>Side of one walking cell; smaller follows the obstacles more closely and costs more.</summary>
    public float cellSize = 0.25f;

    /// <summary>How far a figure's centre keeps from obstacles and the floor's edge.</summary>
    public float agentRadius = 0.4f;

    /// <summary>Obstacles lower than this above the floor are stepped over; higher ones block.</summary>
    public float stepHeight = 0.05f;

    /// <summary>Obstacles starting higher than this above the floor are walked under.</summary>
    public float agentHeight = 2f;

    [NotCopied] NavGrid? _grid;
    [NotCopied] long _gridKey;
    [NotCopied] (int Frame, int Version) _keyCheckedAt = (-1, -1);

    protected internal override void OnEnable() => WorldRegistry.Add(this);

    protected internal override void OnDisable() => WorldRegistry.Remove(this);

    /// <summary>The floor's rectangle: min x, min z, max x, max z, and its height.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ, float Y) Area
    {
        get
        {
            var s = size;
            var centre = transform.position;
            var y = centre.Y;
            if (s.X <= 0 || s.Y <= 0)
            {
                if (GetComponent<Renderer>() is { } r)
                {
                    var b = r.bounds;
                    return (b.min.X, b.min.Z, b.max.X, b.max.Z, b.max.Y);
                }
                s = new Vector2(10, 10);
            }
            return (centre.X - s.X / 2, centre.Z - s.Y / 2, centre.X + s.X / 2, centre.Z + s.Y / 2, y);
        }
    }

    /// <summary>True when the point lies over the floor (within <paramref name="margin"/>).</summary>
    public bool Covers(Vector3 p, float margin = 0)
    {
        var a = Area;
        return p.X >= a.MinX - margin && p.X <= a.MaxX + margin && p.Z >= a.MinZ - margin && p.Z <= a.MaxZ + margin;
    }

    /// <summary>Forgets the walking grid, so that the next path sees moved obstacles.</summary>
    public void Rebuild()
    {
        _grid = null;
        _keyCheckedAt = (-1, -1);
    }

    internal NavGrid Grid
    {
        get
        {
            // Obstacles are looked at once per frame at most: agents that set their destination
            // every frame do not recompute every box every time.
            var now = (Time.frameCount, WorldRegistry.NavigationVersion);
            if (_grid is not null && now == _keyCheckedAt) return _grid;
            _keyCheckedAt = now;
            var key = GridKey();
            if (_grid is null || key != _gridKey)
            {
                _grid = NavGrid.Build(this);
                _gridKey = key;
            }
            return _grid;
        }
    }

    /// <summary>A fingerprint of everything the grid depends on: the floor, the obstacle set and their boxes.</summary>
    long GridKey()
    {
        var h = new HashCode();
        h.Add(WorldRegistry.NavigationVersion);
        h.Add(Area);
        h.Add(cellSize);
        h.Add(agentRadius);
        foreach (var o in WorldRegistry.Obstacles) h.Add(o.worldBounds);
        foreach (var r in WorldRegistry.Renderers)
            if (r.isStatic) h.Add(r.bounds);
        return h.ToHashCode();
    }
}

/// <summary>A box that walking figures go around. By default it fits a renderer on the same object.</summary>
public sealed class NavObstacle : Behaviour
{
    /// <summary>Centre of the box in the object's own space.</summary>
    public Vector3 center;

    /// <summary>Size of the box in the object's own space; zero takes the box of a renderer on the same object, else 1 × 1 × 1.</summary>
    public Vector3 size;

    protected internal override void OnEnable() => WorldRegistry.Add(this);

    protected internal override void OnDisable() => WorldRegistry.Remove(this);

    public Bounds worldBounds
    {
        get
        {
            if (size == Vector3.Zero && GetComponent<Renderer>() is { } r) return r.bounds;
            var local = new Bounds(center, size == Vector3.Zero ? Vector3.One : size);
            return Bounds.Transform(local, transform.localToWorldMatrix);
        }
    }
}
