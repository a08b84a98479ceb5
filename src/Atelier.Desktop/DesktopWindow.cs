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
    public static int Run(DesktopOptions options, StopSignal stop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Atelier");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("atelier: the window could not be opened (no usable OpenGL 3.3 display?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        var fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        Raylib.SetTargetFPS(fps);
        if (options.Fullscreen) Raylib.ToggleFullscreen();

        var exit = 0;
        var renderer = new RaylibRenderer();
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
        else Console.Error.WriteLine("atelier: no sound device; the game runs silently");
#endif
        try
        {
            using var host = Program.StartHost(Program.HostOptionsFor(options, new RaylibInput(), renderer));
            if (host is null) return Program.ExitBadArguments;
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.fullScreen = Raylib.IsWindowFullscreen();
            var fullScreenShown = Screen.fullScreen;
            // The first focus state is the baseline: a window that starts unfocused (as on a
            // display without a window manager) is not a game that was paused.
            bool focused = Raylib.IsWindowFocused();
            stop.LoopStarted();
            var frames = 0;
            while (true)
            {
                if (Raylib.WindowShouldClose() || stop.Requested || host.QuitRequested) break;

                if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
                    (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Raylib.IsKeyPressed(KeyboardKey.Enter))
                {
                    Screen.fullScreen = !Screen.fullScreen;
                }
                if (Screen.fullScreen != fullScreenShown)
                {
                    Raylib.ToggleFullscreen();
                    fullScreenShown = Screen.fullScreen;
                }
                if (Raylib.IsWindowResized() || Screen.width != Raylib.GetScreenWidth() || Screen.height != Raylib.GetScreenHeight())
                    Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    host.SetPaused(!nowFocused);
                }

                var wantFps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
                if (wantFps != fps) Raylib.SetTargetFPS(fps = wantFps);

                var last = options.Frames is { } n && frames == n - 1;
                if (last && options.Screenshot is { } path) renderer.RequestScreenshot(path);
                host.Frame(Raylib.GetFrameTime());
                frames++;
#if AUDIO_BACKEND
                audio.Update();
#endif
                if (options.Frames is { } limit && frames >= limit) break;
            }
            host.Quit();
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
#if AUDIO_BACKEND
            if (ReferenceEquals(AudioBackend.Device, audio)) AudioBackend.Device = null;
            audio.Dispose();
#endif
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }
}
