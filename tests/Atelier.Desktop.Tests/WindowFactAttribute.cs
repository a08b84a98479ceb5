using Xunit.Abstractions;
using Xunit.Sdk;

namespace Atelier.Desktop.Tests;

/// <summary>Why the window tests cannot run here, if they cannot; `bash test.sh` provides what they need.</summary>
internal static class WindowTestNeeds
{
    public static string? Missing(bool xdotool)
    {
        if (!Game.HasDisplay)
            return "no display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests with `bash test.sh`, which starts a virtual display)";
        if (xdotool && !Game.OnPath("xdotool"))
            return "xdotool is not installed (`bash test.sh` installs it)";
        return null;
    }
}

/// <summary>A test that needs a real window (and, when asked, xdotool to drive it): skipped, with the reason, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false) => Skip = WindowTestNeeds.Missing(needsXdotool);
}

/// <summary>A table of window cases: skipped, with the reason, as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool needsXdotool = false) => Skip = WindowTestNeeds.Missing(needsXdotool);
}

/// <summary>
/// Says in the test run's console, once, why window tests are skipped: the test runner lists
/// skipped tests by name only unless asked for detail.
/// </summary>
public sealed class WindowSkipNotice
{
    public WindowSkipNotice(IMessageSink sink)
    {
        if (WindowTestNeeds.Missing(xdotool: true) is { } reason)
            sink.OnMessage(new DiagnosticMessage($"window tests skipped: {reason}"));
    }
}
