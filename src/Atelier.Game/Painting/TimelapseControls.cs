using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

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
}
