/*
 * Checks which object receives pointer input and which events it gets, by simulating taps, drags,
 * hovering and wheel turns or by asking EventSystem.current.Raycast directly. Tests build
 * overlapping elements under the fixture's Root or on canvases of their own, send input through
 * the host, and read the outcome from click counters or from a PointerLog component. The log's
 * Events and Positions lists run in parallel, so an event's index also finds where it happened.
 */
using System.Numerics;
using Atelier.Engine.UI;

namespace Atelier.Engine.Tests.UI;

public sealed class EventSystemTests : UIFixture
{
    static readonly Vector2 Middle = new(960, 540);

    (Button Under, Button Over, CanvasGroup Group) TwoButtonsOnTop()
    {
        var under = UIFactory.CreateButton("Under", Root, size: new Vector2(300, 100));
        var panel = UIFactory.CreateStretched("Panel", Root);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var over = UIFactory.CreateButton("Over", panel, size: new Vector2(300, 100));
        return (under, over, group);
    }

    /// <summary>
    /// The returned function reads the captured count at the time it is called, so it can be made
    /// before the click and asked afterwards. Separate calls have separate counts.
    /// </summary>
    static Func<int> Counter(Button b)
    {
        var n = 0;
        b.onClick.AddListener(() => n++);
        return () => n;
    }

    [Fact]
    public void The_top_element_takes_the_tap()
    {
        var (under, over, _) = TwoButtonsOnTop();
        var underClicks = Counter(under);
        var overClicks = Counter(over);

        Host.Click(Middle);

        Assert.Equal(0, underClicks());
        Assert.Equal(1, overClicks());
    }

    /// <summary>
    /// With blocksRaycasts off the upper button is skipped by the hit test, so the same tap reaches
    /// the lower one.
    /// </summary>
    [Fact]
    public void A_group_with_input_off_lets_taps_through_to_what_lies_beneath()
    {
        var (under, over, group) = TwoButtonsOnTop();
        var underClicks = Counter(under);
        var overClicks = Counter(over);
        group.blocksRaycasts = false;

        Host.Click(Middle);

        Assert.Equal(1, underClicks());
        Assert.Equal(0, overClicks());
    }

    /// <summary>
    /// Unlike blocksRaycasts, turning interactable off leaves the elements in the hit test. The tap
    /// stops at the upper button, which ignores it, and the lower one never gets it.
    /// </summary>
    [Fact]
    public void A_group_that_is_not_interactable_still_catches_the_tap_but_its_buttons_do_nothing()
    {
        var (under, over, group) = TwoButtonsOnTop();
        var underClicks = Counter(under);
        var overClicks = Counter(over);
        group.interactable = false;

        Host.Click(Middle);

        Assert.Equal(0, underClicks());
        Assert.Equal(0, overClicks());
    }

