using System.Globalization;
using System.Text.Json;
using Atelier.Engine.Content;

namespace Atelier.Engine.Localization;

/// <summary>A language of the game: its code (the sheet's file name) and its name in that language.</summary>
public sealed record Locale(string Code, string Name);

/// <summary>
/// The texts of the interface in the current language. Each language has one sheet,
/// "content/localization/&lt;code&gt;.json": a flat object of key → text, with the key "font" naming
/// the font that draws the language. The languages and their order come from
/// "content/localization/languages.json". English is the fallback language.
/// </summary>
/// <remarks>
/// A sheet that cannot be read is reported and its language left out, so the others keep working.
/// A missing key reads as an empty text; the game decides what to show instead.
/// </remarks>
public static class LocalizationManager
{
    public const string Folder = "localization";
    public const string LanguagesFile = "localization/languages.json";
    public const string FallbackCode = "en";

    /// <summary>The sheet key that names the font of a language.</summary>
    public const string FontKey = "font";

    static List<Locale> _locales = new();
    static Dictionary<string, Dictionary<string, string>> _sheets = new(StringComparer.OrdinalIgnoreCase);
    static Locale? _selected;
    static bool _loaded;
    static int _loadedVersion = -1;

    /// <summary>Raised after the current language changed (not when it is set to the language it already is).</summary>
    public static event Action? LocalizationChanged;

    /// <summary>The languages whose sheets could be read, in the order of languages.json.</summary>
    public static IReadOnlyList<Locale> Locales
    {
        get
        {
            EnsureLoaded();
            return _locales;
        }
    }

    /// <summary>The names of the languages, in order, as a language choice list shows them.</summary>
    public static IReadOnlyList<string> GetLanguageNames() => Locales.Select(l => l.Name).ToList();

    /// <summary>The current language; on a host start, the device's language (English when there is no sheet for it).</summary>
    public static Locale SelectedLocale
    {
        get
        {
            EnsureLoaded();
            return _selected ?? new Locale(FallbackCode, "English");
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureLoaded();
            if (!_locales.Contains(value)) throw new ArgumentException($"'{value.Code}' is not one of the game's languages", nameof(value));
            Select(value);
        }
    }

