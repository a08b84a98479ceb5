using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// Routes the pointer and the keyboard to the UI. Each frame, after the input is read: the layout is
/// brought up to date, the pointer is cast against the canvases from the top-most element down
/// (canvases by sorting order, then later siblings over earlier ones), and press, release, click,
/// drag, scroll, enter and exit go to the nearest object from the hit element up that handles them.
/// Elements under a group with input off, or outside their mask, are not hit: touches pass through
/// to what lies beneath. The selected object (a focused input field) hears every frame.
/// </summary>
public sealed class EventSystem
{
    static EventSystem _current = new();

    readonly PointerEventData _pointer = new();
    readonly List<RaycastResult> _hits = new();
    GameObject? _selected;
    bool _selecting;
    Vector2 _lastPosition;
    bool _hasLastPosition;
    bool _overUI;

    EventSystem()
    {
    }

    /// <summary>The event system of the running host.</summary>
    public static EventSystem current => _current;

    /// <summary>How far (in screen pixels) the pointer must move from the press before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>False stops all pointer and keyboard routing (while something outside the UI owns the input).</summary>
    public bool acceptsInput { get; set; } = true;

    public GameObject? currentSelectedGameObject => _selected is { IsAlive: true } s ? s : null;

    /// <summary>The state of the (only) pointer, as handlers last saw it.</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>True when the pointer was over an element that catches touches at this frame's dispatch.</summary>
    public bool IsPointerOverGameObject() => _overUI;

    public bool IsPointerOverGameObject(int pointerId) => _overUI;

    public bool alreadySelecting => _selecting;

