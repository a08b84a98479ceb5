using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Widgets;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The expenses on the level screen: the window that lists the bills of the last due day, the look of
/// their notice, and the bankruptcy panel over a blurred room.
/// </summary>
public static class ExpensesScreen
{
    public static readonly Color NoticeColour = new(0.98f, 0.80f, 0.76f, 1);

    public static void Build(Transform canvas, InterfaceController screen, LevelUI levelUI)
    {
        screen.spentsIcon = GalleryArt.BillIcon();
        screen.notificationBadColor = NoticeColour;
        BuildBillsWindow(canvas, screen);
        screen.bankruptFade = BuildBankruptcyPanel(canvas, screen, levelUI);
        ContinueAdvertControl.Build(screen);
        // Built after the rest of the level screen has its taps: these buttons get theirs here.
        foreach (var button in screen.spentsFade!.GetComponentsInChildren<Button>(true).Concat(screen.bankruptFade.GetComponentsInChildren<Button>(true)))
            button.onClick.AddPersistentListener(UiSound.Click);
    }

    /// <summary>The breakdown: a title, one line per kind of bill (only those charged show), and OK.</summary>
    static void BuildBillsWindow(Transform canvas, InterfaceController screen)
    {
        var (fade, card) = UiKit.Dialog("Bills Window", canvas, new Vector2(680, 620));
        screen.spentsFade = fade;
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("gameui.spents.title", "Bills paid"), 52, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -34), new Vector2(620, 76));
        var lines = UiKit.Place(UIFactory.CreateRect("Bills", card.transform), UiKit.Top, new Vector2(0, -130), new Vector2(560, 340));
        var layout = lines.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 4;
        layout.childAlignment = TextAnchor.UpperLeft;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        Text Line(string name)
        {
            var line = UiKit.Label(name, lines, "", 38, UiKit.Ink, TextAnchor.MiddleLeft);
            // Tall enough for the line height of every language's font; a long name shrinks to stay on it.
            line.rectTransform.sizeDelta = new Vector2(560, 56);
            line.resizeTextForBestFit = true;
            line.resizeTextMaxSize = 38;
            line.resizeTextMinSize = 26;
            line.gameObject.SetActive(false);
            return line;
        }
        screen.rentText = Line("Rent");
        screen.foodText = Line("Food");
        screen.canvasesText = Line("Canvases");
        screen.paintText = Line("Paint");
        screen.cleaningText = Line("Cleaning");
        screen.entertainmentText = Line("Entertainment");
        screen.spentsRectTranform = lines;
        UiKit.Place(UiKit.Button("Button_OK", card.transform, UiKit.Text("gameui.spents.ok", "OK"), default, fade.Close, primary: true),
            new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(320, 96));
        EscapePanel.Mark(fade, fade.Close);
    }

    /// <summary>The end of a gallery that ran out of money: over a blurred, paused room, the way back to the menu.</summary>
    static Fade BuildBankruptcyPanel(Transform canvas, InterfaceController screen, LevelUI levelUI)
    {
        var (fade, card) = UiKit.Dialog("Bankruptcy Panel", canvas, new Vector2(760, 440));
        UiKit.BlurBehind(fade);
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("gameui.bankrupt.title", "Bankrupt!"), 64, UiKit.Cherry, bold: true), UiKit.Top, new Vector2(0, -44), new Vector2(700, 96));
        var message = UiKit.Place(UiKit.Label("Message", card.transform, UiKit.Text("gameui.bankrupt.message", "The gallery cannot pay its bills."), 36, UiKit.SoftInk),
            UiKit.Top, new Vector2(0, -150), new Vector2(680, 100));
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The panel's ways out stand in one row, centred: another control added to the row sits beside the menu button.
        var controls = UiKit.Place(UIFactory.CreateRect("Controls", card.transform), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(720, 96));
        var row = controls.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 24;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        UiKit.Button("Button_Menu", controls, UiKit.Text("gameui.menu", "Menu"), new Vector2(340, 96), levelUI.ToMenu, primary: true);
        screen.Expenses.bankruptControls = controls;
        // Nothing but its own control leaves it.
        EscapePanel.Mark(fade, null);
        return fade;
    }
}
