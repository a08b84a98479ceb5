using System.Text.Json;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Game.Art;

namespace Atelier.Game.Progression;

/// <summary>One catalogue entry as the data file gives it.</summary>
public sealed record ItemData
{
    public required string id { get; init; }
    public required string name { get; init; }
    public string description { get; init; } = "";
    public Item.Type type { get; init; } = Item.Type.Collectible;
    public Item.Rarity rarity { get; init; } = Item.Rarity.Regular;
    public Item.Daily daily { get; init; } = Item.Daily.No;
    public int price { get; init; }
    public int moneyCompensation { get; init; }
    public bool forAds { get; init; }
    public bool achievement { get; init; }
    public bool subscription { get; init; }
    /// <summary>The model the icon is made from; worn on the painter for hats and glasses.</summary>
    public required AccessoryLook look { get; init; }
    /// <summary>For a bundle: the ids of the items it holds, in order; null for a plain item.</summary>
    public IReadOnlyList<string>? includes { get; init; }
}

/// <summary>
/// Reads the item catalogue, "items.json" in the content folder: a list of entries in catalogue
/// order. Every problem is logged naming the file, the entry and the field. An entry whose identity
/// is broken (a missing or malformed id, an id used before, an unknown type, a hat or glasses without
/// a model to wear) is left out; a broken value elsewhere is reported and a safe default used (an
/// unknown rarity reads as regular, a missing name as the id). A bundle keeps the items it names that
/// the catalogue has.
/// </summary>
public static class ItemCatalogue
{
    public const string FileName = "items.json";

    static readonly Dictionary<string, Item.Type> Types = new(StringComparer.Ordinal)
    {
        ["hat"] = Item.Type.Hat,
        ["glasses"] = Item.Type.Glasses,
        ["collectible"] = Item.Type.Collectible,
    };

    static readonly Color DefaultColour = Color.FromHtml("#B0283A");
    static readonly Color DefaultTrim = Color.FromHtml("#F2C94C");

    /// <summary>The most entries a catalogue may have: far more than any real one, and a bound on what the start holds for them.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>The largest catalogue file read: reading means holding it several times over for a moment.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public static IReadOnlyList<ItemData> Load()
    {
        // Measured before it is read, so that a file too large to hold never is.
        if (ContentFiles.Resolve(FileName) is { Ok: true } path && File.Exists(path.Value) && new FileInfo(path.Value!).Length is var size && size > MaxFileBytes)
        {
            Log.Warning($"Items: content file '{FileName}' is {Megabytes(size)} MB; a catalogue may have at most {Megabytes(MaxFileBytes)} MB; the catalogue is empty.");
            return [];
        }
        var file = ContentJson.Read(FileName);
        if (!file.Ok)
        {
            Log.Warning($"Items: {file.Error}; the catalogue is empty.");
            return [];
        }
        var count = file.Value.ValueKind switch
        {
            JsonValueKind.Array => file.Value.GetArrayLength(),
            JsonValueKind.Object => file.Value.EnumerateObject().Count(),
            _ => 0,
        };
        if (count > MaxEntries)
        {
            Log.Warning($"Items: content file '{FileName}' has {count} entries; a catalogue may have at most {MaxEntries}; the catalogue is empty.");
            return [];
        }
        var errors = new ContentErrors(FileName);
        var items = Parse(errors, ContentJson.Entries(errors, file.Value, nameField: "id"));
        errors.LogWarnings();
        return items;
    }

