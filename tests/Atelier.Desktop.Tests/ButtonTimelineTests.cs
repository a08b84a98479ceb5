using System.Numerics;

namespace Atelier.Desktop.Tests;

/// <summary>How the window hands button changes to the game: one per frame, none lost, none made up.</summary>
public class ButtonTimelineTests
{
    /// <summary>
    /// Runs frames written as "CHANGES:POLLED" separated by spaces: CHANGES are the frame's button
    /// changes in order (P press, R release; p and r for the polled state's pressed and released
    /// flags; - for none), POLLED the polled button state (d down, u up). The result has one letter
    /// per frame: what the game was shown.
    /// </summary>
    static string Run(string frames)
    {
        var timeline = new ButtonTimeline();
        var shown = "";
        foreach (var frame in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (changes, polled) = (frame[..frame.IndexOf(':')], frame[^1] == 'd');
            var result = changes.Any(char.IsLower)
                ? timeline.FromPolledState(changes.Contains('p'), changes.Contains('r'), polled, Vector2.Zero)
                : timeline.FromEvents(changes.Where(c => c != '-').Select(c => c == 'P').ToList(), polled, Vector2.Zero);
            shown += result.Down ? 'd' : 'u';
        }
        return shown;
    }

    [Theory]
    [InlineData("PR:u -:u -:u", "duu")]                   // a click inside one frame: press now, release next
    [InlineData("PRPR:u -:u -:u -:u -:u", "duduu")]       // two clicks inside one frame: both, one change a frame
    [InlineData("P:u -:d -:d R:d -:u", "ddduu")]          // a held press follows the device
    [InlineData("P:u -:u -:u -:d", "dddd")]               // the poll lagging the device by two frames changes nothing
    [InlineData("R:u -:u -:u -:u", "uuuu")]               // the release of a press made outside the window is no click
    [InlineData("P:u -:d P:d -:d", "dddd")]               // a second press while down is dropped
    [InlineData("-:d -:d -:d -:d", "uudd")]               // a press the device queue missed is taken from the poll after three frames
    [InlineData("P:u -:d -:u -:u -:u", "ddddu")]          // so is a release it missed
    [InlineData("r:u -:u", "du")]                         // polled only: a release with no press is a whole click
    [InlineData("p:d -:d r:u -:u", "dduu")]               // polled only: a slow click
    public void Every_change_reaches_the_game_on_a_frame_of_its_own(string frames, string shown) =>
        Assert.Equal(shown, Run(frames));

    [Fact]
    public void A_quick_click_is_released_where_it_was_pressed_and_then_the_pointer_moves_on()
    {
        var timeline = new ButtonTimeline();
        Assert.Equal((true, new Vector2(10, 20)), timeline.FromEvents(new[] { true, false }, false, new Vector2(10, 20)));
        Assert.Equal((false, new Vector2(10, 20)), timeline.FromEvents(Array.Empty<bool>(), false, new Vector2(300, 200)));
        Assert.Equal((false, new Vector2(305, 200)), timeline.FromEvents(Array.Empty<bool>(), false, new Vector2(305, 200)));
    }
}
