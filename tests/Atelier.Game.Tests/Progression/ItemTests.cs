/*
 * Checks how catalogue items behave: which availability an item reports, how it is looked up and
 * given, what the purchase window says, how the JSON catalogue is parsed and limited, and how
 * icons and worn models are made. Tests of single items run on a bare TestHost and build them with
 * Entry; tests that need running services use Catalogue or a plain ServiceScene and step it before
 * they read ProductsManager.instance. Ownership is stored in the encrypted preferences under the
 * item's id and an advert offer under the id plus AdsSuffix, so tests write those keys to put an
 * item in a given state.
 */
using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Game.Art;
using Atelier.Game.Progression;
using Atelier.Game.Scenes;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Progression;

public sealed class ItemTests
{
    /// <summary>
    /// The callback runs after the id and the default name are set, so it can replace either;
    /// without one, "hat_a" is named "HAT_A". With pack set the component is an ItemsPack, which
    /// callers get by casting the result.
    /// </summary>
    static Item Entry(string id, Transform parent, Action<Item>? set = null, bool pack = false)
    {
        var go = new GameObject(id, parent);
        Item item = pack ? go.AddComponent<ItemsPack>() : go.AddComponent<Item>();
        item.id = id;
        item._name = id.ToUpperInvariant();
        set?.Invoke(item);
        return item;
    }

    /// <summary>The game's services with a catalogue of these entries instead of the shipped one.</summary>
    static ServiceScene Catalogue(params (string Id, Action<Item>? Set)[] entries) => new(() =>
    {
        GameServices.Build();
        // Still inside the scene's build: the catalogue has not woken yet.
        var catalogue = GameObject.Find("Products")!.GetComponent<ProductsManager>()!;
        // The shipped entries must go before the catalogue wakes, or they would stand beside the
        // test's own. The new ones are then added under the same parent in the order given, which
        // the test of two equal ids depends on.
        foreach (var child in catalogue.transform) EngineObject.DestroyImmediate(child.gameObject);
        foreach (var (id, set) in entries) Entry(id, catalogue.transform, set);
    });

    // Availability: owned first, then an advert offer in force, achievement, subscription, calendar.
    [Theory]
    [InlineData("owned, every flag", true, true, true, true, true, Item.Daily.Winter, Item.Availability.Available)]
    [InlineData("advert offer beats achievement", false, true, true, true, false, Item.Daily.No, Item.Availability.Ads)]
    [InlineData("advert item without its offer", false, true, false, true, false, Item.Daily.No, Item.Availability.Achievement)]
    [InlineData("achievement in winter", false, false, false, true, false, Item.Daily.Winter, Item.Availability.Achievement)]
    [InlineData("subscription in winter", false, false, false, false, true, Item.Daily.Winter, Item.Availability.Available)]
    [InlineData("calendar item", false, false, false, false, false, Item.Daily.Spring, Item.Availability.Daily)]
    [InlineData("offer without the advert flag", false, false, true, false, false, Item.Daily.Regular, Item.Availability.Daily)]
    [InlineData("priced, no flag", false, false, false, false, false, Item.Daily.No, Item.Availability.Available)]
    public void Availability_follows_the_store_and_the_flags_in_order(string _, bool owned, bool forAds, bool offer, bool achievement, bool subscription,
        Item.Daily daily, Item.Availability expected)
    {
        using var host = new TestHost();
        var item = Entry("hat_test", new GameObject("Catalogue").transform, i =>
        {
            // The price is the same in every row, so it cannot explain a difference between them.
            i.forAds = forAds;
            i.achievement = achievement;
            i.subscription = subscription;
            i.daily = daily;
            i.price = 300;
        });
        // Both flags go through the encrypted store, since a value written to plain PlayerPrefs
        // does not count as owned. For "advert item without its offer" no offer is written, so
        // forAds alone is not enough and the achievement decides. For "offer without the advert
        // flag" the offer is written but forAds is false, so the result falls through to the
        // calendar.
        if (owned) EncryptedPlayerPrefs.SetInt(item.id, 1);
        if (offer) EncryptedPlayerPrefs.SetInt(item.id + Item.AdsSuffix, 1);

        Assert.Equal(expected, item.availability);
    }

