using Atelier.Game.Widgets;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Gallery;

/// <summary>The trends window of the gallery screen: the day label and the row of tool icons.</summary>
public sealed partial class InterfaceController
{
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
