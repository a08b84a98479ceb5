/*
 * Checks how hats and glasses are chosen on the wardrobe screen, what is stored and what the
 * painter then wears. Wardrobe starts a scene with the services, a painter and the selectors; the
 * tests press Next, Previous and Apply and compare the stored keys "Hat", "Hat_index", "Glasses"
 * and "Glasses_index" with the objects hanging on the painter. Browsing changes the painter's
 * look, and Apply stores it if the item can be worn. Tests over two runs share a PlayerFolder and
 * close the first Wardrobe before opening the next. PainterDressTests checks the stored look in
 * the gallery and tutorial scenes.
 */
using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Game.Gallery;
using Atelier.Game.Progression;
using Atelier.Game.Scenes;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Progression;

public sealed class CustomisationTests
{
    // The shipped catalogue's hats in order: beret (worn by anyone), fedora (won in the calendar),
    // top hat (earned), cap, sun hat, bowler, crown, beanie, boater, toque.
    sealed class Wardrobe : IDisposable
    {
        /// <param name="init">Whether the menu hands the selectors the catalogue's items; without, they show what is stored on their first frame.</param>
        public Wardrobe(string? folder = null, Action<ElementChanger[]>? before = null, Action? prepare = null, bool init = true)
        {
            Scene = new ServiceScene(() =>
            {
                GameServices.Build();
                new GameObject("Customisation Registry").AddComponent<CusmotisaionManager>();
                var painter = new GameObject("Painter");
                Skin = PainterWardrobe.Dress(Figures.Build(painter.transform, new FigureLook("Painter", false, Figures.Fair, Color.white, Color.black, Color.black, Color.black,
                    Hat: Headwear.Beret, HatColour: new Color(0.6f, 0.1f, 0.1f))));
                var canvas = UiKit.ScreenCanvas("Menu Screen");
                // The apply callback reads Parts when the button is pressed, by which time this
                // assignment has been made; reading it during Build would find null.
                Parts = WardrobeScreen.Build(canvas.transform, LongLivedServices.Run.catalogue, () => { foreach (var c in Parts!.changers) c.Save(); }, () => { });
                Parts.panel.ForceOpenWithActive();
                // Runs before any selector is started, so a test can replace the offered
                // identifiers or allow an empty position in time for Init.
                before?.Invoke(Parts.changers);
            }, dataFolder: folder, prepare: prepare);
            // Init checks the identifiers against the catalogue, so the load must have ended
            // first. The flag is also set when the catalogue came out empty, as the test without
            // an item file relies on.
            Assert.True(Scene.Host.StepUntil(() => ProductsManager.instance is { loaded: true }));
            if (init)
                foreach (var changer in Parts!.changers) changer.Init();
            Scene.Step();
        }

        public ServiceScene Scene { get; }
        public PlayerSkin Skin { get; private set; } = null!;
        public WardrobeScreen.Parts? Parts { get; private set; }
        /// <summary>
        /// The screen's selectors are taken by position: 0 is the hat, 1 the glasses.
        /// </summary>
        public ElementChanger Hat => Parts!.changers[0];
        public ElementChanger Glasses => Parts!.changers[1];

        /// <summary>
        /// Null unless exactly one object hangs there, so a previous hat left beside the new one
        /// fails a test just as a missing hat does.
        /// </summary>
        public string? WornHat => Skin.hatParent!.childCount == 1 ? Skin.hatParent.GetChild(0).name : null;
        public string? WornGlasses => Skin.accessoriesParent!.childCount == 1 ? Skin.accessoriesParent.GetChild(0).name : null;
        /// <summary>
        /// True as well when the painter has no hat objects of its own, so asserting false also
        /// proves that there is at least one.
        /// </summary>
        public bool OwnBeretShown => Skin.baseHatGOs.All(g => g!.activeSelf);

        public void Press(Atelier.Engine.UI.Button button) => Scene.Press(button);

        public void Next(ElementChanger changer) => Press(changer.transform.Find("Button_Next")!.GetComponent<Atelier.Engine.UI.Button>()!);

