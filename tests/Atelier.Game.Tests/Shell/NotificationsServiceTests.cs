/*
 * Checks the toast, which shows one notice at a time and keeps the others waiting in its
 * notifications list: how long a notice holds, how repeats are queued, how a tap closes it and how
 * it outlives scene changes. The state on screen is read from the opacity of its canvas group, as
 * the text alone does not tell whether it can be seen. Gallery opens a level and fixes the reading
 * speed; ShownUntilFree then steps the game frame by frame and works out from the rises and falls
 * of the opacity which notices appeared.
 */
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Shell;

public sealed class NotificationsServiceTests
{
    static NotificationsService Toast => NotificationsService.Instance!;

    static float Alpha => Toast.notificationCanvasGroup!.alpha;

    static string Shown => Alpha > 0 ? Toast.notificationText!.text : "(free)";

    /// <summary>A gallery with the toast held still: a fixed reading speed and nothing asked for yet.</summary>
    static GameDriver Gallery(int secDelayPer = 10)
    {
        var game = new GameDriver("Lev_1", prepare: GameDriver.TutorialDone);
        game.WaitForScene("Lev_1");
        Toast.secDelayPer = secDelayPer;
        return game;
    }

    /// <summary>
    /// Steps until the toast is free with nothing waiting and returns the texts it showed, in order: a
    /// notice begins wherever the opacity rises after having fallen or rested at 0.
    /// </summary>
    static List<string> ShownUntilFree(GameDriver game, int maxFrames = 3000)
    {
        var seen = new List<string>();
        float last = 0;
        // Starts as true so that the first rise counts, even when the caller comes in halfway
        // through a fade-in.
        var falling = true;
        for (var i = 0; i < maxFrames; i++)
        {
            var alpha = Alpha;
            // Tested before the direction is updated, so a rise is judged against the previous
            // movement. Opacities of 0, 0.3, 1, 1, 0.4, 0, 0.3 add two texts, at the first and the
            // last 0.3; the rest at 1 leaves the direction unchanged.
            if (alpha > last && falling) seen.Add(Toast.notificationText!.text);
            if (alpha != last) falling = alpha < last;
            if (alpha == 0) falling = true;
            last = alpha;
            // Something must have been seen first, or a notice requested but not yet begun would
            // be taken for a free toast.
            if (alpha == 0 && Toast.notifications.Count == 0 && seen.Count > 0) return seen;
            game.Step();
        }
        throw new Xunit.Sdk.XunitException("the toast never became free");
    }

    /// <summary>
    /// The hold is the whole-number quotient of length and speed plus half a second: 25 at 10 gives
    /// 2 + 0.5, 9 at 10 gives 0 + 0.5 and 10 at 10 gives 1 + 0.5. A speed of 0 adds nothing and
    /// must not lead to a division by zero.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 2.5f)]
    [InlineData(9, 10, 0.5f)]
    [InlineData(10, 10, 1.5f)]
    [InlineData(25, 0, 0.5f)]
    public void A_notice_holds_fully_shown_for_its_length_at_the_reading_speed_and_half_a_second_more_even_while_paused(int length, int secDelayPer, float hold)
    {
        using var game = Gallery(secDelayPer);
        // Real time runs on while the game is paused.
        Time.timeScale = 0;
        Toast.Notification(new string('a', length));

        Assert.True(game.Host.StepUntil(() => Alpha == 1, 200), "the notice never came fully into view");
        var start = Time.realtimeSinceStartup;
        Assert.True(game.Host.StepUntil(() => Alpha < 1, 1000), "the notice never faded out");
        var held = Time.realtimeSinceStartup - start;

        // The end of the hold is only noticed at a frame boundary, so the measured time may run
        // over by up to one frame.
        Assert.InRange(held, hold - 0.001f, hold + game.Host.FrameStep + 0.001f);
        Assert.True(game.Host.StepUntil(() => Alpha == 0 && !Toast.notificationCanvasGroup!.blocksRaycasts, 200), "the toast was not freed after its fade-out");
    }

    [Fact]
    public void A_text_already_waiting_is_queued_once_and_a_text_on_screen_is_shown_again_after_itself()
    {
        using var game = Gallery();
        Toast.Notification("Picture sold");
        game.Step();
        Assert.Equal("Picture sold", Shown);

        Toast.Notification("Game Saved");
        Toast.Notification("Game Saved");
        Toast.Notification("Picture sold");
        Toast.Notification("Game Saved");

        // The first "Game Saved" is queued and its repeats are dropped because it is already
        // waiting. "Picture sold" is on screen but not in the list, so it is accepted.
        Assert.Equal(["Game Saved", "Picture sold"], Toast.notifications);
        Assert.Equal(["Picture sold", "Game Saved", "Picture sold"], ShownUntilFree(game));
    }

    [Fact]
    public void A_tap_during_the_fade_in_closes_the_notice_and_the_next_one_starts_on_the_following_frame()
    {
        using var game = Gallery();
        Toast.Notification("The frame is empty");
        Toast.Notification("Game Saved");
        game.Step();
        Assert.InRange(Alpha, 0.01f, 0.98f);

        // The tap lands a few frames into the fade-in, long before the notice is fully shown.
        game.Press(Toast.notificationCanvasGroup!.GetComponent<Button>()!);

        Assert.Equal("Game Saved", Toast.notificationText!.text);
        Assert.InRange(Alpha, 0.01f, 0.98f);
        // The second notice has left the list and is already fading in: the tap did not wait for
        // the first one's hold.
        Assert.Empty(Toast.notifications);
        Assert.Equal(["Game Saved"], ShownUntilFree(game));
    }

    [Fact]
    public void The_toast_lives_on_across_scene_loads_and_a_later_scene_brings_no_second_one()
    {
        using var game = Gallery();
        var toast = Toast;
        toast.Notification("Going home");
        toast.Notification("Game Saved");
        // Gets the first notice onto the screen, so the scene change interrupts a notice in
        // progress with another still waiting.
        game.Step(3);

        LevelsManager.ToTitle();
        game.WaitForScene(GameScenes.Menu);
        Assert.Same(toast, NotificationsService.Instance);
        Assert.True(toast.gameObject.activeInHierarchy);
        Assert.Equal(["Going home", "Game Saved"], ShownUntilFree(game));

        SceneManager.LoadSceneAsync("Lev_1");
        game.WaitForScene("Lev_1");
        game.Step(2);
        Assert.Same(toast, NotificationsService.Instance);
        // Instance alone would not reveal a duplicate that the reloaded level had left alive
        // beside the first toast.
        Assert.Single(EngineObject.FindObjectsOfType<NotificationsService>());
        toast.Notification("Welcome back");
        Assert.Equal(["Welcome back"], ShownUntilFree(game));
    }
}
