using Atelier.Game.Kit;
using System.Collections;
using Atelier.Engine;
using Atelier.Game.Ads;
using Atelier.Game.Services;

namespace Atelier.Game.Progression;

/// <summary>A prize cell that an item can be given through (it opens instead of the window).</summary>
public interface IPrizeCell
{
    void SetOpen(bool value);
}

/// <summary>
/// The item catalogue: every entry (the <see cref="Item"/> components of its active children, in
/// order), the look-up by identifier, and giving items to the player. It lives for the whole run; a
/// copy brought by a later scene removes itself. Once its items are collected it starts the advert
/// provider, when the advert manager exists and the desktop reports a network.
/// </summary>
public sealed class ProductsManager : SingletonBehaviour<ProductsManager>
{
    static readonly Action<string> Nothing = _ => { };

    public static ProductsManager? instance => Published;

    protected override bool LongLived => true;

    /// <summary>Raised with an item's id whenever an item is given; it always holds a do-nothing handler.</summary>
    public static event Action<string> OnBuyItem = Nothing;

    public List<Item> items = new();
    /// <summary>The run's advert service, handed over by the services' builder; the catalogue starts it.</summary>
    public AdsManager? ads;
    /// <summary>The run's rewarded adverts, which an entry's offer plays; handed over with it.</summary>
    public RewardedAdManager? rewarded;

    /// <summary>Identifiers already looked up, with the entry found; misses are not kept.</summary>
    [NotCopied] public Dictionary<string, Item> itemsCache = new(StringComparer.Ordinal);

    /// <summary>True once the items have been collected (the catalogue's first frame).</summary>
    public bool loaded { get; private set; }

    protected override void Awake()
    {
        if (!Publish()) return;
    }

    protected override void Start()
    {
        if (instance != this) return;
        items.Clear();
        foreach (var child in transform)
        {
            if (!child.gameObject.activeSelf) continue;
            if (child.GetComponent<Item>() is { } item)
            {
                item.catalogue = this;
                items.Add(item);
            }
            else Log.Warning($"[Items] {child.name} under the catalogue carries no item; it is left out.");
        }
        loaded = true;
        StartCoroutine(StartAdverts());
    }

    IEnumerator StartAdverts()
    {
        if (!ads) yield break;
        if (Application.internetReachability != NetworkReachability.NotReachable) ads.Init();
        else Log.Info("[Ads] The desktop reports no network; adverts are not started in this run.");
    }

    /// <summary>The entry with this identifier (the first in catalogue order), or none.</summary>
    public Item? GetItem(string? id) => string.IsNullOrEmpty(id) ? null : GetCustomisationItem(id);

    /// <summary>The cache, then a scan of <see cref="items"/>; a find is cached, a miss is not.</summary>
    public Item? GetCustomisationItem(string? id)
    {
        if (id is null) return null;
        if (itemsCache.TryGetValue(id, out var cached)) return cached;
        foreach (var item in items)
        {
            if (!item || !string.Equals(item.id, id, StringComparison.Ordinal)) continue;
            itemsCache.TryAdd(id, item);
            return item;
        }
        return null;
    }

    /// <summary>Gives the item and announces it in the congratulations window; <paramref name="count"/> has no effect.</summary>
    public void GiveItem(Item item, int count)
    {
        _ = count;
        Own(item);
        OnBuyItem(item.id);
        BuyComplete.Open(item);
    }

    /// <summary>Gives the item without the window; the prize cell, if any, opens instead.</summary>
    public void GiveItem(Item item, IPrizeCell? prize)
    {
        Own(item);
        prize?.SetOpen(true);
        OnBuyItem(item.id);
    }

    /// <summary>Announces an item given without a catalogue entry (a calendar present whose item the catalogue lacks).</summary>
    public static void RaiseBuyItem(string id) => OnBuyItem(id);

    static void Own(Item item)
    {
        EncryptedPlayerPrefs.SetInt(item.id, 1);
        EncryptedPlayerPrefs.SetInt(item.id + Item.AdsSuffix, 0);
        item.justOpened = true;
        Log.Info($"[Items] Given: {item.id}");
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        OnBuyItem = Nothing;
    }
}
