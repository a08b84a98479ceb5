using System.Globalization;
using System.Text.RegularExpressions;
using Atelier.Engine;
using Atelier.Game.Scenes;
using SkiaSharp;

namespace Atelier.Desktop.Tests;

/// <summary>The real window on a (virtual) display: it opens, draws the scene and takes the mouse.</summary>
public class WindowTests : IClassFixture<WindowSkipNotice>
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Bitmap rows count from the top, so y = 0 is the last row; in a picture 720 high, y = 715 is
    /// read from row 4. Fractions are cut off, not rounded.
    /// </summary>
    static SKColor At(SKBitmap image, float x, float bottomUpY) => image.GetPixel((int)x, image.Height - 1 - (int)bottomUpY);

    // The cube turns at a rate in seconds, so which face (lit or in shade) shows after so many frames
    // depends on how long the frames took: judge the hue, not the brightness.
    static bool Reddish(SKColor c) => c.Red > 70 && c.Red > 2 * c.Green && c.Red > 2 * c.Blue;

    static bool Near(SKColor c, Color want, int tolerance = 3)
    {
        // Color32 brings the wanted colour to the byte channels that SKColor uses. Every channel
        // must be within the tolerance by itself, and alpha is not compared.
        var w = (Color32)want;
        return Math.Abs(c.Red - w.r) <= tolerance && Math.Abs(c.Green - w.g) <= tolerance && Math.Abs(c.Blue - w.b) <= tolerance;
    }

    /// <summary>How many pixels of a screen rectangle (bottom-left origin) pass a test.</summary>
    static int Count(SKBitmap image, (float X0, float Y0, float X1, float Y1) r, Func<SKColor, bool> test)
    {
        var n = 0;
        // Both edges are left out, so that a border shared with a neighbour does not count: from
        // 10 to 14 only 11, 12 and 13 are visited. An empty rectangle gives 0.
        for (var y = (int)r.Y0 + 1; y < (int)r.Y1; y++)
            for (var x = (int)r.X0 + 1; x < (int)r.X1; x++)
                if (test(At(image, x, y))) n++;
        return n;
    }

    /// <summary>
    /// Drops the centre from a reported place and keeps the rectangle, in the form Count takes.
    /// </summary>
    static (float X0, float Y0, float X1, float Y1) Span((float X, float Y, float X0, float Y0, float X1, float Y1) p) => (p.X0, p.Y0, p.X1, p.Y1);

    [WindowTheory]
    [InlineData("--size 1280x720")]
    [InlineData("--size 640x360 --fullscreen")] // full screen fills the whole display
    public void The_window_shows_the_room_where_the_camera_projects_it_and_the_panel_where_its_rectangles_say(string size)
    {
        var dataDir = Game.NewDataDir();
        var shot = Path.Combine(dataDir, "shots", "room.png");
        using var game = Game.Start(new[] { "--scene", "Showroom", "--screenshot", shot, "--frames", "45" }.Concat(size.Split(' ')), dataDir);
        var exit = game.WaitForExit(Patience);
        Assert.True(exit == 0, $"the program failed ({exit}):\n{game.Output}{game.Errors}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}: {game.Output}{game.Errors}");
        // Without a sound device the game says so in one line of its own, and nothing else speaks.
        Assert.DoesNotContain("ALSA", game.Errors);

        using var image = SKBitmap.Decode(shot);
        // The game's screen is the picture's size: the window's, or in full screen the display's.
        var screen = Regex.Matches(game.Log, @"Showroom: Showpiece at .* of (\d+)x(\d+)")[^1];
        Assert.Equal($"{image.Width}x{image.Height}", $"{screen.Groups[1].Value}x{screen.Groups[2].Value}");
        if (size.Contains("--fullscreen")) Assert.NotEqual((640, 360), (image.Width, image.Height));
        else Assert.Equal((1280, 720), (image.Width, image.Height));

        // The red cube sits where the main camera projects it.
        var cube = game.ScreenPlaceOf("Showpiece", TimeSpan.FromSeconds(5));
        var cubeColour = At(image, cube.X, cube.Y);
        Assert.True(Reddish(cubeColour), $"the cube's centre is {cubeColour}");

        // The painting reads the right way up: sky above, meadow below.
        var painting = game.ScreenPlaceOf("Painting", TimeSpan.FromSeconds(5));
        var quarter = (painting.Y1 - painting.Y0) / 4;
        var sky = At(image, painting.X + 10, painting.Y + quarter);
        var meadow = At(image, painting.X + 10, painting.Y - quarter);
        Assert.True(sky.Blue > sky.Red + 60 && sky.Blue > sky.Green, $"the upper painting is {sky}, not sky");
        Assert.True(meadow.Green > meadow.Red + 40 && meadow.Green > meadow.Blue + 40, $"the lower painting is {meadow}, not meadow");

        // The monitor shows the second camera's snapshot, with the cube in its middle.
        var monitor = game.ScreenPlaceOf("Monitor", TimeSpan.FromSeconds(5));
        var feed = At(image, monitor.X, monitor.Y);
        Assert.True(Reddish(feed), $"the monitor's centre is {feed}, not the cube");

        // Above the walls the camera's background colour (0.12, 0.13, 0.16) shows.
        Assert.Equal(new SKColor(31, 33, 41), At(image, image.Width / 2, image.Height - 5));

        // The panel fills its rectangle down the right side, and the room shows just left of it.
        var panel = game.ScreenPlaceOf("Showroom Panel", TimeSpan.FromSeconds(5));
        Assert.InRange(panel.X0, monitor.X1, image.Width);
        var inside = At(image, panel.X0 + 10, panel.Y);
        Assert.True(Near(inside, ShowroomScene.PanelColor), $"inside the panel's margin at ({panel.X0 + 10}, {panel.Y}) is {inside}");
        var beside = At(image, panel.X0 - 8, panel.Y);
        Assert.False(Near(beside, ShowroomScene.PanelColor, 12), $"left of the panel is {beside}, the panel's colour");

        // The blue button sits in its rectangle, with its white label drawn inside it.
        var button = game.ScreenPlaceOf("Count Button", TimeSpan.FromSeconds(5));
        var edge = At(image, button.X0 + 6, button.Y);
        Assert.True(edge.Blue > 200 && edge.Blue > edge.Red + 100, $"the button's edge is {edge}, not its blue");
        Assert.True(Count(image, Span(button), c => c.Red > 230 && c.Green > 230 && c.Blue > 230) > 150, "the button's label shows no white letters");

        // The title reads in light letters and a gold word (its rich colour markup), outlined in dark.
        var title = game.ScreenPlaceOf("Title", TimeSpan.FromSeconds(5));
        Assert.True(Count(image, Span(title), c => c.Red > 220 && c.Green > 220 && c.Blue > 220) > 200, "the title shows no light letters");
        Assert.True(Count(image, Span(title), c => c.Red > 200 && c.Green is > 150 and < 215 && c.Blue < 120) > 100, "the title shows no gold word");
    }

    [WindowFact]
    public void The_log_gives_one_start_figure_taken_once_the_first_frame_is_drawn()
    {
        using var game = Game.Start(["--frames", "20"], Game.NewDataDir());
        Assert.True(game.WaitForExit(Patience) == 0, $"the program failed:\n{game.Output}{game.Errors}");
        var figures = game.Log.Split('\n').Where(l => l.Contains("first frame", StringComparison.OrdinalIgnoreCase)).ToList();
        var line = Assert.Single(figures);
        Assert.Contains("[Start] The first frame was drawn", line);
    }

    [WindowFact]
    public void Interface_quads_land_the_right_way_up_with_their_images_and_clipping()
    {
        var dataDir = Game.NewDataDir();
        var shot = Path.Combine(dataDir, "card.png");
        using var game = Game.Start(new[] { "--scene", "Showroom", "--test-pattern", "--screenshot", shot, "--frames", "5" }, dataDir);
        var exit = game.WaitForExit(Patience);
        Assert.True(exit == 0, $"the program failed ({exit}):\n{game.Output}{game.Errors}");
        using var image = SKBitmap.Decode(shot);

        Assert.Equal(new SKColor(0, 255, 0), At(image, 70, 70));
        // The 2 × 2 image: red and green along the bottom, blue and white along the top.
        Assert.Equal(new SKColor(255, 0, 0), At(image, 165, 45));
        Assert.Equal(new SKColor(0, 255, 0), At(image, 215, 45));
        Assert.Equal(new SKColor(0, 0, 255), At(image, 165, 95));
        Assert.Equal(new SKColor(255, 255, 255), At(image, 215, 95));
        // The magenta bar shows only inside its clip.
        Assert.Equal(new SKColor(255, 0, 255), At(image, 310, 70));
        Assert.NotEqual(new SKColor(255, 0, 255), At(image, 410, 70));
    }

    [WindowFact(needsXdotool: true)]
    public void Clicks_keys_the_wheel_and_a_resize_of_the_window_reach_the_game()
    {
        using var game = Game.Start(new[] { "--scene", "Showroom", "--size", "1280x720", "--frames", "100000" });
        var window = Xdotool.WindowOf(game, Patience);
        var cube = game.ScreenPlaceOf("Showpiece", Patience);
        var drive = new ShowroomDriver(game, window, 720);
        drive.Focus();

        var x = (int)cube.X;
        var yTop = 720 - (int)cube.Y;
        drive.Click(x, yTop);
        var clicked = game.Expect(new Regex(@"Showroom: Showpiece clicked \(1\) at \((\d+), (\d+)\)"), "the click on the cube");
        Assert.Equal(x, int.Parse(clicked.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.Equal(720 - yTop, int.Parse(clicked.Groups[2].Value, CultureInfo.InvariantCulture));

        // A click beside the cube is not a click on it: the cube answers in the frame of the press,
        // long done once the release is seen.
        drive.Click(40, 40);
        Assert.DoesNotContain("clicked (2)", game.Log);

        // Keys and the wheel; Escape does not close the window.
        drive.Key("z", "typed 'z'");
        drive.Key("Escape", "key Escape");
        drive.Key("Return", "key Return");
        drive.MoveTo(640, 360);
        var mark = game.LogMark;
        Xdotool.Run("click", "4");
        game.Expect(new Regex(@"Showroom: wheel 1\b"), "the wheel", mark);
        Assert.False(game.HasExited, "Escape closed the window");

        Xdotool.Run("windowsize", window, "1000", "600");
        game.Expect(new Regex(@"Showroom: Showpiece at screen \(\d+, \d+\) .* of 1000x600"), "the resize");

        // F11 fills the display (1280 × 720 under test.sh) and gives the window back.
        var display = Xdotool.Run("getdisplaygeometry").Replace(' ', 'x');
        mark = game.LogMark;
        Xdotool.Run("key", "F11");
        game.Expect(new Regex(@"Showroom: Showpiece at screen \(\d+, \d+\) .* of " + display), "full screen", mark);
        mark = game.LogMark;
        Xdotool.Run("key", "F11");
        game.Expect(new Regex(@"Showroom: Showpiece at screen \(\d+, \d+\) .* of 1000x600"), "the window again", mark);

        game.AskToStop();
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("Showroom: quitting", game.Log);
    }

    [WindowFact(needsXdotool: true)]
    public void The_window_comes_back_at_the_size_the_player_left_it()
    {
        var dataDir = Game.NewDataDir();
        try
        {
            TheWindowComesBackAtItsSize(dataDir);
        }
        finally
        {
            TempFolders.Delete(dataDir);
        }
    }

    static void TheWindowComesBackAtItsSize(string dataDir)
    {
        using (var game = Game.Start(new[] { "--scene", "Showroom" }, dataDir))
        {
            game.KeepData = true;
            var window = Xdotool.WindowOf(game, Patience);
            game.ScreenPlaceOf("Showpiece", Patience);
            Xdotool.Run("windowsize", window, "1000", "600");
            game.Expect(new Regex(@"Showroom: Showpiece at screen \(\d+, \d+\) .* of 1000x600"), "the resize");
            game.AskToStop();
            Assert.Equal(0, game.WaitForExit(Patience));
        }
        Assert.Contains("\"width\": 1000", File.ReadAllText(Path.Combine(dataDir, "window.json")));
        // The log goes on from the first run: only what comes after it counts.
        var firstRun = File.ReadAllText(Path.Combine(dataDir, "player.log")).Length;

        using var again = Game.Start(new[] { "--scene", "Showroom" }, dataDir);
        again.Expect(new Regex(@"Showroom: Showpiece at screen \(\d+, \d+\) .* of 1000x600"), "the kept size", firstRun, Patience);
        again.AskToStop();
        Assert.Equal(0, again.WaitForExit(Patience));
    }

    [WindowFact(needsXdotool: true)]
    public void A_click_on_the_panel_button_reaches_its_listener_and_not_the_room_behind()
    {
        using var game = Game.Start(new[] { "--scene", "Showroom", "--size", "1280x720", "--frames", "100000" });
        var window = Xdotool.WindowOf(game, Patience);
        var button = game.ScreenPlaceOf("Count Button", Patience);
        var drive = new ShowroomDriver(game, window, 720);
        drive.Focus();

        var (x, y) = ((int)button.X, 720 - (int)button.Y);
        drive.Click(x, y);
        game.Expect(new Regex(@"Showroom: Count Button clicked \(1\)"), "the first click on the button");
        drive.Click(x, y);
        game.Expect(new Regex(@"Showroom: Count Button clicked \(2\)"), "the second click on the button");
        Assert.DoesNotContain("Showpiece clicked", game.Log);
    }

    [WindowFact(needsXdotool: true)]
    public void A_click_and_a_key_tap_shorter_than_a_frame_each_reach_the_game()
    {
        // Frames of half a second: xdotool's click and key tap fall inside one of them.
        using var game = Game.Start(new[] { "--scene", "Showroom", "--size", "1280x720", "--frames", "100000", "--frame-delay", "500" });
        var window = Xdotool.WindowOf(game, Patience);
        game.ExpectWindowPointerEvents(Patience);
        var button = game.ScreenPlaceOf("Count Button", Patience);
        var drive = new ShowroomDriver(game, window, 720);
        drive.Focus();
        drive.MoveTo((int)button.X, 720 - (int)button.Y);

        for (var n = 1; n <= 2; n++)
        {
            var mark = game.LogMark;
            Xdotool.Run("click", "1");
            game.Expect(new Regex($@"Showroom: Count Button clicked \({n}\)"), $"quick click {n}", mark);
            var down = game.Expect(new Regex(@"Showroom: pointer down at .* in frame (\d+)"), "the press", mark);
            var up = game.Expect(new Regex(@"Showroom: pointer up at .* in frame (\d+)"), "the release", mark);
            Assert.Equal(int.Parse(down.Groups[1].Value, CultureInfo.InvariantCulture) + 1, int.Parse(up.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        drive.Key("Return", "key Return");
        drive.Key("q", "typed 'q'");
        // A modifier tapped with its key inside one frame still goes with it.
        drive.Key("shift+Left", "key Left with Shift");
        drive.Key("ctrl+Right", "key Right with Control");
    }

    [WindowFact(needsXdotool: true)]
    public void Typing_reaches_the_focused_price_field_and_a_drag_moves_the_slider()
    {
        using var game = Game.Start(new[] { "--scene", "Showroom", "--size", "1280x720", "--frames", "100000" });
        var window = Xdotool.WindowOf(game, Patience);
        var field = game.ScreenPlaceOf("Price Field", Patience);
        var slider = game.ScreenPlaceOf("Volume Slider", Patience);
        var drive = new ShowroomDriver(game, window, 720);
        drive.Focus();

        // The field takes whole numbers only: the letter is refused, Return ends the edit.
        var mark = game.LogMark;
        drive.Click((int)field.X, 720 - (int)field.Y);
        game.Expect(new Regex("Showroom: Price Field focused"), "the click on the field", mark);
        drive.Key("4", "typed '4'");
        drive.Key("x", "typed 'x'");
        drive.Key("2", "typed '2'");
        drive.Key("Return", "key Return");
        var edited = game.Expect(new Regex("Showroom: Price Field edited '(.*)'"), "the end of the edit", mark);
        Assert.Equal("42", edited.Groups[1].Value);

        // A press in the middle puts the slider there; dragging past its end takes it to the top.
        var middle = ((int)slider.X, 720 - (int)slider.Y);
        mark = game.LogMark;
        drive.Drag(middle, ((int)slider.X1 + 40, 720 - (int)slider.Y));
        var top = game.Expect(new Regex(@"Showroom: Volume Slider released at (\d+)"), "the drag on the slider", mark);
        Assert.Equal("100", top.Groups[1].Value);
        mark = game.LogMark;
        drive.Click(middle.Item1, middle.Item2);
        var half = game.Expect(new Regex(@"Showroom: Volume Slider released at (\d+)"), "the press on the slider", mark);
        Assert.InRange(int.Parse(half.Groups[1].Value, CultureInfo.InvariantCulture), 49, 51);
    }

    [WindowFact(needsXdotool: true)]
    public void Losing_the_focus_pauses_the_game_and_getting_it_back_resumes_it()
    {
        using var game = Game.Start(new[] { "--scene", "Showroom", "--size", "640x360", "--frames", "100000" });
        using var other = Game.Start(new[] { "--scene", "Showroom", "--size", "320x180", "--frames", "100000" });
        var window = Xdotool.WindowOf(game, Patience);
        var otherWindow = Xdotool.WindowOf(other, Patience);
        game.ScreenPlaceOf("Showpiece", Patience);

        // The game has the focus once it hears a key.
        new ShowroomDriver(game, window, 360).Focus();
        var mark = game.LogMark;
        Xdotool.Run("windowfocus", "--sync", otherWindow);
        game.Expect(new Regex("Showroom: paused"), "the focus leaving", mark);
        Xdotool.Run("windowfocus", "--sync", window);
        game.Expect(new Regex("Showroom: resumed"), "the focus coming back", mark);
    }
}
