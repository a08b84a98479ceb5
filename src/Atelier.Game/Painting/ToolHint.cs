using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Widgets;

namespace Atelier.Game.Painting;

/// <summary>
/// Whether a tool button's tool is in fashion: a badge in the button's corner (a green tick for a
/// tool in fashion, the red mark for one out of it, nothing for the rest), and the button's tip
/// names the tool and says the same. The tool is the button's own, or the canvas's current one for
/// the current-tool button. It follows the fashion as it changes.
/// </summary>
public sealed class ToolHint : Behaviour
{
    public const string InFashionKey = "gameui.paint.fashion.in";
    public const string OutOfFashionKey = "gameui.paint.fashion.out";

    /// <summary>The tool; empty means the canvas's current tool.</summary>
    public string tool = "";
    /// <summary>The canvas whose current tool an empty <see cref="tool"/> follows, handed over by the drawing panel's builder.</summary>
    public DrawingCanvas? canvas;
    public Image? badge;
    public Tooltip? tooltip;

    /// <summary>What the badge shows now: 1 in fashion, -1 out of it, 0 neither.</summary>
    public int fashion { get; private set; }

    [NotCopied] string _shownTool = "\0";

    public string toolname => tool.Length > 0 ? tool : canvas ? canvas.drawingBrush.toolname : "";

    /// <summary>The tool's name in the current language.</summary>
    public static string NameOf(string tool) => Localized(TrendReasons.ToolNameKey + tool, tool);

    static string Localized(string key, string fallback) => LocalizationManager.GetLocalizedString(key) is { Length: > 0 } text ? text : fallback;

    /// <summary>Whether a tool is in the current fashion (1), out of it (-1) or neither (0).</summary>
    public static int FashionOf(string tool)
    {
        if (PaintingsRequirements.Instance is not { } trends || !trends.isActive) return 0;
        if (trends.currentTrend.brushesInTrend.Any(b => b && b.toolname == tool)) return 1;
        if (trends.currentTrend.brushesNotInTrend.Any(b => b && b.toolname == tool)) return -1;
        return 0;
    }

    protected override void Update()
    {
        var name = toolname;
        var now = FashionOf(name);
        if (now == fashion && name == _shownTool) return;
        fashion = now;
        _shownTool = name;
        if (badge)
        {
            badge!.gameObject.SetActive(now != 0);
            if (now != 0) badge.sprite = now > 0 ? GalleryArt.InTrendMark() : GalleryArt.OutOfTrendMark();
        }
        if (tooltip)
        {
            var text = NameOf(name);
            if (now > 0) text += " — " + Localized(InFashionKey, "in fashion");
            else if (now < 0) text += " — " + Localized(OutOfFashionKey, "out of fashion");
            tooltip!.key = "";
            tooltip.text = text;
        }
    }
}
