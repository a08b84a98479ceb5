/*
 * Checks how texts are found by language: which sheets are listed, how a device language picks
 * one, what stands in for a missing or spoilt text, and how plurals are chosen.
 * LocalizationManager is static, so tests that depend on sheets or the current language open a
 * TestHost first. Those that need sheets of their own then put a TempContent over the shipped
 * ones. Faults in sheets do not throw; tests find them as warnings in Log.Lines.
 */
using Atelier.Engine.Localization;
using Atelier.Engine.Tests.Content;

namespace Atelier.Engine.Tests.Localization;

public sealed class LocalizationManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// test set its own.
    /// </summary>
    readonly string _deviceLanguage = Application.systemLanguage;

    /// <summary>
    /// A host takes its first language from this static, so a fixed value makes the tests
    /// independent of the machine they run on.
    /// </summary>
    public LocalizationManagerTests() => Application.systemLanguage = "en-US";

    public void Dispose() => Application.systemLanguage = _deviceLanguage;

    [Fact]
    public void The_shipped_sheets_list_english_russian_german_and_spanish_each_with_a_font()
    {
        using var host = new TestHost();

        // The order counts as well: another test takes Locales[1] to be Russian.
        Assert.Equal([new Locale("en", "English"), new Locale("ru", "Русский"), new Locale("de", "Deutsch"), new Locale("es", "Español")], LocalizationManager.Locales);
        Assert.Equal(["English", "Русский", "Deutsch", "Español"], LocalizationManager.GetLanguageNames());
        foreach (var locale in LocalizationManager.Locales)
        {
            LocalizationManager.SelectedLocale = locale;
            // A missing key reads as empty text, so a non-empty result shows that the sheet has
            // the entry.
            Assert.NotEqual("", LocalizationManager.GetLocalizedString(LocalizationManager.FontKey));
        }
        // Fails on any warning or error, so a fault in a shipped sheet shows up here even when its
        // language still loads.
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    // A hand-edited sheet once took the album (and every other screen that puts numbers into a
    // text) down with a FormatException: a place past the values given, or a brace left open.
    [Theory]
    [InlineData("day {0} of the season", "day 4 of the season")]
    [InlineData("{0}. Tag", "4. Tag")]
    [InlineData("day {1}", "day 4")]
    [InlineData("day {0", "day 4")]
    [InlineData("day {{0}}", "day {0}")]
    [InlineData("", "day 4")]
    public void A_text_the_sheet_spoilt_gives_the_built_in_text_with_the_values(string sheetText, string shown)
    {
        using var host = new TestHost();
        // Serializing the sheet, instead of writing it as a literal, lets each case's text go in
        // with correct JSON escaping.
        using var content = new TempContent()
            .With(LocalizationManager.LanguagesFile, """[{ "code": "en", "name": "English" }]""")
            .With("localization/en.json", System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["font"] = "Sans", ["album.day"] = sheetText }));

        // With the single value 4, "day {1}" asks for a second value and "day {0" is left open, so
        // both fall back to the built-in "day {0}". A doubled brace is a valid escape and prints
        // "day {0}" literally.
        Assert.Equal(shown, LocalizationManager.Format(System.Globalization.CultureInfo.InvariantCulture, "album.day", "day {0}", 4));
        // The repeated call must give the same text without a second warning; the count below
        // expects one for both calls.
        Assert.Equal(shown, LocalizationManager.Format(System.Globalization.CultureInfo.InvariantCulture, "album.day", "day {0}", 4));
        // An empty text also gives the built-in one, but counts as absent and not as spoilt, so it
        // logs nothing.
        var spoilt = sheetText is "day {1}" or "day {0";
        Assert.Equal(spoilt ? 1 : 0, Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("\"album.day\" in en does not take its 1 value(s)")));
    }

    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("ru_RU.UTF-8", "ru")]
    [InlineData("Russian", "ru")]
    [InlineData("Русский", "ru")]
    [InlineData("en-GB", "en")]
    [InlineData("de-DE", "de")]
    [InlineData("es_MX.UTF-8", "es")]
    [InlineData("fr-FR", "en")]
    [InlineData("", "en")]
    public void A_device_language_maps_to_its_sheet_or_to_english(string device, string code)
    {
        using var host = new TestHost();
        // Accepts tags with a region, Unix locale names with an encoding, and language names in
        // English or in the language itself. French has no shipped sheet, so it ends at English,
        // as an empty setting does.
        Assert.Equal(code, LocalizationManager.LocaleForSystemLanguage(device).Code);
    }

    [Fact]
    public void A_host_starts_in_the_device_language()
    {
        // Has to come before the host is made, because the host reads it at its start; it replaces
        // the "en-US" from the constructor.
        Application.systemLanguage = "ru-RU";
        using var host = new TestHost();

        Assert.Equal("Русский", LocalizationManager.CurrentLanguage);
        Assert.Equal("Отмена", LocalizationManager.GetLocalizedString("engine.cancel"));
    }

    [Fact]
    public void A_missing_key_reads_as_empty_text()
    {
        using var host = new TestHost();
        // Shows that the sheet is loaded, so the empty text on the next line is due to the key
        // alone.
        Assert.Equal("Cancel", LocalizationManager.GetLocalizedString("engine.cancel"));
        Assert.Equal("", LocalizationManager.GetLocalizedString("gameui.no.such.key"));
    }

    [Fact]
    public void The_changed_event_fires_once_for_each_real_change_of_language()
    {
        using var host = new TestHost();
        var changes = new List<string>();
        // The listener records the current code when it is called, so the new language must
        // already be in place when the event fires.
        LocalizationManager.LocalizationChanged += () => changes.Add(LocalizationManager.CurrentLanguageCode);

        // Starting from English, this is the first change. The next two lines name Russian again,
        // by its name and by its locale, and raise nothing; "English" is the second change.
        LocalizationManager.CurrentLanguage = "ru";
        LocalizationManager.CurrentLanguage = "Русский";
        LocalizationManager.SelectedLocale = LocalizationManager.Locales[1];
        LocalizationManager.CurrentLanguage = "English";
        LocalizationManager.CurrentLanguage = "klingon"; // not a language of the game: English, already current

        Assert.Equal(["ru", "en"], changes);
        // SelectedLocale throws for a locale that is not listed, whereas CurrentLanguage falls
        // back to English for an unknown name.
        Assert.Throws<ArgumentException>(() => LocalizationManager.SelectedLocale = new Locale("xx", "Nowhere"));
    }

    [Fact]
    public void Listeners_of_an_earlier_host_are_not_called()
    {
        var calls = 0;
        // The first host lives only for this one statement, so its listener is added and the host
        // has ended before the second one starts.
        using (new TestHost()) LocalizationManager.LocalizationChanged += () => calls++;
        using var host = new TestHost();
        // A real change from English, which would call the old listener if it were still attached.
        LocalizationManager.CurrentLanguage = "ru";
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_broken_or_missing_sheet_is_reported_and_leaves_the_other_languages_working()
    {
        using var host = new TestHost();
        // Each sheet has a different fault: "count" in English is a number, the Russian JSON is
        // cut off, the German file does not exist and the French one has no font.
        using var content = new TempContent()
            .With("localization/languages.json", """[{"code":"en","name":"English"},{"code":"ru","name":"Русский"},{"code":"de","name":"Deutsch"},{"code":"fr","name":"Français"}]""")
            .With("localization/en.json", """{"font":"Sans","hello":"Hello","count":3}""")
            .With("localization/ru.json", """{"font":"Sans","hello":"Привет" """)
            .With("localization/fr.json", """{"hello":"Bonjour"}""");

        // A sheet that cannot be read takes its language off the list; a missing font only earns a
        // warning, so French stays.
        Assert.Equal(["en", "fr"], LocalizationManager.Locales.Select(l => l.Code));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("localization/ru.json: not valid JSON"));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'localization/de.json' is missing"));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("localization/en.json: entry \"count\""));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("localization/fr.json has no \"font\""));

        LocalizationManager.CurrentLanguage = "ru-RU"; // its sheet is broken: English
        Assert.Equal("Hello", LocalizationManager.GetLocalizedString("hello"));
        // Only the entry that is not a string is dropped; "hello" from the same sheet still works.
        Assert.Equal("", LocalizationManager.GetLocalizedString("count"));
        LocalizationManager.CurrentLanguage = "fr";
        Assert.Equal("Bonjour", LocalizationManager.GetLocalizedString("hello"));
        Assert.Equal("", LocalizationManager.GetLocalizedString(LocalizationManager.FontKey));
    }

    [Fact]
    public void Language_codes_that_would_name_another_path_are_refused()
    {
        using var host = new TestHost();
        using var content = new TempContent()
            .With("localization/languages.json", """[{"code":"en","name":"English"},{"code":"../../secret","name":"Secret"}]""")
            .With("localization/en.json", """{"font":"Sans"}""");

        // The code becomes part of the sheet's file name, so one with "../" would lead out of the
        // localization folder. The bad entry is skipped and the rest of the list is kept.
        Assert.Equal(["en"], LocalizationManager.Locales.Select(l => l.Code));
        // Entries are numbered from zero, so #1 is the second one.
        Assert.Contains(Log.Lines, l => l.Text.Contains("languages.json: entry #1 (\"../../secret\"): field \"code\""));
    }

    /// <summary>
    /// Russian goes by the last digit: 1 is "one", 2 to 4 are "few", the rest "many". Endings 11 to
    /// 14 are checked first and give "many", so 21 is "one" but 111 is "many". English has "one"
    /// for 1 alone, and Japanese does not tell counts apart. No host is needed, as the category
    /// depends on the arguments only.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "one")]
    [InlineData("en", 0, "other")]
    [InlineData("en", 2, "other")]
    [InlineData("en", 21, "other")]
    [InlineData("ru", 1, "one")]
    [InlineData("ru", 21, "one")]
    [InlineData("ru", 101, "one")]
    [InlineData("ru", 11, "many")]
    [InlineData("ru", 111, "many")]
    [InlineData("ru", 2, "few")]
    [InlineData("ru", 4, "few")]
    [InlineData("ru", 22, "few")]
    [InlineData("ru", 12, "many")]
    [InlineData("ru", 14, "many")]
    [InlineData("ru", 5, "many")]
    [InlineData("ru", 0, "many")]
    [InlineData("ru-RU", 3, "few")]
    [InlineData("ja", 1, "other")]
    public void A_count_takes_the_plural_category_of_its_language(string language, long count, string category)
    {
        Assert.Equal(category, LocalizationManager.PluralCategory(language, count));
    }

    [Fact]
    public void A_plural_text_takes_its_form_then_the_other_form_then_the_plain_key()
    {
        using var host = new TestHost();
        using var content = new TempContent()
            .With("localization/languages.json", """[{"code":"en","name":"English"},{"code":"ru","name":"Русский"}]""")
            .With("localization/en.json", """{"font":"Sans","day.one":"day","day.other":"days","bare":"times"}""")
            .With("localization/ru.json", """{"font":"Sans","day.one":"день","day.few":"дня","day.many":"дней","bare.other":"раза"}""");

        Assert.Equal(["day", "days", "days"], new long[] { 1, 2, 11 }.Select(n => LocalizationManager.GetPluralString("day", n)));
        // The English sheet has neither "bare.one" nor "bare.other", so the lookup ends at the
        // plain key.
        Assert.Equal("times", LocalizationManager.GetPluralString("bare", 1));
        // With none of the three keys present the result is empty text, as for a plain lookup.
        Assert.Equal("", LocalizationManager.GetPluralString("missing", 1));
        LocalizationManager.CurrentLanguage = "ru";
        // The categories are one, few, many, one, many: 21 goes with 1, but 12 does not go with 2.
        Assert.Equal(["день", "дня", "дней", "день", "дней"], new long[] { 1, 3, 5, 21, 12 }.Select(n => LocalizationManager.GetPluralString("day", n)));
        // The category for 1 is "one", which this sheet lacks for "bare", so "bare.other" is used.
        Assert.Equal("раза", LocalizationManager.GetPluralString("bare", 1));
    }
}
