using Atelier.Engine;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// The game in a raylib window: the engine's frame loop at the real frame time, drawn by
/// <see cref="RaylibRenderer"/>, fed by <see cref="RaylibInput"/>. Closing the window runs the quit
/// path; losing focus runs the pause path and getting it back resumes.
/// </summary>
internal static class DesktopWindow
{
    /// <summary>Runs the game in a window; <paramref name="display"/> is an open connection to the X display (or 0), which this takes over.</summary>
    public static int Run(DesktopOptions options, StopSignal stop, nint display)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var dataFolder = options.DataDir ?? Application.DefaultDataFolder();
        var choice = options.Multisampling ?? Graphics.SettingIn(dataFolder);
        var keepsState = WindowState.AppliesTo(options);
        var kept = keepsState ? WindowState.Load(dataFolder) : null;
        if (kept is not null) options = options with { Width = kept.Width, Height = kept.Height, Fullscreen = kept.Fullscreen };
        // Our own X connection opened first and stays open for the window's pointer events (see XPointerEvents).
        var pointer = XPointerEvents.TryOpen(display);
        var icon = WindowIcon.PaintAhead();
        var (opened, multisampled, rendererName, misjudged) =
            Graphics.OpenWindow(options.Width, options.Height, "Atelier", ConfigFlags.ResizableWindow, choice, Graphics.LikelySoftware(pointer));
        // Not needed for the pointer, it was held only while the window's connection was made.
        if (pointer is null && display != 0) Xlib.XCloseDisplay(display);
        if (!opened)
        {
            pointer?.Dispose();
            Console.Error.WriteLine("atelier: the window could not be opened (no usable OpenGL 3.3 display?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Set(icon);
        Atelier.Engine.UI.Clipboard.Device = new RaylibClipboard();
        Raylib.SetWindowMinSize(320, 240);
        // The loop keeps the frame rate itself, drawn frames and rested ones alike (raylib waits only
        // in a frame it draws). Measuring the frame rate lifts the cap, so that the figure is what the
        // machine can draw.
        Raylib.SetTargetFPS(0);
        var meter = options.FrameRate ? new FrameRateMeter(options.Frames) : null;
        if (kept is { X: { } x, Y: { } y } && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        // The windowed size and place, kept while full screen covers them.
        var windowed = new WindowState(options.Width, options.Height, kept?.X, kept?.Y, options.Fullscreen);

        var exit = 0;
        var redraw = options.Redraw ?? Graphics.RedrawSettingIn(dataFolder);
        var renderer = new RaylibRenderer(keepImages: redraw == Redraw.Changed && !multisampled)
        {
            // A frame-rate run draws every frame: its figure is the cost of drawing one.
            SkipUnchanged = redraw == Redraw.Changed && !options.FrameRate,
        };
        if (options.TestPattern)
        {
            var collect = renderer.Ui.Collect;
            renderer.Ui.Collect = list =>
            {
                collect(list);
                TestPattern.AddTo(list);
            };
        }
#if AUDIO_BACKEND
        // The engine's host start takes the device from here; without one the game is silent.
        var audio = new RaylibAudio();
        if (audio.Ready) AudioBackend.Device = audio;
        else if (options.AudioOut is null) Console.Error.WriteLine("atelier: no sound device; the game runs silently");
#endif
        AudioOut? sound = null;
        if (options.AudioOut is { } wav)
        {
            sound = AudioOut.Open(wav, AudioBackend.Device, out var error);
            if (sound is null)
            {
                Console.Error.WriteLine($"atelier: {error}");
#if AUDIO_BACKEND
                AudioBackend.Device = null;
                audio.Dispose();
#endif
                renderer.Dispose();
                Raylib.CloseWindow();
                return 1;
            }
            AudioBackend.Device = sound.Recorder;
        }
        try
        {
            using var input = new RaylibInput(pointer);
            using var host = Program.StartHost(Program.HostOptionsFor(options, input, renderer));
            if (host is null) return Program.ExitBadArguments;
            // The start scene is built: its images' mip maps are made on workers while its first frame runs up to drawing.
            renderer.PrepareAhead();
            Log.Info($"Graphics: renderer {rendererName}, multisampling {(multisampled ? "on" : "off")} ({choice.ToString().ToLowerInvariant()}), " +
                $"redraw {redraw.ToString().ToLowerInvariant()}{(redraw == Redraw.Changed && multisampled ? " (the room drawn anew: a multisampled window takes no kept image)" : "")}");
            Log.Info(input.WhyPolled is { } why
                ? $"Input: the pointer comes from raylib's poll once a frame ({why})"
                : "Input: the pointer comes from the window's own events (X input extension)");
            if (misjudged)
                Log.Warning($"Graphics: the renderer was not the kind expected; set \"{Graphics.MultisamplingKey}\" to \"{(multisampled ? "off" : "on")}\" in settings.json (or --multisampling) to change it");
            Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Screen.fullScreen = FullScreenShown;
            var fullScreenShown = Screen.fullScreen;
            // The first focus state is the baseline: a window that starts unfocused (as on a
            // display without a window manager) is not a game that was paused.
            bool focused = Raylib.IsWindowFocused();
            stop.LoopStarted();
            var frames = 0;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var frameStart = clock.Elapsed;
            while (true)
            {
                if (Raylib.WindowShouldClose() || stop.Requested || host.QuitRequested || Program.Session is { Done: true }) break;
                var now = clock.Elapsed;
                var frameTime = (float)(now - frameStart).TotalSeconds;
                frameStart = now;

                input.Capture();
                if (input.WasPressed(KeyCode.F11) ||
                    (input.IsHeld(KeyCode.LeftAlt) || input.IsHeld(KeyCode.RightAlt)) && input.WasPressed(KeyCode.Return))
                {
                    Screen.fullScreen = !Screen.fullScreen;
                }
                if (Screen.fullScreen != fullScreenShown)
                {
                    Raylib.ToggleBorderlessWindowed();
                    fullScreenShown = Screen.fullScreen;
                }
                if (Raylib.IsWindowResized() || Screen.width != Raylib.GetRenderWidth() || Screen.height != Raylib.GetRenderHeight())
                    Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                if (keepsState) windowed = Observe(windowed, fullScreenShown);

                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    host.SetPaused(!nowFocused);
                }

                var fps = meter is not null ? 0 : Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;

                var last = options.Frames is { } n && frames == n - 1;
                if (last && options.Screenshot is { } path) renderer.RequestScreenshot(path);
                Program.Session?.BeforeFrame();
                host.Frame(Program.Session?.Delta(frameTime) ?? frameTime);
                // A frame left undrawn still takes the window's events, as drawing one does at its end.
                if (!renderer.LastFrameDrawn) Raylib.PollInputEvents();
                sound?.Frame();
                frames++;
                if (frames == 1) Log.Info($"[Start] The first frame was drawn {SinceProgramStart().TotalSeconds:0.00} s after the program began");
                meter?.FrameDone(frames);
                if (fps > 0 && TimeSpan.FromSeconds(1.0 / fps) - (clock.Elapsed - frameStart) is { Ticks: > 0 } rest) Thread.Sleep(rest);
                if (options.FrameDelay > 0) Thread.Sleep(options.FrameDelay);
#if AUDIO_BACKEND
                audio.Update();
#endif
                if (options.Frames is { } limit && frames >= limit) break;
            }
            Log.Info($"Window: {renderer.FrameCounts.Drawn} frames drawn, {renderer.FrameCounts.Rested} left as they were");
            if (Program.Session is { } session && !session.Finish()) exit = 1;
            host.Quit();
            if (keepsState) windowed.Save(dataFolder);
            if (meter?.Report() is { } rate) Console.WriteLine($"atelier: {rate}");
            if (options.Screenshot is not null)
            {
                if (renderer.ScreenshotResult is { } r)
                {
                    if (r.Saved) Console.WriteLine($"atelier: {r.Message}");
                    else Console.Error.WriteLine($"atelier: {r.Message}");
                    if (!r.Saved) exit = 1;
                }
                else
                {
                    Console.Error.WriteLine("atelier: the window closed before the screenshot was taken");
                    exit = 1;
                }
            }
        }
        finally
        {
            AudioBackend.Device = null;
            sound?.Dispose();
#if AUDIO_BACKEND
            audio.Dispose();
#endif
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    /// <summary>The time since the process began, the runtime's own start included.</summary>
    static TimeSpan SinceProgramStart()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }

    /// <summary>
    /// Full screen is a borderless window over the whole monitor: the monitor keeps its resolution, and
    /// the game's screen is the monitor's size. (raylib's other full screen keeps the window's
    /// resolution as its screen size while drawing to the whole monitor, which would leave the
    /// interface in a corner.)
    /// </summary>
    /// <summary>The window's state this frame: its size and place only while it is a window.</summary>
    static WindowState Observe(WindowState last, bool fullScreen)
    {
        if (fullScreen) return last with { Fullscreen = true };
        var place = Raylib.GetWindowPosition();
        return new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)place.X, (int)place.Y, false);
    }

    /// <summary>Whether a window's corner at (x, y) lies on a monitor that is there now.</summary>
    static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (x >= at.X && y >= at.Y && x < at.X + Raylib.GetMonitorWidth(m) && y < at.Y + Raylib.GetMonitorHeight(m)) return true;
        }
        return false;
    }

    static bool FullScreenShown => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
}
