using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

// The level's picture frames: the gallery's frames on the walls and the easel being painted.
public sealed partial class LevelController
{
    /// <summary>The frames on the walls that pictures are hung in.</summary>
    public List<Picture> pictureLinks = new();

    /// <summary>The easel's picture: the one being painted, of which the painter carries a copy to a frame.</summary>
    public Picture? mainPictureLink;
}
