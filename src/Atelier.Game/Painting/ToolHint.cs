using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Painting;

/// <summary>
/// A tool button's name and fashion. Under the pointer the button shows a label with the tool's
/// name and, while a fashion is on, whether the tool is in it; a badge in the button's corner shows
/// the same at a glance: a green tick for a tool in fashion, the red mark for one out of it, nothing
/// for the rest. The tool is the button's own, or the canvas's current one for the current-tool button.
/// </summary>
public sealed class ToolHint : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public const string InFashionKey = "gameui.paint.fashion.in";
    public const string OutOfFashionKey = "gameui.paint.fashion.out";

    /// <summary>The tool; empty means the canvas's current tool.</summary>
    public string tool = "";
    public GameObject? tip;
    public Text? label;
    public Image? badge;

    /// <summary>What the badge shows now: 1 in fashion, -1 out of it, 0 neither.</summary>
    public int fashion { get; private set; }

    [NotCopied] bool _hovered;
    [NotCopied] string _shownTool = "";

    public string toolname => tool.Length > 0 ? tool : DrawingCanvas.Instance ? DrawingCanvas.Instance!.drawingBrush.toolname : "";

    public static string NameOf(string tool) => Localized("gameui.tool." + tool, tool.Length == 0 ? tool : char.ToUpperInvariant(tool[0]) + tool[1..]);

    static string Localized(string key, string fallback) => LocalizationManager.GetLocalizedString(key) is { Length: > 0 } text ? text : fallback;

    /// <summary>Whether a tool is in the current fashion (1), out of it (-1) or neither (0).</summary>
    public static int FashionOf(string tool)
    {
        if (PaintingsRequirements.Instance is not { } trends || !trends.isActive) return 0;
        if (trends.currentTrend.brushesInTrend.Any(b => b && b.toolname == tool)) return 1;
        if (trends.currentTrend.brushesNotInTrend.Any(b => b && b.toolname == tool)) return -1;
        return 0;
    }

    protected override void Start()
    {
        if (tip) tip!.SetActive(false);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        Refresh(force: true);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        if (tip) tip!.SetActive(false);
    }

    protected override void OnDisable()
    {
        _hovered = false;
        if (tip) tip!.SetActive(false);
    }

    protected override void Update() => Refresh(force: false);

    void Refresh(bool force)
    {
        var name = toolname;
        var now = FashionOf(name);
        if (!force && now == fashion && name == _shownTool) return;
        fashion = now;
        _shownTool = name;
        if (badge)
        {
            badge!.gameObject.SetActive(now != 0);
            if (now != 0) badge.sprite = now > 0 ? GalleryArt.InTrendMark() : GalleryArt.OutOfTrendMark();
        }
        if (label)
        {
            var text = NameOf(name);
            if (now > 0) text += "\n" + Localized(InFashionKey, "In fashion");
            else if (now < 0) text += "\n" + Localized(OutOfFashionKey, "Out of fashion");
            if (label!.text != text) label.text = text;
        }
        if (tip) tip!.SetActive(_hovered);
    }
}
