/*
 * Checks the program from outside and from within. One group of tests starts it as a process of
 * its own through Game.Start with no display, waits for its exit code, then looks for expected
 * words in its output, errors or log. The other group calls the program's classes directly: the
 * stop signal, the option parser, the sound and graphics choices and the key map. Tests that need
 * files take a folder from Game.NewDataDir or TempFolders and put the settings, the pipe or the
 * WAV file there.
 */
using Atelier.Engine;
using Atelier.Tests;
using System.Text.RegularExpressions;
using Atelier.Game.Gallery;

namespace Atelier.Desktop.Tests;

/// <summary>The program's command line and its runs without a window; these need no display.</summary>
public class ProgramTests
{
    /// <summary>
    /// Limit on a single wait, not on a test: the WAV test spends it once waiting for music and
    /// again waiting for the exit.
    /// </summary>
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
    public void A_display_that_cannot_be_reached_is_named_and_the_program_fails_without_crashing()
    {
        // DISPLAY is set although the run is asked for without a display. The message must repeat
        // :4711, so the variable has to reach the process; otherwise this would only repeat the
        // case of no display at all.
        using var game = Game.Start(["--frames", "5"], withoutDisplay: true, environment: new() { ["DISPLAY"] = ":4711" });
        Assert.Equal(Program.ExitNoDisplay, game.WaitForExit(Patience));
        Assert.Contains("the display :4711 cannot be reached", game.Errors);
    }

    [Fact]
    public void Help_needs_no_display_and_names_the_options_and_the_scenes()
    {
        using var game = Game.Start(new[] { "--help" }, withoutDisplay: true);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("--multisampling", game.Output);
        Assert.Contains("Scenes: Menu, Tutorial, Lev_1, ", game.Output);
        Assert.Equal("", game.Errors);
    }

    [Fact]
    public void The_version_names_the_build_s_version_and_commit_and_heads_the_run_s_log()
    {
        var repo = Repository.Root;
        // Single throws unless the props file holds exactly one Version element, so a second one
        // added there fails this test before the program is started.
        var version = System.Xml.Linq.XDocument.Load(Path.Combine(repo, "Directory.Build.props")).Descendants("Version").Single().Value;
        using var asked = Game.Start(["--version"], withoutDisplay: true);
        Assert.Equal(0, asked.WaitForExit(Patience));
        var line = asked.Output.Trim();
        // The version is escaped because its dots would match any character in a pattern, and the
        // doubled braces come out of the interpolated string as {12}, twelve hex digits.
        Assert.Matches($@"^Atelier {Regex.Escape(version)} \(commit [0-9a-f]{{12}}\)$", line);
        // Where Head gives null there is no commit to compare with, and only the shape checked
        // above counts.
        if (Repository.Head() is { } head) Assert.Contains($"(commit {head[..12]})", line);

        using var run = Game.Start(["--headless", "--frames", "5"], withoutDisplay: true);
        Assert.Equal(0, run.WaitForExit(Patience));
        // The log's first line may start with something else, but after a space it must end in
        // exactly what --version printed.
        Assert.EndsWith(" " + line, run.Log.Split('\n')[0]);
    }

    [Fact]
    public void Headless_the_program_runs_the_scene_for_the_frames_asked_without_any_display()
    {
        using var game = Game.Start(new[] { "--headless", "--frames", "30", "--scene", "Showroom" }, withoutDisplay: true);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("ran 30 frames headless in scene Showroom", game.Output);
        // 640 is half of the default width of 1280, so the showpiece must stand in the middle
        // across; its height on the screen is left open.
        Assert.Contains("Showroom: Showpiece at screen (640, ", game.Log);
        Assert.Equal("", game.Errors);
    }

