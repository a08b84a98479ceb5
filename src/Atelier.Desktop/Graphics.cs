using System.Runtime.InteropServices;
using System.Text.Json;
using Atelier.Engine.Content;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>The player's choice for smoothing the edges of the 3D room (4× multisampling).</summary>
internal enum Multisampling
{
    /// <summary>On with a graphics card, off on a software renderer, where it doubles the cost of a frame.</summary>
    Auto,
    On,
    Off,
}

/// <summary>What each frame draws again.</summary>
internal enum Redraw
{
    /// <summary>Only what changed: the still room and unchanged interface come from images kept between frames.</summary>
    Changed,
    /// <summary>Everything, every frame (for comparing, or for a graphics driver that shows kept images wrong).</summary>
    All,
}

/// <summary>
/// The window's graphics settings and the renderer they meet. Multisampling must be asked for
/// before the window opens, but which renderer draws is only known once it is open: the window is
/// opened as the machine suggests and, in the rare case the renderer turns out otherwise, opened
/// once more.
/// </summary>
internal static class Graphics
{
    public const string MultisamplingKey = "graphics.multisampling";
    public const string RedrawKey = "graphics.redraw";

    /// <summary>Reads "changed" or "all"; null for anything else.</summary>
    public static Redraw? ParseRedraw(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "changed" => Redraw.Changed,
        "all" => Redraw.All,
        _ => null,
    };

    /// <summary>Reads "auto", "on" or "off" (also true or false); null for anything else.</summary>
    public static Multisampling? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => Multisampling.Auto,
        "on" or "true" or "1" => Multisampling.On,
        "off" or "false" or "0" => Multisampling.Off,
        _ => null,
    };

    /// <summary>
    /// The setting from the settings files (the shipped one, then the player's in the data folder,
    /// whose entry wins), read before the engine starts because the window needs it first. A value
    /// it cannot read is named on stderr and taken as "auto".
    /// </summary>
    public static Multisampling SettingIn(string dataFolder) =>
        Setting(dataFolder, MultisamplingKey, Parse, Multisampling.Auto, "\"auto\", \"on\" or \"off\"");

    /// <summary>The redraw setting from the settings files, as <see cref="SettingIn"/> reads multisampling; "changed" by default.</summary>
    public static Redraw RedrawSettingIn(string dataFolder) =>
        Setting(dataFolder, RedrawKey, ParseRedraw, Redraw.Changed, "\"changed\" or \"all\"");

    static T Setting<T>(string dataFolder, string key, Func<string?, T?> parse, T fallback, string allowed) where T : struct, Enum
    {
        var choice = fallback;
        var own = Path.Combine(dataFolder, Settings.FileName);
        foreach (var file in new[] { ContentJson.Read(Settings.FileName), ContentJson.ReadFile(own, own) })
        {
            if (!file.Ok || file.Value.ValueKind != JsonValueKind.Object || !file.Value.TryGetProperty(key, out var v)) continue;
            var text = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.True => "on",
                JsonValueKind.False => "off",
                _ => null,
            };
            if (parse(text) is { } parsed) choice = parsed;
            else Console.Error.WriteLine($"atelier: {key} should be {allowed}, not {v.GetRawText()}; \"{fallback.ToString().ToLowerInvariant()}\" is used");
        }
        return choice;
    }

    /// <summary>Whether a GL renderer's name is one that draws on the processor.</summary>
    public static bool IsSoftware(string renderer)
    {
        var r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("lavapipe") ||
               r.Contains("software") || r.Contains("basic render driver");
    }

    /// <summary>
    /// Whether the window will be drawn on the processor, judged before it opens: when Mesa is told
    /// to, when the X display offers no direct rendering (a virtual display, whatever cards the
    /// machine holds), or when there is no graphics device to reach at all.
    /// </summary>
    public static bool LikelySoftware(XPointerEvents? display)
    {
        // The device files below are Linux's; elsewhere a desktop draws on its graphics card.
        if (!OperatingSystem.IsLinux()) return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (display is { OffersDirectRendering: false }) return true;
        var devices = Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any();
        return !devices && !File.Exists("/dev/nvidia0");
    }

    public static bool Wanted(Multisampling choice, bool software) => choice switch
    {
        Multisampling.On => true,
        Multisampling.Off => false,
        _ => !software,
    };

    /// <summary>The name of the renderer of the open window's GL context, or null when it cannot be read.</summary>
    public static unsafe string? RendererName()
    {
        // Each desktop keeps its OpenGL in a library of its own name.
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var getString)) return null;
        var p = ((delegate* unmanaged<uint, nint>)getString)(GlRenderer);
        return p == 0 ? null : Marshal.PtrToStringUTF8(p);
    }

    /// <summary>
    /// Opens the window with multisampling as <paramref name="choice"/> wants it for the renderer
    /// expected (<paramref name="likelySoftware"/>). The result says whether it opened, whether multisampling is on, the renderer's
    /// name, and whether that renderer is one the choice would have treated otherwise (raylib cannot
    /// open its window a second time in one run, so that is only reported).
    /// </summary>
    public static (bool Opened, bool Multisampled, string Renderer, bool Misjudged) OpenWindow(
        int width, int height, string title, ConfigFlags flags, Multisampling choice, bool likelySoftware)
    {
        var multisampled = Wanted(choice, likelySoftware);
        Raylib.SetConfigFlags(flags | (multisampled ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return (false, false, "", false);
        var renderer = RendererName();
        var misjudged = renderer is not null && Wanted(choice, IsSoftware(renderer)) != multisampled;
        return (true, multisampled, renderer ?? "unknown", misjudged);
    }

    const uint GlRenderer = 0x1F01;
}