    /// <summary>Selects an object (deselecting the previous one); null clears the selection.</summary>
    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, new BaseEventData());

    public void SetSelectedGameObject(GameObject? selected, BaseEventData? data)
    {
        if (_selecting) return;
        if (selected is not null && !selected.IsAlive) selected = null;
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            data ??= new BaseEventData();
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Every element under a screen point that catches touches, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // One pass object is kept for the raycast of every frame; a raycast made from inside one
        // (a graphic's own hit test asking again) gets a fresh one.
        var pass = _raycast is { Busy: false } idle ? idle : new RaycastPass();
        _raycast ??= pass;
        pass.Run(screenPoint, results);
    }

    RaycastPass? _raycast;

    /// <summary>The state of one raycast over the canvases, with its visit bound once.</summary>
    sealed class RaycastPass
    {
        readonly List<RaycastResult> _onThisCanvas = new();
        readonly Action<UINode> _visit;
        Vector2 _point;
        int _depth;
        int _sortingOrder;

        public RaycastPass() => _visit = Visit;

        public bool Busy { get; private set; }

        public void Run(Vector2 screenPoint, List<RaycastResult> results)
        {
            Busy = true;
            try
            {
                _point = screenPoint;
                _depth = 0;
                var canvases = Canvas.ActiveRootCanvases();
                for (var ci = canvases.Count - 1; ci >= 0; ci--)
                {
                    var canvas = canvases[ci];
                    _sortingOrder = canvas.sortingOrder;
                    _onThisCanvas.Clear();
                    UITree.Walk(canvas, _visit);
                    for (var i = _onThisCanvas.Count - 1; i >= 0; i--) results.Add(_onThisCanvas[i]);
                }
                _onThisCanvas.Clear();
            }
            finally
            {
                Busy = false;
            }
        }

        void Visit(UINode node)
        {
            _depth++;
            if (!node.BlocksRaycasts || node.Rect is null) return;
            if (node.Clipped && !RectTransformUtility.Contains(node.Clip, _point)) return;
            foreach (var c in node.Go.Components)
            {
                if (c is not Graphic { raycastTarget: true } g || !g.isActiveAndEnabled) continue;
                if (!RectTransformUtility.InverseTransform2D(node.World, _point, out var local)) continue;
                if (!RectTransformUtility.Contains(node.Rect.rect, local)) continue;
                if (!g.Raycast(_point)) continue;
                _onThisCanvas.Add(new RaycastResult { gameObject = node.Go, screenPosition = _point, depth = _depth, sortingOrder = _sortingOrder });
                break;
            }
        }
    }

    /// <summary>The top-most element under a screen point that catches touches, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits);
        return _hits.Count > 0 ? _hits[0].gameObject : null;
    }

    internal static void Reset() => _current = new EventSystem();

    internal static void ProcessFrame() => _current.Process();

    void Process()
    {
        UITree.Prepare();
        if (!acceptsInput) return;
        var position = Input.mousePosition;
        var down = Input.GetMouseButton(0);
        var pressed = Input.GetMouseButtonDown(0);
        var released = Input.GetMouseButtonUp(0);

        var p = _pointer;
        p.Reset();
        var from = _hasLastPosition ? _lastPosition : position;
        p.delta = position - from;
        p.position = position;
        p.scrollDelta = new Vector2(0, Input.mouseScrollDelta);
        p.button = PointerEventData.InputButton.Left;
        _lastPosition = position;
        _hasLastPosition = true;

        RaycastAll(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        p.pointerCurrentRaycast = hit;
        var over = hit.gameObject;
        _overUI = over is not null;

        EnterAndExit(p, over);
        if (traceInput) TraceOver(over);
        if (pressed) Press(p, over);
        if (released) Release(p, over);
        // A release frame drags nothing: the device hands the way to a release on held frames
        // before it (recordings made so replay as they were played).
        if (down && !pressed) DragAlong(p, from, position);
        if (p.scrollDelta != Vector2.Zero)
        {
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.scrollHandler);
        }
        if (currentSelectedGameObject is { } selected)
            ExecuteEvents.Execute(selected, new BaseEventData(), ExecuteEvents.updateSelectedHandler);
    }

    /// <summary>
    /// The frame's drag: through every place the pointer passed since the last frame, then to where
    /// it is, so that what follows the pointer (a stroke) follows its whole way however long the frame.
    /// </summary>
    void DragAlong(PointerEventData p, Vector2 from, Vector2 to)
    {
        var path = Input.pointerPath;
        if (path.Count > 0 && p.pointerDrag is not null)
        {
            var last = from;
            foreach (var point in path)
            {
                p.position = point;
                p.delta = point - last;
                last = point;
                Drag(p);
            }
            p.position = to;
            p.delta = to - last;
        }
        Drag(p);
    }

    void Press(PointerEventData p, GameObject? over)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        // Pressing anywhere that is not the selected control (or part of it) takes the focus away.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectable, currentSelectedGameObject)) SetSelectedGameObject(null, p);

        var newPressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDownHandler)
                         ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Time.unscaledTime;
        if (newPressed is not null && ReferenceEquals(newPressed, p.pointerPress) && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = newPressed;
        p.rawPointerPress = over;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
        if (traceInput) Trace($"press at {At(p.position)} on {NameOf(newPressed ?? p.pointerDrag ?? over)}");
    }

    void Release(PointerEventData p, GameObject? over)
    {
        if (traceInput) Trace($"release at {At(p.position)}");
        ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.pointerPress is not null && ReferenceEquals(p.pointerPress, clickHandler) && p.eligibleForClick)
        {
            if (traceInput) Trace($"click on {NameOf(p.pointerPress)}");
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        }
        else if (p.pointerDrag is not null && p.dragging)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.dropHandler);
        if (p.pointerDrag is not null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.dragging = false;
        p.pointerDrag = null;
    }

    void Drag(PointerEventData p)
    {
        if (p.pointerDrag is null || !p.pointerDrag.IsAlive) return;
        if (!p.dragging)
        {
            var moved = (p.position - p.pressPosition).Length();
            if (!p.useDragThreshold || moved >= pixelDragThreshold)
            {
                ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
                p.dragging = true;
            }
        }
        if (p.dragging && p.delta != Vector2.Zero)
        {
            // Once a drag moves, the press is no longer a tap on whatever was pressed.
            if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
            {
                ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
        }
    }

    /// <summary>Exit to the objects the pointer left, enter to those it came into, up to their common ancestor.</summary>
    void EnterAndExit(PointerEventData p, GameObject? over)
    {
        var old = p.pointerEnter is { IsAlive: true } e ? e : null;
        if (ReferenceEquals(old, over)) return;
        var common = CommonRoot(old, over);
        for (var t = old?.transform; t is not null && (common is null || !ReferenceEquals(t.gameObject, common)); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerExitHandler);
            p.hovered.Remove(t.gameObject);
        }
        p.pointerEnter = over;
        var entered = new List<GameObject>();
        for (var t = over?.transform; t is not null && (common is null || !ReferenceEquals(t.gameObject, common)); t = t.parent)
            entered.Add(t.gameObject);
        for (var i = entered.Count - 1; i >= 0; i--)
        {
            ExecuteEvents.Execute(entered[i], p, ExecuteEvents.pointerEnterHandler);
            if (!p.hovered.Contains(entered[i])) p.hovered.Add(entered[i]);
        }
        p.hovered.RemoveAll(g => !g.IsAlive);
    }

    /// <summary>
    /// Writes every press, release and click to the log (where, on what, in which frame), and what
    /// a click would reach whenever that changes under the pointer: to see what the pointer did.
    /// </summary>
    public static bool traceInput { get; set; }

    GameObject? _tracedOver;
    bool _tracedAny;

    void TraceOver(GameObject? over)
    {
        var target = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over) ?? over;
        if (_tracedAny && ReferenceEquals(target, _tracedOver)) return;
        _tracedAny = true;
        _tracedOver = target;
        Trace($"over {NameOf(target)}");
    }

    static void Trace(string what) => Log.Info($"[Input] frame {Time.frameCount}: {what}");

    static string At(Vector2 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Y:0.#})");

    static string NameOf(GameObject? go) => go is null ? "nothing" : go.name;

    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }
}