    /// <summary>
    /// The 1 is written under the right key but past EncryptedPlayerPrefs, so owned reads false.
    /// The item has a calendar season because an unowned item with no flags is also Available; only
    /// with Summer set does the lost ownership show in availability.
    /// </summary>
    [Fact]
    public void A_hand_edited_owned_flag_fails_its_check_and_the_item_is_not_owned()
    {
        using var host = new TestHost();
        var item = Entry("hat_test", new GameObject("Catalogue").transform, i => i.daily = Item.Daily.Summer);
        PlayerPrefs.SetInt(item.id, 1);

        Assert.False(item.owned);
        Assert.Equal(Item.Availability.Daily, item.availability);
    }

    [Fact]
    public void Look_ups_cache_what_they_find_never_a_miss_and_the_first_of_two_equal_ids_wins()
    {
        // Both "hat_b" entries carry their own names, so the name of the item returned tells which
        // of the two was found.
        using var scene = Catalogue(("hat_a", null), ("hat_b", i => i._name = "first b"), ("hat_b", i => i._name = "second b"));
        scene.Step();
        var catalogue = ProductsManager.instance!;

        Assert.Null(catalogue.GetItem(""));
        Assert.Null(catalogue.GetItem(null));
        Assert.Null(catalogue.GetItem("hat_z"));
        // The cache must be looked at before the first hit: the empty, null and unknown ids each
        // returned null and left no key behind.
        Assert.Empty(catalogue.itemsCache);

        var b = catalogue.GetItem("hat_b")!;
        Assert.Equal("first b", b._name);
        // The second request has to return the same object, and the cache then holds that one key
        // alone.
        Assert.Same(b, catalogue.GetItem("hat_b"));
        Assert.Equal(["hat_b"], catalogue.itemsCache.Keys);
        // Ids are matched by case. "HAT_B" would have been this entry's default name, but it is
        // not an id.
        Assert.Null(catalogue.GetItem("HAT_B"));
    }