    [Fact]
    public void An_inactive_object_catches_nothing()
    {
        var (under, over, _) = TwoButtonsOnTop();
        var underClicks = Counter(under);
        var overClicks = Counter(over);
        over.gameObject.SetActive(false);

        Host.Click(Middle);

        Assert.Equal(1, underClicks());
        Assert.Equal(0, overClicks());
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_reordering_changes_who_is_hit()
    {
        var first = ImageBox("First", Root, 0, 0, 200, 200).gameObject;
        var second = ImageBox("Second", Root, 0, 0, 200, 200).gameObject;
        Host.Step();
        Assert.Same(second, EventSystem.current.Raycast(Middle));

        first.transform.SetAsLastSibling();
        // No frame is run after the reordering: the hit test must follow the new sibling order at
        // once.
        Assert.Same(first, EventSystem.current.Raycast(Middle));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_creation_order()
    {
        // The canvas with the higher order is made first, so if creation order decided, the later
        // canvas would win the hit test.
        var overlay = UIFactory.CreateCanvas("Overlay", sortingOrder: 10);
        var top = ImageBox("Top", overlay.transform, 0, 0, 200, 200).gameObject;
        var plain = UIFactory.CreateCanvas("Later", sortingOrder: 0);
        ImageBox("Below", plain.transform, 0, 0, 200, 200);

        Assert.Same(top, EventSystem.current.Raycast(Middle));
    }

    [Fact]
    public void On_a_smaller_window_taps_land_where_the_scaled_canvas_drew_the_button()
    {
        // This test needs a window of another size, so its clicks go through this local host and
        // not through the fixture's Host.
        using var host = new TestHost(width: 1280, height: 720);
        var canvas = UIFactory.CreateCanvas();
        var button = UIFactory.CreateButton("Right", canvas.transform, size: new Vector2(120, 60));
        button.rectTransform.anchoredPosition = new Vector2(300, 0);
        var clicks = Counter(button);

        // At 1280 wide the scale is 2/3, so the offset of 300 units is 200 pixels and the button
        // is centred on 840, spanning 800 to 880. The first click, at 805, is inside; the second,
        // at 795, is just outside and must not count.
        host.Click(new Vector2(640 + 300 * 2f / 3f - 35, 360)); // 120 units are 80 pixels: 40 either side
        host.Click(new Vector2(640 + 300 * 2f / 3f - 45, 360));

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Labels_that_do_not_catch_touches_pass_them_to_their_button()
    {
        var button = UIFactory.CreateButton("Button", Root, "OK", size: new Vector2(300, 100));
        var clicks = Counter(button);

        Host.Click(Middle);

        Assert.Equal(1, clicks());
        // The label is drawn over the button, yet the hit test must name the button itself.
        Assert.Same(button.gameObject, EventSystem.current.Raycast(Middle));
    }

    /// <summary>
    /// The child is what gets hit, but it handles no pointer events, so they rise to the parent
    /// that carries the log.
    /// </summary>
    [Fact]
    public void Press_and_release_bubble_up_to_the_nearest_object_that_handles_them()
    {
        var parent = ImageBox("Parent", Root, 0, 0, 400, 400);
        var log = parent.gameObject.AddComponent<PointerLog>();
        ImageBox("Child", parent.transform, 0, 0, 100, 100);

        Host.Click(Middle);

        Assert.Equal(new[] { "enter", "down", "up", "click" }, log.Events);
        // Index 1 is the "down" event, after "enter".
        Assert.Equal(Middle, log.Positions[1]);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_reports_moves_and_its_end()
    {
        var target = ImageBox("Target", Root, 0, 0, 400, 400);
        var log = target.gameObject.AddComponent<PointerLog>();

        // Four steps give four drag reports, so the step that crosses the threshold both begins
        // the drag and counts as a move.
        Host.Drag(Middle, Middle + new Vector2(100, 0), steps: 4);

        Assert.Equal(1, log.Count("begin"));
        Assert.Equal(4, log.Count("drag"));
        Assert.Equal(1, log.Count("end"));
        // The object that was pressed is also the one dragged and released on, and in that case
        // the click is still delivered.
        Assert.Equal(1, log.Count("click"));
        Assert.Equal(Middle + new Vector2(100, 0), log.Positions[log.Events.LastIndexOf("drag")]);
    }

    [Fact]
    public void A_drag_passes_every_place_the_pointer_passed_within_a_frame_in_order()
    {
        var target = ImageBox("Target", Root, 0, 0, 800, 800);
        var log = target.gameObject.AddComponent<PointerLog>();
        Vector2 At(float x, float y) => Middle + new Vector2(x, y);

        Host.Input.Queue(At(0, 0), true);
        // The list holds places passed earlier in this frame, before it ends at the first
        // argument. This frame therefore yields three drag reports and the next one two.
        Host.Input.Queue(At(100, 0), true, [At(50, 0), At(50, 50)]);
        Host.Input.Queue(At(200, 0), true, [At(150, 0)]);
        // Released where the last move ended, so no further drag is reported.
        Host.Input.Queue(At(200, 0), false);
        Host.Step(4);

        // The index is taken before filtering, so it still points at the matching entry in
        // Positions.
        var drags = log.Events.Select((e, i) => (e, i)).Where(x => x.e == "drag").Select(x => log.Positions[x.i]);
        Assert.Equal([At(50, 0), At(50, 50), At(100, 0), At(150, 0), At(200, 0)], drags);
        // The end of the drag comes after both the release and the click.
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "drag", "drag", "up", "click", "end"], log.Events.Where(e => e != "enter"));
    }

    [Fact]
    public void A_small_wobble_is_a_tap_not_a_drag()
    {
        var target = ImageBox("Target", Root, 0, 0, 400, 400);
        var log = target.gameObject.AddComponent<PointerLog>();

        // The whole movement is about 3.6 units long, which stays under the drag threshold.
        Host.Drag(Middle, Middle + new Vector2(3, 2), steps: 2);

        Assert.Equal(0, log.Count("begin"));
        Assert.Equal(1, log.Count("click"));
    }

    /// <summary>
    /// The button takes the press but the scroll view takes the drag, which cancels the button's
    /// click. The content follows the finger by the full 150 units, with nothing lost to the
    /// threshold.
    /// </summary>
    [Fact]
    public void Dragging_from_a_button_in_a_scroll_view_scrolls_and_does_not_tap_the_button()
    {
        var scroll = UIFactory.CreateScrollView("Scroll", Root, size: new Vector2(400, 400));
        scroll.content!.sizeDelta = new Vector2(0, 1000);
        var button = UIFactory.CreateButton("Item", scroll.content, size: new Vector2(300, 100));
        button.rectTransform.anchorMin = button.rectTransform.anchorMax = new Vector2(0.5f, 1);
        button.rectTransform.anchoredPosition = new Vector2(0, -200);
        var clicks = Counter(button);
        // A frame has to run before the button's centre is read, so that the drag starts on its
        // laid-out place.
        Host.Step();
        var start = Center(button.rectTransform);

        Host.Drag(start, start + new Vector2(0, 150), steps: 5);

        Assert.Equal(0, clicks());
        Assert.Equal(150f, scroll.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Elements_outside_a_viewport_cannot_be_touched()
    {
        var scroll = UIFactory.CreateScrollView("Scroll", Root, size: new Vector2(400, 400));
        var outside = UIFactory.CreateButton("Outside", scroll.content!, size: new Vector2(100, 100));
        outside.rectTransform.anchorMin = outside.rectTransform.anchorMax = new Vector2(0.5f, 1);
        // The button is 100 high and centred 100 above the content's top edge, so it lies wholly
        // outside the view. The tap is aimed at its exact centre and must still miss, because the
        // viewport clips touches as well.
        outside.rectTransform.anchoredPosition = new Vector2(0, 100); // above the top of the view
        var clicks = Counter(outside);
        Host.Step();

        Host.Click(Center(outside.rectTransform));

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void The_pointer_is_over_the_UI_only_above_an_element_that_catches_touches()
    {
        ImageBox("Panel", Root, 0, 0, 200, 200);
        Host.Input.Queue(Middle, false);
        Host.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject());

        // The panel spans 860 to 1060 across, so this corner point has no element that catches
        // touches.
        Host.Input.Queue(new Vector2(10, 10), false);
        Host.Step();
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer()
    {
        var target = ImageBox("Target", Root, 0, 0, 200, 200);
        var log = target.gameObject.AddComponent<PointerLog>();

        // The pointer moves on and off in two separate frames without being pressed, so no press
        // or click events appear.
        Host.Input.Queue(Middle, false);
        Host.Input.Queue(new Vector2(10, 10), false);
        Host.Step(2);

        Assert.Equal(new[] { "enter", "exit" }, log.Events);
    }

    [Fact]
    public void The_wheel_scrolls_the_element_under_the_pointer()
    {
        var target = ImageBox("Target", Root, 0, 0, 200, 200);
        var log = target.gameObject.AddComponent<PointerLog>();
        // The pointer must be over the target before the wheel turns; the two inputs take the two
        // frames stepped below.
        Host.Input.Queue(Middle, false);
        Host.Input.Wheel(1);
        Host.Step(2);

        Assert.Equal(1, log.Count("scroll"));
    }
}
