using System.Numerics;
using Atelier.Engine;
using RlColor = Raylib_cs.Color;

namespace Atelier.Desktop;

/// <summary>
/// Conversions from the engine's left-handed world (y up, +z forward) to raylib's right-handed one:
/// the z axis is mirrored. Meshes are uploaded mirrored, so an object's placement becomes F·M·F with
/// F = diag(1, 1, -1).
/// </summary>
internal static class Space
{
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine placement (row vectors, as System.Numerics) as raylib's model matrix.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m)
    {
        // F·M·F negates every entry with exactly one index on the z axis.
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        m.M43 = -m.M43;
        // raylib keeps its matrices for column vectors: hand it the transpose.
        return Matrix4x4.Transpose(m);
    }

    public static RlColor ToRaylib(Color c)
    {
        var b = (Color32)c;
        return new RlColor(b.r, b.g, b.b, b.a);
    }
}
