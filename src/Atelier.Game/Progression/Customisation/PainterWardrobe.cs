using Atelier.Engine;
using Atelier.Game.Gallery;

namespace Atelier.Game.Progression;

/// <summary>
/// Gives a painter figure the mounts that hats and glasses are put on: both under its head pivot,
/// where the accessory models are built to sit, and its own beret as the headwear a hat replaces.
/// </summary>
public static class PainterWardrobe
{
    /// <summary>The names of the figure's own headwear parts.</summary>
    static readonly string[] OwnHeadwear = ["Beret", "Beret Tip", "Cap", "Visor", "Crown", "Hat Band", "Brim", "Ribbon"];

    public static PlayerSkin Dress(FigureRig figure)
    {
        var head = figure.head ?? figure.transform;
        var hats = new GameObject("Hat Mount", head).transform;
        var glasses = new GameObject("Glasses Mount", head).transform;
        var skin = figure.gameObject.AddComponent<PlayerSkin>();
        skin.hatParent = hats;
        skin.accessoriesParent = glasses;
        skin.baseHatGOs = head.Cast<Transform>().Where(t => OwnHeadwear.Contains(t.name)).Select(t => t.gameObject).ToArray();
        return skin;
    }
}