    [Fact]
    public void Headless_with_audio_out_the_level_s_music_is_written_to_a_wav_file()
    {
        var folder = TempFolders.NewPath("wav");
        // The test never creates the folder "out", so the file can only appear if the program
        // makes the folder itself.
        var wav = Path.Combine(folder, "out", "level.wav");
        try
        {
            // Real time passes as the frames do, and the music is made on a worker, which a busy
            // machine can hold up for a while: wait until the file holds a tenth of a second of it.
            using var game = Game.Start(["--headless", "--scene", "Lev_1", "--audio-out", wav], Path.Combine(folder, "data"), withoutDisplay: true);
            // No --frames is given, so the run goes on until it is asked to stop. The wait ends on
            // more than 4410 loud samples, on the time limit or on an early exit; the checks below
            // tell these apart.
            var until = DateTime.UtcNow + Patience;
            while (LoudSamples(wav) <= 44100 / 10 && DateTime.UtcNow < until && !game.HasExited) Thread.Sleep(200);
            game.AskToStop();
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains("s of sound to " + wav, game.Output);
            // Read only after the process has ended, since the sizes in the header are compared
            // with the finished file's length.
            var bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // In a WAV file with the plain 44-byte header, the sample rate stands at byte 24 and
            // the size of the sound data at byte 40, so that size must be the file's length less
            // 44.
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
            var loud = LoudSamples(wav);
            Assert.True(loud > 44100 / 10, $"only {loud} loud samples: the music is not in the file");
        }
        finally
        {
            // The game is declared inside the try, so it is disposed before its folder is deleted.
            TempFolders.Delete(folder);
        }
    }

