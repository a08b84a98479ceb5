/*
 * Sends the desktop shortcuts of a gallery level through the host's input and checks what they do
 * to the tools, the brush size, the pause, the save and the tooltips. Each test owns a Market,
 * whose Game steps the frames, and reads the outcome from statics such as Market.Screen and
 * LevelUI.Instance while that Market lives. Queued input has no effect until frames are stepped:
 * Key does this itself, while the tests that move the pointer or turn the wheel step by hand.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Tests.Gallery;
using Atelier.Game.Widgets;

namespace Atelier.Game.Tests.Shell;

public sealed class DesktopShortcutsTests
{
    /// <summary>
    /// Queues one input frame with the key going down and the pointer left where it is, so that a
    /// key press does not also move the hover. Ctrl goes into the held keys of that same frame,
    /// because a shortcut needs both at once.
    /// </summary>
    static void Key(Market market, KeyCode key, bool ctrl = false)
    {
        var input = market.Game.Host.Input;
        input.Queue(input.Position, false, f =>
        {
            f.KeysPressed.Add(key);
            if (ctrl) f.KeysHeld.Add(KeyCode.LeftControl);
        });
        market.Game.Step(2);
    }

    /// <summary>
    /// Opens the panel by a direct call and asserts that it is open, so that a later failure is
    /// about the keys and not about a closed panel.
    /// </summary>
    static void OpenPanel(Market market)
    {
        Market.Screen.EditMainPicture();
        market.Game.Step(2);
        Assert.True(Market.Screen.drawingCanvasFade!.active);
    }

    static bool Paused => LevelUI.Instance!._pausePanel!.active;

    [Fact]
    public void In_the_drawing_panel_the_number_keys_take_the_tools_in_their_order()
    {
        using var market = new Market();
        OpenPanel(market);
        var canvas = Market.Screen.drawingCanvas!;
        // Relies on the digit key codes following one another: i = 2 gives Alpha3. Counting down
        // leaves the first tool in hand, which the check after the loop needs.
        for (var i = ToolStamps.Tools.Length - 1; i >= 0; i--)
        {
            Key(market, KeyCode.Alpha1 + i);
            Assert.Equal(ToolStamps.Tools[i], canvas.drawingBrush.toolname);
        }
        // A number past the last tool takes nothing.
        Key(market, KeyCode.Alpha1 + ToolStamps.Tools.Length);
        Assert.Equal(ToolStamps.Tools[0], canvas.drawingBrush.toolname);
    }

    [Fact]
    public void Brackets_and_the_wheel_over_the_canvas_change_the_brush_size_within_the_slider()
    {
        using var market = new Market();
        OpenPanel(market);
        var slider = Market.Screen.drawingCanvas!.sizeSlider!;
        var input = market.Game.Host.Input;
        var start = slider.value;

        // One press is worth 4 on the slider: one up gives start + 4, and two down from there give
        // start - 4.
        Key(market, KeyCode.RightBracket);
        Assert.Equal(start + 4, slider.value);
        Key(market, KeyCode.LeftBracket);
        Key(market, KeyCode.LeftBracket);
        Assert.Equal(start - 4, slider.value);
        // The brush keeps its size as a whole number, so the slider's value is cut to an int
        // before the two are compared.
        Assert.Equal((int)(start - 4), Market.Screen.drawingCanvas.drawingBrush.size);

        // The pointer has to rest on the canvas before the wheel turns. Two notches of 4 carry the
        // size from start - 4 to start + 4.
        var canvasCentre = GameDriver.Centre((RectTransform)Market.Screen.drawingCanvas.transform);
        input.Queue(canvasCentre, false);
        input.Wheel(2);
        market.Game.Step(3);
        Assert.Equal(start + 4, slider.value);
        // The wheel beside the canvas (over the palette) leaves the size alone.
        input.Queue(new Vector2(Screen.width - 40, Screen.height / 2f), false);
        input.Wheel(1);
        market.Game.Step(3);
        Assert.Equal(start + 4, slider.value);

        // Forty presses would move the size by 160 if nothing stopped it, so the slider has to
        // hold at its end. The second run then crosses the whole range from the bottom.
        for (var i = 0; i < 40; i++) Key(market, KeyCode.LeftBracket);
        Assert.Equal(slider.minValue, slider.value);
        for (var i = 0; i < 40; i++) Key(market, KeyCode.RightBracket);
        Assert.Equal(slider.maxValue, slider.value);
    }

    [Fact]
    public void Space_pauses_and_resumes_but_not_while_a_dialog_is_open_or_a_field_is_typed_in()
    {
        using var market = new Market();
        Key(market, KeyCode.Space);
        Assert.True(Paused);
        Assert.Equal(0, Time.timeScale);
        Key(market, KeyCode.Space);
        Assert.False(Paused);
        Assert.Equal(1, Time.timeScale);

        // Tapping a frame with a picture in it opens the window that serves as the dialog here;
        // Space is tried first with only the window open, then with its title field focused as
        // well.
        Market.Hang(Market.Frame(0), "brush");
        market.TapFrame(0);
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.setPictureFade!.active, 2000));
        Key(market, KeyCode.Space);
        Assert.False(Paused);

        var field = Market.Screen.setPictureNameField!;
        market.Game.Host.Click(GameDriver.Centre(field.rectTransform));
        Assert.True(field.isFocused);
        Key(market, KeyCode.Space);
        Assert.False(Paused);
    }

    [Fact]
    public void Ctrl_S_saves_the_level_and_S_alone_does_not()
    {
        using var market = new Market();
        var saves = SavesLevel1.Instance!;
        Key(market, KeyCode.S);
        market.Game.Step(5);
        // The default of 0 makes a preference that was never written read as not saved.
        Assert.Equal(0, PlayerPrefs.GetInt(SavesLevel1.ContinueButtonActiveKey, 0));

        Key(market, KeyCode.S, ctrl: true);
        // The save can outlast the key press, so the preference is read only once saving has
        // ended.
        Assert.True(market.Game.Host.StepUntil(() => !saves.saving, TimeSpan.FromSeconds(30)), "the save was never written");
        Assert.Equal(1, PlayerPrefs.GetInt(SavesLevel1.ContinueButtonActiveKey, 0));
    }

    [Fact]
    public void An_icon_button_resting_under_the_pointer_shows_its_tip_with_its_key_and_leaving_hides_it()
    {
        using var market = new Market();
        // The caption is compared word for word, so the language is fixed before the tip is shown.
        LocalizationManager.CurrentLanguage = "en";
        var pause = (RectTransform)GameDriver.Find("Level Screen", "Button_Pause").transform;
        var input = market.Game.Host.Input;

        input.Queue(GameDriver.Centre(pause), false);
        market.Game.Step(2);
        Assert.Null(Tooltip.shown);
        // Two frames of rest were too short for the tip; the extra 0.1 takes the wait safely past
        // the delay.
        market.Game.Advance(Tooltip.Delay + 0.1f);
        Assert.NotNull(Tooltip.shown);
        Assert.Equal("Pause (Space)", Tooltip.shown!.Caption);

        input.Queue(new Vector2(Screen.width / 2f, Screen.height / 2f), false);
        market.Game.Step(3);
        Assert.Null(Tooltip.shown);
    }
}
