using Atelier.Game.Shell;
using System.Collections;
using System.Reflection;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Localization;
using Atelier.Game.Gallery;
using Atelier.Game.Progression;
using Atelier.Game.Scenes;
using Atelier.Game.Services;

namespace Atelier.Fuzz;

/// <summary>
/// A content file's reader: the input takes the place of one file in a copy of the shipped content
/// folder, and the game's own loader reads it from there. What the loader gives is walked whole: a
/// number that is not finite would reach the game's arithmetic, so it fails the target.
/// </summary>
public abstract class ContentTarget : FuzzTarget
{
    string _root = "";

    /// <summary>The file the input replaces, relative to the content folder.</summary>
    protected abstract string File { get; }

    public override void Prepare(string scratch)
    {
        Log.EchoToConsole = false;
        _root = Path.Combine(scratch, "content");
        Scratch.CopyFolder(ContentFiles.DefaultRoot, _root);
        ContentFiles.Root = _root;
    }

    public override void Run(byte[] input)
    {
        System.IO.File.WriteAllBytes(Path.Combine(_root, File), input);
        // A new root tells every cache of content that its files changed.
        ContentFiles.Root = _root;
        Walk(Read(), Reads, 0);
    }

    /// <summary>Reads the file as the game does and gives what the game keeps of it.</summary>
    protected abstract object? Read();

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds(SeedSources from)
    {
        yield return (Path.GetFileName(File), from.Content(File));
    }

    /// <summary>Every number in a value the reader made, however deep, is finite.</summary>
    protected static void Walk(object? value, string where, int depth)
    {
        if (value is null || depth > 6) return;
        switch (value)
        {
            case float f:
                CheckFinite(f, where);
                return;
            case double d:
                Check(double.IsFinite(d), $"{where} is {d}");
                return;
            case Color c:
                Check(float.IsFinite(c.r) && float.IsFinite(c.g) && float.IsFinite(c.b) && float.IsFinite(c.a), $"{where} is the colour {c}");
                return;
            case string or bool or Enum or int or long or DateTime or DateTimeOffset:
                return;
            case IEnumerable list:
                var i = 0;
                foreach (var item in list) Walk(item, $"{where}[{i++}]", depth + 1);
                return;
        }
        var type = value.GetType();
        if (type.IsPrimitive) return;
        if (type.IsGenericType && type.FullName!.StartsWith("System.ValueTuple", StringComparison.Ordinal))
        {
            foreach (var field in type.GetFields()) Walk(field.GetValue(value), $"{where}.{field.Name}", depth + 1);
            return;
        }
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0 || property.Name == "EqualityContract") continue;
            Walk(property.GetValue(value), $"{where}.{property.Name}", depth + 1);
        }
    }
}

public sealed class LevelsTarget : ContentTarget
{
    public override string Name => "levels";
    public override string Reads => "the level catalogue (levels.json)";
    protected override string File => LevelCatalogue.FileName;

    protected override object? Read()
    {
        var levels = LevelCatalogue.Load();
        Check(levels.Count > 0, "the catalogue gave no location at all");
        foreach (var level in levels)
        {
            Check(TimeManager.ClockMoves(level.dayDuration), $"{level.id}: the clock cannot move with a day of {level.dayDuration} s");
            Check(level.targetMin <= level.targetMax && level.priceMin <= level.priceMax && level.intervalMin <= level.intervalMax,
                $"{level.id}: a range runs backwards");
        }
        return levels;
    }
}

public sealed class ItemsTarget : ContentTarget
{
    public override string Name => "items";
    public override string Reads => "the item catalogue (items.json)";
    protected override string File => ItemCatalogue.FileName;

    protected override object? Read() => ItemCatalogue.Load();
}

public sealed class DailyTarget : ContentTarget
{
    public override string Name => "daily";
    public override string Reads => "the daily-present calendar (daily.json)";
    protected override string File => DailyCatalogue.FileName;

    protected override object? Read()
    {
        // The calendar names items of the shipped catalogue.
        var items = ItemCatalogue.Load().Select(i => i.id).ToHashSet(StringComparer.Ordinal);
        var data = DailyCatalogue.Load(items);
        Check(data.regular.Count <= DailyCatalogue.MaxPresents, "the regular track holds more presents than the calendar has days");
        return data;
    }
}

public sealed class PrizesTarget : ContentTarget
{
    public override string Name => "prizes";
    public override string Reads => "the win screen's prize cells (prizes.json)";
    protected override string File => PrizeRow.FileName;

    protected override object? Read()
    {
        var cells = LevelCatalogue.Load().Select(l => l.id).Append("default").Select(id => PrizeRow.Load(id, null)).ToList();
        foreach (var row in cells)
        {
            Check(row.Count >= PrizeRow.Cells, "a gallery's row has fewer cells than the win screen shows");
            Check(row.All(c => c.Item is not null || c.Coins > 0), "a cell holds neither an item nor coins");
        }
        return cells;
    }
}

public sealed class TutorialTarget : ContentTarget
{
    public override string Name => "tutorial";
    public override string Reads => "the tutorial's guides (tutorial.json)";
    protected override string File => TutorialContent.FileName;

    protected override object? Read()
    {
        var scene = TutorialContent.LoadSceneGuide();
        Check(scene.steps.Count > 0, "the tutorial scene's guide has no step");
        foreach (var step in scene.steps) Check(step.onCompleteDelay >= 0, $"a step waits {step.onCompleteDelay} s");
        return (scene, TutorialContent.LoadLevelGuide());
    }
}

