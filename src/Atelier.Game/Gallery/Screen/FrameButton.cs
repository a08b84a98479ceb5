using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// The on-screen button over a wall frame. Its badge marks a frame that waits for a picture: it is
/// shown only while the frame is empty, so it never sits over a hung picture or the visitors
/// looking at one.
/// </summary>
public sealed class FrameButton : Behaviour
{
    public Picture? picture;
    public GameObject? badge;

    protected override void LateUpdate()
    {
        if (!badge || !picture) return;
        var empty = !picture.HaveTexture();
        if (badge.activeSelf != empty) badge.SetActive(empty);
    }
}
