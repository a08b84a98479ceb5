namespace Atelier.Desktop.Tests;

/// <summary>The program's command line and its runs without a window; these need no display.</summary>
public class ProgramTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Without_a_display_the_program_says_how_to_get_one_and_fails()
    {
        using var game = Game.Start(new[] { "--frames", "5" }, withoutDisplay: true);
        Assert.Equal(Program.ExitNoDisplay, game.WaitForExit(Patience));
        Assert.Contains("no display", game.Errors);
        Assert.Contains("xvfb-run", game.Errors);
    }

    [Fact]
    public void Headless_the_program_runs_the_scene_for_the_frames_asked_without_any_display()
    {
        using var game = Game.Start(new[] { "--headless", "--frames", "30", "--scene", "Showroom" }, withoutDisplay: true);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("ran 30 frames headless in scene Showroom", game.Output);
        Assert.Contains("Showroom: Showpiece at screen (640, ", game.Log);
        Assert.Equal("", game.Errors);
    }

    [Theory]
    [InlineData("--size 12", "--size")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--colour blue", "unknown option '--colour'")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--headless --frames 1 --scene Nowhere", "no scene named 'Nowhere'; the scenes are: Menu, Tutorial, Lev_1")]
    public void Wrong_arguments_are_named_and_end_the_program(string args, string message)
    {
        using var game = Game.Start(args.Split(' '), withoutDisplay: true);
        Assert.Equal(Program.ExitBadArguments, game.WaitForExit(Patience));
        Assert.Contains(message, game.Errors);
    }

    [Fact]
    public void A_stop_signal_before_the_frame_loop_or_a_second_one_ends_the_process_and_one_during_play_quits_cleanly()
    {
        var stop = new StopSignal();
        var early = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        stop.Handle(early);
        Assert.False(early.Cancel); // the runtime ends the process: nothing would look at the flag
        Assert.False(stop.Requested);

        stop.LoopStarted();
        var during = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        stop.Handle(during);
        Assert.True(during.Cancel);
        Assert.True(stop.Requested);

        var again = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        stop.Handle(again);
        Assert.False(again.Cancel);
    }

    [Fact]
    public void A_pipe_in_place_of_the_log_file_does_not_hold_up_the_start()
    {
        var dataDir = Game.NewDataDir();
        Directory.CreateDirectory(dataDir);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dataDir, "player.log"))) mkfifo.WaitForExit();

        using var game = Game.Start(new[] { "--headless", "--frames", "5" }, dataDir, withoutDisplay: true);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("not a regular file", game.Errors);
    }

    [Fact]
    public void Options_are_read_with_their_defaults()
    {
        var o = DesktopOptions.Parse(new[] { "--screenshot", "shot.png", "--size", "800x600", "--seed", "-4" }, out var error);
        Assert.Null(error);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(60, o.Frames);
        Assert.Equal(-4, o.Seed);
        Assert.True(Path.IsPathRooted(o.Screenshot));
        Assert.Equal((1280, 720), (DesktopOptions.Parse(Array.Empty<string>(), out _).Width, DesktopOptions.Parse(Array.Empty<string>(), out _).Height));
    }

    [Fact]
    public void Every_key_the_game_reads_has_a_keyboard_key()
    {
        var mapped = RaylibInput.MappedKeys.ToHashSet();
        var missing = Enum.GetValues<Atelier.Engine.KeyCode>().Where(k => k != Atelier.Engine.KeyCode.None && !mapped.Contains(k)).ToArray();
        Assert.Empty(missing);
    }
}
