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
using Atelier.Game.Clock;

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

    /// <summary>The services of this run, as its first scene built them: what the scene builders hand to the parts that use them.</summary>
    public static ServiceSet Run { get; private set; } = new();

    /// <summary>The run's services a scene's parts are handed.</summary>
    public sealed class ServiceSet
    {
        public RealTimeManager? clock;
        public ProductsManager? catalogue;
        public AdsManager? ads;
        public RewardedAdManager? rewarded;
        public Analytics? analytics;
        public ConsentPanel? consent;
    }

    public static void Build()
    {
        if (_built) return;
        _built = true;
        PrivacyConsent.Apply();

        GameFonts.BuildManager();
        var clock = new GameObject("Trusted Clock").AddComponent<RealTimeManager>();
        Keep(clock);
        var catalogue = BuildCatalogue();
        var ads = new GameObject("Ads Manager").AddComponent<AdsManager>();
        ads._key = Settings.GetString(AdsManager.KeySetting, "");
        ads._rewardedKey = Settings.GetString(AdsManager.RewardedUnitSetting, "");
        catalogue.ads = ads;
        var rewarded = new GameObject("Rewarded Ads").AddComponent<RewardedAdManager>();
        var analytics = BuildAnalytics(clock);
        rewarded.clock = clock;
        rewarded.ads = ads;
        rewarded.analytics = analytics;
        catalogue.rewarded = rewarded;
        Run = new ServiceSet { clock = clock, catalogue = catalogue, ads = ads, rewarded = rewarded, analytics = analytics };

        var overlay = UiKit.ScreenCanvas("Services Overlay", OverlayOrder);
        Keep(overlay);
        CongratulationsScreen.Build(overlay.transform).Init();
        Run.consent = ConsentScreen.Build(overlay.transform);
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
    static ProductsManager BuildCatalogue()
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
        return catalogue;
    }

    static Analytics BuildAnalytics(RealTimeManager clock)
    {
        var analytics = new GameObject("Analytics").AddComponent<Analytics>();
        analytics.debug = Settings.GetBool(Analytics.DebugSetting, false);
        analytics.clock = clock;
        analytics.social = new GameObject("Social Events").AddComponent<FacebookManager>();
        var attribution = new GameObject("Attribution").AddComponent<AppsFlyerManager>();
        var timer = new GameObject("Play Time").AddComponent<AnalyticsTimer>();
        timer.attribution = attribution;
        Keep(timer);
        return analytics;
    }

    /// <summary>
    /// The copy of a component every scene brings that serves the whole run: the one already
    /// published by an earlier scene, or else this scene's own (under <paramref name="roots"/>), which
    /// publishes itself when it wakes.
    /// </summary>
    public static T? RunCopy<T>(IEnumerable<GameObject> roots) where T : SingletonBehaviour<T> =>
        Singleton<T>.Published ?? roots.Select(r => r.GetComponentInChildren<T>(true)).FirstOrDefault(c => c);

    static void Keep(Component c) => EngineObject.DontDestroyOnLoad(c.gameObject);

    [ResetOnHostStart]
    static void ResetForHost()
    {
        _built = false;
        Run = new();
    }
}