    [Fact]
    public void Giving_an_item_owns_it_ends_its_advert_offer_announces_it_and_opens_the_window()
    {
        using var scene = Catalogue(("hat_a", i =>
        {
            // Two flags are set so that the item would still be held back by its achievement once
            // the offer ends; reading Available afterwards therefore proves ownership, not just
            // the end of the offer.
            i.forAds = true;
            i.achievement = true;
            i.rarity = Item.Rarity.Epic;
        }));
        scene.Step();
        var item = ProductsManager.instance!.GetItem("hat_a")!;
        // The offer is put in force first and confirmed by the Ads reading, so that its removal by
        // GiveItem can be observed.
        EncryptedPlayerPrefs.SetInt("hat_a" + Item.AdsSuffix, 1);
        Assert.Equal(Item.Availability.Ads, item.availability);
        var heard = new List<string>();
        ProductsManager.OnBuyItem += heard.Add;

        ProductsManager.instance.GiveItem(item, 1);
        // The window is examined one step after the gift, while the coin, flag and event checks
        // all read the same finished state.
        scene.Step();

        Assert.Equal(Item.Availability.Available, item.availability);
        // The default is 0, so a deleted key and a stored 0 both count as an ended offer.
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("hat_a" + Item.AdsSuffix, 0));
        Assert.True(item.justOpened);
        Assert.Equal(["hat_a"], heard);
        var window = BuyComplete.Instance!;
        Assert.True(window.gameObject.activeInHierarchy);
        Assert.Same(item, window.shownItem);
        // The rarity chosen above drives both the image colour and the sparkle: Epic lights its
        // own effect and leaves the other two off.
        Assert.Equal(ItemRarityColors.epic, window.image!.color);
        Assert.True(window.epicEffects!.activeSelf);
        Assert.False(window.rareEffects!.activeSelf);
        Assert.False(window.legendaryEffects!.activeSelf);
    }

    [Fact]
    public void Giving_through_a_prize_cell_opens_the_cell_and_no_window()
    {
        using var scene = Catalogue(("glasses_a", null));
        scene.Step();
        var item = ProductsManager.instance!.GetItem("glasses_a")!;
        var cell = new Cell();

        // This overload takes the cell instead of a count. Ownership is granted either way; what
        // changes is that the cell is told to open and the window stays hidden.
        ProductsManager.instance.GiveItem(item, cell);
        scene.Step();

        Assert.True(item.owned);
        Assert.True(cell.opened);
        Assert.False(BuyComplete.Instance!.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Keeps the last value passed to SetOpen. It starts false, so a true reading shows that
    /// GiveItem opened the cell.
    /// </summary>
    sealed class Cell : IPrizeCell
    {
        public bool opened;
        public void SetOpen(bool value) => opened = value;
    }

    [Fact]
    public void The_window_names_a_bundles_items_or_the_item_and_its_description()
    {
        using var host = new TestHost();
        // Both the system and the chosen language are fixed, because the last assertion compares
        // against the English wording.
        Application.systemLanguage = "en-US";
        LocalizationManager.CurrentLanguage = "en-US";
        var parent = new GameObject("Catalogue").transform;
        var a = Entry("hat_a", parent, i => i._name = "A");
        var b = Entry("hat_b", parent, i => i._name = "B");
        var pack = (ItemsPack)Entry("pack_ab", parent, null, pack: true);
        // Names are joined in the order they are added here, giving "A, B". The pack's own name,
        // "PACK_AB", does not appear in the text.
        pack.includeItems.AddRange([a, b]);
        var described = Entry("hat_c", parent, i =>
        {
            i._name = "C";
            i._description = "Worn at openings.";
        });
        var empty = (ItemsPack)Entry("pack_none", parent, null, pack: true);

        // The heading is read through the same key the window uses, so the layout checks do not
        // repeat its wording. The final comparison with the English text shows that the key was
        // found and the "?" was not used. A bundle puts a colon after the heading, even when it
        // holds nothing; a single item has none, and its description follows only if it has one.
        var youHave = UiKit.Text(BuyComplete.YouHaveKey, "?");
        Assert.Equal(youHave + ":\nA, B", BuyComplete.DescriptionOf(pack));
        Assert.Equal(youHave + "\nA", BuyComplete.DescriptionOf(a));
        Assert.Equal(youHave + "\nC\n - \nWorn at openings.", BuyComplete.DescriptionOf(described));
        Assert.Equal(youHave + ":\n", BuyComplete.DescriptionOf(empty));
        Assert.Equal("You have received", youHave);
    }

    /// <summary>
    /// The casts 6 and -1 have no colour of their own and must give white, like Regular, instead of
    /// throwing. Alpha is 1 for each row.
    /// </summary>
    [Theory]
    [InlineData(Item.Rarity.Regular, 1f, 1f, 1f)]
    [InlineData(Item.Rarity.Great, 0.4937341f, 0.9176471f, 0.3441176f)]
    [InlineData(Item.Rarity.Legendary, 1f, 0.8315098f, 0.339f)]
    [InlineData((Item.Rarity)6, 1f, 1f, 1f)]
    [InlineData((Item.Rarity)(-1), 1f, 1f, 1f)]
    public void Each_rarity_has_its_colour_and_any_other_value_is_white(Item.Rarity rarity, float r, float g, float b)
    {
        using var host = new TestHost();
        var item = Entry("hat_a", new GameObject("Catalogue").transform, i => i.rarity = rarity);
        Assert.Equal(new Color(r, g, b, 1), item.color);
    }

    [Fact]
    public void The_shipped_catalogue_loads_cleanly_with_hats_and_glasses_to_wear_and_every_name_in_both_languages()
    {
        using var host = new TestHost();
        var items = ItemCatalogue.Load();

        // Loading reports problems to the log and carries on, so a bad entry would not fail the
        // load by itself; the test has to search for lines with these two prefixes.
        Assert.DoesNotContain(Log.Lines, l => l.Text.StartsWith("items.json", StringComparison.Ordinal) || l.Text.StartsWith("Items:", StringComparison.Ordinal));
        Assert.True(items.Count(i => i.type == Item.Type.Hat) >= 8);
        Assert.True(items.Count(i => i.type == Item.Type.Glasses) >= 8);
        Assert.Contains(items, i => i.includes is { Count: > 1 });
        // Each way of obtaining an item needs at least one example in the shipped data, so
        // removing the last item with a given flag fails here.
        foreach (var flag in new Func<ItemData, bool>[] { i => i.forAds, i => i.achievement, i => i.subscription, i => i.daily != Item.Daily.No, i => i.price > 0 })
            Assert.Contains(items, i => flag(i));
        // Equal counts mean that each rarity is used. Adding a value to the enum therefore calls
        // for an item that has it.
        Assert.Equal(Enum.GetValues<Item.Rarity>().Length, items.Select(i => i.rarity).Distinct().Count());
        foreach (var language in new[] { "en", "ru" })
        {
            var sheet = ContentJson.Read($"localization/{language}.json").Value;
            // The id is the translation key, so a new or renamed item needs an entry in both
            // language sheets.
            foreach (var item in items)
                Assert.True(sheet.TryGetProperty(item.id, out _), $"{language}.json has no name for {item.id}");
        }
    }

    // Each broken entry is reported by its entry and field; the catalogue keeps what it can.
    [Theory]
    [InlineData("""{ "id": "hat_a", "type": "hat", "name": "A", "model": { "shape": "beret" } }, { "id": "hat_a", "type": "hat", "name": "A again", "model": { "shape": "cap" } }""",
        "entry #1 (\"hat_a\"): field \"id\": \"hat_a\" is used by an earlier item", 1)]
    [InlineData("""{ "id": "hat_a", "type": "hat", "name": "A", "rarity": "mythic", "model": { "shape": "beret" } }""",
        "entry #0 (\"hat_a\"): field \"rarity\": \"mythic\" is not one of", 1)]
    [InlineData("""{ "id": "hat_a", "type": "hat", "model": { "shape": "beret" } }""",
        "entry #0 (\"hat_a\"): field \"name\": is missing or empty", 1)]
    [InlineData("""{ "id": "Hat A", "type": "hat", "name": "A", "model": { "shape": "beret" } }""",
        "entry #0 (\"Hat A\"): field \"id\": \"Hat A\" must be lowercase letters", 0)]
    [InlineData("""{ "id": "hat_a", "type": "scarf", "name": "A" }""",
        "entry #0 (\"hat_a\"): field \"type\": \"scarf\" is not one of", 0)]
    [InlineData("""{ "id": "hat_a", "type": "hat", "name": "A", "model": { "shape": "monocle" } }""",
        "entry #0 (\"hat_a\"): field \"model.shape\": \"monocle\" is a pair of glasses, but the item is a hat", 0)]
    [InlineData("""{ "id": "glasses_a", "type": "glasses", "name": "A" }""",
        "entry #0 (\"glasses_a\"): field \"model\": is missing", 0)]
    [InlineData("""{ "id": "hat_a", "type": "hat", "name": "A", "price": -5, "model": { "shape": "beret", "colour": "red" } }""",
        "entry #0 (\"hat_a\"): field \"price\": -5 must be 0 or more", 1)]
    [InlineData("""{ "id": "pack_a", "type": "collectible", "name": "P", "includes": ["hat_none"] }""",
        "entry #0 (\"pack_a\"): field \"includes\": \"hat_none\" is not an item", 1)]
    public void A_broken_entry_is_reported_by_entry_and_field(string entries, string message, int kept)
    {
        // Messages are matched by their start, which lets rows stop before the list of allowed
        // values, and further errors may be present. The kept count separates two kinds of fault:
        // an unknown rarity, missing name, negative price or unknown included id still leaves the
        // item in, while a bad id, type or model drops it. With a repeated id the first entry
        // stays, so one of two is kept.
        var errors = new ContentErrors(ItemCatalogue.FileName);
        var root = ContentJson.Parse("[" + entries + "]", ItemCatalogue.FileName).Value;
        // Naming "id" as the name field is what puts the id in brackets after the entry's number.
        // Numbers start at 0, so the second of two equal ids is reported as entry #1.
        var items = ItemCatalogue.Parse(errors, ContentJson.Entries(errors, root, nameField: "id"));

        Assert.Contains(errors.Messages, m => m.StartsWith("items.json: " + message, StringComparison.Ordinal));
        Assert.Equal(kept, items.Count);
    }

    [Fact]
    public void Every_icon_is_photographed_from_its_model_and_the_models_are_gone_afterwards()
    {
        using var scene = new ServiceScene();
        scene.Step();
        var items = ProductsManager.instance!.items;
        Assert.NotEmpty(items);
        // Reading icon is what requests the photograph, so this line also fills the studio's queue
        // that is waited for below.
        Assert.All(items, i => Assert.NotNull(i.icon));
        Assert.All(items.Where(i => i.type is Item.Type.Hat or Item.Type.Glasses), i => Assert.NotNull(i.model));

        var studio = EngineObject.FindObjectOfType<IconStudio>()!;
        // The limit grows with the catalogue, at one step an item plus five spare: 20 items would
        // get 25 steps.
        Assert.True(scene.Host.StepUntil(() => studio.pending == 0, items.Count + 5));
        scene.Step();

        // Leftover models are recognised by height, as renderers below -100, so scenery at
        // ordinary heights does not disturb the check.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Engine.World.Renderer>(), r => r.transform.position.Y < -100);
    }

    [Fact]
    public void An_icon_is_made_only_when_it_is_first_asked_for()
    {
        using var scene = new ServiceScene();
        // Three steps pass without a request, so the zero below shows that neither waking nor
        // stepping makes icons.
        scene.Step(3);
        var studio = EngineObject.FindObjectOfType<IconStudio>()!;
        var items = ProductsManager.instance!.items;
        Assert.True(items.Count > 2);
        Assert.Equal(0, studio.made);

        var icon = items[1].icon;
        Assert.NotNull(icon);
        // A second read returns the same object, and the count stays at 1, so the icon is kept and
        // not made again.
        Assert.Same(icon, items[1].icon);
        Assert.Equal(1, studio.made);
    }

    /// <summary>
    /// Two entries give ids c0 and c1: the ids are unique, so none is dropped as a duplicate, and a
    /// collectible is accepted without a model. That leaves the number of entries as the thing
    /// being tested.
    /// </summary>
    static string Collectibles(int count) =>
        "[" + string.Join(",", Enumerable.Range(0, count).Select(i => $$"""{"id":"c{{i}}","type":"collectible","name":"C"}""")) + "]";

    /// <summary>
    /// Tests both sides of the limit. At exactly MaxEntries all are loaded; one more refuses the
    /// whole catalogue and yields an empty list, not a shortened one.
    /// </summary>
    [Theory]
    [InlineData(ItemCatalogue.MaxEntries, false)]
    [InlineData(ItemCatalogue.MaxEntries + 1, true)]
    public void A_catalogue_of_more_entries_than_it_may_have_is_refused_with_a_message(int entries, bool refused)
    {
        using var host = new TestHost();
        using var content = new ContentCopy().With(ItemCatalogue.FileName, Collectibles(entries));

        var items = ItemCatalogue.Load();
        Assert.Equal(refused ? 0 : entries, items.Count);
        // Comparing with the flag also checks the accepted case, where this warning must be
        // absent.
        Assert.Equal(refused, Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains($"has {entries} entries; a catalogue may have at most")));
    }

    [Fact]
    public void A_catalogue_file_too_large_to_hold_is_refused_unread_with_a_message()
    {
        using var host = new TestHost();
        using var content = new ContentCopy().With(ItemCatalogue.FileName, Collectibles(3));
        // SetLength stretches the file to one byte over the limit without writing its contents
        // out. The inner using closes the stream before Load, which otherwise would meet a file
        // still held open for writing.
        using (var file = File.OpenWrite(Path.Combine(content.Folder, ItemCatalogue.FileName)))
            file.SetLength(ItemCatalogue.MaxFileBytes + 1);

        Assert.Empty(ItemCatalogue.Load());
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("a catalogue may have at most 16 MB"));
    }

    [Fact]
    public void A_worn_model_sits_on_a_figures_head()
    {
        using var host = new TestHost();
        var head = new GameObject("Head").transform;
        head.position = new System.Numerics.Vector3(0, 1.68f, 0);
        var hat = EngineObject.Instantiate(Accessories.Template("hat", new AccessoryLook("top_hat", Color.black, Color.red)), head);

        Assert.Same(head, hat.transform.parent);
        // The lowest point over all the hat's renderers is compared with the head's height of
        // 1.68, so the accepted band is 1.88 to 2.08.
        var lowest = hat.GetComponentsInChildren<Engine.World.Renderer>().Min(r => r.bounds.min.Y);
        // Above the eyes, no higher than a tall hat reaches.
        Assert.InRange(lowest, 1.68f + 0.2f, 1.68f + 0.4f);
    }
}
