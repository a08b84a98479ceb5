using System.Numerics;

namespace Atelier.Engine.World;

/// <summary>The shapes a <see cref="Renderer"/> can draw, sized as in the common engines.</summary>
public enum PrimitiveType
{
    /// <summary>1 × 1 × 1, centred.</summary>
    Cube,
    /// <summary>10 × 10 on the XZ plane, facing +y.</summary>
    Plane,
    /// <summary>1 × 1 on the XY plane, facing -z (a camera looking along +z sees its front).</summary>
    Quad,
    /// <summary>Radius 0.5, height 2 (y from -1 to 1).</summary>
    Cylinder,
    /// <summary>Radius 0.5.</summary>
    Sphere,
    /// <summary>Radius 0.5, height 2 including the rounded ends.</summary>
    Capsule,
}

/// <summary>
/// Triangles of one primitive in the object's local space (y up, left-handed). Texture coordinates
/// have (0, 0) at the image's bottom left. A triangle (a, b, c) faces the way cross(b - a, c - a)
/// points, so a host with the opposite handedness reverses each triangle when it uploads.
/// </summary>
public sealed class MeshData
{
    internal MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Triangles = triangles;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        foreach (var p in positions)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    public IReadOnlyList<Vector3> Positions { get; }
    public IReadOnlyList<Vector3> Normals { get; }
    public IReadOnlyList<Vector2> Uvs { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles { get; }

    public Bounds bounds { get; }

    static readonly MeshData[] Cache = new MeshData[Enum.GetValues<PrimitiveType>().Length];

    /// <summary>The shared, never-changing mesh of a primitive.</summary>
    public static MeshData Get(PrimitiveType type)
    {
        var i = (int)type;
        if ((uint)i >= (uint)Cache.Length) throw new ArgumentOutOfRangeException(nameof(type), $"{type} is not a primitive");
        return Cache[i] ??= type switch
        {
            PrimitiveType.Cube => BuildCube(),
            PrimitiveType.Plane => BuildPlane(),
            PrimitiveType.Quad => BuildQuad(),
            PrimitiveType.Cylinder => BuildCylinder(),
            PrimitiveType.Sphere => BuildSphere(),
            PrimitiveType.Capsule => BuildCapsule(),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
    }

    sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            P.Add(p);
            N.Add(n);
            T.Add(uv);
            return P.Count - 1;
        }

        /// <summary>Adds a triangle turned so that it faces along its vertices' normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            var facing = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (Vector3.Dot(facing, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            I.Add(a);
            I.Add(b);
            I.Add(c);
        }

        /// <summary>A quad a-b-c-d (in order around its edge) as two triangles.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// A flat rectangle facing <paramref name="normal"/>, <paramref name="right"/> and <paramref name="up"/>
        /// as seen from in front, so that its image reads upright and unmirrored from there.
        /// </summary>
        public void Face(Vector3 center, Vector3 normal, Vector3 right, Vector3 up)
        {
            var bl = Vertex(center - right - up, normal, new Vector2(0, 0));
            var br = Vertex(center + right - up, normal, new Vector2(1, 0));
            var tr = Vertex(center + right + up, normal, new Vector2(1, 1));
            var tl = Vertex(center - right + up, normal, new Vector2(0, 1));
            Quad(bl, br, tr, tl);
        }

        /// <summary>
        /// A surface of revolution about y: rings of (radius, height, normal in the ring's plane), from
        /// the bottom up, each with its texture row <c>v</c>.
        /// </summary>
        public void Lathe(IReadOnlyList<(float Radius, float Y, Vector2 Normal, float V)> rings, int segments)
        {
            var start = P.Count;
            foreach (var ring in rings)
            {
                for (var s = 0; s <= segments; s++)
                {
                    var angle = s / (float)segments * MathF.Tau;
                    var (sin, cos) = MathF.SinCos(angle);
                    var n = new Vector3(cos * ring.Normal.X, ring.Normal.Y, sin * ring.Normal.X);
                    Vertex(new Vector3(cos * ring.Radius, ring.Y, sin * ring.Radius), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, new Vector2(1f - s / (float)segments, ring.V));
                }
            }
            var stride = segments + 1;
            for (var r = 0; r + 1 < rings.Count; r++)
            {
                for (var s = 0; s < segments; s++)
                {
                    var a = start + r * stride + s;
                    var b = a + 1;
                    var c = a + stride + 1;
                    var d = a + stride;
                    // Degenerate triangles at the poles are skipped.
                    if (rings[r].Radius > 1e-6f) Triangle(a, b, c);
                    if (rings[r + 1].Radius > 1e-6f) Triangle(a, c, d);
                }
            }
        }

