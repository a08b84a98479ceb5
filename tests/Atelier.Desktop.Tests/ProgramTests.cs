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

    [Fact]
    public void Headless_with_audio_out_the_level_s_music_is_written_to_a_wav_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "atelier-wav-" + Guid.NewGuid().ToString("N"));
        var wav = Path.Combine(folder, "out", "level.wav");
        try
        {
            // Real time passes as the frames do, so the music made on a worker is ready after a few seconds.
            using var game = Game.Start(["--headless", "--scene", "Lev_1", "--audio-out", wav], Path.Combine(folder, "data"), withoutDisplay: true);
            Assert.True(SpinWait.SpinUntil(() => File.Exists(wav) && new FileInfo(wav).Length > 44 + 5 * 44100 * 2, Patience), "no sound was written");
            game.AskToStop();
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains("s of sound to " + wav, game.Output);
            var bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
            var loud = 0;
            for (var i = 44; i + 1 < bytes.Length; i += 2)
                if (Math.Abs(BitConverter.ToInt16(bytes, i)) > 3000) loud++;
            Assert.True(loud > 44100 / 10, $"only {loud} loud samples: the music is not in the file");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("--audio-out", "--audio-out needs a file name")]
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
