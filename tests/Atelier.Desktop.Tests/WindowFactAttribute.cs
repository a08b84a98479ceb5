namespace Atelier.Desktop.Tests;

/// <summary>
/// A test that needs a real window: skipped, with the reason, when there is no display to open
/// one on (and, when asked, when xdotool is missing to drive it). `bash test.sh` provides both.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false)
    {
        if (!Game.HasDisplay)
            Skip = "no display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests with `bash test.sh`, which starts a virtual display)";
        else if (needsXdotool && !Game.OnPath("xdotool"))
            Skip = "xdotool is not installed (`bash test.sh` installs it)";
    }
}

/// <summary>A table of window cases: skipped, with the reason, as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Game.HasDisplay)
            Skip = "no display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests with `bash test.sh`, which starts a virtual display)";
    }
}
