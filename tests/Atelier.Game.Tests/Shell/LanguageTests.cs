/*
 * Checks the game's translations as raw JSON sheets, as the fonts chosen from those sheets, and as
 * text shown in the running menu and galleries. Sheet reads a language's file directly, which
 * gives the tests a measure that does not depend on what LocalizationManager has loaded. Tests
 * that go through many texts gather their faults in a list and assert once at the end, so that one
 * run names them all. The current language, the default fonts and the content root are shared
 * static state, so the tests that use them start a host or a GameDriver first, and the one that
 * moves the root puts it back.
 */
using Atelier.Game.Kit;
using System.Text.Json;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Scenes;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Shell;

/// <summary>The game's languages: every sheet complete, drawn in its own fonts, and the fonts chosen by the sheets.</summary>
public sealed class LanguageTests
{
    /// <summary>
    /// The default root and not ContentFiles.Root, which one test points at a temporary folder.
    /// </summary>
    static string ContentRoot => ContentFiles.DefaultRoot;

    /// <summary>
    /// Reads the file anew at each call, as one flat object of keys and texts; a missing file
    /// throws. The name of the language's font is an entry among the texts, so callers that look at
    /// wording leave out FontKey.
    /// </summary>
    static Dictionary<string, string> Sheet(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ContentRoot, "localization", code + ".json")))!;

    /// <summary>
    /// Key endings that mark a plural form. The dot belongs to the ending, so a key that merely
    /// ends in the letters "one" does not count.
    /// </summary>
    static readonly string[] PluralForms = [".zero", ".one", ".two", ".few", ".many", ".other"];

    [Fact]
    public void The_game_speaks_english_russian_german_and_spanish_and_every_sheet_has_every_text_and_a_font_of_the_game()
    {
        using var host = new TestHost();
        // The order matters as well: the settings list is tested with Russian at index 1 and
        // Spanish at index 3.
        Assert.Equal(["en", "ru", "de", "es"], LocalizationManager.Locales.Select(l => l.Code));
        var english = Sheet("en");
        var fonts = GameFonts.Faces.Select(f => f.Name).ToHashSet();
        var faults = new List<string>();
        foreach (var locale in LocalizationManager.Locales)
        {
            // English goes through the loop too, which catches empty texts in it. For a key that
            // English lacks, the plural ending is cut off and the rest looked for: "coins.few"
            // would pass if some English key began with "coins", while "coinz.few" would be
            // reported.
            var sheet = Sheet(locale.Code);
            faults.AddRange(english.Keys.Where(k => !sheet.ContainsKey(k) || sheet[k].Length == 0).Select(k => $"{locale.Code}: no text for \"{k}\""));
            // A language may have plural forms that English does not need; any other key is a typo.
            faults.AddRange(sheet.Keys.Where(k => !english.ContainsKey(k) && !PluralForms.Any(p => k.EndsWith(p, StringComparison.Ordinal) && english.Keys.Any(e => e.StartsWith(k[..k.LastIndexOf('.')], StringComparison.Ordinal))))
                .Select(k => $"{locale.Code}: \"{k}\" is not a text of the game"));
            // Catches both a sheet without a font entry and one that names a face missing from
            // GameFonts.
            if (!sheet.TryGetValue(LocalizationManager.FontKey, out var font) || !fonts.Contains(font)) faults.Add($"{locale.Code}: its font \"{font}\" is not one of the game's");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Each_language_is_drawn_in_its_own_body_and_heading_faces_which_have_every_letter_of_its_texts()
    {
        using var host = new TestHost();
        // Built before a language is selected, so that the fonts asked for in the loop come from
        // the game's own lists.
        var manager = GameFonts.BuildManager();
        var faults = new List<string>();
        var faces = new HashSet<string>();
        foreach (var locale in LocalizationManager.Locales)
        {
            LocalizationManager.SelectedLocale = locale;
            var font = LocalizationFontsManager.GetFont()!;
            // The name in the sheet has to come back from the plain font and the rich font, and
            // the default plain font must be the very same object.
            Assert.Equal(Sheet(locale.Code)[LocalizationManager.FontKey], font.name);
            Assert.Equal(font.name, LocalizationFontsManager.GetRichFont()!.name);
            Assert.Same(font, Font.GetDefault(FontKind.Plain));
            Assert.False(font.isBuiltIn, $"{font.name} has no installed faces");
            faces.Add(font.name);
            // Each character used in the sheet's texts, once. White space needs no glyph, and the
            // font's name is a setting rather than a text.
            var letters = Sheet(locale.Code).Where(e => e.Key != LocalizationManager.FontKey)
                .SelectMany(e => e.Value).Where(c => !char.IsWhiteSpace(c)).ToHashSet();
            // The regular face draws the body and the bold one the headings, so a letter missing
            // from either is a fault of its own.
            foreach (var bold in new[] { false, true })
            {
                var missing = letters.Where(c => !Draws(font, c, bold)).ToList();
                if (missing.Count > 0) faults.Add($"{locale.Code}: the {(bold ? "heading" : "body")} face of {font.name} has no {string.Concat(missing)}");
            }
        }
        // As many different names as languages means that no two languages share a font.
        Assert.Equal(LocalizationManager.Locales.Count, faces.Count);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Nothing else in the test refers to the manager after it is built, so without this the
        // collector could take it while the loop still relies on it.
        GC.KeepAlive(manager);
    }

    /// <summary>Letters and digits in the language's own faces; a sign (an arrow, say) may come from the stand-in face.</summary>
    static bool Draws(Font font, char c, bool bold) => char.IsLetterOrDigit(c) ? font.HasCharacter(c, bold) : font.DrawsCharacter(c, bold);

    /// <summary>
    /// The German sheet names a font that neither list holds, or gives no usable name; the outcome
    /// must be the same.
    /// </summary>
    [Theory]
    [InlineData("""{"font":"Nowhere","hello":"Hallo"}""")]
    [InlineData("""{"hello":"Hallo"}""")]
    [InlineData("""{"font":"","hello":"Hallo"}""")]
    public void A_sheet_naming_no_font_of_the_lists_or_none_falls_back_to_the_first_font_of_each_list(string german)
    {
        using var host = new TestHost();
        var root = TempFolders.NewPath("fonts");
        Directory.CreateDirectory(Path.Combine(root, "localization"));
        // Kept outside the try, so that the finally block has the old root however far the test
        // gets.
        var previous = ContentFiles.Root;
        try
        {
            File.WriteAllText(Path.Combine(root, "localization", "languages.json"), """[{"code":"en","name":"English"},{"code":"de","name":"Deutsch"}]""");
            // English names the second font, so the later fall back to "First" is a real change
            // and not the font that was there from the start.
            File.WriteAllText(Path.Combine(root, "localization", "en.json"), """{"font":"Second","hello":"Hello"}""");
            File.WriteAllText(Path.Combine(root, "localization", "de.json"), german);
            // The root moves before the language is set, so that both languages are read from the
            // temporary folder.
            ContentFiles.Root = root;
            LocalizationManager.CurrentLanguage = "en";
            Font Named(string name, FontKind kind) => Font.BuiltIn(kind, name);
            var manager = LocalizationFontsManager.Create([Named("First", FontKind.Plain), Named("Second", FontKind.Plain)], [Named("First", FontKind.Rich), Named("Second", FontKind.Rich)]);
            Assert.Equal(("Second", "Second"), (LocalizationFontsManager.GetFont()!.name, LocalizationFontsManager.GetRichFont()!.name));

            // Only the language changes here and the manager is not created again, so it has to
            // follow the switch by itself.
            LocalizationManager.CurrentLanguage = "de";

            Assert.Equal(("First", "First"), (LocalizationFontsManager.GetFont()!.name, LocalizationFontsManager.GetRichFont()!.name));
            // The defaults must be the objects at the head of the manager's lists, not just fonts
            // of the same name.
            Assert.Same(manager.m_fonts[0], Font.GetDefault(FontKind.Plain));
            Assert.Same(manager.m_richFonts[0], Font.GetDefault(FontKind.Rich));
        }
        finally
        {
            // The root is static and outlives the test, so it goes back even when an assertion
            // throws, and before the folder it pointed at is deleted.
            ContentFiles.Root = previous;
            TempFolders.Delete(root);
        }
    }

    /// <summary>
    /// The German texts speak to the player as "du" throughout: no formal "Sie" (outside a sentence's
    /// start, where it is "it" or "she") and no formal "Ihr…", "Ihnen".
    /// </summary>
    [Fact]
    public void The_german_texts_say_du_to_the_player_throughout()
    {
        // "Sie" is let through at the start of a text or after one of . ! ? : and a white space,
        // so "Fertig. Sie trocknet" passes and "Malen Sie" is found. The second group has no such
        // exception: "Ihr" is found even as the first word. Case counts, so "sie" and "ihr" pass.
        var formal = new System.Text.RegularExpressions.Regex(@"(?<![.!?:]\s|^)\bSie\b|\b(Ihnen|Ihr|Ihre|Ihren|Ihrem|Ihrer|Ihres)\b");
        var found = Sheet("de").Where(e => formal.IsMatch(e.Value)).Select(e => $"{e.Key}: {e.Value}").ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// xUnit asks for these rows outside the test body, where no game is running; Sheet needs only
    /// the file.
    /// </summary>
    public static TheoryData<string> Languages() => new(Sheet("en").Count > 0 ? ["en", "ru", "de", "es"] : []);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_that_the_menu_the_tutorial_and_the_galleries_ask_for_is_in_the_sheet_of_the_language(string language)
    {
        var unfound = new List<string>();
        foreach (var scene in new[] { "Menu", "Tutorial", "Lev_1", "Lev_2", "Lev_3", "Lev_4", "Lev_5" })
        {
            using var game = new GameDriver(scene, language: language);
            GameDriver.TutorialDone();
            game.WaitForScene(scene);
            game.Step(5);
            Assert.Equal(language, LocalizationManager.CurrentLanguageCode);
            // Holds the keys that were asked for and not found, so the test covers what the scene
            // requests while it loads and in the few frames after, not panels that fill later. The
            // scene's name goes in front to show where a key was wanted.
            unfound.AddRange(LocalText.UnfoundKeys.Select(k => $"{scene}: {k.Language} has no \"{k.Key}\""));
        }
        Assert.True(unfound.Count == 0, string.Join("\n", unfound.Distinct()));
    }

    /// <summary>The menu of a returning player in the device's <paramref name="language"/>, at the default window size.</summary>
    static GameDriver Menu(string language = "en-US")
    {
        // The language may be a full tag such as "ru-RU" or a bare code such as "de"; the tests
        // expect the sheet of that language in both cases. The caller disposes the driver.
        var game = new GameDriver(prepare: GameDriver.TutorialDone, width: 1280, height: 720, language: language);
        game.WaitForScene(GameScenes.Menu);
        game.Step(2);
        return game;
    }

    /// <summary>The menu's screen and the overlays that stay over every scene.</summary>
    static GameObject[] MenuCanvases() =>
        new[] { "Menu Screen", "Services Overlay", "Advert", "Loading" }.Select(n => GameObject.Find(n)).OfType<GameObject>()
            .Append(NotificationsService.Instance!.gameObject).ToArray();

    /// <summary>
    /// Looked up at each read, because the menu and its list are built again when the player comes
    /// back from a gallery.
    /// </summary>
    static Dropdown LanguageList => GameDriver.Find("Settings Panel", "Language List").GetComponent<Dropdown>()!;

    /// <summary>Chooses a language in the settings' list, as the player does, and closes the settings.</summary>
    static void Choose(GameDriver game, string code)
    {
        game.Press("Button_Settings");
        // The list shows names and not codes, so the code is turned into the language's name and
        // the name into the index of its option. A code that no sheet has throws here.
        var name = LocalizationManager.Locales.First(l => l.Code == code).Name;
        LanguageList.value = LanguageList.options.FindIndex(o => o.text == name);
        game.Step(2);
        game.Press("Settings Panel", "Button_Done");
        game.Step(30);
    }

    [Fact]
    public void The_settings_list_offers_the_languages_of_the_sheets_with_the_current_one_chosen_and_a_choice_holds_when_the_menu_comes_back()
    {
        using var game = Menu("ru-RU");
        game.Press("Button_Settings");
        Assert.Equal(["English", "Русский", "Deutsch", "Español"], LanguageList.options.Select(o => o.text));
        // Nothing has been chosen yet, so index 1, Russian, can only come from the device's
        // language.
        Assert.Equal(1, LanguageList.value);
        game.Press("Settings Panel", "Button_Done");

        // The choice differs from the device's language on purpose: once the menu is built again,
        // index 3 shows that the choice was kept, where 1 would mean the device had won.
        Choose(game, "es");
        Assert.Equal("es", LocalizationManager.CurrentLanguageCode);
        Assert.Equal("Ajustes", GameDriver.Find("Button_Settings").GetComponentInChildren<Text>()!.text);

        // Leaving a gallery builds the menu again: it keeps the player's language, not the device's.
        LevelsManager.ToTitle();
        game.WaitForScene(GameScenes.Menu);
        game.Step(5);
        Assert.Equal("es", LocalizationManager.CurrentLanguageCode);
        game.Press("Button_Settings");
        Assert.Equal(3, LanguageList.value);
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("de")]
    [InlineData("es")]
    public void Choosing_a_language_fills_every_label_of_the_menu_and_its_panels_again_in_it_and_in_its_fonts(string code)
    {
        using var game = Menu();
        var english = Sheet("en");
        var sheet = Sheet(code);
        // The English texts that read otherwise in the chosen language.
        var stale = english.Where(e => e.Key != LocalizationManager.FontKey && sheet.TryGetValue(e.Key, out var t) && t != e.Value)
            .Select(e => e.Value).ToHashSet();

        Choose(game, code);

        // The panels hidden now as well as what is shown; the level list fills its buttons when it opens.
        var labels = MenuCanvases().SelectMany(c => c.GetComponentsInChildren<Text>(true)).ToList();
        // The buttons in this list get their captions when it opens, so those still hidden after
        // that are excused below.
        var list = MenuController.Instance!.levelsParent!.transform;
        game.Press("Button_Play");
        // The labels were gathered before Play was pressed, but their text is read now, with the
        // list open. A label fails if it still holds a stale English text, unless it is a hidden
        // one inside the level list; a hidden label anywhere else does fail.
        var left = labels.Where(l => stale.Contains(l.text) && (l.gameObject.activeInHierarchy || !l.transform.IsChildOf(list)))
            .Select(l => $"\"{l.text}\" ({l.name} in {l.transform.parent?.name})").ToList();
        Assert.True(left.Count == 0, "still in English: " + string.Join(", ", left));
        var font = LocalizationFontsManager.GetFont()!;
        // Ties the manager's font to the sheet first, so that comparing the labels with it also
        // compares them with the sheet.
        Assert.Equal(sheet[LocalizationManager.FontKey], font.name);
        // Only the game's name keeps its own script.
        Assert.All(labels.Where(l => l.text.Length > 0 && l.text != GameInfo.Title), l => Assert.Equal(font.name, l.font.name));
    }

    /// <summary>Every shown button whose caption runs into an icon or badge drawn on it.</summary>
    static IEnumerable<string> CaptionsOverIcons()
    {
        foreach (var button in MenuCanvases().SelectMany(c => c.GetComponentsInChildren<Button>()))
        {
            if (!Atelier.Game.Tests.Scenes.ScreenLayout.Shown(button.gameObject)) continue;
            foreach (var caption in button.GetComponentsInChildren<Text>())
            {
                if (caption.text.Length == 0 || !Atelier.Game.Tests.Scenes.ScreenLayout.Shown(caption.gameObject)) continue;
                var text = Atelier.Game.Tests.Scenes.ScreenLayout.TextRect(caption);
                foreach (var icon in button.GetComponentsInChildren<Image>())
                {
                    // The button's own image is the background its caption lies on, so it is left
                    // out, as are images that are switched off or not shown.
                    if (icon.gameObject == button.gameObject || !icon.enabled || !Atelier.Game.Tests.Scenes.ScreenLayout.Shown(icon.gameObject)) continue;
                    var r = Atelier.Game.Tests.Scenes.ScreenLayout.WorldRect(icon.transform);
                    // Two boxes overlap when each begins before the other ends, on both axes. Half
                    // a unit of slack lets edges touch: beside an icon that begins at x = 100, a
                    // caption ending at 100.4 passes, and one ending at 101 is reported if their
                    // heights overlap too.
                    if (text.xMin < r.xMax - 0.5f && r.xMin < text.xMax - 0.5f && text.yMin < r.yMax - 0.5f && r.yMin < text.yMax - 0.5f)
                        yield return $"\"{caption.text}\" runs into {icon.name} on {button.name}";
                }
            }
        }
    }

    /// <summary>
    /// Written out by hand, as in Languages, so a new language has to be added to both to be
    /// tested.
    /// </summary>
    public static TheoryData<string> AllLanguages() => new(["en", "ru", "de", "es"]);

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void No_label_of_the_menu_or_its_panels_leaves_its_box_at_the_default_window_size(string code)
    {
        using var game = Menu(code);
        Assert.Equal(code, LocalizationManager.CurrentLanguageCode);
        var faults = new List<string>();
        void Check(string state)
        {
            // Gives the panel just opened time to settle; the canvases are then brought up to
            // date, so that the boxes measured are those of the present captions.
            game.Step(30);
            Canvas.ForceUpdateCanvases();
            // A fault that lasts through several states is kept once, under the first: when "menu:
            // X" is in the list, X seen again in the settings matches its ending and is skipped.
            foreach (var fault in Atelier.Game.Tests.Scenes.ScreenLayout.TextFaults(false, MenuCanvases()).Concat(CaptionsOverIcons()))
                if (!faults.Any(f => f.EndsWith(": " + fault, StringComparison.Ordinal))) faults.Add(state + ": " + fault);
        }
        // The tour goes through the real buttons, and the settings, the custom game and the level
        // list are closed again before the next button of the menu is pressed.
        Check("menu");
        game.Press("Button_Settings");
        Check("settings");
        game.Press("Settings Panel", "Button_Done");
        game.Press("Button_CustomGame");
        Check("custom game");
        // Every choice of the custom game's pickers, in turn.
        foreach (var row in new[] { "Mode", "Location", "Spent", "Trends" })
        {
            var picker = GameDriver.Find("Custom Game Window", row).GetComponent<CustomLevelParam>()!;
            // The bound is inclusive because maxValue is itself a choice: with a maxValue of 2,
            // Next is pressed three times. The check comes after the press, so its label carries
            // the index just reached.
            for (var i = 0; i <= picker.maxValue; i++)
            {
                game.Press("Custom Game Window", row, "Button_Next");
                Check($"custom game, {row} {picker.index}");
            }
        }
        game.Press("Custom Game Window", "Button_Close");
        game.Press("Button_Play");
        Check("galleries");
        game.Press("Level List", "Button_Back");
        game.Press("Button_NewGame");
        Check("new game");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