        public void Previous(ElementChanger changer) => Press(changer.transform.Find("Button_Previous")!.GetComponent<Atelier.Engine.UI.Button>()!);

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The number equals the position except at the last one, which shows 0. Five hats give
    /// 0,1,2,3,0; allowing an empty position adds a sixth and gives 0,1,2,3,4,0.
    /// </summary>
    [Theory]
    [InlineData(false, "0,1,2,3,0")]
    [InlineData(true, "0,1,2,3,4,0")]
    public void The_number_shown_follows_the_position_and_wraps_past_either_end(bool canBeEmpty, string numbers)
    {
        using var wardrobe = new Wardrobe(before: changers =>
        {
            changers[0].itemsIds = ["hat_beret", "hat_top_hat", "hat_cap", "hat_bowler", "hat_toque"];
            changers[0].isCanAbsence = canBeEmpty;
        });
        var hat = wardrobe.Hat;
        var seen = new List<string> { hat.numberText!.text };
        // Starts at 1 because the first number is already in the list; this makes positions - 1
        // presses and ends on the last position, from where the next press must wrap.
        for (var i = 1; i < hat.positions; i++)
        {
            wardrobe.Next(hat);
            seen.Add(hat.numberText.text);
        }
        Assert.Equal(numbers, string.Join(",", seen));

        // Forward from the last position goes to the first; back from the first to the last.
        wardrobe.Next(hat);
        Assert.Equal(0, hat.elementIndex);
        wardrobe.Previous(hat);
        Assert.Equal(hat.positions - 1, hat.elementIndex);
    }

    [Fact]
    public void Browsing_previews_on_the_painter_and_tells_how_an_unavailable_hat_is_had_without_storing_it()
    {
        using var wardrobe = new Wardrobe();
        // Nothing has been applied yet: starting the selectors on an empty folder already stores
        // the first hat.
        Assert.Equal("hat_beret", EncryptedPlayerPrefs.GetString("Hat", ""));
        Assert.Equal("Accessory beret", wardrobe.WornHat);
        Assert.False(wardrobe.OwnBeretShown);

        wardrobe.Next(wardrobe.Hat);
        Assert.Equal("Accessory fedora", wardrobe.WornHat);
        // The note opens a short while after the hat is shown, so the time has to be moved on
        // before the panel is checked.
        wardrobe.Scene.Advance(0.15f);
        var panel = wardrobe.Hat.buyPanel!;
        Assert.True(panel.active);
        Assert.Equal("Available in the daily presents", wardrobe.Hat.buyText!.text);
        // The fedora is on the painter's head, but the stored name and index still belong to the
        // beret.
        Assert.Equal("hat_beret", EncryptedPlayerPrefs.GetString("Hat", ""));
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("Hat_index", -1));

        // On to the earned top hat: its note says so.
        wardrobe.Next(wardrobe.Hat);
        wardrobe.Scene.Advance(0.15f);
        Assert.Equal("Accessory top_hat", wardrobe.WornHat);
        // An earned item has its note in the price label, while a calendar item uses buyText;
        // showing one must hide the other.
        Assert.Equal("Earned by an achievement", wardrobe.Hat.buyPriceText!.text);
        Assert.False(wardrobe.Hat.buyText.gameObject.activeSelf);

        // Applying an unavailable hat keeps the stored one, and the painter wears it again.
        wardrobe.Press(wardrobe.Parts!.apply);
        Assert.Equal("hat_beret", EncryptedPlayerPrefs.GetString("Hat", ""));
        Assert.Equal(0, wardrobe.Hat.elementIndex);
        Assert.Equal("Accessory beret", wardrobe.WornHat);
    }

