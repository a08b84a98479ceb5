using System.Numerics;

namespace Atelier.Engine.World;

public enum LightType
{
    /// <summary>Parallel light along the object's +z, from infinitely far away.</summary>
    Directional,
    /// <summary>Light from the object's position, fading out at <see cref="Light.range"/>.</summary>
    Point,
}

/// <summary>
/// A light of the 3D world. Surfaces take simple diffuse light from it (brightness follows the
/// angle between the surface and the light) on top of the scene's ambient light.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float range = 10f;

    /// <summary>The direction the light travels (directional lights).</summary>
    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => WorldRegistry.Add(this);

    protected internal override void OnDisable() => WorldRegistry.Remove(this);
}
