/*
 * Runs the level Lev_1 headlessly and checks its screen: the pause, the thought bubble over the
 * painter, and the blurred backdrop behind the panels. Level() builds the driver, which the test
 * owns and disposes, and only then do the singletons such as LevelUI.Instance refer to a live
 * scene. Tests act through Press, let game time pass with Advance in seconds or Step in frames,
 * and then read the scene's state. The backdrop tests collect the interface into a UIDrawList and
 * judge layering by the order of its quads.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;

namespace Atelier.Game.Tests.Shell;

public class LevelScreenTests
{
    static LevelUI Screen => LevelUI.Instance!;

    static GameDriver Level()
    {
        var game = new GameDriver("Lev_1");
        game.Step(2);
        return game;
    }

    [Fact]
    public void The_pause_stops_game_time_and_the_clock_and_resume_goes_on()
    {
        using var game = Level();
        var clock = TimeManager.Instance!;

        game.Press("Button_Pause");
        // Sampled after the press, so only time spent in the pause is compared. The equality below
        // is exact: two seconds of paused play may not move the clock at all.
        var paused = clock.gameDateTime;
        game.Advance(2f);
        Assert.Equal(0, Time.timeScale);
        Assert.Equal(paused, clock.gameDateTime);
        Assert.True(Screen._pausePanel!.active);

        game.Press("Pause Panel", "Button_Resume");
        game.Advance(1f);
        Assert.Equal(1, Time.timeScale);
        Assert.True(clock.gameDateTime > paused);
        Assert.False(Screen._pausePanel.active);
    }

    /// <summary>
    /// Only play time counts towards the three seconds: 1 s before the pause and 1.9 s after it
    /// make 2.9 s, still shown, and 0.2 s more make 3.1 s, closed. Were the pause counted, the
    /// bubble would be gone after 1 + 5 s.
    /// </summary>
    [Fact]
    public void The_bubble_shows_for_three_seconds_and_a_pause_holds_it_where_it_was()
    {
        using var game = Level();
        var bubble = Screen.mindFade!;

        Screen.MindToMainPicture();
        Assert.True(bubble.active);
        Assert.Same(Screen.mindSprites[0], Screen.mindImage!.sprite);
        game.Advance(1f);

        game.Press("Button_Pause");
        game.Advance(5f);
        Assert.True(bubble.active, "the bubble closed during the pause");

        game.Press("Pause Panel", "Button_Resume");
        game.Advance(1.9f);
        Assert.True(bubble.active, "the bubble closed before its three seconds of play");
        game.Advance(0.2f);
        Assert.False(bubble.active);
    }

    /// <summary>
    /// The second request restarts the bubble. It is still hidden at 0.48 s and back by 0.52 s,
    /// which brackets the half second; 2.9 s later it is still open, and 0.15 s after that its new
    /// three seconds are over. Time left from the first showing does not carry over.
    /// </summary>
    [Fact]
    public void Asked_again_while_shown_the_bubble_closes_waits_half_a_second_and_shows_a_full_three_seconds()
    {
        using var game = Level();
        var bubble = Screen.mindFade!;
        Screen.MindToMainPicture();
        game.Advance(2f);

        Screen.MindToMainPicture();
        Assert.False(bubble.active);
        game.Advance(0.48f);
        Assert.False(bubble.active);
        game.Advance(0.04f);
        Assert.True(bubble.active);
        game.Advance(2.9f);
        Assert.True(bubble.active);
        game.Advance(0.15f);
        Assert.False(bubble.active);
    }

    [Fact]
    public void The_bubble_hangs_over_the_painter_wherever_the_painter_walks()
    {
        using var game = Level();
        var painter = Player_AI.Instance!;
        Screen.MindToMainPicture();

        foreach (var frame in new[] { 0, 4 })
        {
            painter.MoveTo(LevelController.Instance!.GetPictureLink(frame));
            game.Advance(2f);
            // The offset is in the painter's own space, so the expected point follows him as he
            // moves; only its screen x and y are compared.
            var head = Camera.main!.WorldToScreenPoint(painter.transform.TransformPoint(Screen.mindOffset));
            // Centre minus half the size gives the corner with the smallest x and y, which must
            // lie within 3 pixels of the head point.
            var tail = GameDriver.Centre(Screen.mindBubble!) - Screen.mindBubble!.GetWorldRect().size / 2;
            Assert.True(Vector2.Distance(new Vector2(head.X, head.Y), tail) < 3, $"the bubble is at {tail}, the painter's head at {head}");
            // Asking while the bubble is open closes it for half a second, so the next 2 s walk
            // ends about 1.5 s into a fresh showing.
            Screen.MindToMainPicture();
        }
    }

    [Fact]
    public void A_frame_with_no_use_makes_the_painter_think_of_the_easel()
    {
        using var game = Level();

        game.Press(LevelController.Instance!.GetPictureLink(1).button!.GetComponent<Button>()!);

        Assert.True(Screen.mindFade!.active);
    }

    [Fact]
    public void The_pause_and_win_panels_blur_the_room_beneath_their_dimmer_fading_in_with_them()
    {
        using var game = Level();
        var list = new UIDrawList();
        // Counts whatever the last Collect left in the list, so the expected 0 after the resume
        // also needs Collect to replace the old quads.
        int Backdrops() => list.Quads.Count(q => q.Blur > 0);

        UIRenderer.Collect(list);
        Assert.Equal(0, Backdrops());

        game.Press("Button_Pause");
        UIRenderer.Collect(list);
        var blur = list.Quads.FindIndex(q => q.Blur > 0);
        Assert.True(blur >= 0, "the pause panel blurs nothing");
        Assert.Equal(new Vector2(0, 0), list.Quads[blur].P0);
        Assert.Equal(new Vector2(1920, 1080), list.Quads[blur].P2);
        // The dimmer comes after the blur, so the room shows blurred and dimmed.
        Assert.Contains(list.Quads.Skip(blur + 1), q => q.Blur == 0 && q.Color.a is > 0.3f and < 1f && q.P2 == new Vector2(1920, 1080));

        game.Press("Pause Panel", "Button_Resume");
        game.Advance(1f);
        UIRenderer.Collect(list);
        Assert.Equal(0, Backdrops());

        // Reaching the buyers' target wins the level on the next step. Exactly one backdrop then
        // means the win panel brought its own and the pause panel's is gone.
        Player_AI.Instance!.Money = BuyersController.Instance!.target;
        game.Step();
        UIRenderer.Collect(list);
        Assert.Equal(1, Backdrops());
    }

    [Fact]
    public void A_paused_guide_lies_under_the_pause_menu_s_blur_with_the_rest_of_the_level()
    {
        using var game = Level();
        // Enabling the guide is what publishes it as Tutorial.Instance, so this must come before
        // the next line.
        LevelController.Instance!.tutorial!.enabled = true;
        var tutorial = Tutorial.Instance!;
        Assert.True(game.Host.StepUntil(() => tutorial.taskFade!.active, 200), "the guide never showed its task");
        var mark = tutorial.taskFade!.transform.Find("Mark")!.GetComponent<Image>()!.sprite!.texture;

        game.Press("Button_Pause");
        var list = new UIDrawList();
        UIRenderer.Collect(list);

        var blur = list.Quads.FindIndex(q => q.Blur > 0);
        // The last quad with the mark's texture is compared with the first blurred one, so the
        // whole mark has to be drawn before any blur.
        var guide = list.Quads.FindLastIndex(q => q.Texture == mark);
        Assert.True(blur >= 0 && guide >= 0, "the blur or the guide's mark is not drawn");
        Assert.True(guide < blur, "the guide's task is drawn over the pause menu's blur");
    }
}