    [Fact]
    public void The_offer_panel_follows_the_hat_shown_and_closes_on_a_worn_one_however_quickly_it_is_passed()
    {
        using var wardrobe = new Wardrobe();
        var hat = wardrobe.Hat;
        var panel = hat.buyPanel!;
        // The label's parent is the whole price area, which is shown and hidden as one.
        var priceArea = hat.buyPriceText!.transform.parent!.gameObject;
        wardrobe.Next(hat);
        wardrobe.Next(hat);
        wardrobe.Scene.Advance(0.15f);
        Assert.Equal("Auction Top Hat", hat.nameText!.text);
        Assert.True(priceArea.activeSelf);

        // Back to the calendar's fedora: its line is shown, the earned hat's price area goes.
        wardrobe.Previous(hat);
        wardrobe.Scene.Advance(0.15f);
        Assert.True(panel.active);
        Assert.True(hat.buyText!.gameObject.activeSelf);
        Assert.Equal("Available in the daily presents", hat.buyText.text);
        Assert.False(priceArea.activeSelf);

        // On to the beret anyone wears: no offer stays open.
        wardrobe.Previous(hat);
        wardrobe.Scene.Advance(0.15f);
        Assert.Equal("Painter's Beret", hat.nameText.text);
        Assert.False(panel.active);

        // Past the fedora and back before its note is due: the fedora's note does not open over the beret.
        wardrobe.Next(hat);
        // Both presses come before any time passes, so the fedora's note is still pending when the
        // beret returns and has to be dropped.
        wardrobe.Previous(hat);
        wardrobe.Scene.Advance(0.15f);
        Assert.Equal("Accessory beret", wardrobe.WornHat);
        Assert.False(panel.active);
    }

    [Fact]
    public void Applying_a_hat_that_cannot_be_worn_keeps_the_stored_one_not_the_first()
    {
        // The stored hat is deliberately not the first: with the bowler at 5, falling back to
        // position 0 can be told from going back to the stored choice. One press leads to the
        // crown at 6, which cannot be worn yet.
        using var wardrobe = new Wardrobe(prepare: () =>
        {
            EncryptedPlayerPrefs.SetInt("Hat_index", 5);
            EncryptedPlayerPrefs.SetString("Hat", "hat_bowler");
        });
        wardrobe.Next(wardrobe.Hat);
        Assert.Equal("Accessory crown", wardrobe.WornHat);

        wardrobe.Press(wardrobe.Parts!.apply);

        Assert.Equal(("hat_bowler", 5), (EncryptedPlayerPrefs.GetString("Hat", ""), EncryptedPlayerPrefs.GetInt("Hat_index", -1)));
        Assert.Equal("Accessory bowler", wardrobe.WornHat);
    }

    [Fact]
    public void A_change_of_language_names_the_hat_shown_and_the_empty_position_anew()
    {
        using var wardrobe = new Wardrobe();
        wardrobe.Next(wardrobe.Hat);
        wardrobe.Next(wardrobe.Hat);
        // Glasses start at position 0, so one step back wraps to the last position, the empty one,
        // whose name must be translated too.
        wardrobe.Previous(wardrobe.Glasses);
        try
        {
            LocalizationManager.CurrentLanguage = "de";
            wardrobe.Scene.Step();

            Assert.Equal("Auktionszylinder", wardrobe.Hat.nameText!.text);
            Assert.Equal("Keine Brille", wardrobe.Glasses.nameText!.text);
        }
        finally
        {
            // The language is static and would carry over into later tests if an assertion failed
            // before this.
            LocalizationManager.CurrentLanguage = "en";
        }
    }

    [Fact]
    public void Applying_stores_the_slot_index_and_the_item_and_a_new_run_wears_them()
    {
        using var folder = new PlayerFolder();
        using (var first = new Wardrobe(folder))
        {
            // Five presses go from the beret at 0 to the bowler at 5, passing hats that cannot be
            // worn; passing them must not matter.
            for (var i = 0; i < 5; i++) first.Next(first.Hat);
            Assert.Equal("Accessory bowler", first.WornHat);
            // The first step back wraps from 0 to the empty position 9, the second reaches the
            // last pair at 8, which is the index expected below.
            first.Previous(first.Glasses);
            Assert.Null(first.WornGlasses);
            first.Previous(first.Glasses);
            Assert.Equal("Accessory half_moon", first.WornGlasses);
            first.Press(first.Parts!.apply);
            Assert.Equal(5, EncryptedPlayerPrefs.GetInt("Hat_index", -1));
            Assert.Equal("hat_bowler", EncryptedPlayerPrefs.GetString("Hat", ""));
            Assert.Equal(8, EncryptedPlayerPrefs.GetInt("Glasses_index", -1));
            Assert.Equal("glasses_half_moon", EncryptedPlayerPrefs.GetString("Glasses", ""));
        }

        // The first run is closed by now, so what is worn here can come only from the folder.
        using var next = new Wardrobe(folder);
        Assert.Equal(5, next.Hat.elementIndex);
        Assert.Equal("Accessory bowler", next.WornHat);
        Assert.Equal("Accessory half_moon", next.WornGlasses);
    }

