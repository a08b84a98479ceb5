using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Shell;

/// <summary>
/// Keeps a panel where it covers nothing the player needs: in one place while another panel (the
/// drawing panel, say) is open and in another while it is closed. Each place is an anchor (also the
/// pivot), an anchored position and a size, as the scene builders place rectangles.
/// </summary>
public sealed class PanelDock : Behaviour
{
    public Fade? watched;
    public Vector2 anchor, position, size;
    public Vector2 anchorWhileOpen, positionWhileOpen, sizeWhileOpen;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt) return;
        var open = watched && watched.active;
        var a = open ? anchorWhileOpen : anchor;
        rt.anchorMin = rt.anchorMax = rt.pivot = a;
        rt.anchoredPosition = open ? positionWhileOpen : position;
        rt.sizeDelta = open ? sizeWhileOpen : size;
    }
}
