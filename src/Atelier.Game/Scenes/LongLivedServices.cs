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
        ServicePanels.BuildCongratulations(overlay.transform).Init();
        ServicePanels.BuildConsent(overlay.transform);
        var advert = UiKit.ScreenCanvas("Advert", AdvertOrder);
        Keep(advert);
        ServicePanels.BuildAdvert(advert.transform);
        var console = UiKit.ScreenCanvas("Console", ConsoleOrder);
        Keep(console);
        ServicePanels.BuildConsole(console.transform);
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

/// <summary>The overlays of the services, in the game's own look.</summary>
public static class ServicePanels
{
    /// <summary>
    /// The congratulations window: a plate in the rarity's colour around a cream card with the
    /// item's icon on its own tinted plate, the title, the text (the plate grows with it) and OK.
    /// </summary>
    public static BuyComplete BuildCongratulations(Transform canvas)
    {
        var root = UIFactory.CreateStretched("Congratulations", canvas);
        UiKit.Dimmer(root);
        var fade = root.gameObject.AddComponent<Fade>();
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.9f, 0.9f);
        fade.time = 0.12f;
        fade.disableOnFade = true;
        var window = root.gameObject.AddComponent<BuyComplete>();
        EscapePanel.Mark(fade, fade.Close);

        var fireworks = UIFactory.CreateStretched("Legendary Effects", root);
        fireworks.gameObject.AddComponent<FireworksEffect>().spark = GalleryArt.Spark();

        var plate = UIFactory.CreateImage("Plate", root, SpriteFactory.RoundedPanel(30, Color.white), Color.white, new Vector2(820, 600));
        UiKit.Place(plate, UiKit.Centre, Vector2.Zero, new Vector2(820, 600));
        var plateLayout = plate.gameObject.AddComponent<VerticalLayoutGroup>();
        plateLayout.padding = new RectOffset(16, 16, 16, 16);
        plateLayout.childForceExpandHeight = false;
        var fitter = plate.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var card = UIFactory.CreateImage("Card", plate.transform, SpriteFactory.RoundedPanel(22, UiKit.Paper with { a = 1 }, 3, UiKit.PaperEdge));
        var cardLayout = card.gameObject.AddComponent<VerticalLayoutGroup>();
        cardLayout.padding = new RectOffset(48, 48, 40, 44);
        cardLayout.spacing = 22;
        cardLayout.childAlignment = TextAnchor.UpperCenter;
        cardLayout.childForceExpandHeight = false;
        cardLayout.childForceExpandWidth = true;

        var iconHolder = UIFactory.CreateRect("Icon Holder", card.transform);
        iconHolder.gameObject.AddComponent<LayoutElement>().preferredHeight = 250;
        var iconPanel = UiKit.Place(UIFactory.CreateImage("Icon Panel", iconHolder, SpriteFactory.Circle(256, Color.white, 6, new Color(1, 1, 1, 0.9f))),
            UiKit.Centre, Vector2.Zero, new Vector2(240, 240));
        var sparkles = new[]
        {
            Sparkles(iconHolder, "Rare Effects", 4, 150, 40),
            Sparkles(iconHolder, "Epic Effects", 8, 160, 70),
        };
        var icon = UiKit.Place(UIFactory.CreateImage("Icon", iconHolder, null, Color.white), UiKit.Centre, Vector2.Zero, new Vector2(230, 230));
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var header = UiKit.Label("Header", card.transform, "", 58, UiKit.Cherry, bold: true);
        header.horizontalOverflow = HorizontalWrapMode.Wrap;
        var description = UiKit.Label("Description", card.transform, "", 34, UiKit.Ink);
        description.horizontalOverflow = HorizontalWrapMode.Wrap;
        description.lineSpacing = 1.1f;

        var okRow = UIFactory.CreateRect("OK Row", card.transform);
        okRow.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        UiKit.Place(UiKit.Button("Button_OK", okRow, UiKit.Text("buycomplete.ok", "Wonderful!"), default, fade.Close, primary: true),
            UiKit.Centre, Vector2.Zero, new Vector2(380, 96));

