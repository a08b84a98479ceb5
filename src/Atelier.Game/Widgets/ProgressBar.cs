using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// A horizontal fill bar for a value from 0 to 1. The fill is the bar's first child, anchored at the
/// bar's left edge with its pivot on its left side; its width follows the value every frame.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    /// <summary>The width of the bar's own rectangle, measured when enabled.</summary>
    public float width;
    /// <summary>Only x is used: what the fill's inset takes from the width.</summary>
    public System.Numerics.Vector2 offset;
    public float value;
    [NotCopied] RectTransform? _fill;
    [NotCopied] RectTransform? _rect;

    RectTransform? Fill => _fill ??= transform.childCount > 0 ? transform.GetChild(0) as RectTransform : null;

    RectTransform Rect => _rect ??= transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    public void SetValue(float v) => value = Math.Clamp(v, 0f, 1f);

    public void UpdateWidth()
    {
        if (Fill is { } fill) offset.X = 2 * fill.rect.xMin;
        width = Rect.rect.width;
    }

    protected override void OnEnable() => UpdateWidth();

    protected override void Update()
    {
        if (Fill is not { } fill) return;
        fill.sizeDelta = new System.Numerics.Vector2(value * (width - offset.X), fill.sizeDelta.Y);
    }
}
