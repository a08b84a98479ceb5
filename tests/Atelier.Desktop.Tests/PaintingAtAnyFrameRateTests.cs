using Atelier.Game.Scenes;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game;
using Atelier.Game.Telemetry;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Desktop.Tests;

/// <summary>
/// The drawing panel of the first gallery, played in the window by a quick hand: a colour clicked,
/// a stroke, another colour held a while, a stroke, Clear, with a few hundredths of a second between
/// a release and the next press. At full speed and on frames made slow, every click and every stroke
/// must land as made: the same clicks on the same controls, the strokes pressed and released where
/// the hand did, and the same picture, pixel for pixel, as the same events give one at a time on the
/// headless host.
/// </summary>
public sealed partial class PaintingAtAnyFrameRateTests : IClassFixture<WindowSkipNotice>, IDisposable
{
    const int Width = 1280;
    const int Height = 720;
    const string ColourA = "Colour 3";
    const string ColourB = "Colour 8";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    readonly string _folder = Directory.CreateDirectory(Game.NewDataDir()).FullName;

    /// <summary>Where the controls are and the strokes go (screen pixels from the bottom left), and the picture they make.</summary>
    sealed record Plan(Vector2 Paint, Vector2 ColourA, Vector2 ColourB, Vector2 Clear, Vector2[] Stroke1, Vector2[] Stroke2, string Pixels);

    static readonly Lazy<Plan> ThePlan = new(MakePlan);

    [GeneratedRegex(@"pixels (\w+)")]
    private static partial Regex PixelsOf();

    [GeneratedRegex(@"\[Input\] frame \d+: (press at \((\d+), (\d+)\) on (.+)|release at \((\d+), (\d+)\)|click on (.+))")]
    private static partial Regex Traced();

    [WindowTheory(needsXdotool: true)]
    [InlineData(0)]
    [InlineData(80)]
    [InlineData(200)]
    public void Clicks_and_strokes_of_a_quick_hand_land_as_made_at_any_frame_rate(int frameDelay)
    {
        var plan = ThePlan.Value;
        var recording = Path.Combine(_folder, $"painting-{frameDelay}.replay");
        var (pixels, trace) = PlayInWindow(plan, frameDelay, recording);

        // What the pointer did, as the game's event system saw it, from the first colour on.
        var seen = Traced().Matches(trace).Select(m => m.Groups[1].Value.Replace("\r", "")).ToList();
        var expected = new List<string>
        {
            $"press at {At(plan.ColourA)} on {ColourA}", $"release at {At(plan.ColourA)}", $"click on {ColourA}",
            $"press at {At(plan.Stroke1[0])} on Drawing Area", $"release at {At(plan.Stroke1[^1])}",
            $"press at {At(plan.ColourB)} on {ColourB}", $"release at {At(plan.ColourB)}", $"click on {ColourB}",
            $"press at {At(plan.Stroke2[0])} on Drawing Area", $"release at {At(plan.Stroke2[^1])}",
            $"press at {At(plan.Clear)} on Button_Clear", $"release at {At(plan.Clear)}", "click on Button_Clear",
        };
        Assert.Equal(expected, seen);
        Assert.Equal(plan.Pixels, pixels);

        // The recording keeps the way the pointer went within each frame: played back, it paints the same.
        using var replay = Game.Start(["--headless", "--replay", recording], withoutDisplay: true);
        Assert.Equal(0, replay.WaitForExit(Patience));
        Assert.Equal(plan.Pixels, PixelsOf().Match(replay.Output).Groups[1].Value);
    }

