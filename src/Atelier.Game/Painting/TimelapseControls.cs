using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;

namespace Atelier.Game.Painting;

/// <summary>Controls the timelapse's screens share.</summary>
public static class TimelapseControls
{
    /// <summary>A bar that fills from the left as work goes on; it only shows, it takes no touch.</summary>
    public static Slider ProgressBar(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var bar = UiKit.Place(UIFactory.CreateSlider("Timelapse Progress", parent), anchor, position, size);
        bar.minValue = 0;
        bar.maxValue = 1;
        bar.interactable = false;
        if (bar.handleRect is { } handle) handle.gameObject.SetActive(false);
        foreach (var image in bar.GetComponentsInChildren<Image>(true)) image.raycastTarget = false;
        bar.gameObject.SetActive(false);
        return bar;
    }

    /// <summary>Where the export's parts go on a screen, and how its status line is written.</summary>
    public readonly record struct ExportPlaces(Vector2 Anchor, Vector2 Button, Vector2 ButtonSize, int ButtonFont,
        Vector2 Bar, Vector2 BarSize, Vector2 Status, Vector2 StatusSize, int StatusFont, Color StatusColour);

    /// <summary>
    /// The timelapse's export: its button, the progress bar that takes the button's place while the file is
    /// made, and the line that says what came of it, in a holder that stays on while the button makes way.
    /// </summary>
    public static TimelapseExportBar ExportBar(Transform parent, ExportPlaces at, Func<TimelapseExport.Job?> start, Func<bool> available)
    {
        var holder = UIFactory.CreateStretched("Timelapse Export", parent);
        var export = UiKit.Place(UiKit.Button("Button_Timelapse", holder, UiKit.Text("gameui.paint.timelapse", "Export timelapse"), default, null, fontSize: at.ButtonFont),
            at.Anchor, at.Button, at.ButtonSize);
        Tooltip.On(export, "tooltip.Button_Timelapse");
        var bar = ProgressBar(holder, at.Anchor, at.Bar, at.BarSize);
        var label = UiKit.Place(UiKit.Label("Timelapse Status", holder, "", at.StatusFont, at.StatusColour, TextAnchor.MiddleLeft), at.Anchor, at.Status, at.StatusSize);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 14;
        label.resizeTextMaxSize = at.StatusFont;
        label.gameObject.SetActive(false);
        var control = holder.gameObject.AddComponent<TimelapseExportBar>();
        control.button = export;
        control.bar = bar;
        control.label = label;
        control.start = start;
        control.available = available;
        export.onClick.AddPersistentListener(control.Export);
        return control;
    }
}
