using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Atelier.Desktop.Tests;

/// <summary>What the window keeps between frames against drawing everything anew, and a window at rest.</summary>
public class RedrawTests : IClassFixture<WindowSkipNotice>
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    // Recorded sessions (their frames' lengths and input), so that both ways of drawing show the same moment:
    // showcase-paris: the first location with every visitor walking, 240 frames at 1280x720, made with
    //   --headless --scene Showcase_paris --frames 240 --seed 7 --record showcase-paris.replay
    // painting: the drawing panel at 1920x1080 (where the canvas is drawn pixel for pixel) while a
    //   stroke goes across the painted canvas in a few straight lines, 160 frames recorded in the window
    //   with xdotool holding the button down and moving the pointer.
    static string Recording(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", name);

    static string Shot(string recording, string redraw, string folder)
    {
        var shot = Path.Combine(folder, $"{redraw}.png");
        using var game = Game.Start(["--replay", Recording(recording), "--redraw", redraw, "--screenshot", shot], Path.Combine(folder, redraw));
        var exit = game.WaitForExit(Patience);
        Assert.True(exit == 0, $"the replay drawing {redraw} failed ({exit}):\n{game.Output}{game.Errors}");
        return shot;
    }

    [WindowTheory]
    [InlineData("showcase-paris.replay")]
    [InlineData("painting.replay")]
    public void Kept_images_show_what_drawing_everything_anew_shows(string recording)
    {
        var folder = Game.NewDataDir();
        try
        {
            using var anew = SKBitmap.Decode(Shot(recording, "all", folder));
            using var kept = SKBitmap.Decode(Shot(recording, "changed", folder));
            Assert.Equal((anew.Width, anew.Height), (kept.Width, kept.Height));
            var (seen, worst) = (0, 0);
            for (var y = 0; y < anew.Height; y++)
            {
                for (var x = 0; x < anew.Width; x++)
                {
                    var (a, b) = (anew.GetPixel(x, y), kept.GetPixel(x, y));
                    var d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                    worst = Math.Max(worst, d);
                    // More than 8 levels of a channel is what an eye might tell side by side.
                    if (d > 8) seen++;
                }
            }
            // Drawn into an image instead of the window, an edge pixel here and there comes out the
            // other way; a figure left out or a tile of the canvas not laid again is thousands of pixels.
            var share = seen / (double)(anew.Width * anew.Height);
            Assert.True(share <= 0.0005, $"{seen} pixels ({share:P3}) differ by more than 8 levels (the most {worst})");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [WindowFact(needsXdotool: true)]
    public void A_window_with_nothing_moving_rests_and_a_click_still_reaches_the_game_at_once()
    {
        using var game = Game.Start(["--scene", "Showroom", "--size", "1280x720", "--frames", "100000"]);
        var window = Xdotool.WindowOf(game, Patience);
        var button = game.ScreenPlaceOf("Count Button", Patience);
        var drive = new ShowroomDriver(game, window, 720);
        drive.Focus();
        var (x, y) = ((int)button.X, 720 - (int)button.Y);
        drive.MoveTo(x, y);

        // With the room's time stopped nothing moves: the window stops drawing.
        var mark = game.LogMark;
        drive.Key("space", "time stopped");
        game.Expect(new Regex(@"Window: at rest from frame \d+"), "the window coming to rest", mark);

        // A click on a resting window is taken in the frame it comes (the frames go on, undrawn) and shows.
        mark = game.LogMark;
        var pressed = drive.Press();
        drive.Release();
        game.Expect(new Regex(@"Showroom: Count Button clicked \(1\)"), "the click on the resting window", mark);
        var rest = game.Expect(new Regex(@"Window: at rest from frame (\d+)"), "the window resting again after the click", mark);
        Assert.True(int.Parse(rest.Groups[1].Value, CultureInfo.InvariantCulture) > pressed, "the window rested again before it drew the click");

        game.AskToStop();
        Assert.Equal(0, game.WaitForExit(Patience));
        var counts = game.Expect(new Regex(@"Window: (\d+) frames drawn, (\d+) left as they were"), "the frame counts at the end");
        Assert.True(int.Parse(counts.Groups[2].Value, CultureInfo.InvariantCulture) > 0, counts.Value);
    }
}