    /// <summary>Samples of the WAV file, as far as it is written, louder than a murmur.</summary>
    static int LoudSamples(string wav)
    {
        byte[] bytes;
        try
        {
            // The game still has the file open for writing while this polls it, so the open has to
            // allow other writers.
            using var file = new FileStream(wav, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // The length is taken once: what the game appends later waits for the next call.
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (IOException)
        {
            // A file or folder not there yet counts as silence, which keeps the caller polling
            // instead of failing.
            return 0;
        }
        var loud = 0;
        // Samples are 16-bit and start after the header. The test on i + 1 leaves out a last
        // sample of which only one byte is written; a file of 45 bytes or fewer gives 0.
        for (var i = 44; i + 1 < bytes.Length; i += 2)
            if (Math.Abs(BitConverter.ToInt16(bytes, i)) > 3000) loud++;
        return loud;
    }

    /// <summary>
    /// Each row is split at its spaces into arguments, so "--size 12" arrives as two and no
    /// argument here can hold a space itself.
    /// </summary>
    [Theory]
    [InlineData("--audio-out", "--audio-out needs a file name")]
    [InlineData("--size 12", "--size")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--colour blue", "unknown option '--colour'")]
    [InlineData("--multisampling 8x", "--multisampling wants auto, on or off")]
    [InlineData("--redraw sometimes", "--redraw wants changed or all")]
    [InlineData("--frame-delay soon", "--frame-delay wants milliseconds")]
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
        // Handled within the test process, with contexts made by hand, so no real signal is sent.
        // The order matters: the same call gives three different results before the loop, during
        // it and after a first request.
        var stop = new StopSignal();
        var early = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        stop.Handle(early);
        Assert.False(early.Cancel); // the runtime ends the process: nothing would look at the flag
        Assert.False(stop.Requested);

        stop.LoopStarted();
        var during = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        stop.Handle(during);
        // Cancel holds back the runtime's own ending of the process, and Requested is what the
        // frame loop can then see.
        Assert.True(during.Cancel);
        Assert.True(stop.Requested);

        var again = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        stop.Handle(again);
        // With a request already pending the signal is left to the runtime, so a loop that no
        // longer looks at the flag can still be ended.
        Assert.False(again.Cancel);
    }

    [Fact]
    public void A_pipe_in_place_of_the_log_file_does_not_hold_up_the_start()
    {
        var dataDir = Game.NewDataDir();
        Directory.CreateDirectory(dataDir);
        // Opening a pipe for writing normally blocks until someone reads it, and nobody does here:
        // a program that simply opened its log would hang until the time limit. Waiting for mkfifo
        // makes sure the pipe is there before the game starts.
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
        // No --frames is among the arguments, so the parser supplies the 60 itself.
        Assert.Equal(60, o.Frames);
        // A value may begin with a minus sign without being taken for an option.
        Assert.Equal(-4, o.Seed);
        Assert.True(Path.IsPathRooted(o.Screenshot));
        Assert.Equal((1280, 720), (DesktopOptions.Parse(Array.Empty<string>(), out _).Width, DesktopOptions.Parse(Array.Empty<string>(), out _).Height));
    }

    /// <summary>
    /// The columns are the sound server's address, the runtime folder and the text of the card
    /// list. The last row shows that a runtime folder's name alone is not enough when the folder
    /// does not exist.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false)]                                            // no sound system at all
    [InlineData(null, null, "--- no soundcards ---\n", false)]
    [InlineData(null, null, " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true)]
    [InlineData("unix:/run/user/1000/pulse/native", null, null, true)]              // a named sound server needs no card
    [InlineData(null, "/nonexistent-runtime-folder", "--- no soundcards ---\n", false)]
    public void Sound_is_tried_only_where_a_server_or_a_card_is_there(string? pulse, string? runtime, string? cards, bool present) =>
        Assert.Equal(present, SoundDevice.LooksPresent(pulse, runtime, cards));

    /// <summary>
    /// The renderer's name is first judged software or not, then weighed against the choice:
    /// llvmpipe gives false under auto but true under on. Parse can return null, so a row with a
    /// word it does not know would throw here.
    /// </summary>
    [Theory]
    [InlineData("auto", "llvmpipe (LLVM 15.0.6, 256 bits)", false)]  // a virtual display or a machine without a graphics card
    [InlineData("auto", "softpipe", false)]
    [InlineData("auto", "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("on", "llvmpipe (LLVM 15.0.6, 256 bits)", true)]    // the player's choice stands
    [InlineData("off", "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_is_off_on_a_software_renderer_unless_the_player_chose(string choice, string renderer, bool on) =>
        Assert.Equal(on, Graphics.Wanted(Graphics.Parse(choice)!.Value, Graphics.IsSoftware(renderer)));

    /// <summary>
    /// A JSON false counts as "off", while an unknown word or a file that does not parse ends at
    /// auto, as with no file at all.
    /// </summary>
    [Theory]
    [InlineData(null, "auto")]                                  // the shipped settings say auto
    [InlineData("{ \"graphics.multisampling\": \"on\" }", "on")]
    [InlineData("{ \"graphics.multisampling\": false }", "off")]
    [InlineData("{ \"graphics.multisampling\": \"sometimes\" }", "auto")]
    [InlineData("{ broken", "auto")]
    public void The_multisampling_setting_comes_from_the_players_settings_file_over_the_shipped_one(string? own, string expected)
    {
        var dir = Game.NewDataDir();
        Directory.CreateDirectory(dir);
        try
        {
            // A null row writes no file, which leaves only the shipped settings to answer.
            if (own is not null) File.WriteAllText(Path.Combine(dir, "settings.json"), own);
            Assert.Equal(Graphics.Parse(expected), Graphics.SettingIn(dir));
        }
        finally
        {
            TempFolders.Delete(dir);
        }
    }

    /// <summary>
    /// Case and a trailing space are forgiven, as "ALL " shows; an unknown word or a number gives
    /// "changed".
    /// </summary>
    [Theory]
    [InlineData(null, "changed")]                               // the shipped settings say changed
    [InlineData("{ \"graphics.redraw\": \"all\" }", "all")]
    [InlineData("{ \"graphics.redraw\": \"ALL \" }", "all")]
    [InlineData("{ \"graphics.redraw\": \"never\" }", "changed")]
    [InlineData("{ \"graphics.redraw\": 3 }", "changed")]
    public void The_redraw_setting_comes_from_the_players_settings_file_over_the_shipped_one(string? own, string expected)
    {
        var dir = Game.NewDataDir();
        Directory.CreateDirectory(dir);
        try
        {
            if (own is not null) File.WriteAllText(Path.Combine(dir, "settings.json"), own);
            Assert.Equal(Graphics.ParseRedraw(expected), Graphics.RedrawSettingIn(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Every_key_the_game_reads_has_a_keyboard_key()
    {
        var mapped = RaylibInput.MappedKeys.ToHashSet();
        // None stands for no key and is left out. The keys are collected, not just counted, so a
        // failure names those that a new KeyCode left without a mapping.
        var missing = Enum.GetValues<Atelier.Engine.KeyCode>().Where(k => k != Atelier.Engine.KeyCode.None && !mapped.Contains(k)).ToArray();
        Assert.Empty(missing);
    }
}
