/*
 * Drives a Fade panel through opening, closing, timed closing, start-up and hand-over by stepping
 * a test host in fixed frames. Each scene test builds a Panels fixture, which creates the scene,
 * configures the Fade and counts its open and close events, then steps at least once so that
 * start-up work is done before the test acts. The assertions read the canvas group, the scale, the
 * active flag and the two counters. Some tests set the static Time.timeScale to 0 to tell real
 * time from game time. The last test needs no scene and iterates the damping function directly.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;

namespace Atelier.Game.Tests.Widgets;

public sealed class FadeTests
{
    /// <summary>A scene with one panel under a canvas, its fade set up by <paramref name="configure"/> as a layout would.</summary>
    sealed class Panels : IDisposable
    {
        public Panels(Action<Fade>? configure = null, Vector3? scale = null, bool inList = false)
        {
            // The callback must have run by the time this constructor returns, because the
            // listeners below attach to the Fade it assigns. A step of 0.02 s makes 50 frames a
            // second.
            Host = new TestHost(frameStep: 0.02f, registerScenes: () => SceneManager.Register("Panels", 0, _ =>
            {
                var canvas = UIFactory.CreateCanvas();
                var parent = canvas.transform;
                if (inList)
                {
                    var list = UIFactory.CreateRect("List", parent, new Vector2(400, 600));
                    // A list that places its items by their own heights, as a notice column does.
                    var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
                    layout.childControlWidth = layout.childControlHeight = false;
                    layout.childForceExpandWidth = layout.childForceExpandHeight = false;
                    // This takes sibling index 0, so the panel gets index 1; the smooth fade test
                    // relies on that number.
                    UIFactory.CreateImage("Above", list, null, null, new Vector2(400, 100));
                    parent = list;
                }
                var image = UIFactory.CreateImage("Panel", parent, null, Color.white, new Vector2(400, 200));
                if (scale is { } s) image.transform.localScale = s;
                Fade = image.gameObject.AddComponent<Fade>();
                // Runs after the component is added but before the first Step, so start-up
                // settings such as closeOnStart are in place when the tests take that step.
                configure?.Invoke(Fade);
                // Added after the panel so that it lies beneath it in the column and moves up when
                // the panel's space shrinks.
                if (inList) UIFactory.CreateImage("Below", parent, null, null, new Vector2(400, 100));
            }));
            // Counting begins once the scene is built. Events raised by the first Step are
            // therefore included, as the start-up test expects.
            Opened = Closed = 0;
            Fade.onOpenEvents.AddListener(() => Opened++);
            Fade.onCloseEvents.AddListener(() => Closed++);
        }

        public TestHost Host { get; }
        public Fade Fade { get; private set; } = null!;
        public int Opened, Closed;
        public CanvasGroup Group => Fade.canvasGroup;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void An_open_panel_shows_at_its_base_scale_and_closes_to_the_factor_it_was_given()
    {
        using var p = new Panels(scale: new Vector3(2, 2, 1));
        p.Host.Step();

        p.Fade.Open(0.5f);
        Assert.Equal(new Vector3(2, 2, 1), p.Fade.transform.localScale);
        Assert.Equal((1f, true, true), (p.Group.alpha, p.Group.blocksRaycasts, p.Fade.active));

        // Close takes no argument here and uses the 0.5 given to Open: 2 × 0.5 = 1 on X and Y. Z
        // ends at 0 rather than 0.5, because the factor covers two axes only.
        p.Fade.Close();
        Assert.Equal(new Vector3(1, 1, 0), p.Fade.transform.localScale);
        Assert.Equal((0f, false, false), (p.Group.alpha, p.Group.blocksRaycasts, p.Fade.active));
        Assert.Equal((1, 1), (p.Opened, p.Closed));
    }

    [Fact]
    public void Toggle_closes_an_open_panel_and_opens_a_closed_one_with_their_callbacks()
    {
        using var p = new Panels();
        p.Host.Step();
        Assert.False(p.Fade.active);

        // No frame passes between the two toggles, so the state and the callbacks must change
        // inside the call itself.
        p.Fade.Toggle();
        Assert.Equal((true, 1, 0), (p.Fade.active, p.Opened, p.Closed));
        p.Fade.Toggle();
        Assert.Equal((false, 1, 1), (p.Fade.active, p.Opened, p.Closed));
    }

    [Fact]
    public void The_automatic_close_counts_real_seconds_even_while_the_game_is_paused()
    {
        using var p = new Panels(f =>
        {
            f.closeAfterOpen = true;
            f.delayToDeactive = 5;
        });
        p.Host.Step();
        // Game time stands still from here, so only a delay counted in real seconds can end.
        Time.timeScale = 0;

        p.Fade.ForceOpen();
        p.Host.Advance(3);
        p.Fade.ForceOpen(); // the first automatic close still runs out first
        // 3 + 1.9 = 4.9 s since the first open, just short of the 5 s delay. The next 0.2 s makes
        // 5.1 s and closes the panel; a delay restarted by the second open would have run until 8
        // s.
        p.Host.Advance(1.9f);
        Assert.True(p.Fade.active);
        p.Host.Advance(0.2f);
        Assert.False(p.Fade.active);
        Assert.Equal(1, p.Closed);
    }

    [Fact]
    public void ForceClose_cancels_a_pending_automatic_close()
    {
        using var p = new Panels(f =>
        {
            f.closeAfterOpen = true;
            f.delayToDeactive = 5;
        });
        p.Host.Step();
        p.Fade.ForceOpen();
        p.Host.Advance(2);

        p.Fade.ForceClose();
        // Turned off so that the next open starts no delay of its own. The 6 s below then outlast
        // the 3 s left of the first one, which would shut the panel and raise Closed to 2 if it
        // had survived ForceClose.
        p.Fade.closeAfterOpen = false;
        p.Fade.ForceOpen();
        p.Host.Advance(6);

        Assert.True(p.Fade.active);
        Assert.Equal(1, p.Closed);
    }

    [Fact]
    public void The_animated_close_fades_and_shrinks_to_its_target_even_while_paused()
    {
        using var p = new Panels(f =>
        {
            f.scale = true;
            f.time = 0.2f;
            // Switching the object off at the end of the fade gives the loop below its signal to
            // stop.
            f.disableOnFade = true;
        });
        p.Host.Step();
        p.Fade.ForceOpen();
        Time.timeScale = 0;

        p.Fade.Close(new Vector2(0.5f, 0.25f));
        // The panel stops being active and stops taking clicks at once, while its picture still
        // has the whole fade ahead.
        Assert.False(p.Fade.active);
        Assert.False(p.Group.blocksRaycasts);
        var alphas = new List<float>();
        // The limit of 60 frames is 1.2 s against a 0.2 s fade, so a fade that never ends fails
        // the assertion below instead of hanging the test.
        for (var i = 0; i < 60 && p.Fade.gameObject.activeSelf; i++)
        {
            // Read before the step, so the list starts with the alpha right after Close. The final
            // value is not in it and is asserted separately.
            alphas.Add(p.Group.alpha);
            p.Host.Step();
        }

        Assert.False(p.Fade.gameObject.activeSelf);
        Assert.Equal(0, p.Group.alpha);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), p.Fade.transform.localScale);
        Assert.Equal(alphas.OrderByDescending(a => a), alphas); // it never overshoots back up
        // More than three samples show that the close was spread over frames and did not jump to
        // its end.
        Assert.True(alphas.Count > 3);
        Assert.Equal(1, p.Closed);
    }

    [Fact]
    public void A_panel_that_closed_itself_at_start_up_opens_itself_when_next_enabled()
    {
        using var p = new Panels(f =>
        {
            f.closeOnStart = true;
            f.time = 0.05f;
        });
        p.Host.Step();
        // Closing at start-up raises both events, once each, though the panel ends up shut.
        Assert.Equal((1, 1), (p.Opened, p.Closed));
        Assert.False(p.Fade.active);

        p.Fade.ForceOpen();
        // A factor of 1 leaves the size alone, and the second that follows is ample for the 0.05 s
        // fade. By then the start-up flags have swapped, which is what makes the next enable open
        // the panel.
        p.Fade.Close(1f);
        p.Host.Advance(1);
        Assert.False(p.Fade.closeOnStart);
        Assert.True(p.Fade.openOnStart);

        p.Fade.delayToActive = 0.5f;
        p.Fade.gameObject.SetActive(false);
        p.Fade.gameObject.SetActive(true);
        Assert.Equal(0, p.Group.alpha);
        // 0.6 s passes the 0.5 s delay and leaves room for the 0.05 s in time. The alpha of 0 just
        // before shows that enabling does not skip the delay.
        p.Host.Advance(0.6f);
        Assert.True(p.Fade.active);
        Assert.Equal(1, p.Group.alpha);
    }

    [Fact]
    public void A_panel_disabled_while_open_comes_back_closed()
    {
        using var p = new Panels();
        p.Host.Step();
        p.Fade.ForceOpen();

        p.Fade.gameObject.SetActive(false);
        Assert.False(p.Fade.active);
        p.Fade.gameObject.SetActive(true);
        // Gives anything started by enabling a frame to run, so a panel that reopened itself would
        // be caught.
        p.Host.Step();

        Assert.False(p.Fade.active);
        Assert.Equal(0, p.Group.alpha);
        Assert.False(p.Group.blocksRaycasts);
    }

    [Fact]
    public void Closing_a_panel_opens_the_panel_it_hands_over_to()
    {
        Fade? next = null;
        using var p = new Panels(f =>
        {
            // Created while the scene is being built, and kept in a captured local so the test can
            // watch it.
            next = UIFactory.CreateImage("Next", f.transform.parent!, null, null, new Vector2(10, 10)).gameObject.AddComponent<Fade>();
            f.openOnFade = next;
        });
        p.Host.Step();
        p.Fade.ForceOpen();

        p.Fade.Close(1f);

        Assert.True(next!.active);
        p.Fade.SetOpenOnFadeToNull();
        // The second panel is still open from the first hand-over. Without this close the last
        // assertion would fail even with the link removed.
        next.ForceClose();
        p.Fade.ForceOpen();
        p.Fade.Close(1f);
        Assert.False(next.active);
    }

    [Fact]
    public void A_smooth_fade_hands_the_panel_to_a_container_that_shrinks_on_game_time_only()
    {
        using var p = new Panels(f =>
        {
            f.smoothFade = true;
            f.time = 0.05f;
        }, inList: true);
        p.Host.Step(2);
        p.Fade.ForceOpen();
        p.Fade.Close(1f);
        p.Host.StepUntil(() => p.Fade.rectFade, 100);
        var container = p.Fade.rectFade!;
        var list = GameObject.Find("List")!.transform;

        Assert.Equal(RectFade.ContainerName, container.name);
        Assert.Same(container.transform, p.Fade.transform.parent);
        // The container takes the panel's own place, between Above at 0 and Below at 2, so the
        // column keeps its order.
        Assert.Equal(1, container.transform.GetSiblingIndex());
        Assert.Same(list, container.transform.parent);

        Time.timeScale = 0;
        var size = ((RectTransform)container.transform).sizeDelta;
        // Two paused seconds are longer than the 1.2 s in which the container later shrinks and
        // goes, so an unchanged size means it ignores real time.
        p.Host.Advance(2);
        Assert.True(container);
        Assert.Equal(size, ((RectTransform)container.transform).sizeDelta);

        var below = (RectTransform)GameObject.Find("Below")!.transform;
        var belowBefore = below.anchoredPosition.Y;
        Time.timeScale = 1;
        p.Host.Advance(0.5f);
        // Y grows upwards. The panel is 200 units high, so a rise of over 100 means more than half
        // of its space is gone after 0.5 s.
        Assert.True(below.anchoredPosition.Y > belowBefore + 100, "the item below moves up as the container shrinks");
        p.Host.Advance(0.7f);
        // An engine object converts to false once destroyed. The panel must not go with its
        // container, so the next line finds it back under the root canvas.
        Assert.False(container);
        Assert.True(p.Fade.transform.parent!.gameObject.GetComponent<Canvas>() is { isRootCanvas: true });
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, 0.9f)]
    public void The_damped_approach_reaches_its_target_without_overshooting(float from, float to)
    {
        var value = from;
        // Carried from call to call by reference; the approach depends on it, so one variable has
        // to serve the whole run. 200 calls of 1/60 s cover about 3.3 s.
        var velocity = 0f;
        for (var i = 0; i < 200; i++)
        {
            var next = Fade.DampedApproach(value, to, ref velocity, 0.3f, 1 / 60f);
            // The distance to the target may not grow from one call to the next, apart from float
            // rounding.
            Assert.True(MathF.Abs(next - to) <= MathF.Abs(value - to) + 1e-6f);
            // Rising from 0 to 1 must stay at or below 1, and falling from 1 to 0 at or above 0,
            // with no tolerance.
            Assert.True(to >= from ? next <= to : next >= to);
            value = next;
        }
        Assert.Equal(to, value, 0.001f);
    }
}
