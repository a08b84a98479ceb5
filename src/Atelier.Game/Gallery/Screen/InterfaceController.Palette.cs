using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

// The palette of the drawing panel: its colour buttons and the eraser's, highlighted and locked together.
public sealed partial class InterfaceController
{
    /// <summary>The palette's colour buttons in child order, then the eraser's.</summary>
    public List<ColorButton> colors = new();

    public void SetColorUnhighlight()
    {
        foreach (var button in colors)
        {
            if (button) button.highlight = false;
        }
    }

    public void SetColorsInactive()
    {
        foreach (var button in colors)
        {
            if (button) button.SetInteractable(false);
        }
    }

    public void SetColorsActive()
    {
        foreach (var button in colors)
        {
            if (button) button.SetInteractable(true);
        }
    }
}
