/*
 * Checks which clips the gallery's actions start, read from the silent audio backend's record of
 * what was played. Heard compares the play count before and after an action and returns the clips
 * added in between, with IsMusic sorting out the themes. OpenPanel brings up the drawing panel for
 * the tests that need it. The brush hiss is a sound whose volume changes, not a clip per tap, so
 * its test reads the canvas's audio source at each step of a stroke instead.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Gallery;

/// <summary>What the gallery screen and its drawing panel make heard.</summary>
public class SoundHookTests
{
    /// <summary>
    /// The clips started while <paramref name="act"/> ran and a few frames after, but the music: a
    /// theme is rendered on a worker and starts whenever it is ready, which may be in those frames.
    /// </summary>
    static List<AudioClip> Heard(Market market, Action act)
    {
        var output = AudioBackend.Silent!;
        var before = output.PlayCount;
        act();
        market.Game.Step(2);
        // PlayCount is a running total and the newest voices stand at the end of Recent, so the
        // growth of the count says how many to take from there: 12 before and 15 after gives the
        // last three.
        return output.Recent.Skip(output.Recent.Count - (output.PlayCount - before)).Select(v => v.Clip).Where(c => !IsMusic(c)).ToList();
    }

    /// <summary>
    /// Clips are compared by identity, and a theme that TryGet cannot supply yet is passed over.
    /// </summary>
    static bool IsMusic(AudioClip clip) =>
        Enumerable.Range(0, GalleryMusic.ThemeCount).Any(i => GalleryMusic.TryGet(i, out var theme) && ReferenceEquals(theme, clip));

    static void OpenPanel(Market market)
    {
        market.Game.Press("Button_Paint");
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.drawingCanvasFade!.active, 1500), "the drawing panel never opened");
        market.Game.Step(10);
    }

    [Fact]
    public void An_empty_frame_buzzes_a_sale_chimes_and_the_paint_button_taps()
    {
        using var market = new Market();

        Market.Hang(Market.Frame(1), "brush");
        var buyer = Market.Buyers.buyers.First(b => !b.gameObject.activeSelf);
        buyer.SetVisit(150, Buyer.Mood.Buy, Market.Buyers.leftPoint!.position, Market.Frame(1).transform);
        market.Press(market.WaitForNotice(buyer).button!);
        var sale = Heard(market, () => market.Game.Press("Offer Dialog", "Button_Accept"));
        Assert.Equal(150, Market.Painter.Money);
        // Without Distinct this asks for exactly one clip: the accept button adds no tap of its
        // own to the chime.
        Assert.Equal([GallerySounds.Sale], sale);

        var empty = Heard(market, () => market.TapFrame(2));
        Assert.Contains(GallerySounds.Error, empty);

        var paint = Heard(market, () => market.Game.Press("Button_Paint"));
        Assert.Equal([GallerySounds.Click], paint.Distinct());
    }

    [Fact]
    public void The_drawing_panel_taps_on_its_buttons_and_its_palette_taps_higher()
    {
        using var market = new Market();
        OpenPanel(market);
        market.Paint("brush");

        Assert.Equal([GallerySounds.Click], Heard(market, () => market.Game.Press("Drawing Panel", "Button_Undo")).Distinct());
        Assert.Equal([GallerySounds.ColourClick], Heard(market, () => market.Game.Press("Drawing Panel", "Colour 3")).Distinct());
        // Opening the tool list gives the ordinary tap and choosing a tool the higher one, so the
        // ordinary tap is filtered out before comparing.
        Assert.Equal([GallerySounds.ColourClick], Heard(market, () =>
        {
            market.Game.Press("Drawing Panel", "Button_Tool");
            market.Game.Press(Market.Tool("pencil").GetComponent<Button>()!);
        }).Where(c => c != GallerySounds.Click).Distinct());
        market.Paint("pencil");
        Assert.Equal([GallerySounds.Click], Heard(market, () => market.Game.Press("Drawing Panel", "Button_Save")).Distinct());

        OpenPanel(market);
        Assert.Equal([GallerySounds.Click], Heard(market, () => market.Game.Press("Drawing Panel", "Button_Back")).Distinct());
    }

    [Fact]
    public void The_brush_hiss_follows_the_stroke_at_the_sound_volume_and_is_silent_with_sound_off()
    {
        using var market = new Market();
        OpenPanel(market);
        var settings = ConfigurationService.GetInstance()!;
        // A setting below 1 matters: at full volume, a hiss that ignored the setting would still
        // match.
        settings.SoundsVolume = 0.6f;
        var canvas = Market.Screen.drawingCanvas!;
        var hiss = canvas.GetComponent<AudioSource>()!;
        var centre = GameDriver.Centre((RectTransform)canvas.transform);

        // The loudest the hiss gets over a stroke; at every frame it is the stroke's loudness times the setting.
        float Stroke()
        {
            var loudest = 0f;
            var input = market.Game.Host.Input;
            input.Queue(centre - new Vector2(300, 0), true);
            for (var i = 1; i <= 20; i++)
            {
                // Twenty moves of 30 units, one per step, carry the pointer from 300 left of the
                // centre to 300 right of it.
                input.Queue(centre + new Vector2(-300 + 30 * i, 0), true);
                market.Game.Step();
                Assert.Equal(canvas.brushAudioSourceVolume * settings.EffectiveSoundsVolume, hiss.volume, 5);
                loudest = Math.Max(loudest, hiss.volume);
            }
            input.Queue(centre + new Vector2(300, 0), false);
            // The steps after the release give the hiss time to die away, which the check on
            // hiss.volume after the stroke relies on.
            market.Game.Step(30);
            return loudest;
        }

        Assert.True(Stroke() > 0.01f, "the brush is not heard while painting");
        Assert.True(hiss.volume < 0.01f, "the brush goes on after the stroke");
        settings.SoundStatus = false;
        Assert.Equal(0f, Stroke());
    }
}
