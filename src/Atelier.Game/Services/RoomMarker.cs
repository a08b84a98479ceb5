using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;

namespace Atelier.Game.Services;

/// <summary>
/// Keeps a screen element over a point of the room as the main camera sees it, whatever the window's
/// size: the element is anchored at its parent's lower left corner and placed in the parent's units.
/// Behind the camera the element hides.
/// </summary>
public sealed class RoomMarker : Behaviour
{
    public Transform? target;
    /// <summary>Where over the target, in the target's own space.</summary>
    public Vector3 offset;
    /// <summary>The element that is shown and hidden; the marker itself stays on to follow.</summary>
    public GameObject? shown;

    protected override void LateUpdate()
    {
        if (!target || transform is not RectTransform rt || rt.parent is not RectTransform parent || Camera.main is not { } camera) return;
        var screen = camera.WorldToScreenPoint(target.TransformPoint(offset));
        if (shown) shown.SetActive(screen.Z > 0);
        var size = parent.rect.size;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(screen.X * size.X / Math.Max(1, Screen.width), screen.Y * size.Y / Math.Max(1, Screen.height));
    }
}
