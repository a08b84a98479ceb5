using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// Keeps a rectangle at one shape (width over height) in the room its parent leaves inside the
/// margins, as large as fits, against the room's left and top edges. The window can take any
/// size: the drawing area must keep the frames' shape, or a picture painted in a square window
/// would hang squashed.
/// </summary>
public sealed class AspectRatioKeeper : Behaviour
{
    public float aspect = 1;
    /// <summary>Margins from the parent's lower left and upper right corners, in its units.</summary>
    public Vector2 lowerLeft, upperRight;
    [NotCopied] (Vector2 Size, float Aspect, Vector2 LowerLeft, Vector2 UpperRight) _fittedTo = (new Vector2(-1), 0, default, default);

    protected override void Awake() => Fit();

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    /// <summary>Places the rectangle for its parent's present size and its own settings (nothing changes when neither did).</summary>
    public void Fit()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent || aspect <= 0) return;
        var size = parent.rect.size;
        if (_fittedTo == (size, aspect, lowerLeft, upperRight)) return;
        _fittedTo = (size, aspect, lowerLeft, upperRight);
        var room = Vector2.Max(size - lowerLeft - upperRight, Vector2.One);
        var width = MathF.Min(room.X, room.Y * aspect);
        var spare = room - new Vector2(width, width / aspect);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = lowerLeft + new Vector2(0, spare.Y);
        rt.offsetMax = -(upperRight + new Vector2(spare.X, 0));
    }
}
