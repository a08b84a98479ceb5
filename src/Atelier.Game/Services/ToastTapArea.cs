using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Services;

/// <summary>
/// Where the toast takes a tap (which dismisses its notice): all over its card, except where a
/// control lies under it — a panel's button, a slider, the canvas — whose click goes to that control.
/// A notice comes by itself and passes, so it must never take a click the player aimed at what they
/// are using; where only a panel's card or its dimmer lies under it, the tap is the toast's.
/// </summary>
public sealed class ToastTapArea : Image
{
    // The raycast asked from inside this hit test: the toast is not there for it.
    [ThreadStatic] static bool _asking;
    [ThreadStatic] static List<RaycastResult>? _under;

    public override bool Raycast(Vector2 screenPoint)
    {
        if (_asking) return false;
        var under = _under ??= new List<RaycastResult>();
        _asking = true;
        try
        {
            EventSystem.current.RaycastAll(screenPoint, under);
        }
        finally
        {
            _asking = false;
        }
        var toast = transform.parent ?? transform;
        foreach (var hit in under)
        {
            if (hit.gameObject is not { } below || below.transform.IsChildOf(toast)) continue;
            return !IsControl(below);
        }
        return true;
    }

    /// <summary>Whether a press on <paramref name="element"/> does something: a control that takes it, and is on.</summary>
    static bool IsControl(GameObject element)
    {
        var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(element)
                      ?? ExecuteEvents.GetEventHandler<IPointerDownHandler>(element)
                      ?? ExecuteEvents.GetEventHandler<IDragHandler>(element);
        if (handler is null) return false;
        return handler.GetComponent<Selectable>() is not { } control || control.IsInteractable();
    }
}
