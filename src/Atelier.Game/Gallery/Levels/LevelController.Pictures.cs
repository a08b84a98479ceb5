using Atelier.Game.Kit;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

// The level's picture frames: the gallery's frames on the walls and the easel being painted.
public sealed partial class LevelController
{
    /// <summary>The frames on the walls that pictures are hung in.</summary>
    public List<Picture> pictureLinks = new();

    /// <summary>The easel's picture: the one being painted, of which the painter carries a copy to a frame.</summary>
    public Picture? mainPictureLink;

    /// <summary>The wall frames that hold a picture.</summary>
    [Digested("hung", 40)]
    public int hungCount => pictureLinks.Count(f => f && f.HaveTexture());

    /// <summary>Every wall frame's layers and its record of how the picture was made, by the frame's place.</summary>
    [Digested("pixels", 51)]
    void DigestFrames(DigestHash hash)
    {
        for (var i = 0; i < pictureLinks.Count; i++)
        {
            var frame = pictureLinks[i];
            if (!frame) continue;
            foreach (var (name, renderer) in frame.pictureLayers)
                if (renderer && renderer.texture is { } image) hash.Add($"frame {i} {name}", image);
            if (frame.timelapse is { } timelapse) hash.Add($"frame {i} timelapse", timelapse);
        }
    }
}
