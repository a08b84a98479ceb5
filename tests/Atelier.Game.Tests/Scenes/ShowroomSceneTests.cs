/*
 * Runs the showroom scene in a test host and plays the user: a test finds objects by name, turns
 * their rectangles or projected positions into screen points, and sends clicks, drags or keys
 * there. Results are read back from the same named objects and from the log lines the scene
 * writes. xUnit creates a new instance of the class for each test and disposes it afterwards, so
 * press counts and window size start afresh each time.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Scenes;

namespace Atelier.Game.Tests.Scenes;

/// <summary>The showroom's panel, driven headless in the window's default size: its controls act on their labels and on the room.</summary>
public sealed class ShowroomSceneTests : IDisposable
{
    readonly TestHost _host = new(registerScenes: GameSetup.RegisterScenes, startScene: ShowroomScene.Name, width: 1280, height: 720);

    /// <summary>
    /// The host is stepped once here, before a test body looks up or clicks anything.
    /// </summary>
    public ShowroomSceneTests() => _host.Step();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A missing object and a missing component end in the same exception, so a renamed control
    /// fails by name instead of as a null reference.
    /// </summary>
    static T Find<T>(string name) where T : Component =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"the showroom has no {typeof(T).Name} named '{name}'");

    static Vector2 CentreOf(string name) => Find<RectTransform>(name).GetWorldRect().center;

    [Fact]
    public void The_count_button_counts_its_presses_in_the_label_beside_it()
    {
        _host.Click(CentreOf("Count Button"));
        _host.Click(CentreOf("Count Button"));

        Assert.Equal("Pressed 2 times", Find<Text>("Count Label").text);
        Assert.True(Log.Contains("Showroom: Count Button clicked (2)"));
    }

    [Fact]
    public void Dragging_the_slider_to_its_end_fills_the_progress_bar_and_shows_the_value()
    {
        Assert.Equal(0.4f, Find<Image>("Progress Fill").fillAmount, 3);
        var rect = Find<RectTransform>("Volume Slider").GetWorldRect();

        // The drag ends 30 pixels past the right edge, so the exact 100 below also shows that the
        // value stops at its maximum.
        _host.Drag(rect.center, new Vector2(rect.xMax + 30, rect.center.Y));

        Assert.Equal(100, Find<Slider>("Volume Slider").value);
        Assert.Equal("100", Find<Text>("Volume Value").text);
        Assert.Equal(1f, Find<Image>("Progress Fill").fillAmount);
        Assert.True(Log.Contains("Showroom: Volume Slider released at 100"));
    }

    [Fact]
    public void The_price_field_keeps_whole_numbers_only_and_reports_the_price_when_the_edit_ends()
    {
        _host.Click(CentreOf("Price Field"));
        // The letter and the point are dropped one by one and the digits stay: "4x2.5" becomes
        // 425, not 42 or 4.
        _host.Input.Type("4x2.5");
        _host.Input.Key(KeyCode.Return);
        _host.Step(3);

        Assert.Equal("425", Find<InputField>("Price Field").text);
        Assert.True(Log.Contains("Showroom: Price Field edited '425'"));
    }

    [Fact]
    public void Choosing_a_wall_colour_paints_the_back_wall()
    {
        _host.Click(CentreOf("Wall Choice"));
        // The item's number counts from zero, matching index 1 of WallColors below.
        var sage = GameObject.Find("Item 1: Sage")?.GetComponent<RectTransform>();
        Assert.NotNull(sage);
        _host.Click(sage.GetWorldRect().center);

        Assert.Equal(ShowroomScene.WallColors[1].Color, Find<Renderer>("Back Wall").color);
        Assert.False(Find<Dropdown>("Wall Choice").IsExpanded);
    }

    [Fact]
    public void Turning_the_camera_view_off_fades_its_card_and_lets_touches_through()
    {
        var card = Find<CanvasGroup>("Camera Card");
        _host.Click(Find<RectTransform>("Camera Toggle").GetWorldRect().min + new Vector2(8, 8));
        // The fade needs time to run; alpha is read only after it.
        _host.Advance(1);

        Assert.False(Find<Toggle>("Camera Toggle").isOn);
        Assert.Equal(0.25f, card.alpha, 3);
        Assert.False(card.blocksRaycasts);
        Assert.NotEqual(card.gameObject, EventSystem.current.Raycast(CentreOf("Camera View")));
    }

    [Fact]
    public void A_swatch_paints_the_plinth()
    {
        _host.Click(CentreOf("Swatch 3"));

        Assert.Equal(Find<Image>("Swatch 3").color, Find<Renderer>("Plinth").color);
        Assert.True(Log.Contains("Showroom: Swatch 3 chosen"));
    }

    [Fact]
    public void In_a_narrow_window_a_click_on_the_panel_over_the_cube_does_not_reach_the_cube()
    {
        var cube = Camera.main!.WorldToScreenPoint(Find<Renderer>("Showpiece").bounds.center);
        // This first click proves the cube answers at its projected point and brings its count to
        // 1; without it, the missing "(2)" at the end would prove nothing.
        _host.Click(new Vector2(cube.X, cube.Y));
        Assert.True(Log.Contains("Showroom: Showpiece clicked (1)"));

        Screen.SetSize(400, 720);
        _host.Step();
        // Resizing moves the cube on screen, so its point is projected again.
        cube = Camera.main.WorldToScreenPoint(Find<Renderer>("Showpiece").bounds.center);
        var point = new Vector2(cube.X, cube.Y);
        Assert.True(Find<RectTransform>("Showroom Panel").GetWorldRect().Contains(point), "the panel should cover the cube in a narrow window");
        _host.Click(point);

        Assert.False(Log.Contains("Showroom: Showpiece clicked (2)"));
    }
}