    static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0}, {p.Y:0})");

    /// <summary>Plays the sequence in the window; the picture's digest and the log from the first colour on.</summary>
    static (string Pixels, string Trace) PlayInWindow(Plan plan, int frameDelay, string recording)
    {
        var dataDir = Game.NewDataDir();
        AnswerThePrivacyQuestion(dataDir);
        using var game = Game.Start(
            ["--scene", "Lev_1", "--seed", "11", "--size", $"{Width}x{Height}", "--trace-input", "--frame-delay", frameDelay.ToString(CultureInfo.InvariantCulture), "--record", recording],
            dataDir);
        var window = Xdotool.WindowOf(game, Patience);
        game.ExpectWindowPointerEvents(Patience);
        string S(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);
        string[] Move(Vector2 p) => ["mousemove", "--window", window, S(p.X), S(Height - p.Y)];

        // The gallery takes clicks once its Paint button is what a click under the pointer reaches.
        var mark = game.LogMark;
        Xdotool.Run(Move(plan.Paint - new Vector2(30, 0)));
        game.Expect(new Regex(@"\[Input\] frame \d+: over Button_Paint"), "the gallery screen", mark, Patience);
        // A move and a click held a fifth of a second at once, the click longer than a slow frame
        // and shorter than two.
        mark = game.LogMark;
        Xdotool.Run([.. Move(plan.Paint), "mousedown", "1", "sleep", "0.2", "mouseup", "1"]);
        game.Expect(new Regex(@"\[Input\] frame \d+: click on Button_Paint"), "the click on Paint", mark, Patience);
        mark = game.LogMark;
        Xdotool.Run(Move(plan.ColourA));
        game.Expect(new Regex($@"\[Input\] frame \d+: over {ColourA}"), "the drawing panel", mark, Patience);

        // The quick hand, in one go: nothing waits for the game.
        mark = game.LogMark;
        var hand = new List<string>();
        hand.AddRange(["click", "1", "sleep", "0.03"]);
        Stroke(plan.Stroke1);
        hand.AddRange(["sleep", "0.03"]);
        hand.AddRange(Move(plan.ColourB));
        hand.AddRange(["mousedown", "1", "sleep", "0.6", "mouseup", "1", "sleep", "0.03"]);
        Stroke(plan.Stroke2);
        hand.AddRange(["sleep", "0.02"]);
        hand.AddRange(Move(plan.Clear));
        hand.AddRange(["click", "1"]);
        Xdotool.Run([.. hand]);

        var cleared = game.Expect(new Regex(@"\[Input\] frame \d+: click on Button_Clear"), "the click on Clear", mark, Patience);
        // Its question covers the panel: a click there no longer reaches Clear.
        game.Expect(new Regex(@"\[Input\] frame \d+: over (?!Button_Clear\b)"), "the question before clearing", cleared.Index, Patience);
        var trace = game.Log[mark..];
        game.AskToStop();
        Assert.Equal(0, game.WaitForExit(Patience));
        var digest = PixelsOf().Match(game.Output);
        Assert.True(digest.Success, $"no digest in:\n{game.Output}\n{game.Errors}");
        return (digest.Groups[1].Value, trace);

        void Stroke(Vector2[] points)
        {
            hand.AddRange(Move(points[0]));
            hand.AddRange(["mousedown", "1"]);
            foreach (var p in points.Skip(1))
            {
                hand.AddRange(["sleep", "0.01"]);
                hand.AddRange(Move(p));
            }
            hand.AddRange(["sleep", "0.02", "mouseup", "1"]);
        }
    }

    /// <summary>The stored answer to the first start's privacy question, so that the gallery opens at once.</summary>
    static void AnswerThePrivacyQuestion(string dataDir)
    {
        using var host = new TestHost(dataFolder: dataDir);
        PlayerPrefs.SetInt(PrivacyConsent.Key, 1);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The first gallery on the headless host at the window's size: where its controls are, and the
    /// picture that the sequence paints when every event comes on a frame of its own.
    /// </summary>
    static Plan MakePlan()
    {
        using var host = new TestHost(seed: 11, registerScenes: GameSetup.RegisterScenes, startScene: "Lev_1", width: Width, height: Height);
        Directory.CreateDirectory(host.DataFolder);
        File.WriteAllText(Path.Combine(host.DataFolder, Settings.FileName), """{ "clock.timeUrl": "http://127.0.0.1:9/", "clock.probeUrl": "http://127.0.0.1:9/" }""");
        Settings.Reload();
        PlayerPrefs.SetInt(PrivacyConsent.Key, 1);
        PrivacyConsent.Apply();
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "Lev_1" && Loading.isDone, 600), "the first gallery did not open");
        host.Step(2);

        var paint = Centre("Button_Paint");
        Tap(host, paint);
        Assert.True(host.StepUntil(() => GameObject.Find(ColourA) is not null && ClickTarget(Centre(ColourA)) == ColourA, 3000), "the drawing panel did not open");
        var colourA = Centre(ColourA);
        var colourB = Centre(ColourB);
        var clear = Centre("Button_Clear");
        var area = Find("Drawing Area").GetComponent<RectTransform>()!.GetWorldRect();
        Vector2 In(float u, float v) => new(MathF.Round(area.xMin + u * area.width), MathF.Round(area.yMin + v * area.height));
        // A zigzag across the upper half and an arch over the lower: a stroke that cut a corner or
        // missed its end would leave other pixels.
        var stroke1 = Enumerable.Range(0, 25).Select(i => In(0.15f + 0.7f * i / 24, i % 6 < 3 ? 0.6f + 0.05f * (i % 3) : 0.75f - 0.05f * (i % 3))).ToArray();
        var stroke2 = Enumerable.Range(0, 25).Select(i => In(0.5f - 0.35f * MathF.Cos(MathF.PI * i / 24), 0.15f + 0.3f * MathF.Sin(MathF.PI * i / 24))).ToArray();

        var blank = PixelsOf().Match(GameDigest.Of()).Groups[1].Value;
        Tap(host, colourA);
        Stroke(host, stroke1);
        Tap(host, colourB);
        Stroke(host, stroke2);
        Tap(host, clear);
        Assert.NotEqual("Button_Clear", ClickTarget(clear));
        var pixels = PixelsOf().Match(GameDigest.Of()).Groups[1].Value;
        Assert.NotEqual(blank, pixels);
        return new Plan(paint, colourA, colourB, clear, stroke1, stroke2, pixels);
    }

    static GameObject Find(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object named {name}");

    static Vector2 Centre(string name)
    {
        var c = Find(name).GetComponent<RectTransform>()!.GetWorldRect().center;
        return new Vector2(MathF.Round(c.X), MathF.Round(c.Y));
    }

    static string? ClickTarget(Vector2 p)
    {
        var hit = EventSystem.current.Raycast(p);
        return (ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit) ?? hit)?.name;
    }

    static void Tap(TestHost host, Vector2 p)
    {
        host.Input.Queue(p, true);
        host.Input.Queue(p, false);
        host.Step(3);
    }

    static void Stroke(TestHost host, Vector2[] points)
    {
        foreach (var p in points) host.Input.Queue(p, true);
        host.Input.Queue(points[^1], false);
        host.Step(points.Length + 2);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
