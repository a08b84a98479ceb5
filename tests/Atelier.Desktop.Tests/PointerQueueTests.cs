using System.Globalization;
using System.Numerics;

namespace Atelier.Desktop.Tests;

/// <summary>How the window's pointer events reach the game: a press or release per frame, each where it was made, with the way between.</summary>
public class PointerQueueTests
{
    /// <summary>
    /// Runs frames separated by " | ", each the events that arrived before it: M moves, H moves with
    /// the button held, P presses, R releases, N and O press and release the middle button, each at
    /// x = the number after it; U and D are wheel notches; "-" is nothing. The result has one word
    /// per frame: what the game was shown (d held, u up), the pointer's x, the places passed in
    /// brackets, the wheel after a w, and m while the middle button is held.
    /// </summary>
    static string Run(string frames)
    {
        var queue = new PointerQueue();
        var path = new List<Vector2>();
        var shown = new List<string>();
        foreach (var frame in frames.Split(" | "))
        {
            foreach (var e in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(e => e != "-"))
            {
                var x = e.Length > 1 ? float.Parse(e[1..], CultureInfo.InvariantCulture) : 0;
                queue.Add(e[0] switch
                {
                    'M' => new PointerEvent(PointerChange.Move, new Vector2(x, 0)),
                    'H' => new PointerEvent(PointerChange.Move, new Vector2(x, 0), Held: true),
                    'P' => new PointerEvent(PointerChange.Press, new Vector2(x, 0)),
                    'R' => new PointerEvent(PointerChange.Release, new Vector2(x, 0)),
                    'N' => new PointerEvent(PointerChange.MiddlePress, new Vector2(x, 0)),
                    'O' => new PointerEvent(PointerChange.MiddleRelease, new Vector2(x, 0)),
                    'U' => new PointerEvent(PointerChange.WheelUp, default),
                    _ => new PointerEvent(PointerChange.WheelDown, default),
                });
            }
            var wheel = queue.Frame(path);
            var word = (queue.Down ? "d" : "u") + queue.Position.X.ToString(CultureInfo.InvariantCulture);
            if (path.Count > 0) word += "[" + string.Join(",", path.Select(p => p.X.ToString(CultureInfo.InvariantCulture))) + "]";
            if (wheel != 0) word += "w" + wheel.ToString(CultureInfo.InvariantCulture);
            if (queue.MiddleDown) word += "m";
            shown.Add(word);
        }
        return string.Join(" ", shown);
    }

    [Theory]
    // A click inside one frame: the press where it was made, the release on the next frame.
    [InlineData("M10 P10 R10 | - | -", "d10 u10 u10")]
    // A press lands where it was pressed, not where the pointer went within the frame (the places
    // it passed before are handed on too); the moves after it come next frame.
    [InlineData("M5 M10 P10 H20 H30 H40 | - | H60", "d10[5] d40[20,30] d60")]
    // A release after moves: the way to it on a frame still held, the release on the next, at its place.
    [InlineData("M10 P10 H20 H30 R40 M50 P50 R50 | - | - | - | - | -", "d10 d40[20,30] u40 d50 u50 u50")]
    [InlineData("P10 | R30 | -", "d10 d30 u30")]
    // Two clicks inside one frame: both, a change a frame, each at its place.
    [InlineData("P10 R10 M20 P20 R20 | - | - | - | -", "d10 u10 d20 u20 u20")]
    // Moves alone pass the places between to the last one.
    [InlineData("M10 | M20 M30 M40 | M40", "u10 u40[20,30] u40")]
    // The release of a press that was not the game's is nobody's.
    [InlineData("R10 | M20", "u10 u20")]
    // A press while held: the release that never came ends the press where the pointer is first.
    [InlineData("P10 | P20 | R20 | -", "d10 u10 d20 u20")]
    // The button seen up on a move while held: the release that never came, before that move.
    [InlineData("P10 | H20 M30 M40 | -", "d10 u20 u40[30]")]
    // The middle button: a click inside one frame is held for one; a release that never came ends
    // it on a move seen without it.
    [InlineData("N10 O10 | - | -", "u10m u10 u10")]
    [InlineData("N10 | M20 | -", "u10m u10 u20")]
    // The wheel counts its notches whatever else the frame holds.
    [InlineData("U U D M10 P10 U | -", "d10w1 d10w1")]
    public void Every_press_and_release_reaches_the_game_on_a_frame_of_its_own_at_its_place(string frames, string shown) =>
        Assert.Equal(shown, Run(frames));

    [Fact]
    public void A_pile_of_clicks_after_a_stall_is_cut_to_the_newest_and_ends_up()
    {
        var frames = string.Join(" ", Enumerable.Range(1, 30).Select(i => $"P{i} R{i}")) + string.Concat(Enumerable.Repeat(" | -", 20));
        var shown = Run(frames).Split(' ');
        // Sixteen changes wait at most: eight clicks, the newest; then the pointer rests up.
        Assert.Equal("d23", shown[0]);
        Assert.Equal("u30", shown[15]);
        Assert.All(shown[16..], w => Assert.Equal("u30", w));
    }
}
