using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// The background blur of a panel: the window blurs everything drawn beneath this element's rectangle
/// (the room and any screen under the panel) and lays it back, tinted by the colour, whose alpha and
/// the groups' opacity fade it in and out with the panel. Put it before the panel's dimmer, so that
/// the room shows blurred and dimmed. It catches no touches. A host that draws nothing ignores it.
/// </summary>
public sealed class BackgroundBlur : Graphic
{
    public BackgroundBlur() => raycastTarget = false;

    /// <summary>How far the blur spreads, in screen pixels.</summary>
    public float radius { get; set; } = 14f;

    internal override void Populate(QuadSink sink, Vector2 offset, Color? effectColor)
    {
        // Shadows and outlines have nothing to copy here.
        if (effectColor is not null) return;
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        sink.AddBackdrop(r, DrawColor(), radius);
    }
}