    [Fact]
    public void Leaving_the_glasses_off_is_stored_and_worn_as_nothing()
    {
        using var wardrobe = new Wardrobe();
        wardrobe.Previous(wardrobe.Glasses);
        wardrobe.Press(wardrobe.Parts!.apply);

        // The fallback "x" would come back if the key had not been written, so this also shows
        // that Apply stored the choice.
        Assert.Equal("", EncryptedPlayerPrefs.GetString("Glasses", "x"));
        // The items fill positions 0 to Count - 1, so the empty position has the index Count.
        Assert.Equal(wardrobe.Glasses.itemsIds.Count, EncryptedPlayerPrefs.GetInt("Glasses_index", -1));
        Assert.Null(wardrobe.WornGlasses);
        Assert.Equal("No glasses", wardrobe.Glasses.nameText!.text);
    }

    [Fact]
    public void An_identifier_offered_twice_or_naming_no_item_is_reported_once_and_left_out()
    {
        using var wardrobe = new Wardrobe(before: changers =>
        {
            // The beret comes twice and "hat_nowhere" is not in the catalogue. The cap is also
            // listed for the glasses, but the hat selector is started first and keeps it.
            changers[0].itemsIds = ["hat_beret", "hat_nowhere", "hat_cap", "hat_beret"];
            changers[1].itemsIds = ["hat_cap", "glasses_round"];
        });
        // A second start of the same selectors keeps what they offer and reports nothing again.
        foreach (var changer in wardrobe.Parts!.changers) changer.Init();

        Assert.Equal(["hat_beret", "hat_cap"], wardrobe.Hat.itemsIds);
        Assert.Equal(["glasses_round"], wardrobe.Glasses.itemsIds);
        // Exactly one matching line is allowed, so a repeat from the second Init would fail here.
        Assert.Single(Log.Lines, l => l.Text.Contains("Hat Changer: \"hat_beret\" is offered twice by this slot"));
        Assert.Single(Log.Lines, l => l.Text.Contains("\"hat_nowhere\" names no item of the catalogue"));
        Assert.Single(Log.Lines, l => l.Text.Contains("Glasses Changer: \"hat_cap\" is offered by another slot already"));
        // Positions follow the cleaned list: the cap is now at 1, one press from the beret.
        wardrobe.Next(wardrobe.Hat);
        Assert.Equal("Accessory cap", wardrobe.WornHat);
    }

    /// <summary>
    /// The second case is JSON that breaks off in the middle of its first item.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[ { \"id\": ")]
    public void With_no_item_catalogue_the_hat_and_glasses_the_painter_wears_stay_stored(string? itemsFile)
    {
        using var folder = new PlayerFolder();
        // The content copy is opened before the game and, as usings close in reverse order, is
        // removed after it.
        using (var content = new ContentCopy().With(ItemCatalogue.FileName, itemsFile))
        using (var wardrobe = new Wardrobe(folder, prepare: () =>
               {
                   EncryptedPlayerPrefs.SetInt("Hat_index", 5);
                   EncryptedPlayerPrefs.SetString("Hat", "hat_bowler");
                   EncryptedPlayerPrefs.SetInt("Glasses_index", 2);
                   EncryptedPlayerPrefs.SetString("Glasses", "glasses_aviators");
               }))
        {
            Assert.Empty(ProductsManager.instance!.items);
            // With no items there is nothing to choose from, and Apply must not replace the stored
            // names and positions with an empty choice.
            wardrobe.Press(wardrobe.Parts!.apply);
            Assert.Equal(("hat_bowler", 5), (EncryptedPlayerPrefs.GetString("Hat", ""), EncryptedPlayerPrefs.GetInt("Hat_index", -1)));
            Assert.Equal(("glasses_aviators", 2), (EncryptedPlayerPrefs.GetString("Glasses", ""), EncryptedPlayerPrefs.GetInt("Glasses_index", -1)));
        }

        // With the catalogue back the painter wears them again.
        using var next = new Wardrobe(folder);
        Assert.Equal("Accessory bowler", next.WornHat);
        Assert.Equal(5, next.Hat.elementIndex);
    }

