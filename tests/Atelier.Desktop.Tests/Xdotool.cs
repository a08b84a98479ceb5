using System.Diagnostics;
using System.Globalization;

namespace Atelier.Desktop.Tests;

/// <summary>
/// Synthetic input through xdotool. A click is a press and a release 50 ms apart, so that at
/// least one frame sees the button down; focus is given with windowfocus, as no window manager runs.
/// </summary>
internal static class Xdotool
{
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(15000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {errors}");
        return output.Trim();
    }

    /// <summary>The window of a process, waiting for it to appear.</summary>
    public static string WindowOf(Game game, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (game.HasExited) throw new InvalidOperationException($"the program ended before its window appeared: {game.Errors}");
            try
            {
                var found = Run("search", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture));
                var first = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (first is not null) return first;
            }
            catch (InvalidOperationException)
            {
                // Not there yet: search fails while no window matches.
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the program's window did not appear");
    }

    /// <summary>Presses and releases a key (xdotool's key names), held long enough for a frame to see it.</summary>
    public static void Key(string name)
    {
        Run("keydown", name);
        Thread.Sleep(50);
        Run("keyup", name);
        Thread.Sleep(50);
    }

    /// <summary>Presses and releases the left button at a point of the window (top-left origin).</summary>
    public static void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run("mousedown", "1");
        Thread.Sleep(50);
        Run("mouseup", "1");
    }

    /// <summary>Presses at one point, moves to another in <paramref name="steps"/> moves a frame or more apart, and releases there.</summary>
    public static void Drag(string window, (int X, int Y) from, (int X, int Y) to, int steps = 10)
    {
        Move(window, from.X, from.Y);
        Thread.Sleep(100);
        Run("mousedown", "1");
        Thread.Sleep(50);
        for (var i = 1; i <= steps; i++)
        {
            Move(window, from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            Thread.Sleep(20);
        }
        Thread.Sleep(50);
        Run("mouseup", "1");
    }

    static void Move(string window, int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
}
