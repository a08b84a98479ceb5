using Atelier.Game.Kit;
using Atelier.Engine;

namespace Atelier.Game.Progression;

/// <summary>One entry of the wardrobe: the item and whether the slot it came from may be left empty.</summary>
public readonly record struct CustomisationItem(Item? item, bool isCanAbsence);

/// <summary>
/// The wardrobe: every item the menu's selectors offer, by identifier. It is filled at each menu
/// load, when the menu starts its selectors. The instance stays published after the menu scene has
/// gone, so that the painter in a later scene still finds what the menu filled in.
/// </summary>
public sealed class CusmotisaionManager : SingletonBehaviour<CusmotisaionManager>
{
    /// <summary>The last registry made; kept when its scene ends (read it with <see cref="Registry"/>).</summary>
    public static CusmotisaionManager? Instance => Published;

    [NotCopied] public Dictionary<string, CustomisationItem> customisationItems = new(StringComparer.Ordinal);

    /// <summary>When set, the selectors do not register their items.</summary>
    public bool inited;

    /// <summary>The registry's entries even after its scene has ended; none before a menu made one.</summary>
    public static Dictionary<string, CustomisationItem>? Registry => Instance is null ? null : Instance.customisationItems;

    public void AddItem(Item _item, bool _isCanAbsence) => customisationItems[_item.id] = new CustomisationItem(_item, _isCanAbsence);

    /// <summary>The entry, or one with no item when the identifier is not registered.</summary>
    public CustomisationItem GetCustomisationItem(string id) =>
        customisationItems.TryGetValue(id, out var entry) ? entry : new CustomisationItem(null, false);
}
