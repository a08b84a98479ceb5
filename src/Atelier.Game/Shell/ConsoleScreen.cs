/*
 * Builds the log console's widgets under a given canvas and wires them to a LogConsole, which it
 * returns. The buttons call the console's methods; the header, rows, scroll parts and panel are
 * stored in its fields for it to drive. The panel is handed over switched off.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Kit;
using Atelier.Game.Widgets;

namespace Atelier.Game.Shell;

/// <summary>The log console's panel.</summary>
public static class ConsoleScreen
{
    /// <summary>The log console over the top of the window: a header with its buttons, the lines and a scroll bar.</summary>
    public static LogConsole Build(Transform canvas)
    {
        const int rowsShown = 24;
        const float rowHeight = 26;
        var console = canvas.gameObject.AddComponent<LogConsole>();
        var panel = UIFactory.CreateImage("Console Panel", canvas, SpriteFactory.White, new Color(0.06f, 0.05f, 0.06f, 0.93f));
        var rt = panel.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        // 24 rows of 26 make 624, plus 90 gives a height of 714. The 90 is the body's insets
        // below, 12 at the bottom and 78 at the top, so a change to one needs the other.
        rt.sizeDelta = new Vector2(0, 90 + rowsShown * rowHeight);
        rt.anchoredPosition = Vector2.Zero;

        var header = UiKit.Label("Header", panel.transform, "", 28, UiKit.Gold, TextAnchor.MiddleLeft, bold: true);
        UiKit.Place(header, UiKit.TopLeft, new Vector2(24, -12), new Vector2(900, 50));
        var buttons = new (string Name, string Key, string Fallback, Action Action)[]
        {
            ("Button_ConsoleClose", "console.close", "Close", console.Toggle),
            ("Button_ConsoleClear", "console.clear", "Clear", console.Clear),
            ("Button_ConsoleFilter", "console.problems", "Problems only", console.ToggleProblemsOnly),
            ("Button_ConsoleDown", "console.down", "▼", console.PageDown),
            ("Button_ConsoleUp", "console.up", "▲", console.PageUp),
        };
        // Buttons are laid from the right edge leftwards, so the array's first entry stands
        // rightmost: Close at -24, then Clear at -24 - (220 + 14) = -258.
        var x = -24f;
        foreach (var (name, key, fallback, action) in buttons)
        {
            // The width follows the fallback's length, not the translated text's: the
            // one-character arrows get 64, the words 220.
            var width = fallback.Length <= 2 ? 64f : 220f;
            var b = UiKit.Place(UiKit.Button(name, panel.transform, UiKit.Text(key, fallback), default, action), UiKit.TopRight, new Vector2(x, -10), new Vector2(width, 56));
            b.GetComponentInChildren<Text>(true)!.fontSize = 24;
            // The filter button is found by its name; renamed in the array alone, it would leave
            // filterLabel unset.
            if (name == "Button_ConsoleFilter") console.filterLabel = b.GetComponentInChildren<Text>(true);
            x -= width + 14;
        }

        var body = UIFactory.CreateImage("Lines", panel.transform, SpriteFactory.White, new Color(1, 1, 1, 0.03f));
        var brt = body.rectTransform;
        brt.anchorMin = Vector2.Zero;
        brt.anchorMax = Vector2.One;
        brt.offsetMin = new Vector2(16, 12);
        brt.offsetMax = new Vector2(-40, -78);
        body.gameObject.AddComponent<LogConsoleBody>().console = console;
        for (var i = 0; i < rowsShown; i++)
        {
            var row = UiKit.Label("Row " + i, body.transform, "", 20, LogConsole.InfoColour, TextAnchor.MiddleLeft);
            // Markup inside a logged line shows as plain characters instead of being applied.
            row.supportRichText = false;
            row.horizontalOverflow = HorizontalWrapMode.Wrap;
            row.verticalOverflow = VerticalWrapMode.Truncate;
            var r = row.rectTransform;
            r.anchorMin = new Vector2(0, 1);
            r.anchorMax = new Vector2(1, 1);
            r.pivot = new Vector2(0, 1);
            // Row i spans -i * 26 down to -(i + 1) * 26: row 0 from 0 to -26, row 23 from -598 to
            // -624, exactly the body's bottom.
            r.offsetMin = new Vector2(8, -(i + 1) * rowHeight);
            r.offsetMax = new Vector2(-8, -i * rowHeight);
            console.rows.Add(row);
        }

        var track = UIFactory.CreateImage("Scroll Track", panel.transform, SpriteFactory.RoundedPanel(6, new Color(1, 1, 1, 0.08f)));
        var trt = track.rectTransform;
        trt.anchorMin = new Vector2(1, 0);
        trt.anchorMax = new Vector2(1, 1);
        trt.pivot = new Vector2(1, 0.5f);
        // The same 12 and 78 as the body keep the track level with the rows, inside the 40 left
        // free at the right.
        trt.offsetMin = new Vector2(-30, 12);
        trt.offsetMax = new Vector2(-14, -78);
        track.raycastTarget = false;
        var thumb = UIFactory.CreateImage("Scroll Thumb", track.transform, SpriteFactory.RoundedPanel(6, new Color(1, 1, 1, 0.4f)));
        thumb.raycastTarget = false;
        console.scrollTrack = trt;
        console.scrollThumb = thumb.rectTransform;
        console.header = header;
        console.panel = panel.gameObject;
        panel.gameObject.SetActive(false);
        return console;
    }
}
