/*
 * Builds the row of prize cells on a win screen and keeps what they offer up to date. Build lays
 * out the panel and calls Cell for each prize, and Cell wires the pictures, buttons, lock and
 * spark rings into one Prize. After that Update watches the screen and calls Fill once per
 * opening, trying again every frame while the catalogue is not loaded. Fill reads the content
 * through Load the first time, keeps it, and hands each cell either an item or an amount of coins.
 */
using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Ads;
using Atelier.Game.Art;
using Atelier.Game.Widgets;
using Atelier.Game.Services;

namespace Atelier.Game.Progression;

/// <summary>
/// Three prize cells under a gallery's win card: a reward for winning, each opened by a rewarded
/// advert. What they hold is the gallery's entry of "prizes.json"; the cells are filled afresh each
/// time the win screen shows, so that an item had meanwhile offers its coins instead.
/// </summary>
public sealed class PrizeRow : Behaviour
{
    public const string FileName = "prizes.json";
    /// <summary>
    /// Load cuts or pads its result to this count and Build makes as many cells, so the two lists
    /// that Fill pairs up match. The strip in Build is sized for three: 3 x 176 plus two gaps of 36
    /// is 600 of its 620 width, so a fourth cell would not fit.
    /// </summary>
    public const int Cells = 3;
    /// <summary>
    /// Stands in for a missing cell, a missing or too small coin count, and an item the catalogue
    /// does not know.
    /// </summary>
    const int FallbackCoins = 20;

    /// <summary>
    /// The property looked up in the content file. It is read only by the first successful Fill, so
    /// a later change has no effect on this row.
    /// </summary>
    public string levelId = "";
    /// <summary>The run's item catalogue, handed over by the row's builder.</summary>
    public ProductsManager? catalogue;
    /// <summary>
    /// Kept in display order: the cell at index i shows the content at index i.
    /// </summary>
    public List<Prize> prizes = new();

    /// <summary>The win screen the row belongs to; the cells are filled each time it opens.</summary>
    public Fade? screen;

    /// <summary>
    /// Null until the first successful Fill, then kept for the row's life, so the file is read and
    /// its problems are logged once per row rather than at each opening.
    /// </summary>
    [NotCopied] List<(string? Item, int Coins)>? _content;
    /// <summary>
    /// True once the cells have been filled for the current opening, not merely when the screen is
    /// open.
    /// </summary>
    [NotCopied] bool _shown;

    /// <summary>
    /// Turns the screen's state into one Fill per opening. Hiding the screen clears the flag, so
    /// the next opening fills the cells again.
    /// </summary>
    protected override void Update()
    {
        // A row without a screen counts as shown, so it is filled once and then left alone.
        var shown = !screen || screen.active;
        // The flag is set only when Fill succeeds; with a catalogue still loading, Fill returns
        // false and the next frame tries again.
        if (shown && !_shown && Fill()) _shown = true;
        else if (!shown) _shown = false;
    }

    /// <summary>Fills the cells from the gallery's content; false while the catalogue has not got its items yet.</summary>
    public bool Fill()
    {
        // Waiting for loaded matters because Load checks ids against the catalogue's items: run
        // too early, it would find none, turn every item cell into coins, and that result would be
        // kept.
        if (catalogue is not { loaded: true } items || !items) return false;
        _content ??= Load(levelId, items);
        for (var i = 0; i < prizes.Count && i < _content.Count; i++)
        {
            var (id, coins) = _content[i];
            // The item is looked up at each filling, so its ownership is judged as it stands now,
            // although the content itself is cached.
            if (id is not null && catalogue.GetItem(id) is { } item)
            {
                // The cell's advert is the item's offer: while the player does not have the item, it is in force.
                if (item.forAds && !item.owned) EncryptedPlayerPrefs.SetInt(item.id + Item.AdsSuffix, 1);
                prizes[i].SetItem(item);
            }
            else prizes[i].SetGold(coins, Item.Availability.Ads);
        }
        return true;
    }

