namespace Atelier.Engine.World;

/// <summary>
/// How a renderer colours its mesh: the main texture times the tint colour, lit by the scene's
/// lights unless <see cref="lit"/> is off. A tint with alpha 0 draws nothing; alpha below 1 is
/// drawn see-through, after the solid objects.
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";
    public const string ColorName = "_Color";

    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material()
    {
    }

    /// <summary>A copy with the same textures (shared, not copied) and colours.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        mainTexture = source.mainTexture;
        color = source.color;
        lit = source.lit;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
    }

    public string name { get; set; } = "";

    public Texture2D? mainTexture { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>How many times the main texture repeats across the mesh, per axis; repeating needs a texture that wraps.</summary>
    public System.Numerics.Vector2 mainTextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Where in the main texture the mesh's texture coordinates start, after the scale: a part shows its share of a larger picture.</summary>
    public System.Numerics.Vector2 mainTextureOffset { get; set; }

    /// <summary>False draws the texture and tint at full brightness, whatever the lights.</summary>
    public bool lit { get; set; } = true;

    public Texture2D? GetTexture(string propertyName) =>
        propertyName == MainTextureName ? mainTexture : _textures.GetValueOrDefault(propertyName);

    public void SetTexture(string propertyName, Texture2D? texture)
    {
        if (propertyName == MainTextureName) mainTexture = texture;
        else _textures[propertyName] = texture;
    }

    public bool HasProperty(string propertyName) =>
        propertyName is MainTextureName or ColorName || _textures.ContainsKey(propertyName) || _colors.ContainsKey(propertyName);

    public Color GetColor(string propertyName) =>
        propertyName == ColorName ? color : _colors.GetValueOrDefault(propertyName, Color.white);

    public void SetColor(string propertyName, Color value)
    {
        if (propertyName == ColorName) color = value;
        else _colors[propertyName] = value;
    }

    public override string ToString() => $"Material {name} ({(mainTexture is null ? "no texture" : mainTexture.name)}, {color})";
}
