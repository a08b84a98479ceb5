using System.Numerics;

namespace Atelier.Engine.World;

/// <summary>
/// Draws a primitive mesh with a material (texture and tint) at its object's placement. Each
/// renderer owns its material: a copy of the object gets a copy of the material, so retinting or
/// retexturing one copy leaves the others alone.
/// </summary>
public sealed class Renderer : Behaviour
{
    PrimitiveType _mesh = PrimitiveType.Cube;
    bool _isStatic;

    Material _material = new();

    public Material material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value), "a renderer needs a material");
    }

    public PrimitiveType mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            _mesh = value;
            if (_isStatic && isActiveAndEnabled) WorldRegistry.NavigationChanged();
        }
    }

    /// <summary>A static renderer is part of the room: walking figures go around it.</summary>
    public bool isStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            if (isActiveAndEnabled) WorldRegistry.NavigationChanged();
        }
    }

    /// <summary>Draw order among see-through renderers at the same distance; higher draws later.</summary>
    public int sortingOrder;

    /// <summary>The main texture of the material.</summary>
    public Texture2D? texture
    {
        get => material.mainTexture;
        set => material.mainTexture = value;
    }

    /// <summary>The tint of the material; alpha 0 hides the renderer.</summary>
    public Color color
    {
        get => material.color;
        set => material.color = value;
    }

    public MeshData meshData => MeshData.Get(_mesh);

    /// <summary>The world box around the mesh at its current placement.</summary>
    public Bounds bounds => Bounds.Transform(meshData.bounds, transform.localToWorldMatrix);

    /// <summary>True when the renderer draws something this frame: active, enabled and not fully transparent.</summary>
    public bool isVisible => isActiveAndEnabled && material.color.a > 0f;

    /// <summary>Creates an object that draws a primitive.</summary>
    public static Renderer Create(PrimitiveType type, string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<Renderer>();
        r.mesh = type;
        r.material.name = name;
        return r;
    }

    /// <summary>A primitive placed and sized in its parent's space, in one tint: the parts figures and rooms are made of.</summary>
    public static Renderer Create(PrimitiveType type, string name, Transform parent, Vector3 localPosition, Vector3 localScale, Color color)
    {
        var r = Create(type, name, parent);
        r.transform.localPosition = localPosition;
        r.transform.localScale = localScale;
        r.color = color;
        return r;
    }

    protected internal override void OnEnable() => WorldRegistry.Add(this);

    protected internal override void OnDisable() => WorldRegistry.Remove(this);

    protected internal override void OnCloned(Component source, Func<EngineObject?, EngineObject?> remap)
    {
        _material = new Material(((Renderer)source)._material);
    }

    /// <summary>The placement the host draws with (object to world, row vectors as in System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;
}
