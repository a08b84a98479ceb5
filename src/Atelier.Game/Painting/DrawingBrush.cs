using Atelier.Engine;

namespace Atelier.Game.Painting;

/// <summary>The current stamp: the current tool's stamp image scaled to the brush size, and its mirror.</summary>
public sealed class DrawingBrush
{
    public Texture2D? texture;
    public Texture2D? referenceTexture;
    public readonly DrawingPixels pixels = new();
    public string toolname = "";
    public int width;
    public int size;

    public void SetTexture(Texture2D newTexture)
    {
        texture = newTexture;
        width = newTexture.width;
        pixels.SetPixels(newTexture);
    }
}