    /// <summary>
    /// The gallery's cells, or the default's. Every problem is reported naming the entry: an item the
    /// catalogue lacks and a count below 1 make a cell of a few coins; missing cells are coins too.
    /// </summary>
    public static List<(string? Item, int Coins)> Load(string levelId, ProductsManager? catalogue)
    {
        var cells = new List<(string?, int)>();
        var file = ContentJson.Read(FileName);
        var errors = new ContentErrors(FileName);
        // The kind is tested before any property is asked for, because TryGetProperty throws on a
        // JSON value that is not an object.
        if (file.Ok && file.Value.ValueKind == System.Text.Json.JsonValueKind.Object)
        {
            // A gallery without its own entry takes "default". If that is absent too, no entry is
            // read and the padding at the end makes every cell coins.
            var key = file.Value.TryGetProperty(levelId, out _) ? levelId : "default";
            if (file.Value.TryGetProperty(key, out var list))
            {
                // Ordinal comparison matches the catalogue's own look-up, so an id that differs
                // only in case is refused here as it would be there. Without a catalogue the set
                // is empty and every item entry is reported.
                var ids = catalogue ? catalogue.items.Select(i => i.id).ToHashSet(StringComparer.Ordinal) : [];
                // Entries beyond the number of cells are ignored.
                foreach (var entry in ContentJson.Entries(errors, list).Take(Cells))
                {
                    // An entry with both "item" and "coins" is an item cell; its coins are not
                    // read.
                    if (entry.Has("item"))
                    {
                        var id = entry.GetString("item", "");
                        // The 0 only fills the pair: Fill goes by the id for such a cell.
                        if (ids.Contains(id)) cells.Add((id, 0));
                        else
                        {
                            entry.Report("item", $"\"{id}\" is not an item of the catalogue; the cell holds {FallbackCoins} coins");
                            cells.Add((null, FallbackCoins));
                        }
                        continue;
                    }
                    // An entry with neither property ends up here and gets the fallback amount. A
                    // written count of 0 is reported and becomes 20.
                    var coins = entry.GetInt("coins", FallbackCoins);
                    if (coins < 1)
                    {
                        entry.Report("coins", $"{coins} must be 1 or more; {FallbackCoins} is used");
                        coins = FallbackCoins;
                    }
                    cells.Add((null, coins));
                }
            }
        }
        else if (!file.Ok) errors.AddFile(file.Error ?? "cannot be read");
        else errors.AddFile("expected an object of galleries");
        // Logged after the whole file has been gone through, so all problems come out together;
        // the padding below is not reported.
        errors.LogWarnings();
        while (cells.Count < Cells) cells.Add((null, FallbackCoins));
        return cells;
    }

