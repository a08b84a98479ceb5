using Atelier.Engine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Atelier.Desktop.Tests;

/// <summary>
/// The real program, started as its own process (raylib is one window per process), with its own
/// data folder so its log can be read.
/// </summary>
internal sealed partial class Game : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _out = new();
    readonly StringBuilder _err = new();

    public string DataDir { get; }

    Game(string dataDir, Process process)
    {
        DataDir = dataDir;
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>
    /// A fresh data folder for a game, named after this test process: removed when the game is
    /// disposed, and swept by a later run if this one is killed first (unless a game still runs on it).
    /// </summary>
    public static string NewDataDir() => TempFolders.NewPath("window-test");

    static Game() => TempFolders.SweepStaleOnce();

    /// <summary>Starts the program with these arguments; <paramref name="withoutDisplay"/> hides any display from it, <paramref name="environment"/> sets variables of its own.</summary>
    public static Game Start(IEnumerable<string> args, string? dataDir = null, bool withoutDisplay = false, Dictionary<string, string>? environment = null)
    {
        dataDir ??= NewDataDir();
        KeepOffTheNetwork(dataDir);
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Atelier.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? []) start.Environment[name] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        return new Game(dataDir, process);
    }

    /// <summary>
    /// The game's web requests go to a loopback port where nothing listens: tests never reach the
    /// outside network. A settings file the test wrote itself is left as it is.
    /// </summary>
    static void KeepOffTheNetwork(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var settings = Path.Combine(dataDir, "settings.json");
        if (File.Exists(settings)) return;
        File.WriteAllText(settings, """{ "clock.timeUrl": "http://127.0.0.1:9/", "clock.probeUrl": "http://127.0.0.1:9/" }""");
    }

    public int Id => _process.Id;

    public string Output
    {
        get { lock (_out) return _out.ToString(); }
    }

    public string Errors
    {
        get { lock (_err) return _err.ToString(); }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the program to end; its exit code, or null if it was still running after the time-out.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return null;
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    public string Log
    {
        get
        {
            var path = Path.Combine(DataDir, "player.log");
            if (!File.Exists(path)) return "";
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
    }

    /// <summary>Where the log ends now: a wait from here sees only what the game writes next.</summary>
    public int LogMark => Log.Length;

    /// <summary>Polls the player's log (from <paramref name="from"/> on) until a line matches; the match, or null at the time-out.</summary>
    public Match? WaitForLog(Regex pattern, TimeSpan timeout, int from = 0)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            var log = Log;
            var m = pattern.Match(log, Math.Min(from, log.Length));
            if (m.Success) return m;
            if (_process.HasExited || DateTime.UtcNow >= until)
            {
                log = Log;
                return pattern.Match(log, Math.Min(from, log.Length)) is { Success: true } last ? last : null;
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>Ends the program at once (SIGKILL), the way a crash or a power cut would: nothing of it runs any more.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Leave the data folder in place when disposed, for the next run to start from.</summary>
    public bool KeepData { get; set; }

    /// <summary>Like <see cref="WaitForLog"/>, but a time-out fails the test with what the game wrote.</summary>
    public Match Expect(Regex pattern, string what, int from = 0, TimeSpan? timeout = null) =>
        WaitForLog(pattern, timeout ?? TimeSpan.FromSeconds(30), from)
        ?? throw new Xunit.Sdk.XunitException($"{what}: the game never wrote /{pattern}/.\nlog:\n{Log}\nstderr:\n{Errors}");

    /// <summary>
    /// Waits until the game says its pointer comes from the window's own events, which keep a press
    /// and release shorter than a frame (raylib's poll, the fallback, does not).
    /// </summary>
    public void ExpectWindowPointerEvents(TimeSpan timeout) =>
        Expect(new Regex(@"Input: the pointer comes from the window's own events"), "the window's own pointer events", 0, timeout);

    /// <summary>Asks the program to stop the way a desktop does (SIGTERM), so that it quits cleanly.</summary>
    public void AskToStop()
    {
        if (_process.HasExited) return;
        var kill = new ProcessStartInfo("kill") { UseShellExecute = false };
        kill.ArgumentList.Add("-TERM");
        kill.ArgumentList.Add(_process.Id.ToString(CultureInfo.InvariantCulture));
        using var k = Process.Start(kill);
        k?.WaitForExit(5000);
    }

    /// <summary>Where the scene last reported an object on the screen (bottom-left origin) and its screen rectangle.</summary>
    public (float X, float Y, float X0, float Y0, float X1, float Y1) ScreenPlaceOf(string objectName, TimeSpan timeout)
    {
        var pattern = new Regex("Showroom: " + Regex.Escape(objectName) + @" at screen \((-?\d+), (-?\d+)\) spanning \((-?\d+), (-?\d+)\)-\((-?\d+), (-?\d+)\)");
        _ = WaitForLog(pattern, timeout)
            ?? throw new Xunit.Sdk.XunitException($"the scene never said where {objectName} is.\nlog:\n{Log}\nstderr:\n{Errors}");
        var m = pattern.Matches(Log)[^1];
        float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (F(1), F(2), F(3), F(4), F(5), F(6));
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                AskToStop();
                if (!_process.WaitForExit(5000))
                {
                    // Nothing of it may still write into the folder while it is removed.
                    _process.Kill(entireProcessTree: true);
                    _process.WaitForExit();
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        if (!KeepData) TempFolders.Delete(DataDir);
    }
}
