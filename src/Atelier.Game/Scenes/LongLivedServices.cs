using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.UI;
using Atelier.Game.Ads;
using Atelier.Game.Art;
using Atelier.Game.Progression;
using Atelier.Game.Shell;
using Atelier.Game.Telemetry;
using Atelier.Game.Widgets;

namespace Atelier.Game.Scenes;

/// <summary>
/// The long-lived services around the game: the trusted clock, the item catalogue with its icon
/// studio, the advert manager and rewarded adverts, analytics, and the overlays that serve them (the
/// congratulations window, the advert panel, the privacy question and the log console). The first
/// scene of a run builds them with the service registry; they survive every scene load, and a scene
/// built later finds them in place.
/// </summary>
public static class LongLivedServices
{
    public const int OverlayOrder = 900;
    public const int AdvertOrder = 1500;
    public const int ConsoleOrder = 2000;

    static bool _built;

    public static void Build()
    {
        if (_built) return;
        _built = true;
        PrivacyConsent.Apply();

        GameFonts.BuildManager();
        Keep(new GameObject("Trusted Clock").AddComponent<RealTimeManager>());
        BuildCatalogue();
        var ads = new GameObject("Ads Manager").AddComponent<AdsManager>();
        ads._key = Settings.GetString(AdsManager.KeySetting, "");
        ads._rewardedKey = Settings.GetString(AdsManager.RewardedUnitSetting, "");
        new GameObject("Rewarded Ads").AddComponent<RewardedAdManager>();
        BuildAnalytics();

        var overlay = UiKit.ScreenCanvas("Services Overlay", OverlayOrder);
        Keep(overlay);
        CongratulationsScreen.Build(overlay.transform).Init();
        ConsentScreen.Build(overlay.transform);
        var advert = UiKit.ScreenCanvas("Advert", AdvertOrder);
        Keep(advert);
        AdvertScreen.Build(advert.transform);
        var console = UiKit.ScreenCanvas("Console", ConsoleOrder);
        Keep(console);
        ConsoleScreen.Build(console.transform);
    }

    /// <summary>
    /// The catalogue with one child per entry of "items.json", in order, each with the icon its model
    /// gives; a bundle holds the entries it names.
    /// </summary>
    static void BuildCatalogue()
    {
        var studio = new GameObject("Icon Studio").AddComponent<IconStudio>();
        Keep(studio);
        var catalogue = new GameObject("Products").AddComponent<ProductsManager>();
        var byId = new Dictionary<string, Item>(StringComparer.Ordinal);
        var data = ItemCatalogue.Load();
        foreach (var entry in data)
        {
            var go = new GameObject(entry.id, catalogue.transform);
            Item item = entry.includes is null ? go.AddComponent<Item>() : go.AddComponent<ItemsPack>();
            item.id = entry.id;
            item._name = entry.name;
            item._description = entry.description;
            item.type = entry.type;
            item.rarity = entry.rarity;
            item.daily = entry.daily;
            item.price = entry.price;
            item.moneyCompensation = entry.moneyCompensation;
            item.forAds = entry.forAds;
            item.achievement = entry.achievement;
            item.subscription = entry.subscription;
            if (entry.type is Item.Type.Hat or Item.Type.Glasses) item.model = Accessories.Template(entry.id + " model", entry.look);
            var look = entry.look;
            var id = entry.id;
            item.iconMaker = () => studio ? studio.Request(look, id) : null;
            byId[entry.id] = item;
        }
        foreach (var entry in data)
        {
            if (entry.includes is null || byId[entry.id] is not ItemsPack pack) continue;
            foreach (var id in entry.includes) pack.includeItems.Add(byId[id]);
        }
    }

    static void BuildAnalytics()
    {
        var analytics = new GameObject("Analytics").AddComponent<Analytics>();
        analytics.debug = Settings.GetBool(Analytics.DebugSetting, false);
        new GameObject("Social Events").AddComponent<FacebookManager>();
        new GameObject("Attribution").AddComponent<AppsFlyerManager>();
        Keep(new GameObject("Play Time").AddComponent<AnalyticsTimer>());
    }

    static void Keep(Component c) => EngineObject.DontDestroyOnLoad(c.gameObject);

    [ResetOnHostStart]
    static void ResetForHost() => _built = false;
}