    /// <summary>
    /// Puts the row under the win screen's card: the card and the row stand together in the upper part
    /// of the screen, leaving its foot to the guide's bubbles.
    /// </summary>
    /// <remarks>The cells give the <paramref name="catalogue"/>'s items, or coins for <paramref name="rewarded"/> adverts.</remarks>
    public static PrizeRow Build(Fade winScreen, string levelId, ProductsManager? catalogue, RewardedAdManager? rewarded)
    {
        // The card may be missing; then nothing is moved and a size of 760 x 520 is assumed for
        // placing the row.
        var card = winScreen.transform.Find("Card") as RectTransform;
        const float height = 262, gap = 14, top = 60;
        var size = card ? card.sizeDelta : new Vector2(760, 520);
        // Positions are centres measured from the middle of the screen. For a card 520 high, cardY
        // is 540 - 60 - 260 = 220, so it reaches from 480 down to -40; the row's centre is then
        // 220 - 260 - 14 - 131 = -185, and it reaches from -54 to -316.
        var cardY = 540 - top - size.Y / 2;
        if (card) card.anchoredPosition = new Vector2(card.anchoredPosition.X, cardY);
        var plate = UiKit.Card("Prizes", winScreen.transform, default);
        var rt = UiKit.Place(plate, UiKit.Centre, new Vector2(0, cardY - size.Y / 2 - gap - height / 2), new Vector2(Math.Max(size.X, 640), height)).rectTransform;
        var title = UiKit.Label("Title", rt, UiKit.Text("prize.title", "Prizes for your win"), 28, UiKit.SoftInk, bold: true);
        title.horizontalOverflow = HorizontalWrapMode.Wrap;
        title.resizeTextForBestFit = true;
        title.resizeTextMaxSize = 28;
        title.resizeTextMinSize = 18;
        UiKit.Place(title, UiKit.Top, new Vector2(0, -10), new Vector2(600, 40));
        var row = UiKit.Place(UIFactory.CreateRect("Cells", rt), UiKit.Top, new Vector2(0, -48), new Vector2(620, 206));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 36;
        layout.childAlignment = TextAnchor.UpperCenter;
        // The layout group only positions the cells; their width and height stay as Cell made
        // them.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var widget = plate.gameObject.AddComponent<PrizeRow>();
        widget.levelId = levelId;
        widget.catalogue = catalogue;
        widget.screen = winScreen;
        for (var i = 0; i < Cells; i++)
        {
            var cell = Cell(row, i);
            // Cell knows neither service, so both are handed over here, before the player can
            // press the button that uses them.
            cell.catalogue = catalogue;
            cell.rewarded = rewarded;
            widget.prizes.Add(cell);
        }
        return widget;
    }

