namespace Atelier.Engine.UI;

/// <summary>Where copied text goes: the desktop's clipboard, which the window host provides.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>
/// The clipboard of text fields. With the desktop's clipboard as <see cref="Device"/> (set by the
/// window host before the engine starts) text goes to and comes from other programs; without one
/// (headless, tests) the run keeps its own.
/// </summary>
public static class Clipboard
{
    public static IClipboard? Device { get; set; }

    static string _own = "";

    public static string text
    {
        get => Device?.Text ?? _own;
        set
        {
            if (Device is { } device) device.Text = value ?? "";
            else _own = value ?? "";
        }
    }

    [ResetOnHostStart]
    static void ResetForHost() => _own = "";
}
