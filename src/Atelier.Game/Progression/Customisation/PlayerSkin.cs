using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Game.Services;

namespace Atelier.Game.Progression;

/// <summary>
/// The painter's accessory mounts: puts on the stored hat and glasses on the first frame, and any
/// item the menu's selectors preview. A hat hides the painter's own headwear; without one it shows.
/// </summary>
public sealed class PlayerSkin : SingletonBehaviour<PlayerSkin>
{
    public static PlayerSkin? Instance => Published;

    public Transform? hatParent;
    public Transform? accessoriesParent;
    /// <summary>The painter's own headwear, shown when no hat item is worn.</summary>
    public GameObject?[] baseHatGOs = [];

    /// <summary>The identifiers worn now ("" for none).</summary>
    public string hatId { get; private set; } = "";
    public string glassesId { get; private set; } = "";

    /// <summary>Published on its first frame, when it dresses the figure, not on waking.</summary>
    protected override void Awake() { }

    protected override void Start()
    {
        Publish();
        EquipAll();
    }

    public void EquipAll()
    {
        EquipHat(EncryptedPlayerPrefs.GetString(nameof(Item.Type.Hat), ""));
        EquipGlasses(EncryptedPlayerPrefs.GetString(nameof(Item.Type.Glasses), ""));
    }

    public void EquipHat(string id)
    {
        Clear(hatParent);
        var item = Find(id);
        var wearing = item is { model: not null } && hatParent;
        foreach (var go in baseHatGOs)
            if (go) go.SetActive(!wearing);
        hatId = wearing ? id : "";
        if (wearing) Instantiate(item!.model!, hatParent);
    }

    public void EquipGlasses(string id)
    {
        Clear(accessoriesParent);
        var item = Find(id);
        var wearing = item is { model: not null } && accessoriesParent;
        glassesId = wearing ? id : "";
        if (wearing) Instantiate(item!.model!, accessoriesParent);
    }

    /// <summary>
    /// The wardrobe's item for the identifier. A scene the run started in, before any menu filled the
    /// wardrobe, asks the catalogue instead: a stored choice was checked when it was stored.
    /// </summary>
    static Item? Find(string id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (CusmotisaionManager.Registry is { Count: > 0 } registry)
            return registry.TryGetValue(id, out var entry) ? entry.item : null;
        return ProductsManager.instance is { } catalogue && catalogue ? catalogue.GetItem(id) : null;
    }

    static void Clear(Transform? mount)
    {
        if (!mount) return;
        for (var i = mount.childCount - 1; i >= 0; i--)
        {
            var child = mount.GetChild(i).gameObject;
            // Leave the mount at once, so that what is put on next is its only child.
            child.SetActive(false);
            child.transform.SetParent(null, false);
            Destroy(child);
        }
    }
}