    /// <summary>
    /// Makes one locked prize. The root is 206 high because the 150 plate at its top and the 56
    /// button at its bottom fill it exactly.
    /// </summary>
    static Prize Cell(Transform parent, int index)
    {
        var root = UIFactory.CreateRect("Prize " + (index + 1), parent, new Vector2(176, 206));
        var prize = root.gameObject.AddComponent<Prize>();
        var plate = UiKit.Place(UIFactory.CreateImage("Plate", root, SpriteFactory.RoundedPanel(20, Color.white, 3, UiKit.PaperEdge)), UiKit.Top, Vector2.Zero, new Vector2(150, 150));
        plate.raycastTarget = false;
        // The radii lie just beyond the plate's half width of 75, which puts the sparks round its
        // rim. The rings are made before the icon, so they come before it among the plate's
        // children.
        var rare = Sparks(plate.transform, "Rare Effects", 3, 76);
        var epic = Sparks(plate.transform, "Epic Effects", 5, 82);
        var legendary = Sparks(plate.transform, "Legendary Effects", 8, 88);
        var icon = UiKit.Place(UIFactory.CreateImage("Item Icon", plate.transform, null, Color.white), UiKit.Centre, Vector2.Zero, new Vector2(136, 136));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var gold = UiKit.Place(UIFactory.CreateImage("Gold Icon", plate.transform, SpriteFactory.Icon(IconKind.Coin, 128, UiKit.Gold)), UiKit.Centre, new Vector2(0, 10), new Vector2(90, 90));
        gold.raycastTarget = false;
        var count = UiKit.Label("Count", plate.transform, "", 32, UiKit.Ink, bold: true);
        count.resizeTextForBestFit = true;
        count.resizeTextMaxSize = 32;
        count.resizeTextMinSize = 20;
        UiKit.Place(count, UiKit.Bottom, new Vector2(0, 8), new Vector2(130, 40));

        // Made as the plate's last child, after the icon, coin and count that it has to cover.
        var lockRoot = UiKit.Place(UIFactory.CreateRect("Lock", plate.transform), UiKit.Centre, Vector2.Zero, new Vector2(150, 150));
        var lockGroup = lockRoot.gameObject.AddComponent<CanvasGroup>();
        lockGroup.blocksRaycasts = false;
        var veil = UIFactory.CreateImage("Veil", lockRoot, SpriteFactory.RoundedPanel(20, new Color(0.18f, 0.13f, 0.11f, 0.5f)), null);
        veil.rectTransform.Stretch();
        veil.raycastTarget = false;
        // Two bars turned opposite ways cross into an X. At 38 degrees a length of 186 spans about
        // 147 by 115, which keeps within the 150 plate.
        foreach (var angle in new[] { 38f, -38f })
        {
            var chain = UiKit.Place(UIFactory.CreateImage("Chain", lockRoot, SpriteFactory.RoundedPanel(6, new Color(0.62f, 0.6f, 0.58f, 1), 2, new Color(0.3f, 0.28f, 0.27f, 1))), UiKit.Centre, Vector2.Zero, new Vector2(186, 16));
            chain.rectTransform.localRotation = MathEx.FromEuler(0, 0, angle);
            chain.raycastTarget = false;
        }
        var padlock = UiKit.Place(UIFactory.CreateImage("Padlock", lockRoot, SpriteFactory.Icon(IconKind.Lock, 128, new Color(0.98f, 0.85f, 0.35f, 1))), UiKit.Centre, Vector2.Zero, new Vector2(86, 86));
        padlock.raycastTarget = false;

        var ads = UiKit.Place(UiKit.Button("Button_WatchPrize", root, UiKit.Text("prize.watch", "Open"), default, prize.WatchAds, primary: true, fontSize: 28), UiKit.Bottom, Vector2.Zero, new Vector2(170, 56));
        var play = UiKit.Place(UIFactory.CreateImage("Advert Mark", ads.transform, SpriteFactory.Icon(IconKind.Play, 96, Color.white)), UiKit.Left, new Vector2(10, 0), new Vector2(30, 30));
        play.raycastTarget = false;
        var hint = UiKit.Place(UiKit.Button("Button_Hint", root, "?", default, null, fontSize: 28), UiKit.Bottom, Vector2.Zero, new Vector2(56, 56));
        // Hidden at first, since it shares the foot of the cell with the watch button.
        hint.gameObject.SetActive(false);

        var animator = root.gameObject.AddComponent<Animator>();
        var lockPlayer = root.gameObject.AddComponent<PrizeLock>();
        lockPlayer.animator = animator;
        // The prize and its PrizeLock share the same lock object and animator, so replacing one
        // means changing both.
        lockPlayer.lockObject = lockRoot.gameObject;
        lockPlayer.group = lockGroup;

        prize.itemIcon = icon;
        prize.panelImage = plate;
        prize.adsButton = ads;
        prize.hintButton = hint;
        prize.lockObject = lockRoot.gameObject;
        prize.goldIcon = gold;
        prize.countText = count;
        prize.lockAnimation = animator;
        prize.rareEffects = rare;
        prize.epicEffects = epic;
        prize.legendaryEffects = legendary;
        return prize;
    }

    /// <summary>
    /// Spreads the sparks evenly on a circle and returns the ring switched off. With count 3 and
    /// radius 76 they sit at 0, 120 and 240 degrees: (76, 0), (-38, 66) and (-38, -66). Only the
    /// ring turns; the sparks follow as its children.
    /// </summary>
    static GameObject Sparks(Transform plate, string name, int count, float radius)
    {
        var ring = UiKit.Place(UIFactory.CreateRect(name, plate), UiKit.Centre, Vector2.Zero, new Vector2(radius * 2, radius * 2));
        var spin = ring.gameObject.AddComponent<GUIAnimation>();
        spin.anim = GUIAnimation.Animation.RotateClockwise;
        spin.speed = 35;
        for (var i = 0; i < count; i++)
        {
            var a = MathF.PI * 2 * i / count;
            var spark = UiKit.Place(UIFactory.CreateImage("Spark", ring, GalleryArt.Spark(), new Color(1f, 0.93f, 0.6f, 1)),
                UiKit.Centre, new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius), new Vector2(30, 30));
            spark.raycastTarget = false;
        }
        ring.gameObject.SetActive(false);
        return ring.gameObject;
    }
}
