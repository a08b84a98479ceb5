/*
 * Checks that Escape in a gallery level closes the topmost open thing, one for each press, and
 * pauses only when nothing is left to close. The tests open panels in a Market of their own, send
 * Escape through the host's input and compare which fades are active afterwards. The presses in a
 * test build on one another, so their order is part of what is checked.
 */
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Tests.Gallery;

namespace Atelier.Game.Tests.Shell;

public sealed class EscapeKeyTests
{
    /// <summary>
    /// Steps the frames that the press needs to take effect, so that callers can assert straight
    /// after it and judge each press by itself.
    /// </summary>
    static void Escape(Market market)
    {
        market.Game.Host.Input.Key(KeyCode.Escape);
        market.Game.Step(2);
    }

    static bool Paused => LevelUI.Instance!._pausePanel!.active;

    [Fact]
    public void Escape_with_nothing_open_pauses_and_a_second_escape_resumes()
    {
        using var market = new Market();
        Escape(market);
        Assert.True(Paused);
        Assert.Equal(0, Time.timeScale);
        Escape(market);
        Assert.False(Paused);
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void Escape_closes_the_topmost_panel_one_at_a_time_before_it_pauses()
    {
        using var market = new Market();
        var screen = Market.Screen;
        var chooser = screen.drawingCanvas!.brushesFade!;
        // Builds three layers: the drawing panel, the brush chooser over it, and on top the dialog
        // that the clear button raises.
        screen.EditMainPicture();
        market.Game.Step(2);
        market.Game.Press("Drawing Panel", "Button_Tool");
        market.Game.Press("Drawing Panel", "Button_Clear");
        var dialog = DialogWindow.Instance!.fade!;
        Assert.True(dialog.active && chooser.active);

        // Four presses take the layers off in turn: dialog, chooser, drawing panel, and only then
        // the pause. The layer below is asserted to be still open each time, so a press that
        // closed two at once would fail.
        Escape(market);
        Assert.False(dialog.active);
        Assert.True(chooser.active && screen.drawingCanvasFade!.active);
        Escape(market);
        Assert.False(chooser.active);
        Assert.True(screen.drawingCanvasFade!.active);
        Escape(market);
        Assert.False(screen.drawingCanvasFade.active);
        Assert.True(screen.gameCanvas!.active);
        Assert.False(Paused);
        Escape(market);
        Assert.True(Paused);
    }

    [Fact]
    public void Escape_closes_the_console_over_an_open_offer_and_then_the_offer()
    {
        using var market = new Market();
        Market.Hang(Market.Frame(0), "brush");
        // The offer is reached through the buyer: a visit in the mood to buy is set for the
        // picture just hung in frame 0, then the buyer's notice is awaited and pressed.
        var buyer = Market.Buyers.buyers[0];
        buyer.SetVisit(200, Buyer.Mood.Buy, Market.Buyers.leftPoint!.position, Market.Frame(0).transform);
        market.Press(market.WaitForNotice(buyer).button!);
        market.Game.Host.Input.Key(KeyCode.F1);
        market.Game.Step(2);
        Assert.True(LogConsole.Instance!.isOpen);

        Escape(market);
        Assert.False(LogConsole.Instance.isOpen);
        Assert.True(Market.Screen.dialogFade!.active);
        Escape(market);
        Assert.False(Market.Screen.dialogFade.active);
        Assert.False(Paused);
    }

    [Fact]
    public void Escape_in_the_title_field_ends_the_edit_first_and_then_closes_the_window()
    {
        using var market = new Market();
        Market.Hang(Market.Frame(0), "brush");
        Market.Screen.EditPicture(Market.Frame(0));
        market.Game.Step(2);
        var field = Market.Screen.setPictureNameField!;
        // The click gives the field the focus, and a frame passes before the text is typed into
        // it.
        market.Game.Host.Click(GameDriver.Centre(field.rectTransform));
        market.Game.Step();
        market.Game.Host.Input.Type("Dawn");
        market.Game.Step();
        Assert.True(field.isFocused);

        // The first press belongs to the field: it drops the focus and the typed text but leaves
        // the window open. The second finds no field in focus and closes the window.
        Escape(market);
        Assert.False(field.isFocused);
        Assert.DoesNotContain("Dawn", field.text);
        Assert.True(Market.Screen.setPictureFade!.active);
        Escape(market);
        Assert.False(Market.Screen.setPictureFade.active);
        Assert.False(Paused);
    }

    [Fact]
    public void Escape_closes_an_offer_without_pausing_and_leaves_the_win_screen_alone()
    {
        using var market = new Market();
        Market.Hang(Market.Frame(0), "brush");
        var buyer = Market.Buyers.buyers[0];
        buyer.SetVisit(200, Buyer.Mood.Buy, Market.Buyers.leftPoint!.position, Market.Frame(0).transform);
        market.Press(market.WaitForNotice(buyer).button!);
        Assert.True(Market.Screen.dialogFade!.active);
        Escape(market);
        Assert.False(Market.Screen.dialogFade.active);
        // Checked after the window has closed, because one press must not both close the offer and
        // pause the game.
        Assert.False(Paused);

        // The win screen is no panel to be closed: Escape must neither hide it nor put the pause
        // over it.
        LevelUI.Instance!.ShowWinScreen();
        Escape(market);
        Assert.True(LevelUI.Instance.winScreen!.active);
        Assert.False(Paused);
    }
}
