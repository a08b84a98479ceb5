using Atelier.Engine;
using System.Text.RegularExpressions;

namespace Atelier.Desktop.Tests;

/// <summary>Recorded sessions played back without a window.</summary>
public sealed class ReplayTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    static readonly Regex Digest = new(@"replay digest: (.+)");

    // A session recorded in the window (the privacy question answered, a picture painted with two
    // strokes, carried to a wall frame and hung). Made with:
    //   bash play.sh --data-dir DIR --scene Lev_1 --seed 11 --record paint-and-hang.replay
    // with DIR holding only a settings.json that keeps the clock off the network. A change to the
    // level's layout moves its controls away from the recorded clicks: record it again then.
    static string Recorded => Path.Combine(AppContext.BaseDirectory, "Replays", "paint-and-hang.replay");

    // A whole won level, recorded in the window as a new player plays it: the privacy question, the
    // guided tutorial to its sale, then from the menu a custom game in Paris won by selling one picture
    // (bills and fashion off), ending on the win screen. Made with:
    //   play-under-xvfb Replays/won-level.play OUT -- bash play.sh --data-dir DIR --seed 5 --record won-level.replay
    // with DIR holding only the settings.json above; won-level.play holds the clicks and waits. Buyers
    // come at random times from the seed, so a change to the market's draws or to the layout means
    // recording it again (and checking its screenshot shows the win screen).
    static string WonLevel => Path.Combine(AppContext.BaseDirectory, "Replays", "won-level.replay");

    // The painter's tools of the drawing panel played in the window with the hand's own means: undo
    // and redo by Ctrl+Z, Ctrl+Shift+Z, Ctrl+Y and the buttons; zoom by Ctrl+wheel, + and -, a stroke
    // painted zoomed in; pan by a middle-button drag and a Space-drag; fit by 0 and a middle double
    // click; the colour picker (its square, hue bar and a typed hex code), the Pick button, Alt+click
    // and a recent colour; then the picture hung. Made with Replays/painter-tools.sh (which says how;
    // look at the screenshots it keeps before taking a new recording).
    static string PainterTools => Path.Combine(AppContext.BaseDirectory, "Replays", "painter-tools.replay");

    readonly string _folder = Game.NewDataDir();

    static string DigestOf(Game game)
    {
        Assert.Equal(0, game.WaitForExit(Patience));
        var match = Digest.Match(game.Output);
        Assert.True(match.Success, $"no digest in:\n{game.Output}\n{game.Errors}");
        return match.Groups[1].Value;
    }

    [Fact]
    public void A_recorded_session_replays_twice_to_the_state_it_was_recorded_in()
    {
        string first, second;
        using (var game = Game.Start(["--headless", "--replay", Recorded], withoutDisplay: true)) first = DigestOf(game);
        using (var game = Game.Start(["--headless", "--replay", Recorded], withoutDisplay: true)) second = DigestOf(game);

        Assert.Equal(first, second);
        // The recording's own run ended so: the painting hangs in its frame. (The pixels' hash also
        // covers how the pictures were made, which the digest took in after the recording.)
        Assert.Equal("scene Lev_1, cash 0, day 1, sold 0, hung 1, pixels 28fc19407c8d4ac4, won no", first);
    }

    [Fact]
    public void A_recorded_won_level_replays_twice_to_the_digest_it_was_recorded_with()
    {
        string first, second;
        using (var game = Game.Start(["--headless", "--replay", WonLevel], withoutDisplay: true)) first = DigestOf(game);
        using (var game = Game.Start(["--headless", "--replay", WonLevel], withoutDisplay: true)) second = DigestOf(game);

        // What the recording printed when it ended on the win screen: the tutorial's sale and the
        // winning one (the sold picture leaves its frame), and the goal reached. The winning price is
        // the one drawn after the menu's calendar has counted its first day on the desktop's clock
        // (recorded again so, the same clicks print the same).
        const string recorded = "scene Lev_1, cash 121, day 1, sold 2, hung 0, pixels af10f6bb8c2ff5b3, won yes";
        Assert.Equal(recorded, first);
        Assert.Equal(recorded, second);
    }

    [Fact]
    public void A_session_with_the_painter_s_tools_replays_twice_to_the_digest_it_was_recorded_with()
    {
        string first, second;
        using (var game = Game.Start(["--headless", "--replay", PainterTools], withoutDisplay: true)) first = DigestOf(game);
        using (var game = Game.Start(["--headless", "--replay", PainterTools], withoutDisplay: true)) second = DigestOf(game);

        // What the recording printed: the picture hung in its frame. The pixels' hash takes in the
        // canvas's and the frame's records of how the picture was made, so a replay whose timelapse
        // came out otherwise than the recorded game's does not match either.
        const string recorded = "scene Lev_1, cash 0, day 1, sold 0, hung 1, pixels 35dad68a0e0bdf06, won no";
        Assert.Equal(recorded, first);
        Assert.Equal(recorded, second);
    }

    /// <summary>The painter's session holds every input of the tools it stands for, so a new recording of it cannot quietly leave one out.</summary>
    [Fact]
    public void The_painter_s_session_holds_every_input_of_the_painter_s_tools()
    {
        var replay = Atelier.Engine.Replay.Load(PainterTools, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        var frames = replay.Frames.Select(f => f.Input).ToList();
        bool Ctrl(InputFrame f) => f.KeysHeld.Contains(KeyCode.LeftControl) || f.KeysHeld.Contains(KeyCode.RightControl);
        bool Shift(InputFrame f) => f.KeysHeld.Contains(KeyCode.LeftShift) || f.KeysHeld.Contains(KeyCode.RightShift);
        // Middle presses at the game's clock: two within the double click's time fit the canvas.
        var time = 0f;
        var middlePresses = new List<float>();
        for (var i = 0; i < replay.Frames.Count; i++)
        {
            time += replay.Frames[i].Delta;
            if (frames[i].MiddleDown && (i == 0 || !frames[i - 1].MiddleDown)) middlePresses.Add(time);
        }
        var inputs = new (string What, bool Seen)[]
        {
            ("redo by Ctrl+Shift+Z", frames.Any(f => f.KeysPressed.Contains(KeyCode.Z) && Ctrl(f) && Shift(f))),
            ("redo by Ctrl+Y", frames.Any(f => f.KeysPressed.Contains(KeyCode.Y) && Ctrl(f))),
            ("undo by Ctrl+Z", frames.Any(f => f.KeysPressed.Contains(KeyCode.Z) && Ctrl(f) && !Shift(f))),
            ("zoom by Ctrl+wheel", frames.Any(f => f.Wheel > 0 && Ctrl(f))),
            ("zoom by +", frames.Any(f => f.Typed.Contains('+'))),
            ("zoom by -", frames.Any(f => f.KeysPressed.Contains(KeyCode.Minus))),
            ("fit by 0", frames.Any(f => f.KeysPressed.Contains(KeyCode.Alpha0))),
            ("pan by the middle button", frames.Count(f => f.MiddleDown) > 3),
            ("fit by a middle double click", middlePresses.Zip(middlePresses.Skip(1)).Any(p => p.Second - p.First <= 0.4f)),
            ("pan by Space-drag", frames.Any(f => f.KeysHeld.Contains(KeyCode.Space) && f.PointerDown)),
            ("the eyedropper by Alt+click", frames.Any(f => (f.KeysHeld.Contains(KeyCode.LeftAlt) || f.KeysHeld.Contains(KeyCode.RightAlt)) && f.PointerDown)),
            ("a hex code typed", frames.Any(f => f.Typed.Contains('#'))),
        };
        Assert.Empty(inputs.Where(i => !i.Seen).Select(i => i.What));
    }

    [Fact]
    public void A_headless_recording_replays_to_its_own_digest()
    {
        var file = Path.Combine(_folder, "session.replay");
        string recorded;
        using (var game = Game.Start(["--headless", "--scene", "Lev_1", "--seed", "3", "--frames", "400", "--record", file], Path.Combine(_folder, "data"), withoutDisplay: true))
        {
            Assert.Equal(0, game.WaitForExit(Patience));
            recorded = Regex.Match(game.Output, @"recording digest: (.+)").Groups[1].Value;
        }
        using var replay = Game.Start(["--headless", "--replay", file], withoutDisplay: true);
        Assert.Equal(recorded, DigestOf(replay));
    }

    /// <summary>A recording's text: these lines, then the digest line that vouches for them.</summary>
    static string Sealed(params string[] lines) => string.Join("\n", lines) + "\n" + Atelier.Engine.Replay.DigestLine(lines) + "\n";

    const string Header = "{\"format\":\"atelier-replay\",\"version\":2,\"width\":1280,\"height\":720";

    public static TheoryData<string, string> Refused => new()
    {
        { "hello, world\n", "is not a replay of this game" },
        { "", "is not a replay of this game" },
        { Sealed("{\"format\":\"atelier-replay\",\"version\":7,\"width\":1280,\"height\":720,\"frames\":0}"), "version 7" },
        // The form before recordings carried a digest.
        { "{\"format\":\"atelier-replay\",\"version\":1,\"width\":1280,\"height\":720,\"frames\":1}\n{\"dt\":0.016,\"x\":0,\"y\":0}\n", "version 1" },
        { Header + ",\"frames\":1}\n{\"dt\":0.016,\"x\":0,\"y\":0}\n", "does not end with its digest" },
        { Sealed(Header + ",\"frames\":1}", "{\"dt\":0.016,\"x\":10,\"y\":0}").Replace("\"x\":10", "\"x\":11"), "does not match its digest" },
        { Sealed(Header + ",\"frames\":0,\"data\":{\"settings.json\":\"e30K\"}}").Replace("e30K", "e31K"), "does not match its digest" },
        { Sealed(Header + ",\"frames\":3}", "{\"dt\":0.016,\"x\":0,\"y\":0}"), "cut short or damaged" },
        { Sealed(Header + ",\"frames\":1}", "{\"dt\":\"soon\"}"), "is damaged" },
        { Sealed(Header + ",\"frames\":1}", "{\"dt\":0.016,\"k\":[\"NoSuchKey\"]}"), "which no key has" },
        { Sealed(Header + ",\"frames\":1}", "{\"dt\":0.016,\"k\":[\"999\"]}"), "which no key has" },
        { Sealed(Header + ",\"frames\":1}", "{\"dt\":0.016,\"h\":[5]}"), "which no key has" },
        { Sealed(Header + ",\"frames\":0,\"data\":{\"../prefs.db\":\"AAAA\"}}"), "no plain file name" },
        { Sealed("{\"format\":\"atelier-replay\",\"version\":2,\"width\":0,\"height\":720,\"frames\":0}"), "no usable screen size" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_foreign_or_damaged_file_is_refused_with_the_reason(string text, string reason)
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "bad.replay");
        File.WriteAllText(file, text);
        using var game = Game.Start(["--headless", "--replay", file], withoutDisplay: true);
        Assert.Equal(Program.ExitBadArguments, game.WaitForExit(Patience));
        Assert.Contains(reason, game.Errors);
    }

    /// <summary>The fresh folders a replay process of this id plays in.</summary>
    static string[] ReplayFolders(int process) =>
        Directory.GetDirectories(Path.GetTempPath(), $"{TempFolders.Prefix}replay-p{process}-*");

    [Fact]
    public void A_replay_killed_midway_leaves_its_folder_only_until_the_next_replay_starts()
    {
        string left;
        using (var killed = Game.Start(["--headless", "--replay", WonLevel], withoutDisplay: true))
        {
            Assert.True(SpinWait.SpinUntil(() => ReplayFolders(killed.Id).Length == 1 || killed.HasExited, Patience), "the replay never made its folder");
            left = Assert.Single(ReplayFolders(killed.Id));
            killed.Kill();
        }
        Assert.True(Directory.Exists(left));

        using var next = Game.Start(["--headless", "--replay", Recorded], withoutDisplay: true);
        Assert.Equal(0, next.WaitForExit(Patience));

        Assert.False(Directory.Exists(left), "the killed replay's folder is still there");
        Assert.Empty(ReplayFolders(next.Id));
    }

    public void Dispose()
    {
        TempFolders.Delete(_folder);
    }
}
