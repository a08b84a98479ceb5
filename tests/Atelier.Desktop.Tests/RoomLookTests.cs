using SkiaSharp;

namespace Atelier.Desktop.Tests;

/// <summary>Each location's room, drawn in the window: lit, and a place of its own.</summary>
public class RoomLookTests : IClassFixture<WindowSkipNotice>
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    static readonly string[] Locations = ["paris", "amsterdam", "florence", "new_york", "tokyo"];

    /// <summary>The room's band of the picture (below the screen's top panels, above its buttons), as grey levels.</summary>
    static float[] RoomBand(SKBitmap image)
    {
        int y0 = image.Height * 22 / 100, y1 = image.Height * 80 / 100;
        var band = new float[(y1 - y0) * image.Width];
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                band[(y - y0) * image.Width + x] = 0.3f * c.Red + 0.59f * c.Green + 0.11f * c.Blue;
            }
        return band;
    }

    [WindowFact]
    public void Every_location_shows_a_lit_room_that_looks_unlike_the_others()
    {
        var shots = new Dictionary<string, string>();
        var games = new List<(string Location, Game Game)>();
        try
        {
            foreach (var location in Locations)
            {
                var dataDir = Game.NewDataDir();
                var shot = Path.Combine(dataDir, location + ".png");
                shots[location] = shot;
                games.Add((location, Game.Start(["--scene", "Showcase_" + location, "--size", "480x270", "--screenshot", shot, "--frames", "20", "--seed", "3"], dataDir)));
            }
            foreach (var (location, game) in games)
            {
                var exit = game.WaitForExit(Patience);
                Assert.True(exit == 0, $"{location}: the program failed ({exit}):\n{game.Output}{game.Errors}");
                Assert.True(File.Exists(shots[location]), $"{location}: no screenshot");
            }
            Compare(shots);
        }
        finally
        {
            // Each game's folder, its screenshot with it, goes when the game is disposed.
            foreach (var (_, game) in games) game.Dispose();
        }
    }

    static void Compare(Dictionary<string, string> shots)
    {
        var bands = new Dictionary<string, float[]>();
        foreach (var location in Locations)
        {
            using var image = SKBitmap.Decode(shots[location]);
            var band = RoomBand(image);
            bands[location] = band;
            var mean = band.Average();
            var spread = MathF.Sqrt(band.Average(v => (v - mean) * (v - mean)));
            // Lit: a room in daylight, not a dark box, and with light and shade in it rather than one flat colour.
            Assert.True(mean > 70, $"{location}: the room is dark (mean grey {mean:F0})");
            Assert.True(spread > 18, $"{location}: the room is flat (spread {spread:F0})");
        }
        for (var i = 0; i < Locations.Length; i++)
            for (var j = i + 1; j < Locations.Length; j++)
            {
                var (a, b) = (bands[Locations[i]], bands[Locations[j]]);
                var difference = a.Zip(b, (p, q) => MathF.Abs(p - q)).Average();
                Assert.True(difference > 20, $"{Locations[i]} and {Locations[j]} look alike (mean difference {difference:F1})");
            }
    }
}