    /// <summary>
    /// The name of the current language. Setting it accepts a code ("ru"), a name ("Русский"), a
    /// culture name ("ru-RU", "ru_RU") or an English language name ("Russian"); anything else
    /// selects English.
    /// </summary>
    public static string CurrentLanguage
    {
        get => SelectedLocale.Name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureLoaded();
            if (FindLocale(value) is { } found) Select(found);
            else if (Fallback() is { } fallback) Select(fallback);
        }
    }

    public static string CurrentLanguageCode => SelectedLocale.Code;

    /// <summary>The text of <paramref name="key"/> in the current language, or "" when the sheet has none.</summary>
    public static string GetLocalizedString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _selected is not null && _sheets.TryGetValue(_selected.Code, out var sheet) && sheet.TryGetValue(key, out var text)
            ? text
            : "";
    }

    /// <summary>
    /// The text of <paramref name="key"/> (<paramref name="fallback"/> when the sheet has none) with
    /// <paramref name="args"/> put into its places. A text that a hand-edited sheet spoilt (a place
    /// past the arguments, a brace left open) gives the fallback with the arguments instead, and is
    /// named in the log once: a sheet never takes a screen down.
    /// </summary>
    public static string Format(IFormatProvider culture, string key, string fallback, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(fallback);
        var text = GetLocalizedString(key);
        if (text.Length > 0)
        {
            try
            {
                return string.Format(culture, text, args);
            }
            catch (FormatException)
            {
                if (SpoiltReported.Add(key))
                    Log.Warning($"Localization: the text of \"{key}\" in {CurrentLanguageCode} does not take its {args.Length} value(s) in {{0}}… places; the built-in text is used.");
            }
        }
        return string.Format(culture, fallback, args);
    }

    static readonly HashSet<string> SpoiltReported = new(StringComparer.Ordinal);

    /// <summary>
    /// The text of <paramref name="key"/> in the plural form that the current language uses for
    /// <paramref name="count"/>: the sheet's "key.one", "key.few", "key.many" or "key.other" (see
    /// <see cref="PluralCategory"/>), else "key.other", else "key" itself; "" when the sheet has none.
    /// </summary>
    public static string GetPluralString(string key, long count)
    {
        ArgumentNullException.ThrowIfNull(key);
        var form = GetLocalizedString(key + "." + PluralCategory(CurrentLanguageCode, count));
        if (form.Length == 0) form = GetLocalizedString(key + ".other");
        return form.Length == 0 ? GetLocalizedString(key) : form;
    }

    /// <summary>
    /// The plural category of a whole number in a language, as the common locale data names them:
    /// East Slavic languages say "one" (1, 21, 101 …, not 11), "few" (2–4, 22–24 …, not 12–14) and
    /// "many" (the rest); Japanese, Chinese, Korean and the like have only "other"; every other
    /// language here says "one" for 1 and "other" for the rest.
    /// </summary>
    public static string PluralCategory(string languageCode, long count)
    {
        ArgumentNullException.ThrowIfNull(languageCode);
        var language = languageCode.Split('-', '_')[0].ToLowerInvariant();
        var n = Math.Abs(count);
        switch (language)
        {
            case "ru" or "uk" or "be":
                var units = n % 10;
                var tens = n % 100;
                if (units == 1 && tens != 11) return "one";
                if (units is >= 2 and <= 4 && tens is < 12 or > 14) return "few";
                return "many";
            case "ja" or "zh" or "ko" or "th" or "vi" or "id":
                return "other";
            default:
                return n == 1 ? "one" : "other";
        }
    }

    /// <summary>The language a device language names ("ru-RU" → Russian); English when the game has none for it.</summary>
    public static Locale LocaleForSystemLanguage(string systemLanguage)
    {
        ArgumentNullException.ThrowIfNull(systemLanguage);
        EnsureLoaded();
        return FindLocale(systemLanguage) ?? Fallback() ?? new Locale(FallbackCode, "English");
    }

    /// <summary>The game's language that <paramref name="language"/> names in any of the accepted forms, or null.</summary>
    public static Locale? FindLocale(string language)
    {
        ArgumentNullException.ThrowIfNull(language);
        EnsureLoaded();
        var text = language.Trim();
        if (text.Length == 0) return null;
        var byName = _locales.FirstOrDefault(l => l.Code.Equals(text, StringComparison.OrdinalIgnoreCase))
                     ?? _locales.FirstOrDefault(l => l.Name.Equals(text, StringComparison.OrdinalIgnoreCase));
        if (byName is not null) return byName;

        // "ru-RU", "ru_RU.UTF-8", "pt-BR": the language part decides.
        var part = text.Split('-', '_', '.', '@')[0];
        var byPart = _locales.FirstOrDefault(l => l.Code.Equals(part, StringComparison.OrdinalIgnoreCase));
        if (byPart is not null) return byPart;

        // "Russian", "English": the English name of a language, as device language lists call them.
        return _locales.FirstOrDefault(l => EnglishName(l.Code)?.Equals(text, StringComparison.OrdinalIgnoreCase) == true);
    }

    /// <summary>Reads languages.json and every sheet again; the current language is kept when it is still there.</summary>
    public static void Reload()
    {
        var keep = _selected?.Code;
        _locales = new List<Locale>();
        _sheets = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        _loaded = true;
        _loadedVersion = ContentFiles.Version;
        SpoiltReported.Clear();

        foreach (var locale in ReadLanguageList())
        {
            var sheet = ReadSheet(locale.Code);
            if (sheet is null) continue;
            _locales.Add(locale);
            _sheets[locale.Code] = sheet;
        }
        _selected = (keep is null ? null : _locales.FirstOrDefault(l => l.Code == keep))
                    ?? FindLocale(Application.systemLanguage)
                    ?? Fallback();
    }

    static void Select(Locale locale)
    {
        if (_selected == locale) return;
        _selected = locale;
        LocalizationChanged?.Invoke();
    }

    static Locale? Fallback() =>
        _locales.FirstOrDefault(l => l.Code.Equals(FallbackCode, StringComparison.OrdinalIgnoreCase)) ?? _locales.FirstOrDefault();

    static void EnsureLoaded()
    {
        if (!_loaded || _loadedVersion != ContentFiles.Version) Reload();
    }

    static List<Locale> ReadLanguageList()
    {
        var list = new List<Locale>();
        var file = ContentJson.Read(LanguagesFile);
        if (!file.Ok)
        {
            Log.Warning($"Localization: {file.Error}; only English is offered.");
            list.Add(new Locale(FallbackCode, "English"));
            return list;
        }
        var errors = new ContentErrors(LanguagesFile);
        foreach (var entry in ContentJson.Entries(errors, file.Value, nameField: "code"))
        {
            var code = entry.GetString("code");
            var name = entry.GetString("name");
            if (code.Length == 0 || name.Length == 0) continue;
            if (!IsPlainCode(code))
                entry.Report("code", $"\"{code}\" is not a language code (letters, digits and '-' only)");
            else if (list.Any(l => l.Code.Equals(code, StringComparison.OrdinalIgnoreCase)))
                entry.Report("code", $"\"{code}\" is listed twice; the first entry is used");
            else
                list.Add(new Locale(code, name));
        }
        errors.LogWarnings();
        if (list.Count == 0)
        {
            Log.Warning($"Localization: {LanguagesFile} lists no usable language; only English is offered.");
            list.Add(new Locale(FallbackCode, "English"));
        }
        return list;
    }

    static Dictionary<string, string>? ReadSheet(string code)
    {
        var path = $"{Folder}/{code}.json";
        var file = ContentJson.Read(path);
        if (!file.Ok)
        {
            Log.Warning($"Localization: {file.Error}; the language \"{code}\" is left out.");
            return null;
        }
        if (file.Value.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Localization: {path}: expected an object of key → text, found {ContentJson.Describe(file.Value)}; the language \"{code}\" is left out.");
            return null;
        }
        var sheet = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in file.Value.EnumerateObject())
        {
            if (entry.Value.ValueKind == JsonValueKind.String) sheet[entry.Name] = entry.Value.GetString()!;
            else Log.Warning($"Localization: {path}: entry \"{entry.Name}\": expected a text, found {ContentJson.Describe(entry.Value)}; the key reads as empty.");
        }
        if (!sheet.ContainsKey(FontKey))
            Log.Warning($"Localization: {path} has no \"{FontKey}\" entry; labels use the default font in this language.");
        return sheet;
    }

    static bool IsPlainCode(string code) => code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    static string? EnglishName(string code)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(code);
            return culture.TwoLetterISOLanguageName == "iv" ? null : culture.EnglishName;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        // Listeners of the last host's objects are dropped; the next read loads the sheets afresh and
        // takes the device's language.
        LocalizationChanged = null;
        _loaded = false;
        _selected = null;
        _locales = new List<Locale>();
        _sheets = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
    }
}
