using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Atelier.Desktop.Tests;

/// <summary>Synthetic input through xdotool; focus is given with windowfocus, as no window manager runs.</summary>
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
            if (game.HasExited)
                throw new InvalidOperationException($"the program ended ({game.WaitForExit(TimeSpan.Zero)}) before its window appeared:\n{game.Output}{game.Errors}");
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
}

/// <summary>
/// The showroom driven through xdotool, one step at a time: every move, press, release and key
/// waits until the showroom writes that it saw it, so the steps hold however slow its frames are.
/// Points are in the window's pixels with (0, 0) at the top left, as xdotool takes them.
/// </summary>
internal sealed class ShowroomDriver
{
    readonly Game _game;
    readonly string _window;
    (int X, int Y)? _at;

    public ShowroomDriver(Game game, string window, int height)
    {
        _game = game;
        _window = window;
        Height = height;
    }

    /// <summary>The window's height: the showroom reports points with (0, 0) at the bottom left.</summary>
    public int Height { get; set; }

    static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    string GamePoint(int x, int y) => $@"\({S(x)}, {S(Height - y)}\)";

    /// <summary>Gives the window the keyboard and proves it with a key the showroom echoes.</summary>
    public void Focus()
    {
        Xdotool.Run("windowfocus", "--sync", _window);
        Key("z", "key Z");
    }

    public void MoveTo(int x, int y)
    {
        if (_at == (x, y)) return;
        // The pointer may already rest there (left by an earlier window on the same display), and a
        // move to where it is reports nothing: step beside it first.
        if (_at is null) Step(x == 0 ? 1 : x - 1, y);
        Step(x, y);
    }

    void Step(int x, int y)
    {
        var from = _game.LogMark;
        Xdotool.Run("mousemove", "--window", _window, S(x), S(y));
        _game.Expect(new Regex($@"Showroom: pointer (at|down at|up at) {GamePoint(x, y)}"), $"the pointer's move to ({x}, {y})", from);
        _at = (x, y);
    }

    /// <summary>Presses the left button where the pointer is; the frame that saw the press.</summary>
    public int Press()
    {
        var from = _game.LogMark;
        Xdotool.Run("mousedown", "1");
        return Frame(_game.Expect(new Regex(@"Showroom: pointer down at \(-?\d+, -?\d+\) in frame (\d+)"), "the press", from));
    }

    /// <summary>Releases the left button; the frame that saw the release.</summary>
    public int Release()
    {
        var from = _game.LogMark;
        Xdotool.Run("mouseup", "1");
        return Frame(_game.Expect(new Regex(@"Showroom: pointer up at \(-?\d+, -?\d+\) in frame (\d+)"), "the release", from));
    }

    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Press();
        Release();
    }

    /// <summary>Presses at one point, moves to another in steps (each seen by the game) and releases there.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int steps = 6)
    {
        MoveTo(from.X, from.Y);
        Press();
        for (var i = 1; i <= steps; i++) MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
        Release();
    }

    /// <summary>Taps a key (xdotool's name), shorter than a frame, and waits until the showroom echoes <paramref name="echo"/>.</summary>
    public void Key(string name, string echo)
    {
        var from = _game.LogMark;
        Xdotool.Run("key", name);
        _game.Expect(new Regex("Showroom: " + Regex.Escape(echo)), $"the key {name}", from);
    }

    static int Frame(Match m) => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
}
