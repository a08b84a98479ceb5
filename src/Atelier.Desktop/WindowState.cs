using System.Text.Json;
using Atelier.Engine;

namespace Atelier.Desktop;

/// <summary>
/// The window's size, place and full-screen state as the player left them, kept in "window.json" in
/// the data folder and taken again at the next start, unless the command line sets the size or full
/// screen, or the run is scripted (a screenshot or a count of frames), which must start the same way
/// every time. A file that cannot be read is reported and the defaults are used.
/// </summary>
internal sealed record WindowState(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "window.json";
    const int MinSide = 320, MaxSide = 16384;

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>Whether this run takes and keeps the player's window state.</summary>
    public static bool AppliesTo(DesktopOptions options) =>
        !options.SizeGiven && !options.FullscreenGiven && options.Screenshot is null && options.Frames is null && !options.FrameRate;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The kept state, or null when there is none or it cannot be used (reported on the console).</summary>
    public static WindowState? Load(string folder)
    {
        var path = PathIn(folder);
        if (!File.Exists(path)) return null;
        try
        {
            var state = JsonSerializer.Deserialize<WindowState>(File.ReadAllText(path), Json);
            if (state is null || state.Width < MinSide || state.Height < MinSide || state.Width > MaxSide || state.Height > MaxSide)
            {
                Console.Error.WriteLine($"atelier: {path} holds no usable window size; the default window is used");
                return null;
            }
            return state;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"atelier: {path} could not be read ({e.Message}); the default window is used");
            return null;
        }
    }

    /// <summary>Writes the state whole or not at all (a new file moved over the old).</summary>
    public void Save(string folder)
    {
        var path = PathIn(folder);
        try
        {
            Directory.CreateDirectory(folder);
            var temporary = path + ".new";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, Json));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window: its size and place could not be kept in {path}: {e.Message}");
        }
    }
}