        public void Disc(float y, float radius, Vector3 normal, int segments)
        {
            var centre = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            var first = P.Count;
            for (var s = 0; s <= segments; s++)
            {
                var (sin, cos) = MathF.SinCos(s / (float)segments * MathF.Tau);
                Vertex(new Vector3(cos * radius, y, sin * radius), normal, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
            }
            for (var s = 0; s < segments; s++) Triangle(centre, first + s, first + s + 1);
        }

        public MeshData Build() => new(P.ToArray(), N.ToArray(), T.ToArray(), I.ToArray());
    }

    static MeshData BuildCube()
    {
        var b = new Builder();
        const float h = 0.5f;
        b.Face(new Vector3(0, 0, -h), -Vector3.UnitZ, Vector3.UnitX * h, Vector3.UnitY * h);
        b.Face(new Vector3(0, 0, h), Vector3.UnitZ, -Vector3.UnitX * h, Vector3.UnitY * h);
        b.Face(new Vector3(h, 0, 0), Vector3.UnitX, Vector3.UnitZ * h, Vector3.UnitY * h);
        b.Face(new Vector3(-h, 0, 0), -Vector3.UnitX, -Vector3.UnitZ * h, Vector3.UnitY * h);
        b.Face(new Vector3(0, h, 0), Vector3.UnitY, Vector3.UnitX * h, Vector3.UnitZ * h);
        b.Face(new Vector3(0, -h, 0), -Vector3.UnitY, Vector3.UnitX * h, -Vector3.UnitZ * h);
        return b.Build();
    }

    static MeshData BuildPlane()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitX * 5, Vector3.UnitZ * 5);
        return b.Build();
    }

    static MeshData BuildQuad()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
        return b.Build();
    }

    const int Segments = 24;

    static MeshData BuildCylinder()
    {
        var b = new Builder();
        b.Lathe(new[] { (0.5f, -1f, Vector2.UnitX, 0f), (0.5f, 1f, Vector2.UnitX, 1f) }, Segments);
        b.Disc(1f, 0.5f, Vector3.UnitY, Segments);
        b.Disc(-1f, 0.5f, -Vector3.UnitY, Segments);
        return b.Build();
    }

    static MeshData BuildSphere()
    {
        var b = new Builder();
        const int rings = 16;
        var profile = new List<(float, float, Vector2, float)>();
        for (var r = 0; r <= rings; r++)
        {
            var lat = -MathF.PI / 2 + MathF.PI * r / rings;
            var (sin, cos) = MathF.SinCos(lat);
            profile.Add((0.5f * cos, 0.5f * sin, new Vector2(cos, sin), r / (float)rings));
        }
        b.Lathe(profile, Segments);
        return b.Build();
    }

    static MeshData BuildCapsule()
    {
        var b = new Builder();
        const int half = 8;
        var profile = new List<(float, float, Vector2, float)>();
        for (var r = 0; r <= half; r++)
        {
            var lat = -MathF.PI / 2 + MathF.PI / 2 * r / half;
            var (sin, cos) = MathF.SinCos(lat);
            var y = -0.5f + 0.5f * sin;
            profile.Add((0.5f * cos, y, new Vector2(cos, sin), (y + 1) / 2));
        }
        for (var r = 0; r <= half; r++)
        {
            var lat = MathF.PI / 2 * r / half;
            var (sin, cos) = MathF.SinCos(lat);
            var y = 0.5f + 0.5f * sin;
            profile.Add((0.5f * cos, y, new Vector2(cos, sin), (y + 1) / 2));
        }
        b.Lathe(profile, Segments);
        return b.Build();
    }
}
