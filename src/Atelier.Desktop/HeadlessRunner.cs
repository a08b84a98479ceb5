using System.Diagnostics;
using Atelier.Engine;

namespace Atelier.Desktop;

/// <summary>
/// The game's frame loop with no window, no input and nothing drawn, at a fixed step of 1/60 s.
/// With --frames it runs that many frames as fast as it can; without, it keeps real time until the
/// game quits or the process is told to stop. It never touches raylib.
/// </summary>
internal static class HeadlessRunner
{
    const float Step = 1f / 60f;

    public static int Run(DesktopOptions options, StopSignal stop)
    {
        AudioOut? sound = null;
        if (options.AudioOut is { } wav)
        {
            sound = AudioOut.Open(wav, null, out var error);
            if (sound is null)
            {
                Console.Error.WriteLine($"atelier: {error}");
                return 1;
            }
            AudioBackend.Device = sound.Recorder;
        }
        try
        {
            return Loop(options, stop, sound);
        }
        finally
        {
            AudioBackend.Device = null;
            sound?.Dispose();
        }
    }

    static int Loop(DesktopOptions options, StopSignal stop, AudioOut? sound)
    {
        using var host = Program.StartHost(Program.HostOptionsFor(options, input: null, renderer: null));
        if (host is null) return Program.ExitBadArguments;
        var clock = Stopwatch.StartNew();
        stop.LoopStarted();
        var frames = 0;
        var session = Program.Session;
        while (!host.QuitRequested && !stop.Requested && (options.Frames is not { } n || frames < n) && session is not { Done: true })
        {
            session?.BeforeFrame();
            host.Frame(session?.Delta(Step) ?? Step);
            sound?.Frame();
            frames++;
            if (options.Frames is null)
            {
                var ahead = frames * Step - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        var written = session?.Finish() ?? true;
        host.Quit();
        if (!written) return 1;
        Console.WriteLine($"atelier: ran {frames} {(frames == 1 ? "frame" : "frames")} headless in scene {SceneManager.GetActiveScene().name}");
        return 0;
    }
}