    // The ten hats are positions 0 to 9; a stored position outside them reads as the first.
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(9, 9)]
    [InlineData(10, 0)]
    public void A_stored_position_outside_the_slot_reads_as_its_first(int stored, int position)
    {
        using var folder = new PlayerFolder();
        // Stores an index without a name and skips Init, so the selector works out its position
        // from the stored number on its first frame.
        using var wardrobe = new Wardrobe(folder, prepare: () => EncryptedPlayerPrefs.SetInt("Hat_index", stored), init: false);
        // Ten hats and ten positions: the hat slot has no empty position, so index 10 is already
        // outside.
        Assert.Equal(10, wardrobe.Hat.positions);

        Assert.Equal(position, wardrobe.Hat.elementIndex);
        Assert.Equal(wardrobe.Hat.NumberFor(position).ToString(System.Globalization.CultureInfo.InvariantCulture), wardrobe.Hat.numberText!.text);
    }

    [Fact]
    public void Hand_edited_choices_read_as_the_painters_own_look()
    {
        using var folder = new PlayerFolder();
        // Both calls write the key "Hat": the first through the encrypted store, the second over
        // it as plain text. That text is not accepted as a choice, so neither the crown nor the
        // earlier bowler is worn.
        using var wardrobe = new Wardrobe(folder, prepare: () =>
        {
            EncryptedPlayerPrefs.SetString("Hat", "hat_bowler");
            Atelier.Engine.Storage.PlayerPrefs.SetString("Hat", "hat_crown");
        });
        // The painter's first frame came before the selectors: it wore its own beret, not the edited crown.
        Assert.Equal(0, wardrobe.Hat.elementIndex);
        Assert.Equal("hat_beret", EncryptedPlayerPrefs.GetString("Hat", ""));
    }
}

/// <summary>
/// Here the look is applied when a scene starts, without the selectors that the tests above go
/// through.
/// </summary>
public sealed class PainterDressTests
{
    [Theory]
    [InlineData("Lev_1")]
    [InlineData("Tutorial")]
    public void The_painter_in_a_gallery_wears_the_stored_hat_and_glasses(string scene)
    {
        // Stores the two names and no index, so the painter has to be dressed from the item names
        // alone.
        using var game = new GameDriver(startScene: scene, prepare: () =>
        {
            GameDriver.TutorialDone();
            EncryptedPlayerPrefs.SetString("Hat", "hat_bowler");
            EncryptedPlayerPrefs.SetString("Glasses", "glasses_aviators");
        });
        game.WaitForScene(scene);
        game.Step(2);

        var skin = GameDriver.Find("Painter").GetComponentInChildren<PlayerSkin>()!;
        Assert.Equal("hat_bowler", skin.hatId);
        Assert.Equal("glasses_aviators", skin.glassesId);
        Assert.Equal("Accessory bowler", skin.hatParent!.GetChild(0).name);
        Assert.Equal("Accessory aviators", skin.accessoriesParent!.GetChild(0).name);
        // The painter's own beret gives way to the hat.
        Assert.NotEmpty(skin.baseHatGOs);
        // Assert.All passes on an empty list, which is why the line before first makes sure there
        // is a beret to hide.
        Assert.All(skin.baseHatGOs, g => Assert.False(g!.activeSelf));
    }
}
