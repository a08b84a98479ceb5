/*
 * Gives UI tests a host, a canvas and shorthand for placing, measuring and drawing. xUnit creates
 * a new instance of the test class for each test, so the constructor and Dispose bracket one test
 * and nothing in the scene carries over. Box and ImageBox build objects under a parent, WorldRect
 * and Center read them back in screen pixels, and Draw collects what would be shown.
 */
using System.Numerics;
using Atelier.Engine.UI;

namespace Atelier.Engine.Tests.UI;

/// <summary>A headless host with one screen canvas, and helpers to place and find things in screen pixels.</summary>
public abstract class UIFixture : IDisposable
{
    protected readonly TestHost Host;
    protected readonly Canvas Canvas;

    /// <summary>
    /// The host comes first because the canvas is created inside it and sized to its screen. At the
    /// default size the canvas scale is 1, so units equal pixels.
    /// </summary>
    protected UIFixture(int width = 1920, int height = 1080)
    {
        Host = new TestHost(width: width, height: height);
        Canvas = UIFactory.CreateCanvas();
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected RectTransform Root => Canvas.rectTransform;

    /// <summary>A rectangle under <paramref name="parent"/> with point anchors at the parent's centre.</summary>
    protected static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        // The position is relative to the parent's centre and moves the pivot, so x = 100 under a
        // centred parent puts it 100 units to the right.
        var rt = UIFactory.CreateRect(name, parent, new Vector2(w, h));
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    protected static Image ImageBox(string name, Transform parent, float x, float y, float w, float h)
    {
        var image = Box(name, parent, x, y, w, h).gameObject.AddComponent<Image>();
        return image;
    }

    protected static Rect WorldRect(RectTransform rt) => rt.GetWorldRect();

    protected static Vector2 Center(RectTransform rt) => WorldRect(rt).center;

    /// <summary>
    /// Compares the four numbers separately, each within the tolerance, since scaling and rotation
    /// leave small float errors.
    /// </summary>
    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
                    && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Fills a new list on each call, so earlier results stay valid for comparison. Labels also
    /// bring their textures up to date on this path.
    /// </summary>
    protected static UIDrawList Draw()
    {
        var list = new UIDrawList();
        UIRenderer.Collect(list);
        return list;
    }

    /// <summary>Records the pointer events an object receives.</summary>
    protected sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
        IPointerEnterHandler, IPointerExitHandler, IScrollHandler
    {
        public readonly List<string> Events = new();
        public readonly List<Vector2> Positions = new();

        /// <summary>
        /// Adds to both lists together, so an event and its position share an index.
        /// </summary>
        void Note(string what, PointerEventData e)
        {
            Events.Add(what);
            Positions.Add(e.position);
        }

        public void OnPointerDown(PointerEventData e) => Note("down", e);
        public void OnPointerUp(PointerEventData e) => Note("up", e);
        public void OnPointerClick(PointerEventData e) => Note("click", e);
        public void OnBeginDrag(PointerEventData e) => Note("begin", e);
        public void OnDrag(PointerEventData e) => Note("drag", e);
        public void OnEndDrag(PointerEventData e) => Note("end", e);
        public void OnPointerEnter(PointerEventData e) => Note("enter", e);
        public void OnPointerExit(PointerEventData e) => Note("exit", e);
        public void OnScroll(PointerEventData e) => Note("scroll", e);

        /// <summary>
        /// Matches the whole name, as written by the handlers above.
        /// </summary>
        public int Count(string what) => Events.Count(e => e == what);
    }
}
