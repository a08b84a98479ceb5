/*
 * Checks GUIAnimation and FadingText on a single text element, frame by frame. Scene builds the
 * host and hands it back with the component, and each test disposes that host and samples
 * position, scale, angle or alpha as it steps. Two tests set Time.timeScale to 0 to show which
 * motion carries on while the game is paused.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;

namespace Atelier.Game.Tests.Widgets;

public sealed class WidgetTests
{
    /// <summary>A scene with one element under a canvas carrying a component of type T, set up by <paramref name="configure"/>.</summary>
    static (TestHost Host, T Widget) Scene<T>(Action<T>? configure = null, int width = 1920, float frameStep = 0.02f) where T : Behaviour, new()
    {
        T? widget = null;
        // The constructor has to run this callback before it returns, since the widget it assigns
        // is returned right after. The caller owns the host and must dispose it.
        var host = new TestHost(frameStep: frameStep, width: width, registerScenes: () => SceneManager.Register("Widgets", 0, _ =>
        {
            var canvas = UIFactory.CreateCanvas();
            // A constant scale keeps canvas units equal to screen pixels, as the slide's bounds are in pixels.
            canvas.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
            var label = UIFactory.CreateText("Element", canvas.transform, "+250€", 40, null, new Vector2(200, 60));
            widget = label.gameObject.AddComponent<T>();
            configure?.Invoke(widget);
        }));
        return (host, widget!);
    }

    [Fact]
    public void A_slide_crosses_a_1080_pixel_screen_from_a_third_in_to_a_third_out_and_switches_off()
    {
        var (host, slide) = Scene<GUIAnimation>(a =>
        {
            a.anim = GUIAnimation.Animation.RightToLeft;
            a.speed = 4;
        }, width: 1080);
        using var _ = host;
        var rect = (RectTransform)slide.transform;
        // 1080 / 3 = 360, already in place before the first step.
        Assert.Equal(360, rect.anchoredPosition.X);
        Assert.Equal(new Vector3(0.5f), slide.transform.localScale);

        var xs = new List<float>();
        // The cap of 2000 frames, 40 s at 0.02 s each, ends the loop if the element never switches
        // off.
        while (slide.gameObject.activeSelf && xs.Count < 2000)
        {
            host.Step();
            xs.Add(rect.anchoredPosition.X);
        }

        Assert.False(slide.gameObject.activeSelf);
        var turn = xs.FindIndex(x => x <= 6);
        // FindIndex gives -1 when no sample matches, so this also fails if the slide never gets
        // that far.
        Assert.True(turn > 0);
        Assert.All(xs.Take(turn), x => Assert.True(x > 6));
        // The frame after x first reaches -355 or below, the element switches itself off.
        var gone = xs.FindIndex(x => x <= -355);
        // The last sample, at Count - 1, belongs to the frame that switched the element off, so
        // the crossing is the one before it.
        Assert.Equal(xs.Count - 2, gone);
        Assert.Equal(0, slide.GetComponent<CanvasGroup>()!.alpha, 0.05f);
    }

    [Fact]
    public void A_pulse_re_enabled_swings_around_the_scale_it_had_then()
    {
        var (host, pulse) = Scene<GUIAnimation>(a =>
        {
            a.anim = GUIAnimation.Animation.Pulse;
            a.speed = 1;
            a.magnitude = 0.2f;
        });
        using var _ = host;
        host.Step();
        var xs = new List<float>();
        for (var i = 0; i < 80; i++)
        {
            host.Step();
            xs.Add(pulse.transform.localScale.X);
        }
        // A magnitude of 0.2 around a scale of 1 swings between 0.8 and 1.2. The margins allow for
        // frames that miss the exact peak.
        Assert.InRange(xs.Min(), 0.78f, 0.81f);
        Assert.InRange(xs.Max(), 1.19f, 1.22f);

        // Stops near the top of the swing, where the scale is clearly different from the first
        // base of 1.
        host.StepUntil(() => pulse.transform.localScale.X > 1.15f);
        var top = pulse.transform.localScale.X;
        pulse.gameObject.SetActive(false);
        pulse.gameObject.SetActive(true);
        Assert.Equal(top, pulse.baseScale.X, 0.001f);
        xs.Clear();
        for (var i = 0; i < 80; i++)
        {
            host.Step();
            xs.Add(pulse.transform.localScale.X);
        }
        // The low point is now 0.2 below the new base: from a top of 1.18 it would be about 0.98,
        // not the earlier 0.8.
        Assert.InRange(xs.Min(), top - 0.22f, top - 0.19f);
    }

    [Fact]
    public void Turning_and_rocking_keep_moving_on_real_time_while_the_game_is_paused()
    {
        var (host, rock) = Scene<GUIAnimation>(a =>
        {
            a.anim = GUIAnimation.Animation.TikTak;
            a.speed = 90;
            a.magnitude = 20;
        });
        using var _ = host;
        host.Step();
        Time.timeScale = 0;
        var angles = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            var z = rock.transform.localEulerAngles.Z;
            // Euler angles read from 0 to 360, so a swing to the negative side shows as 350 and is
            // turned into -10 here.
            angles.Add(z > 180 ? z - 360 : z);
        }
        Assert.True(angles[5] < 0, "the first swing goes to negative angles");
        Assert.InRange(angles.Min(), -22, -19);
        Assert.InRange(angles.Max(), 19, 22);
    }

    [Fact]
    public void A_floating_note_stays_a_second_fades_the_next_and_removes_itself()
    {
        var (host, note) = Scene<FadingText>();
        using var _ = host;
        var group = note.canvasGroup;
        Assert.False(group.blocksRaycasts);
        host.Step();
        var y = note.rectTransform.anchoredPosition.Y;

        // Still inside the one-second stay, so the alpha is nearly full although the note already
        // drifts.
        host.Advance(0.9f);
        Assert.True(group.alpha > 0.95f);
        Assert.True(note.rectTransform.anchoredPosition.Y < y - 20, "it drifts down every frame");
        // 1.5 s in all, half-way through the second in which it fades, so the alpha is near 0.5.
        // The next 0.6 s makes 2.1 s and passes the end.
        host.Advance(0.6f);
        Assert.InRange(group.alpha, 0.3f, 0.7f);
        host.Advance(0.6f);
        Assert.False(note);
    }

    [Fact]
    public void A_paused_note_drifts_but_neither_counts_down_nor_fades()
    {
        var (host, note) = Scene<FadingText>();
        using var _ = host;
        host.Step();
        Time.timeScale = 0;
        var y = note.rectTransform.anchoredPosition.Y;

        host.Advance(5);

        Assert.True(note);
        Assert.Equal(1, note.canvasGroup.alpha, 0.05f);
        // 5 s are 250 frames, and the drift goes on in each of them although game time stands
        // still.
        Assert.True(note.rectTransform.anchoredPosition.Y < y - 100);
    }

    [Fact]
    public void A_note_already_faded_when_its_delay_ends_removes_itself_then()
    {
        var (host, note) = Scene<FadingText>(n => n.delayBeforeFade = 0.2f);
        using var _ = host;
        host.Step();
        // Set by hand to almost nothing, so that no fade is left to do when the 0.2 s delay ends.
        // A whole fade could not fit in the 0.05 s that remain of the wait below.
        note.canvasGroup.alpha = 0.005f;

        host.Advance(0.25f);

        Assert.False(note);
    }
}
