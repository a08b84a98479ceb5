using System.Collections;
using Atelier.Engine;
using Atelier.Game.Progression;

namespace Atelier.Game.Shell;

/// <summary>The menu's customisation: the slot selectors it starts once the catalogue has its items, and applying them.</summary>
public sealed partial class MenuController
{
    /// <summary>The customisation slots shown in the menu.</summary>
    public ElementChanger?[] elementChangers = [];
    /// <summary>The item catalogue of the run, handed over by the menu's builder.</summary>
    public ProductsManager? catalogue;

    /// <summary>Starts every selector, in order, as soon as the item catalogue has collected its items.</summary>
    IEnumerator StartCustomisation()
    {
        if (!catalogue) yield break;
        // The catalogue collects its items on its first frame.
        while (!catalogue.loaded) yield return null;
        foreach (var changer in elementChangers)
            if (changer) changer.Init();
    }

    /// <summary>Bound to the customisation's confirm: every slot stores its choice (what can be worn).</summary>
    public void ApplySkins()
    {
        foreach (var changer in elementChangers)
            if (changer) changer.Save();
    }
}
