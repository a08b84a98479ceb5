using System.Numerics;

namespace Atelier.Engine.UI;

public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }

/// <summary>Called every frame on the selected object (an input field reads the keyboard here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }

public class BaseEventData
{
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public GameObject? selectedObject => EventSystem.current.currentSelectedGameObject;
}

/// <summary>What a raycast hit: the object and where.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector2 screenPosition;
    public int depth;
    public int sortingOrder;

    public readonly bool isValid => gameObject is not null;

    public override readonly string ToString() => gameObject is null ? "nothing" : $"{gameObject.name} at {screenPosition}";
}

/// <summary>The pointer's state as the handlers see it. Positions are screen pixels, bottom-left origin.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left, Right, Middle }

    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public InputButton button { get; set; } = InputButton.Left;

    /// <summary>Wheel notches this frame (y up positive).</summary>
    public Vector2 scrollDelta { get; set; }

    public int clickCount { get; set; }

    public float clickTime { get; set; }

    public bool dragging { get; set; }

    /// <summary>Whether a drag waits for the pointer to move past the drag threshold (a slider turns it off).</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool eligibleForClick { get; set; }

    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (handles press or click), if any.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object under the pointer when it was pressed, whether it handles anything or not.</summary>
    public GameObject? rawPointerPress { get; set; }

    public GameObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is inside, deepest first.</summary>
    public List<GameObject> hovered { get; } = new();

    public bool IsPointerMoving() => delta.LengthSquared() > 0;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0;

    public override string ToString() => $"pointer at {position}, pressed on {pointerPress?.name ?? "nothing"}, dragging {pointerDrag?.name ?? "nothing"}";
}

/// <summary>Sends an event to an object's handlers, or to the nearest object above that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every enabled handler of type T on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive) return false;
        var any = false;
        foreach (var c in target.GetComponents<T>())
        {
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            any = true;
            functor(c, data);
        }
        return any;
    }

    /// <summary>Sends the event to the nearest object (from <paramref name="root"/> up) that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, data, functor);
        return target;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.GetComponents<T>())
            if (c is not Behaviour b || b.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="root"/> up that handles T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t is not null; t = t.parent)
            if (t.IsAlive && CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
}
