using Atelier.Game.Scenes;
using System.Runtime.InteropServices;
using Atelier.Engine;
using Atelier.Game;

namespace Atelier.Desktop;

public static class Program
{
    /// <summary>
    /// Also the result of both runners when StartHost returns null, so an unknown scene ends like a
    /// malformed command line.
    /// </summary>
    internal const int ExitBadArguments = 2;
    internal const int ExitNoDisplay = 3;

    public static int Main(string[] args)
    {
        // The Windows program opens no console of its own; started from one, it writes to that one.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        var options = DesktopOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine($"atelier: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitBadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            Console.WriteLine(SceneList());
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(GameInfo.VersionLine);
            return 0;
        }

        using var session = ReplaySession.Prepare(ref options, out var replayError);
        if (replayError is not null)
        {
            Console.Error.WriteLine($"atelier: {replayError}");
            return ExitBadArguments;
        }
        Session = session;
        // The menu's pictures are painted on workers while the runtime, the window and the engine start.
        GameSetup.PrepareAhead(options.Scene, options.DataDir ?? Application.DefaultDataFolder());

        var stop = new StopSignal();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop.Handle);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, stop.Handle);

        if (options.Headless) return HeadlessRunner.Run(options, stop);

        // raylib ends the whole process when it cannot reach a display, so look before opening one.
        if (!HasDisplay())
        {
            Console.Error.WriteLine("atelier: no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set).");
            Console.Error.WriteLine("  On a machine without a screen, run it on a virtual display:");
            Console.Error.WriteLine($"    xvfb-run -a -s \"-screen 0 1280x720x24\" {StartCommand()}");
            Console.Error.WriteLine("  or without any window: --headless --frames N");
            return ExitNoDisplay;
        }
        // raylib cannot live through a display it fails to reach either: it crashes.
        if (ReachX(out var x) is { } display)
        {
            Console.Error.WriteLine($"atelier: the display {display} cannot be reached (its X server is not running, or it does not let this program in; see XAUTHORITY).");
            return ExitNoDisplay;
        }
        return DesktopWindow.Run(options, stop, x);
    }

    const int AttachParentProcess = -1;

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool AttachConsole(int processId);

    /// <summary>The recording or replay of this run, if it is one.</summary>
    internal static ReplaySession? Session { get; private set; }

    /// <summary>The scenes --scene can open, as the content names them.</summary>
    static string SceneList()
    {
        GameSetup.RegisterScenes();
        return "Scenes: " + string.Join(", ", SceneManager.RegisteredNames);
    }

    /// <summary>Whether a window can open: Windows and macOS always have their desktop; elsewhere an X or Wayland display is named.</summary>
    internal static bool HasDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Connects to the X display named in DISPLAY; the display's name when connections to it fail
    /// for a second, else null. A server busy with other programs' connections can turn one away
    /// now and then, so one refusal is not taken for an answer. The connection made is handed on
    /// open in <paramref name="connection"/> (0 where X is not used): an X server left without
    /// clients resets itself and drops the connections that arrive meanwhile (a virtual display's
    /// does, with no desktop on it), so this one is held until the window's own is open.
    /// </summary>
    static string? ReachX(out nint connection)
    {
        connection = 0;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return null;
        try
        {
            for (var attempt = 0; attempt < 5; attempt++)
            {
                if (attempt > 0) Thread.Sleep(200);
                connection = Xlib.XOpenDisplay(null);
                if (connection != 0) return null;
            }
            return name;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 the window's library says what it lacks.
            return null;
        }
    }

    /// <summary>How this program was started: the released program's own path, or the developers' command.</summary>
    static string StartCommand() =>
        Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) != "dotnet"
            ? self.Contains(' ') ? $"\"{self}\"" : self
            : "dotnet run --project src/Atelier.Desktop -c Release";

    /// <summary>The host's options shared by the window and the headless run.</summary>
    internal static HostOptions HostOptionsFor(DesktopOptions o, IInputSource? input, IRenderBackend? renderer) => new()
    {
        DataFolder = o.DataDir,
        Seed = o.Seed,
        RegisterScenes = GameSetup.RegisterScenes,
        StartScene = o.Scene,
        FirstLogLine = GameInfo.VersionLine,
        Input = Session is { } session ? session.HostInput(Autoplayed(o, input)) : Autoplayed(o, input),
        Renderer = renderer,
        UrlOpener = new DesktopUrlOpener(),
        ScreenWidth = o.Width,
        ScreenHeight = o.Height,
        TraceInput = o.TraceInput,
    };

    /// <summary>The device's input, or with --autoplay the player at human speed in the pointer's place.</summary>
    static IInputSource? Autoplayed(DesktopOptions o, IInputSource? device) =>
        o.Autoplay ? new AutoplayInput(device, o.Seed ?? Environment.TickCount) : device;

    /// <summary>Starts the engine, turning an unknown start scene into a message instead of a crash.</summary>
    internal static EngineHost? StartHost(HostOptions options)
    {
        try
        {
            return new EngineHost(options);
        }
        catch (ArgumentException e) when (options.StartScene is not null && !SceneManager.IsRegistered(options.StartScene))
        {
            // Only an unregistered start scene gets here; the filter lets other ArgumentExceptions
            // through. The constructor threw, so the caller has no host to dispose, and whatever
            // Current holds is released here.
            Console.Error.WriteLine($"atelier: there is no scene named '{options.StartScene}'; the scenes are: {string.Join(", ", SceneManager.RegisteredNames)}");
            _ = e;
            EngineHost.Current?.Dispose();
            return null;
        }
    }
}

/// <summary>
/// Set by SIGTERM or SIGINT: the frame loop then runs the quit path and ends cleanly. Before the
/// loop runs (a start-up that is held up) nobody would look at the flag, so the signal ends the
/// process at once, as it does when it comes a second time.
/// </summary>
internal sealed class StopSignal
{
    volatile bool _requested;
    volatile bool _loopRunning;

    public bool Requested => _requested;

    /// <summary>Set by the frame loop once it looks at <see cref="Requested"/> every frame.</summary>
    public void LoopStarted() => _loopRunning = true;

    public void Handle(PosixSignalContext context)
    {
        // Not cancelling lets the runtime end the process as the signal asks.
        if (!_loopRunning || _requested) return;
        context.Cancel = true;
        _requested = true;
    }
}
