/*
 * Turns the desktop program's argument list into an immutable record of start-up choices. Parse
 * walks the arguments once from left to right, replacing the record with a changed copy for each
 * option it recognises, and stops at the first argument it cannot accept. Rules that involve two
 * options are checked only after the walk, so the order in which they were typed does not matter.
 * Nothing is opened, created or started here: the result only carries the wishes, and a null or a
 * default value stands for an option that was not given.
 */
using System.Globalization;

namespace Atelier.Desktop;

/// <summary>The command line of the desktop program.</summary>
internal sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Holds the default even when no size was asked for, so a typed 1280x720 looks the same as
    /// none here; SizeGiven is what tells the two apart.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Whether the command line set the size or full screen (the kept window state then waits).</summary>
    public bool SizeGiven { get; init; }
    /// <summary>
    /// Set together with Fullscreen, while --size sets only SizeGiven; code that must know whether
    /// either was asked for has to look at both.
    /// </summary>
    public bool FullscreenGiven { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null means no count was given, except that Parse fills in 60 when a screenshot is asked for
    /// without one. A count that was given is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no seed was asked for; 0 and negative numbers are seeds like any other, so test
    /// for null and not for 0.
    /// </summary>
    public int? Seed { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool TestPattern { get; init; }
    public bool FrameRate { get; init; }
    public string? AudioOut { get; init; }
    /// <summary>Record the session to this file, or play this recording back.</summary>
    public string? Record { get; init; }
    public string? Replay { get; init; }

    /// <summary>Smoothing of the room's edges as asked on the command line; null for the settings' choice.</summary>
    public Multisampling? Multisampling { get; init; }

    /// <summary>What each frame draws again as asked on the command line; null for the settings' choice.</summary>
    public Redraw? Redraw { get; init; }

    /// <summary>Milliseconds added to every frame of the window, to try the game as a slow machine runs it.</summary>
    public int FrameDelay { get; init; }

    /// <summary>Write every press, release and click of the pointer to the log.</summary>
    public bool TraceInput { get; init; }

    /// <summary>A player at human speed plays in place of the mouse (a developer's way to watch a whole gallery played).</summary>
    public bool Autoplay { get; init; }

    /// <summary>
    /// Written by hand, apart from the switch in Parse and the property defaults: a new option or a
    /// changed default such as 1280x720 must be altered in both places. The raw string drops the
    /// indentation up to its closing quotes, so the lines must stay at least that far in.
    /// </summary>
    public const string Usage = """
        Usage: Atelier [options]
          --data-dir DIR      keep preferences and the log in DIR (default: $XDG_DATA_HOME/atelier)
          --scene NAME        open this scene first (default: the first scene)
          --size WxH          window size in pixels (default: 1280x720)
          --fullscreen        start in full screen (F11 or Alt+Enter toggles it)
          --screenshot FILE   save a PNG of the window after --frames frames, then exit
          --frames N          run N frames, then exit
          --headless          run the frame loop without a window (with --frames, as fast as it goes)
          --seed N            seed the game's random generator
          --multisampling M   smooth the room's edges: auto (off on a software renderer), on or off;
                              default: "graphics.multisampling" in settings.json, else auto
          --redraw R          what each frame draws again: changed (keep what stands still in images) or all;
                              default: "graphics.redraw" in settings.json, else changed
          --test-pattern      draw a test card over the game (checks the window's drawing)
          --frame-rate        draw as fast as the machine can and print the frames per second at exit
          --audio-out FILE    write everything the game plays to FILE as a WAV (mono, 16 bit, 44100 Hz)
          --frame-delay MS    make every frame of the window MS milliseconds slower (as on a slow machine)
          --trace-input       write every press, release and click of the pointer (where, on what, in which frame) to the log
          --autoplay          let a player at human speed play with the mouse's place (reads, paints, hangs and sells; seeded by --seed)
          --record FILE       record the session (seed, start, every frame's input) to FILE and print a digest of the game at the end
          --replay FILE       play a recorded session back (in the window, or with --headless) and print the same digest
          --version           show the game's version and the commit it was built from
          --help              show this text
        """;

    /// <summary>Reads the arguments; an error names the argument at fault.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        // Null on return means success. The record itself is returned either way, holding what was
        // read before the failure, so a caller has to look at the error and not at the result.
        error = null;
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the option and moves the loop's own index past it, so that
            // it is not read again as an option. Call it once per option. It takes the next
            // argument whatever it looks like, which lets "--seed -5" work, and gives null at the
            // end of the list.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            // Options match exactly, case included, and a value must be a separate argument:
            // "--seed=5" ends in the default branch as unknown. A repeated option overwrites the
            // earlier one, so the last wins.
            switch (a)
            {
                case "--help" or "-h":
                    // Reading goes on after this, so a bad argument further along still sets the
                    // error beside Help.
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true, FullscreenGiven = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--test-pattern":
                    o = o with { TestPattern = true };
                    break;
                case "--frame-rate":
                    o = o with { FrameRate = true };
                    break;
                case "--trace-input":
                    o = o with { TraceInput = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--data-dir":
                    // The pattern refuses a missing value and an empty one alike; Path.GetFullPath
                    // would throw on an empty string. Making the path absolute here ties it to the
                    // folder the program was started in, even if the current directory changes
                    // later.
                    if (Value() is not { Length: > 0 } dir) { error = "--data-dir needs a folder"; return o; }
                    o = o with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene) { error = "--scene needs a scene name"; return o; }
                    // Kept as typed; whether such a scene exists is not checked here.
                    o = o with { Scene = scene };
                    break;
                case "--audio-out":
                    if (Value() is not { Length: > 0 } wav) { error = "--audio-out needs a file name"; return o; }
                    o = o with { AudioOut = Path.GetFullPath(wav) };
                    break;
                case "--record":
                    if (Value() is not { Length: > 0 } record) { error = "--record needs a file name"; return o; }
                    o = o with { Record = Path.GetFullPath(record) };
                    break;
                case "--replay":
                    if (Value() is not { Length: > 0 } replay) { error = "--replay needs a file name"; return o; }
                    o = o with { Replay = Path.GetFullPath(replay) };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } file) { error = "--screenshot needs a file name"; return o; }
                    o = o with { Screenshot = Path.GetFullPath(file) };
                    break;
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // Exactly two parts are needed, so "1280" and "1280x720x2" are both refused,
                    // as is a missing value, whose split is null. Each side may run from 1 to
                    // 16384. The length test must come first, since the later ones index the
                    // array.
                    if (parts is not { Length: 2 } || !TryPositive(parts[0], out var w) || !TryPositive(parts[1], out var h) || w > 16384 || h > 16384)
                    {
                        error = $"--size wants WIDTHxHEIGHT such as 1280x720, not '{v}'";
                        return o;
                    }
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!TryPositive(v, out var n)) { error = $"--frames wants a positive whole number, not '{v}'"; return o; }
                    o = o with { Frames = n };
                    break;
                }
                case "--multisampling":
                {
                    var v = Value();
                    // A null result is the sign of a word that was not understood, and becomes an
                    // error here; the property's own null keeps meaning that nothing was asked.
                    if (Graphics.Parse(v) is not { } m) { error = $"--multisampling wants auto, on or off, not '{v}'"; return o; }
                    o = o with { Multisampling = m };
                    break;
                }
                case "--redraw":
                {
                    var v = Value();
                    if (Graphics.ParseRedraw(v) is not { } r) { error = $"--redraw wants changed or all, not '{v}'"; return o; }
                    o = o with { Redraw = r };
                    break;
                }
                case "--frame-delay":
                {
                    var v = Value();
                    // TryPositive does not fit because 0 is allowed here. NumberStyles.None admits
                    // digits only, so a negative number fails to parse and just the upper bound
                    // needs a test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) || ms > 5000)
                    {
                        error = $"--frame-delay wants milliseconds from 0 to 5000, not '{v}'";
                        return o;
                    }
                    o = o with { FrameDelay = ms };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // NumberStyles.Integer, unlike the None used for counts, admits a leading
                    // sign, so the whole int range can be a seed.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = $"--seed wants a whole number, not '{v}'"; return o; }
                    o = o with { Seed = seed };
                    break;
                }
                default:
                    error = $"unknown option '{a}'";
                    return o;
            }
        }
        // One chain, so at most one conflict is reported and the default of 60 frames is filled in
        // only when none was found: "--screenshot a.png" gives Frames 60, with "--frames 5" it
        // stays 5, and with --headless it ends in the error instead.
        if (o.Record is not null && o.Replay is not null) error = "--record and --replay cannot be used together";
        else if (o.Autoplay && o.Replay is not null) error = "--autoplay and --replay cannot be used together: a replay plays its recorded input";
        else if (o.Screenshot is not null && o.Headless) error = "--screenshot needs the window; it cannot be used with --headless";
        else if (o.Screenshot is not null && o.Frames is null) o = o with { Frames = 60 };
        return o;
    }

    /// <summary>
    /// Digits only: "+5", " 5" and "-5" fail, and so do null and a number too large for an int such
    /// as 2147483648. "0" parses but is turned down by the comparison.
    /// </summary>
    static bool TryPositive(string? s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