    static string Megabytes(long bytes) => (bytes / (1024.0 * 1024)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The usable entries of a parsed file, in order; problems go to <paramref name="errors"/>.</summary>
    public static List<ItemData> Parse(ContentErrors errors, IReadOnlyList<ContentEntry> entries)
    {
        var items = new List<ItemData>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            var before = errors.Messages.Count;
            var id = entry.GetString("id");
            // The id is a preference key and a localization key, so it stays plain.
            if (errors.Messages.Count == before && (id.Length == 0 || !id.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_')))
                entry.Report("id", $"\"{id}\" must be lowercase letters, digits and '_'");
            else if (ids.Contains(id))
                entry.Report("id", $"\"{id}\" is used by an earlier item");
            var typeText = entry.GetString("type");
            if (!Types.TryGetValue(typeText, out var type) && entry.Has("type") && entry.Element.GetProperty("type").ValueKind == JsonValueKind.String)
                entry.Report("type", $"\"{typeText}\" is not one of \"hat\", \"glasses\", \"collectible\"");
            var identityBroken = errors.Messages.Count != before;
            var look = ReadLook(entry, type);
            if (identityBroken || look is null)
            {
                errors.Add(entry.Name, null, "the item is left out");
                continue;
            }
            ids.Add(id);
            var name = entry.GetString("name", "");
            if (name.Trim().Length == 0)
            {
                entry.Report("name", "is missing or empty; the id is shown instead");
                name = id;
            }
            items.Add(new ItemData
            {
                id = id,
                name = name,
                description = entry.GetString("description", ""),
                type = type,
                rarity = Named(entry, "rarity", Item.Rarity.Regular),
                daily = Named(entry, "daily", Item.Daily.No),
                price = NotNegative(entry, "price"),
                moneyCompensation = NotNegative(entry, "moneyCompensation"),
                forAds = entry.GetBool("forAds", false),
                achievement = entry.GetBool("achievement", false),
                subscription = entry.GetBool("subscription", false),
                look = look,
                includes = entry.Has("includes") ? entry.GetStrings("includes") : null,
            });
        }
        CheckBundles(errors, entries, items);
        return items;
    }

    /// <summary>A bundle keeps the items it names that exist and are not bundles themselves.</summary>
    static void CheckBundles(ContentErrors errors, IReadOnlyList<ContentEntry> entries, List<ItemData> items)
    {
        var plain = items.Where(i => i.includes is null).Select(i => i.id).ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].includes is not { } includes) continue;
            var entryName = entries.FirstOrDefault(e => e.Element.TryGetProperty("id", out var v) && v.ValueKind == JsonValueKind.String && v.GetString() == items[i].id)?.Name ?? items[i].id;
            var kept = new List<string>();
            foreach (var id in includes)
            {
                if (plain.Contains(id)) kept.Add(id);
                else errors.Add(entryName, "includes", $"\"{id}\" is not an item of the catalogue (or is itself a bundle); it is left out of the bundle");
            }
            items[i] = items[i] with { includes = kept };
        }
    }

    static AccessoryLook? ReadLook(ContentEntry entry, Item.Type type)
    {
        if (!entry.Element.TryGetProperty("model", out var model))
        {
            if (type is Item.Type.Hat or Item.Type.Glasses)
            {
                entry.Report("model", "is missing; a hat or glasses needs a model to wear");
                return null;
            }
            return new AccessoryLook("gift", DefaultColour, DefaultTrim);
        }
        if (model.ValueKind != JsonValueKind.Object)
        {
            entry.Report("model", $"expected an object with \"shape\", \"colour\" and \"trim\", found {model.GetRawText()}");
            return null;
        }
        var shape = model.TryGetProperty("shape", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "";
        if (!Accessories.IsShape(shape))
        {
            entry.Report("model.shape", $"\"{shape}\" is not one of {string.Join(", ", Accessories.Shapes.Select(x => $"\"{x}\""))}");
            return null;
        }
        var kind = Accessories.KindOf(shape);
        var expected = type switch
        {
            Item.Type.Hat => Accessories.Kind.Hat,
            Item.Type.Glasses => Accessories.Kind.Glasses,
            _ => Accessories.Kind.Collectible,
        };
        if (kind != expected)
        {
            entry.Report("model.shape", $"\"{shape}\" is a {Describe(kind)}, but the item is a {Describe(expected)}");
            return null;
        }
        return new AccessoryLook(shape, ColourOf(entry, model, "colour", DefaultColour), ColourOf(entry, model, "trim", DefaultTrim));
    }

    static string Describe(Accessories.Kind kind) => kind switch
    {
        Accessories.Kind.Hat => "hat",
        Accessories.Kind.Glasses => "pair of glasses",
        _ => "collectible",
    };

    static Color ColourOf(ContentEntry entry, JsonElement model, string field, Color fallback)
    {
        if (!model.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } text && text.StartsWith('#') && Color.TryParseHtml(text, out var c)) return c;
        entry.Report($"model.{field}", $"expected a colour like \"#RRGGBB\", found {v.GetRawText()}");
        return fallback;
    }

    /// <summary>A value of an enumeration written in lowercase ("legendary"); an unknown one is reported and the fallback used.</summary>
    static T Named<T>(ContentEntry entry, string field, T fallback) where T : struct, Enum
    {
        if (!entry.Has(field)) return fallback;
        var text = entry.GetString(field, "");
        foreach (var value in Enum.GetValues<T>())
            if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase))
                return value;
        var names = string.Join(", ", Enum.GetNames<T>().Select(n => $"\"{n.ToLowerInvariant()}\""));
        entry.Report(field, $"\"{text}\" is not one of {names}; \"{fallback.ToString().ToLowerInvariant()}\" is used");
        return fallback;
    }

    static int NotNegative(ContentEntry entry, string field)
    {
        var v = entry.GetInt(field, 0);
        if (v >= 0) return v;
        entry.Report(field, $"{v} must be 0 or more; 0 is used");
        return 0;
    }
}