/// <summary>The player's own settings file in the data folder, over the shipped one; every shipped setting is then read in each form.</summary>
public sealed class SettingsTarget : ContentTarget
{
    string _data = "";

    public override string Name => "settings";
    public override string Reads => "the player's settings file (settings.json in the data folder)";
    protected override string File => Settings.FileName;

    public override void Prepare(string scratch)
    {
        base.Prepare(scratch);
        _data = Path.Combine(scratch, "data");
        Directory.CreateDirectory(_data);
        Scratch.UseDataFolder(_data);
    }

    public override void Run(byte[] input)
    {
        System.IO.File.WriteAllBytes(Path.Combine(_data, Settings.FileName), input);
        Settings.Reload();
        Walk(Read(), Reads, 0);
    }

    protected override object? Read()
    {
        var shipped = ContentJson.Read(Settings.FileName);
        var keys = shipped.Ok ? shipped.Value.EnumerateObject().Select(p => p.Name).ToList() : [];
        foreach (var key in keys)
        {
            _ = Settings.GetString(key);
            _ = Settings.GetInt(key);
            _ = Settings.GetBool(key);
            CheckFinite(Settings.GetFloat(key), $"the setting \"{key}\"");
        }
        // The guarded store's key and table are the shipped ones whatever the player's file says.
        return Atelier.Game.Services.EncryptedPlayerPrefs.keys;
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds(SeedSources from)
    {
        yield return ("shipped.json", from.Content(Settings.FileName));
        yield return ("multisampling.json", """{ "graphics.multisampling": "off", "daily.debugControls": true }"""u8.ToArray());
    }
}

/// <summary>
/// A localization sheet (the English one, which every language falls back to) or the list of
/// languages: the input's first byte chooses which file it replaces. Every text is then looked up
/// and every plural form asked for, in the language the sheet is.
/// </summary>
public sealed class LocalizationTarget : ContentTarget
{
    string _rootFolder = "";

    public override string Name => "localization";
    public override string Reads => "a localization sheet or the list of languages (content/localization)";
    protected override string File => "localization/en.json";

    static readonly Atelier.Game.Album.AlbumRecord Record = new()
    {
        id = "a1", title = "Sunflowers", locationId = "level.paris", location = "Paris", day = 4, critic = true, price = 240,
        soldAt = new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc),
    };

    // The shipped English texts that take values, with as many values as they have places.
    readonly Dictionary<string, string> _shipped = new(StringComparer.Ordinal);
    readonly List<(string Key, object?[] Values)> _placed = new();

    public override void Prepare(string scratch)
    {
        base.Prepare(scratch);
        _rootFolder = Path.Combine(scratch, "content");
        var english = ContentJson.Read(File);
        if (!english.Ok) return;
        foreach (var entry in english.Value.EnumerateObject())
        {
            if (entry.Value.ValueKind != System.Text.Json.JsonValueKind.String) continue;
            var text = entry.Value.GetString()!;
            var places = System.Text.RegularExpressions.Regex.Matches(text, @"(?<!\{)\{(\d+)").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).Max();
            if (places < 0) continue;
            _shipped[entry.Name] = text;
            _placed.Add((entry.Name, Enumerable.Range(0, places + 1).Select(i => (object?)(i + 3)).ToArray()));
        }
    }

    public override void Run(byte[] input)
    {
        var (file, text) = input.Length > 0 && input[0] == (byte)'L'
            ? (LocalizationManager.LanguagesFile, input[1..])
            : (File, input);
        System.IO.File.WriteAllBytes(Path.Combine(_rootFolder, file), text);
        ContentFiles.Root = _rootFolder;
        try
        {
            Walk(Read(), Reads, 0);
        }
        finally
        {
            // The next input starts from the shipped files again.
            System.IO.File.Copy(Path.Combine(ContentFiles.DefaultRoot, file), Path.Combine(_rootFolder, file), overwrite: true);
        }
    }

    protected override object? Read()
    {
        LocalizationManager.Reload();
        // With no sheet left at all the game speaks its built-in English texts.
        _ = LocalizationManager.SelectedLocale.Code;
        foreach (var locale in LocalizationManager.Locales.ToList())
        {
            LocalizationManager.SelectedLocale = locale;
            foreach (var key in SheetKeys(locale.Code))
            {
                _ = LocalizationManager.GetLocalizedString(key);
                _ = LocalizationManager.GetPluralString(key, 21);
            }
            // What screens make of the texts: numbers and names put into their places.
            _ = Atelier.Game.Album.AlbumScreen.Lines(Record);
            _ = Atelier.Game.Album.AlbumScreen.Title(Record with { title = "" });
            _ = DailyController.DaysLeftText(new DateTime(2026, 3, 1), new DateTime(2026, 3, 9));
            _ = DailyController.MapText("Paris");
            foreach (var (key, values) in _placed)
                _ = LocalizationManager.Format(System.Globalization.CultureInfo.InvariantCulture, key, _shipped[key], values);
        }
        return LocalizationManager.GetLanguageNames();
    }

    static IEnumerable<string> SheetKeys(string code)
    {
        var sheet = ContentJson.Read($"localization/{code}.json");
        return sheet.Ok && sheet.Value.ValueKind == System.Text.Json.JsonValueKind.Object
            ? sheet.Value.EnumerateObject().Select(p => p.Name).ToList()
            : [];
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds(SeedSources from)
    {
        yield return ("en.json", from.Content(File));
        yield return ("ru.json", from.Content("localization/ru.json"));
        yield return ("languages.json", [(byte)'L', .. from.Content(LocalizationManager.LanguagesFile)]);
    }
}
