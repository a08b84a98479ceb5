using Atelier.Engine.UI;
using Atelier.Engine;
using Atelier.Game.Widgets;

namespace Atelier.Game.Gallery;

/// <summary>The trends window of the gallery screen: the day label and the row of tool icons.</summary>
public sealed class TrendsPanel : Behaviour
{
    /// <summary>The gallery screen these panels make up.</summary>
    InterfaceController screen => _screen ??= GetComponent<InterfaceController>()!;
    [NotCopied] InterfaceController? _screen;

    public Fade? trendsWindow;
    /// <summary>"3 days: ", before the icons.</summary>
    public Text? trendText;
    /// <summary>The row the trend icons are made in.</summary>
    public Transform? trendsRow;
    /// <summary>An inactive icon whose first child is the out-of-trend mark.</summary>
    public TrendIcon? trendIconTemplate;
    /// <summary>The level's trend keeper, started when the screen is created.</summary>
    public PaintingsRequirements? paintingsRequirements;
}