        window.image = plate;
        window.header = header;
        window.description = description;
        window.iconPanel = iconPanel;
        window.icon = icon;
        window.rareEffects = sparkles[0];
        window.epicEffects = sparkles[1];
        window.legendaryEffects = fireworks.gameObject;
        foreach (var effect in new[] { sparkles[0], sparkles[1], fireworks.gameObject }) effect.SetActive(false);
        root.gameObject.SetActive(false);
        return window;
    }

    /// <summary>A label that shrinks its text, down to <paramref name="smallest"/>, to stay on one line within its box.</summary>
    static void Fit(Text label, int smallest)
    {
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Truncate;
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = smallest;
        label.resizeTextForBestFit = true;
    }

    /// <summary>A ring of sparks turning round the icon.</summary>
    static GameObject Sparkles(Transform parent, string name, int count, float radius, float size)
    {
        var ring = UiKit.Place(UIFactory.CreateRect(name, parent), UiKit.Centre, Vector2.Zero, new Vector2(radius * 2, radius * 2));
        var spin = ring.gameObject.AddComponent<GUIAnimation>();
        spin.anim = GUIAnimation.Animation.RotateClockwise;
        spin.speed = 40;
        for (var i = 0; i < count; i++)
        {
            var a = MathF.PI * 2 * i / count;
            var spark = UiKit.Place(UIFactory.CreateImage("Spark", ring, GalleryArt.Spark(), new Color(1f, 0.93f, 0.6f, 1)),
                UiKit.Centre, new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius), new Vector2(size, size));
            spark.raycastTarget = false;
            var pulse = spark.gameObject.AddComponent<GUIAnimation>();
            pulse.anim = GUIAnimation.Animation.Pulse;
            pulse.speed = 3 + i % 3;
            pulse.magnitude = 0.25f;
        }
        return ring.gameObject;
    }

    /// <summary>The privacy question on first start: allow, decline, or close to be asked again next time.</summary>
    public static ConsentPanel BuildConsent(Transform canvas)
    {
        var (fade, card) = UiKit.Dialog("Privacy Consent", canvas, new Vector2(980, 600));
        fade.disableOnFade = true;
        // The question's watcher stays awake on the canvas while the panel itself is hidden.
        var panel = canvas.gameObject.AddComponent<ConsentPanel>();
        panel.fade = fade;
        EscapePanel.Mark(fade, panel.Close);
        var title = UiKit.Label("Title", card.transform, UiKit.Text("consent.title", "Your privacy"), 60, UiKit.Ink, bold: true);
        Fit(title, 36);
        UiKit.Place(title, UiKit.Top, new Vector2(0, -44), new Vector2(760, 84));
        var body = UiKit.Label("Body", card.transform, UiKit.Text("consent.body",
            "May Atelier record what you do in the game — levels started and finished, adverts watched, tutorial steps — in files on this computer? Nothing is sent anywhere. You can change your answer in the settings at any time."),
            32, UiKit.SoftInk);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.lineSpacing = 1.15f;
        UiKit.Place(body, UiKit.Top, new Vector2(0, -150), new Vector2(860, 250));
        UiKit.Place(UiKit.Button("Button_Accept", card.transform, UiKit.Text("consent.accept", "Allow"), default, panel.Accept, primary: true),
            UiKit.Bottom, new Vector2(-215, 50), new Vector2(380, 100));
        UiKit.Place(UiKit.Button("Button_Decline", card.transform, UiKit.Text("consent.decline", "Decline"), default, panel.Decline),
            UiKit.Bottom, new Vector2(215, 50), new Vector2(380, 100));
        UiKit.Place(UiKit.IconButton("Button_Close", card.transform, IconKind.Cross, 76, panel.Close), UiKit.TopRight, new Vector2(-18, -18), new Vector2(76, 76));
        fade.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The advert: a full-window panel with the advert's tag and countdown at the top, the floating
    /// card with a picture and a headline in the middle, the watch bar and the close button.
    /// </summary>
    public static AdvertPanel BuildAdvert(Transform canvas)
    {
        var root = UIFactory.CreateStretched("Advert Panel", canvas);
        var presenter = canvas.gameObject.AddComponent<AdvertPanel>();
        var backdrop = UIFactory.CreateImage("Backdrop", root, SpriteFactory.VerticalGradient(new Color(0.20f, 0.10f, 0.13f, 1), new Color(0.07f, 0.05f, 0.06f, 1)), Color.white);
        backdrop.rectTransform.Stretch();
        var group = root.gameObject.AddComponent<CanvasGroup>();

        var tag = UiKit.Place(UiKit.Card("Advert Tag", root, default, UiKit.Gold), UiKit.TopLeft, new Vector2(48, -40), new Vector2(220, 70));
        var tagText = UiKit.Label("Text", tag.transform, UiKit.Text("ads.tag", "Advert"), 36, UiKit.Ink, bold: true);
        tagText.rectTransform.Stretch();

        var ring = UiKit.Place(UIFactory.CreateImage("Countdown Ring", root, SpriteFactory.Circle(128, Color.white, 0), UiKit.Gold),
            UiKit.TopRight, new Vector2(-400, -36), new Vector2(88, 88));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.raycastTarget = false;
        var inner = UiKit.Place(UIFactory.CreateImage("Countdown Face", ring.transform, SpriteFactory.Circle(128, UiKit.Night with { a = 1 }, 0)),
            UiKit.Centre, Vector2.Zero, new Vector2(72, 72));
        inner.raycastTarget = false;
        var count = UiKit.Label("Countdown", inner.transform, "5", 40, Color.white, bold: true);
        count.rectTransform.Stretch();

        var close = UiKit.Place(UiKit.Button("Button_CloseAdvert", root, "", default, presenter.Close), UiKit.TopRight, new Vector2(-40, -40), new Vector2(340, 80));
        close.colors = ColorBlock.defaultColorBlock;
        var closeLabel = close.GetComponentInChildren<Text>(true)!;
        closeLabel.fontSize = 28;
        closeLabel.color = Color.white;
        Fit(closeLabel, 18);
        closeLabel.rectTransform.offsetMin = new Vector2(56, 0);
        closeLabel.rectTransform.offsetMax = new Vector2(-12, 0);
        var closeIcon = UiKit.Place(UIFactory.CreateImage("Close Mark", close.transform, SpriteFactory.Icon(IconKind.Cross, 96, Color.white)),
            UiKit.Left, new Vector2(14, 0), new Vector2(40, 40));
        closeIcon.raycastTarget = false;

        var card = UiKit.Place(UiKit.Card("Advert Card", root, default), UiKit.Centre, new Vector2(0, 40), new Vector2(1000, 760));
        var frame = UiKit.Place(UIFactory.CreateImage("Frame", card.transform, SpriteFactory.RoundedPanel(8, new Color(0.55f, 0.36f, 0.18f, 1), 4, new Color(0.85f, 0.66f, 0.3f, 1))),
            UiKit.Top, new Vector2(0, -40), new Vector2(760, 460));
        frame.raycastTarget = false;
        var holder = UIFactory.CreateRect("Picture", frame.transform);
        holder.anchorMin = Vector2.Zero;
        holder.anchorMax = Vector2.One;
        holder.offsetMin = new Vector2(22, 22);
        holder.offsetMax = new Vector2(-22, -22);
        holder.gameObject.AddComponent<RectMask2D>();
        var headline = UiKit.Label("Headline", card.transform, "", 38, UiKit.Cherry, bold: true);
        headline.horizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Place(headline, UiKit.Top, new Vector2(0, -512), new Vector2(900, 104));
        UiKit.Place(UiKit.Button("Button_LearnMore", card.transform, UiKit.Text("ads.learn", "Learn more"), default, presenter.LearnMore),
            UiKit.Bottom, new Vector2(0, 30), new Vector2(340, 80));

        var bar = UiKit.Place(UIFactory.CreateImage("Watch Bar", root, SpriteFactory.RoundedPanel(10, new Color(1, 1, 1, 0.18f))), UiKit.Bottom, new Vector2(0, 90), new Vector2(1200, 22));
        bar.raycastTarget = false;
        var fill = UIFactory.CreateImage("Fill", bar.transform, SpriteFactory.White, UiKit.Gold);
        fill.rectTransform.Stretch();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        var status = UiKit.Label("Status", root, "", 32, new Color(0.98f, 0.94f, 0.86f, 1));
        UiKit.Place(status, UiKit.Bottom, new Vector2(0, 130), new Vector2(1400, 50));

        presenter.panel = root.gameObject;
        presenter.group = group;
        presenter.card = card.rectTransform;
        presenter.pictureHolder = holder;
        presenter.headline = headline;
        presenter.countdownText = count;
        presenter.countdownRing = ring;
        presenter.progressFill = fill;
        presenter.statusText = status;
        presenter.closeButton = close;
        presenter.closeLabel = closeLabel;
        presenter.closeIcon = closeIcon;
        root.gameObject.SetActive(false);
        return presenter;
    }

    /// <summary>The log console over the top of the window: a header with its buttons, the lines and a scroll bar.</summary>
    public static LogConsole BuildConsole(Transform canvas)
    {
        const int rowsShown = 24;
        const float rowHeight = 26;
        var console = canvas.gameObject.AddComponent<LogConsole>();
        var panel = UIFactory.CreateImage("Console Panel", canvas, SpriteFactory.White, new Color(0.06f, 0.05f, 0.06f, 0.93f));
        var rt = panel.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, 90 + rowsShown * rowHeight);
        rt.anchoredPosition = Vector2.Zero;

        var header = UiKit.Label("Header", panel.transform, "", 28, UiKit.Gold, TextAnchor.MiddleLeft, bold: true);
        UiKit.Place(header, UiKit.TopLeft, new Vector2(24, -12), new Vector2(900, 50));
        var buttons = new (string Name, string Key, string Fallback, Action Action)[]
        {
            ("Button_ConsoleClose", "console.close", "Close", console.Toggle),
            ("Button_ConsoleClear", "console.clear", "Clear", console.Clear),
            ("Button_ConsoleFilter", "console.problems", "Problems only", console.ToggleProblemsOnly),
            ("Button_ConsoleDown", "console.down", "▼", console.PageDown),
            ("Button_ConsoleUp", "console.up", "▲", console.PageUp),
        };
        var x = -24f;
        foreach (var (name, key, fallback, action) in buttons)
        {
            var width = fallback.Length <= 2 ? 64f : 220f;
            var b = UiKit.Place(UiKit.Button(name, panel.transform, UiKit.Text(key, fallback), default, action), UiKit.TopRight, new Vector2(x, -10), new Vector2(width, 56));
            b.GetComponentInChildren<Text>(true)!.fontSize = 24;
            if (name == "Button_ConsoleFilter") console.filterLabel = b.GetComponentInChildren<Text>(true);
            x -= width + 14;
        }

        var body = UIFactory.CreateImage("Lines", panel.transform, SpriteFactory.White, new Color(1, 1, 1, 0.03f));
        var brt = body.rectTransform;
        brt.anchorMin = Vector2.Zero;
        brt.anchorMax = Vector2.One;
        brt.offsetMin = new Vector2(16, 12);
        brt.offsetMax = new Vector2(-40, -78);
        body.gameObject.AddComponent<LogConsoleBody>().console = console;
        for (var i = 0; i < rowsShown; i++)
        {
            var row = UiKit.Label("Row " + i, body.transform, "", 20, LogConsole.InfoColour, TextAnchor.MiddleLeft);
            row.supportRichText = false;
            row.horizontalOverflow = HorizontalWrapMode.Wrap;
            row.verticalOverflow = VerticalWrapMode.Truncate;
            var r = row.rectTransform;
            r.anchorMin = new Vector2(0, 1);
            r.anchorMax = new Vector2(1, 1);
            r.pivot = new Vector2(0, 1);
            r.offsetMin = new Vector2(8, -(i + 1) * rowHeight);
            r.offsetMax = new Vector2(-8, -i * rowHeight);
            console.rows.Add(row);
        }

        var track = UIFactory.CreateImage("Scroll Track", panel.transform, SpriteFactory.RoundedPanel(6, new Color(1, 1, 1, 0.08f)));
        var trt = track.rectTransform;
        trt.anchorMin = new Vector2(1, 0);
        trt.anchorMax = new Vector2(1, 1);
        trt.pivot = new Vector2(1, 0.5f);
        trt.offsetMin = new Vector2(-30, 12);
        trt.offsetMax = new Vector2(-14, -78);
        track.raycastTarget = false;
        var thumb = UIFactory.CreateImage("Scroll Thumb", track.transform, SpriteFactory.RoundedPanel(6, new Color(1, 1, 1, 0.4f)));
        thumb.raycastTarget = false;
        console.scrollTrack = trt;
        console.scrollThumb = thumb.rectTransform;
        console.header = header;
        console.panel = panel.gameObject;
        panel.gameObject.SetActive(false);
        return console;
    }
}
