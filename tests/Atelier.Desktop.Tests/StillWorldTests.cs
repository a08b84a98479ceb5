/*
 * Drives one StillWorld over a small scene with a clock the tests move by hand, and checks which
 * renderers go into its kept image and which are drawn live over it. Step advances the clock and
 * runs one update, whose Frame tells whether the image is redrawn, whether the picture changed,
 * and what lies in the still and live passes. A test first steps to get the scene into the image,
 * then alters something and steps again, because each result depends on the updates before it.
 * xUnit builds a new instance for each test case, so scene, clock and image start afresh.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;

namespace Atelier.Desktop.Tests;

/// <summary>What the window keeps in its image of the still room, and what it draws over it each frame.</summary>
public sealed class StillWorldTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// first GameObject is made.
    /// </summary>
    readonly TestHost _host = new();
    /// <summary>
    /// Carries the image's state from one update to the next, so a test must keep to this one
    /// instance.
    /// </summary>
    readonly StillWorld _still = new();
    readonly Camera _camera;
    readonly Renderer _wall, _picture, _figure;
    readonly Transform _room;
    /// <summary>
    /// Time in seconds as StillWorld is told it. Only Step moves it, so waiting out a settling
    /// period takes no real time.
    /// </summary>
    double _now;

    // A wall across the view, a picture (an image with transparent pixels) hanging on it and a
    // figure in the room before it; the eye looks along +z from 10 units away.
    public StillWorldTests()
    {
        _room = new GameObject("Room").transform;
        _camera = new GameObject("Camera").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0, 1, -10);
        _wall = Renderer.Create(PrimitiveType.Quad, "Wall", _room, new Vector3(0, 1, 5), new Vector3(20, 6, 1), Color.white);
        _wall.transform.localEulerAngles = new Vector3(0, 180, 0);
        // Hangs 0.1 in front of the wall, on the eye's side, so the two do not share a plane.
        _picture = Renderer.Create(PrimitiveType.Quad, "Picture", _room, new Vector3(0, 1.5f, 4.9f), new Vector3(3, 2, 1), Color.white);
        _picture.transform.localEulerAngles = new Vector3(0, 180, 0);
        _picture.texture = new Texture2D(8, 8) { name = "paint" };
        _figure = Renderer.Create(PrimitiveType.Cube, "Figure", _room, new Vector3(0, 1, 0), new Vector3(0.5f, 1.8f, 0.5f), Color.white);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Moves the clock on before updating, and takes a new camera snapshot and the registry's
    /// renderers each time, so whatever a test altered or created since the last step is seen by
    /// this one.
    /// </summary>
    StillWorld.Frame Step(double seconds = 0.1, int width = 1280, int height = 720, int lights = 0)
    {
        _now += seconds;
        return _still.Update(StillWorld.View.Of(new CameraSnapshot(_camera, null), width, height), lights, WorldRegistry.Renderers, _now);
    }

    /// <summary>
    /// Searches every pass, so it says that a renderer is drawn live but not in which order; tests
    /// of the order index Live by DrawPass instead.
    /// </summary>
    static bool IsLive(StillWorld.Frame f, Renderer r) => f.Live.Any(pass => pass.Contains(r));

    static bool IsKept(StillWorld.Frame f, Renderer r) => f.Still.Any(pass => pass.Contains(r));

    [Fact]
    public void A_still_room_is_drawn_into_the_image_once_and_then_shows_no_change()
    {
        // No image exists yet, so the first update has to draw it.
        var first = Step();
        Assert.True(first.Redraw);
        Assert.True(first.Changed);
        Assert.All(new[] { _wall, _picture, _figure }, r => Assert.True(IsKept(first, r), $"{r.name} is not in the image"));
        Assert.Equal(0, first.LiveCount);

        for (var i = 0; i < 3; i++)
        {
            var next = Step();
            Assert.False(next.Redraw);
            Assert.False(next.Changed);
            Assert.Equal(0, next.LiveCount);
        }
    }

    /// <summary>
    /// The first flag says whether the change must reach the image, the second whether the figure
    /// can still be seen afterwards. "switched off" is true, false: the image is redrawn to be rid
    /// of the figure, yet nothing is drawn live in its place. The rows with false first make sure
    /// that setting an equal value, or writing pixels without applying them, costs no redraw.
    /// </summary>
    [Theory]
    [InlineData("the same place set again", false, true)]
    [InlineData("the same tint set again", false, true)]
    [InlineData("moved", true, true)]
    [InlineData("its parent moved", true, true)]
    [InlineData("turned", true, true)]
    [InlineData("scaled", true, true)]
    [InlineData("tinted", true, true)]
    [InlineData("faded", true, true)]
    [InlineData("another image", true, true)]
    [InlineData("pixels of its image applied", true, true)]
    [InlineData("pixels written but not applied", false, true)]
    [InlineData("its image filtered otherwise", true, true)]
    [InlineData("its image shifted", true, true)]
    [InlineData("unlit", true, true)]
    [InlineData("another mesh", true, true)]
    [InlineData("another sort order", true, true)]
    [InlineData("made invisible", true, false)]
    [InlineData("switched off", true, false)]
    public void A_kept_renderer_that_changes_leaves_the_image_and_is_drawn_live(string change, bool redraws, bool shown)
    {
        var parent = new GameObject("Holder");
        // Gives the figure an image of its own before the first step, so that the texture cases
        // have something to alter and the assignment itself is not taken for the change under
        // test.
        _figure.texture = new Texture2D(4, 4) { isOpaque = true };
        _figure.transform.SetParent(parent.transform, true);
        Step();
        Step();

        // These strings must match the rows above letter for letter; one that matches no case
        // leaves the figure untouched.
        switch (change)
        {
            case "the same place set again": _figure.transform.position = _figure.transform.position; break;
            case "the same tint set again": _figure.color = _figure.color; break;
            case "moved": _figure.transform.position += new Vector3(0.1f, 0, 0); break;
            case "its parent moved": parent.transform.position += new Vector3(0, 0, 0.1f); break;
            case "turned": _figure.transform.Rotate(new Vector3(0, 10, 0)); break;
            case "scaled": _figure.transform.localScale *= 1.1f; break;
            case "tinted": _figure.color = new Color(1, 0.5f, 0.5f, 1); break;
            case "faded": _figure.color = new Color(1, 1, 1, 0.5f); break;
            case "another image": _figure.texture = new Texture2D(4, 4) { isOpaque = true }; break;
            case "pixels of its image applied": _figure.texture!.SetPixel(1, 1, Color.red); _figure.texture.Apply(); break;
            case "pixels written but not applied": _figure.texture!.SetPixel(1, 1, Color.red); break;
            case "its image filtered otherwise": _figure.texture!.filterMode = FilterMode.Point; break;
            case "its image shifted": _figure.material.mainTextureOffset = new Vector2(0.5f, 0); break;
            case "unlit": _figure.material.lit = false; break;
            case "another mesh": _figure.mesh = PrimitiveType.Cylinder; break;
            case "another sort order": _figure.sortingOrder = 3; break;
            case "made invisible": _figure.color = new Color(1, 1, 1, 0); break;
            case "switched off": _figure.enabled = false; break;
        }
        var after = Step();

        Assert.Equal(redraws, after.Redraw);
        Assert.Equal(redraws, after.Changed);
        // For "moved" this expects true. For "made invisible" it expects false, as it does for
        // "the same tint set again", where the figure simply stays in the image.
        Assert.Equal(redraws && shown, IsLive(after, _figure));
        Assert.False(IsKept(after, _figure) && redraws);
        // Only a step that redraws is held to list the wall among the still renderers.
        Assert.True(IsKept(after, _wall) || !after.Redraw, "the wall left the image");
        // Resting again, the live figure changes nothing and the image stays as it is.
        var rest = Step();
        Assert.False(rest.Redraw);
        Assert.False(rest.Changed);
    }

    [Theory]
    [InlineData("the camera moved")]
    [InlineData("the camera turned")]
    [InlineData("the field of view")]
    [InlineData("the background")]
    [InlineData("the window's size")]
    [InlineData("the lights")]
    public void A_change_of_the_view_draws_the_image_again_with_everything_still_in_it(string change)
    {
        Step();
        Step();
        // Size and lights reach StillWorld as arguments of Step; the other cases alter the camera,
        // which the next snapshot picks up.
        var (width, lights) = (1280, 0);
        switch (change)
        {
            case "the camera moved": _camera.transform.position += Vector3.UnitX * 0.01f; break;
            case "the camera turned": _camera.transform.Rotate(new Vector3(0, 1, 0)); break;
            case "the field of view": _camera.fieldOfView = 50; break;
            case "the background": _camera.backgroundColor = Color.red; break;
            case "the window's size": width = 1024; break;
            case "the lights": lights = 1; break;
        }
        var after = Step(width: width, lights: lights);
        Assert.True(after.Redraw);
        // The view changed but no renderer did, so nothing has a reason to leave the image.
        Assert.Equal(0, after.LiveCount);
        Assert.True(IsKept(after, _figure));
    }

    [Fact]
    public void A_moving_figure_stays_live_until_it_has_been_still_a_while_and_the_image_is_drawn_again()
    {
        Step();
        for (var i = 0; i < 5; i++)
        {
            _figure.transform.position += new Vector3(0.05f, 0, 0);
            var walking = Step();
            Assert.True(walking.Changed);
            Assert.True(IsLive(walking, _figure));
            // The first move takes the figure out of the image, which needs a redraw. From then on
            // it is already live, so moving it changes the picture but leaves the image alone.
            Assert.Equal(i == 0, walking.Redraw);
        }
        // Stopped: it stays live; a camera move soon after keeps it out of the image.
        Step(StillWorld.SettleSeconds / 2);
        // The camera move forces a redraw, which shows whether the figure is taken in. It has
        // rested for half of SettleSeconds plus one step of 0.1.
        _camera.transform.position += Vector3.UnitY * 0.01f;
        var soon = Step();
        Assert.True(soon.Redraw);
        Assert.True(IsLive(soon, _figure));
        // Still for longer, the next drawing of the image takes it in.
        Step(StillWorld.SettleSeconds);
        _camera.transform.position += Vector3.UnitY * 0.01f;
        var later = Step();
        Assert.True(later.Redraw);
        Assert.True(IsKept(later, _figure));
        Assert.Equal(0, later.LiveCount);
    }

    [Theory]
    [InlineData(0.6f, true)]  // a tenth of the screen and more: worth drawing the image for
    [InlineData(0.2f, false)] // a small figure costs less each frame than the image would
    public void Live_renderers_at_rest_are_taken_into_the_image_only_when_they_cover_much_of_the_screen(float size, bool taken)
    {
        // The cube's face becomes 6 by 6 units for 0.6 and 2 by 2 for 0.2, nine times less area at
        // the same distance.
        _figure.transform.localScale = new Vector3(size * 10, size * 10, 0.5f);
        Step();
        _figure.transform.position += Vector3.UnitX * 0.01f;
        Assert.True(Step().Redraw);
        // Nothing has moved since the last step, so a redraw here can only come from taking the
        // resting figure in.
        var rested = Step(StillWorld.FoldInSeconds + 0.1);
        Assert.Equal(taken, rested.Redraw);
        if (taken) Assert.True(IsKept(rested, _figure));
        Assert.Equal(!taken, IsLive(rested, _figure));
    }

    [Fact]
    public void A_blended_renderer_in_the_image_that_a_live_one_passes_behind_is_drawn_live_after_it()
    {
        // A pane of glass between the eye and the figure, see-through.
        var glass = Renderer.Create(PrimitiveType.Quad, "Glass", _room, new Vector3(0, 1, -3), new Vector3(2, 3, 1), new Color(0.8f, 0.9f, 1, 0.4f));
        glass.transform.localEulerAngles = new Vector3(0, 180, 0);
        // Starts well to the side: the glass reaches from x = -1 to 1, the figure from 5.75 to
        // 6.25.
        _figure.transform.position = new Vector3(6, 1, 0);
        Step();
        _figure.transform.position = new Vector3(5, 1, 0);
        var aside = Step();
        Assert.True(IsKept(aside, glass), "the glass left the image while the figure walked beside it");

        _figure.transform.position = new Vector3(0, 1, 0);
        var behind = Step();
        // The figure was live already, so this redraw is for the glass. Its blending is baked into
        // the image over what stood behind it then; a figure drawn on top would cover it, so the
        // glass must come out and be drawn after the figure.
        Assert.True(behind.Redraw);
        Assert.True(IsLive(behind, glass));
        Assert.True(IsLive(behind, _figure));
        // The live passes keep the usual order: the opaque figure first, the glass in the see-through pass.
        Assert.Contains(_figure, behind.Live[(int)DrawPass.Opaque]);
        Assert.Contains(glass, behind.Live[(int)DrawPass.SeeThrough]);
    }

    [Fact]
    public void A_picture_on_the_wall_stays_in_the_image_while_a_figure_walks_before_it()
    {
        Step();
        // Nine positions, from beside the picture, across it and out the other side. At z = 4 the
        // figure is nearer the eye than the picture at 4.9, so drawing it over the image is
        // already right, unlike a figure behind glass.
        for (var x = -2f; x <= 2f; x += 0.5f)
        {
            _figure.transform.position = new Vector3(x, 1.5f, 4);
            var frame = Step();
            Assert.True(frame.Changed);
            Assert.True(IsKept(frame, _picture) || !frame.Redraw, "the picture left the image");
            Assert.False(IsLive(frame, _picture), $"the picture is drawn live with the figure at x = {x}");
        }
    }

    [Fact]
    public void Live_renderers_are_drawn_in_the_usual_order_of_their_pass()
    {
        var near = Renderer.Create(PrimitiveType.Cube, "Near", _room, new Vector3(-1, 1, -2), Vector3.One, Color.white);
        var far = Renderer.Create(PrimitiveType.Cube, "Far", _room, new Vector3(1, 1, 3), Vector3.One, Color.white);
        var paintA = Renderer.Create(PrimitiveType.Quad, "Paint A", _room, new Vector3(-2, 1, 1), Vector3.One, Color.white);
        var paintB = Renderer.Create(PrimitiveType.Quad, "Paint B", _room, new Vector3(2, 1, -1), Vector3.One, Color.white);
        // Not marked opaque, which puts both quads in the Solid pass although their tint has full
        // alpha.
        paintA.texture = paintB.texture = new Texture2D(2, 2);
        Step();
        // The same small lift for each takes them all out of the image without altering their
        // order in depth.
        foreach (var r in new[] { near, far, paintA, paintB, _figure }) r.transform.position += Vector3.UnitY * 0.01f;
        var frame = Step();
        // Nearest first: with the eye at z = -10, the cubes stand 8, 10 and 13 units away along
        // the view.
        Assert.Equal(new[] { near, _figure, far }, frame.Live[(int)DrawPass.Opaque]);
        // Blended images go back to front.
        Assert.Equal(new[] { paintA, paintB }, frame.Live[(int)DrawPass.Solid]);
    }

    [Fact]
    public void A_renderer_that_appears_is_drawn_live_and_one_out_of_sight_changes_nothing_by_moving()
    {
        var hidden = Renderer.Create(PrimitiveType.Cube, "Hidden", _room, new Vector3(0, 1, 0), Vector3.One, new Color(1, 1, 1, 0));
        // The eye stands at z = -10 and looks along +z, so this cube is out of view before and
        // after its move.
        var behind = Renderer.Create(PrimitiveType.Cube, "Behind the eye", _room, new Vector3(0, 1, -20), Vector3.One, Color.white);
        Step();
        Step();

        hidden.transform.position += Vector3.UnitX;
        behind.transform.position += Vector3.UnitX;
        var unseen = Step();
        Assert.False(unseen.Changed);
        Assert.False(unseen.Redraw);

        var newcomer = Renderer.Create(PrimitiveType.Sphere, "Newcomer", _room, new Vector3(2, 1, 0), Vector3.One, Color.white);
        var arrived = Step();
        Assert.True(arrived.Changed);
        // The newcomer was never in the image, so there is nothing to remove from it; drawing it
        // on top is enough.
        Assert.False(arrived.Redraw);
        Assert.True(IsLive(arrived, newcomer));
    }
}
