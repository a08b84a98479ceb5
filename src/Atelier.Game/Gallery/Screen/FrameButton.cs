using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// The on-screen button over a wall frame. Its badge marks a frame that waits for a picture: it is
/// shown only while the frame is empty, so it never sits over a hung picture or the visitors
/// looking at one. Its tag at the frame's top says when the picture hung there is out of fashion,
/// as the buyers will find it: none of them will make an offer for it, the critic neither.
/// </summary>
public sealed class FrameButton : Behaviour
{
    public Picture? picture;
    public GameObject? badge;
    /// <summary>The "Out of fashion" tag, shown while the fashion dislikes the picture hung here.</summary>
    public GameObject? outOfFashion;

    /// <summary>How often the tag asks the fashion again, seconds of real time: a verdict is no news for a frame or two.</summary>
    public const float TagCheckSeconds = 0.2f;

    [NotCopied] double _tagCheckedAt = double.NegativeInfinity;

    protected override void LateUpdate()
    {
        if (!picture) return;
        var empty = !picture.HaveTexture();
        if (badge && badge.activeSelf != empty) badge.SetActive(empty);
        if (!outOfFashion) return;
        // An empty frame drops its tag at once; a hung picture's verdict is asked a few times a second.
        if (!empty && Time.unscaledTimeAsDouble - _tagCheckedAt < TagCheckSeconds) return;
        _tagCheckedAt = Time.unscaledTimeAsDouble;
        var disliked = !empty && TrendReasons.OutOfFashion(picture);
        if (outOfFashion.activeSelf != disliked) outOfFashion.SetActive(disliked);
    }
}
