using System.Numerics;

namespace Atelier.Desktop.Tests;

/// <summary>How the window hands the polled button to the game where it has no pointer events: one change per frame, none lost, none made up.</summary>
public class ButtonTimelineTests
{
    /// <summary>
    /// Runs frames written as "FLAGS:POLLED" separated by spaces: FLAGS are the poll's pressed and
    /// released flags (p, r; - for none), POLLED the polled button state (d down, u up). The result
    /// has one letter per frame: what the game was shown.
    /// </summary>
    static string Run(string frames)
    {
        var timeline = new ButtonTimeline();
        var shown = "";
        foreach (var frame in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (flags, polled) = (frame[..frame.IndexOf(':')], frame[^1] == 'd');
            var result = timeline.FromPolledState(flags.Contains('p'), flags.Contains('r'), polled, Vector2.Zero);
            shown += result.Down ? 'd' : 'u';
        }
        return shown;
    }

    [Theory]
    [InlineData("r:u -:u", "du")]                 // a release with no press is a whole click
    [InlineData("p:d -:d r:u -:u", "dduu")]       // a slow click
    [InlineData("pr:u -:u -:u", "duu")]           // a press and release in one poll: press now, release next
    [InlineData("-:d -:d -:d -:d", "uudd")]       // a press the flags missed is taken from the state after three frames
    [InlineData("p:d -:d -:u -:u -:u", "ddddu")]   // so is a release they missed
    public void Every_change_reaches_the_game_on_a_frame_of_its_own(string frames, string shown) =>
        Assert.Equal(shown, Run(frames));

    [Fact]
    public void A_quick_click_is_released_where_it_was_pressed_and_then_the_pointer_moves_on()
    {
        var timeline = new ButtonTimeline();
        Assert.Equal((true, new Vector2(10, 20)), timeline.FromPolledState(false, true, false, new Vector2(10, 20)));
        Assert.Equal((false, new Vector2(10, 20)), timeline.FromPolledState(false, false, false, new Vector2(300, 200)));
        Assert.Equal((false, new Vector2(305, 200)), timeline.FromPolledState(false, false, false, new Vector2(305, 200)));
    }
}
