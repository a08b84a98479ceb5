using Atelier.Engine;

namespace Atelier.Game.Painting;

/// <summary>What a layer needs of the canvas that owns it.</summary>
public interface IDrawingLayerOwner
{
    /// <summary>The image that stands for "no picture" in every frame; the first layer clear provides it.</summary>
    Texture2D? cleanTexture { get; set; }

    /// <summary>Clears the level's main picture, which shows the layers being painted.</summary>
    void ClearMainPicture();
}
