using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// Keeps a panel where it covers nothing the player needs: in its own place, or, while one of the
/// watched panels is open (the drawing panel, a dialog), in the place kept for that one; the first
/// open one in the list wins. Each place is an anchor (also the pivot), an anchored position and a
/// size, as the scene builders place rectangles.
/// </summary>
public sealed class PanelDock : Behaviour
{
    /// <summary>Where the panel goes while <see cref="watched"/> is open.</summary>
    public sealed class Place
    {
        public Fade? watched;
        public Vector2 anchor, position, size;
    }

    public Vector2 anchor, position, size;
    public List<Place> places = new();

    /// <summary>Adds the place the panel takes while <paramref name="watched"/> is open, after the ones added before.</summary>
    public void While(Fade? watched, Vector2 anchor, Vector2 position, Vector2 size) =>
        places.Add(new Place { watched = watched, anchor = anchor, position = position, size = size });

    protected override void LateUpdate() => Apply();

    /// <summary>Moves the panel to the place for what is open now.</summary>
    public void Apply()
    {
        if (transform is not RectTransform rt) return;
        var (a, p, s) = (anchor, position, size);
        foreach (var place in places)
        {
            if (!place.watched || !place.watched.active) continue;
            (a, p, s) = (place.anchor, place.position, place.size);
            break;
        }
        rt.anchorMin = rt.anchorMax = rt.pivot = a;
        rt.anchoredPosition = p;
        rt.sizeDelta = s;
    }
}
