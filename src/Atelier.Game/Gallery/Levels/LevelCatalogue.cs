using System.Globalization;
using System.Text.Json;
using Atelier.Engine;
using Atelier.Engine.Content;

namespace Atelier.Game.Gallery;

/// <summary>
/// How a level's room looks: the style of its place (its architecture, furniture and view), wall,
/// floor, trim and accent colours, the light, the frames on the walls. The plain style takes all its
/// colours from here; a place's own style keeps its materials and takes the accent and the light.
/// </summary>
public sealed record LevelLook(Color wall, Color floor, Color trim, Color accent, Color light, float lightIntensity, int frames, string style = "classic")
{
    public static readonly LevelLook Default = new(
        Color.FromHtml("#E9DCC5"), Color.FromHtml("#8A5A3B"), Color.FromHtml("#F6F0E4"), Color.FromHtml("#7A1F2B"),
        Color.FromHtml("#FFE8C8"), 1.1f, 6);
}

/// <summary>The goal kinds a level can have, as the catalogue writes them.</summary>
public enum LevelGoal { Money, Pictures, Endless }

/// <summary>
/// One catalogue entry as the data file gives it: the location's identity (the fields of
/// <see cref="Level"/>) and the tuning its scene is built with.
/// </summary>
public sealed record LevelData
{
    public required string id { get; init; }
    public required string m_name { get; init; }
    public required string sceneName { get; init; }
    public float dayDuration { get; init; } = 60;
    public int spentsEveryDays { get; init; } = 7;
    public LevelGoal goal { get; init; } = LevelGoal.Money;
    public int countTarget { get; init; } = 10;
    public int targetMin { get; init; } = 1000;
    public int targetMax { get; init; } = 1201;
    public int priceMin { get; init; } = 80;
    public int priceMax { get; init; } = 250;
    public float intervalMin { get; init; } = 8;
    public float intervalMax { get; init; } = 16;
    public float additionalProbability { get; init; } = 0.1f;
    public float buyProbability { get; init; } = 3;
    public float negativeProbability { get; init; } = 3;
    /// <summary>Whether the market follows fashion in this level.</summary>
    public bool trends { get; init; } = true;
    /// <summary>Tool names that can be in trend; empty means every tool of the drawing panel.</summary>
    public IReadOnlyList<string> inTrend { get; init; } = [];
    public int inTrendMin { get; init; } = 1;
    public int inTrendMax { get; init; } = 1;
    /// <summary>Tool names that can be out of trend; empty means every tool of the drawing panel.</summary>
    public IReadOnlyList<string> notInTrend { get; init; } = [];
    public int notInTrendMin { get; init; } = 1;
    public int notInTrendMax { get; init; } = 1;
    /// <summary>Bounds of how many in-game days a fashion lasts.</summary>
    public int trendDaysMin { get; init; } = 2;
    public int trendDaysMax { get; init; } = 4;
    public LevelLook look { get; init; } = LevelLook.Default;
    /// <summary>The music of the location: soundtrack 1 to 5 of the audio service.</summary>
    public int soundtrack { get; init; } = 1;
    /// <summary>Whether bills fall due at all.</summary>
    public bool payRent { get; init; } = true;
    /// <summary>What an empty till means: the end of the game, or bills trimmed to the cash.</summary>
    public SpentsController.SpentMode spentMode { get; init; } = SpentsController.SpentMode.GameOver;
    /// <summary>The kinds of bill; a kind left out costs nothing.</summary>
    public IReadOnlyList<SpentData> spents { get; init; } = [];
}

/// <summary>One kind of bill as the catalogue gives it: the category key, its amounts in euros (both ends included) and its chance.</summary>
public sealed record SpentData(string name, int min, int max, float probability);

/// <summary>
/// Reads the level catalogue, "levels.json" in the content folder: a list of locations in unlock
/// order. Every problem is logged naming the file, the entry and the field. An entry whose identity
/// (id, name, scene) is broken is left out; a broken tuning value is reported and its default used.
/// A file with no usable entry gives the built-in first location, so the game can always start.
/// </summary>
public static class LevelCatalogue
{
    public const string FileName = "levels.json";

    /// <summary>Scene names the game uses itself; a level cannot take them.</summary>
    public static readonly IReadOnlySet<string> ReservedSceneNames = new HashSet<string>(StringComparer.Ordinal)
    {
        GameScenes.Menu, GameScenes.Tutorial, GameScenes.Showroom,
    };

    public static readonly LevelData BuiltIn = new() { id = "paris", m_name = "Paris", sceneName = "Lev_1" };

    public static IReadOnlyList<LevelData> Load()
    {
        var file = ContentJson.Read(FileName);
        if (!file.Ok)
        {
            Log.Warning($"Levels: {file.Error}; the game offers only its built-in first location.");
            return [BuiltIn];
        }
        var errors = new ContentErrors(FileName);
        var levels = Parse(errors, ContentJson.Entries(errors, file.Value, nameField: "id"));
        errors.LogWarnings();
        if (levels.Count == 0)
        {
            Log.Warning($"Levels: {FileName} has no usable location; the game offers only its built-in first location.");
            return [BuiltIn];
        }
        if (!levels.Any(l => l.id == "paris"))
            Log.Warning($"Levels: {FileName} has no location with the id \"paris\"; the first-level tutorial has no place to run.");
        return levels;
    }

    /// <summary>
    /// The first location as <see cref="Load"/> gives it, read without a word about any problem (the
    /// game's start reports them when it loads the catalogue): for work begun before the engine starts.
    /// </summary>
    public static LevelData FirstQuietly()
    {
        var file = ContentJson.Read(FileName);
        if (!file.Ok) return BuiltIn;
        var errors = new ContentErrors(FileName);
        var levels = Parse(errors, ContentJson.Entries(errors, file.Value, nameField: "id"));
        return levels.Count > 0 ? levels[0] : BuiltIn;
    }

    /// <summary>The usable entries of a parsed file, in order; problems go to <paramref name="errors"/>.</summary>
    public static List<LevelData> Parse(ContentErrors errors, IReadOnlyList<ContentEntry> entries)
    {
        var levels = new List<LevelData>();
        foreach (var entry in entries)
        {
            var before = errors.Messages.Count;
            var id = entry.GetString("id");
            var mName = entry.GetString("m_name");
            var sceneName = entry.GetString("sceneName");
            if (errors.Messages.Count == before) CheckIdentity(entry, levels, id, mName, sceneName);
            if (errors.Messages.Count != before)
            {
                errors.Add(entry.Name, null, "the location is left out");
                continue;
            }
            levels.Add(ReadTuning(entry, new LevelData { id = id, m_name = mName, sceneName = sceneName }));
        }
        return levels;
    }

    static void CheckIdentity(ContentEntry entry, List<LevelData> levels, string id, string mName, string sceneName)
    {
        // The id is part of preference keys and a localization key, so it stays plain.
        if (id.Length == 0 || !id.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
            entry.Report("id", $"\"{id}\" must be lowercase letters, digits and '_'");
        else if (levels.Any(l => l.id == id))
            entry.Report("id", $"\"{id}\" is used by an earlier location");
        if (mName.Trim().Length == 0) entry.Report("m_name", "is empty");
        if (sceneName.Length == 0 || !sceneName.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            entry.Report("sceneName", $"\"{sceneName}\" must be letters, digits and '_'");
        else if (ReservedSceneNames.Contains(sceneName))
            entry.Report("sceneName", $"\"{sceneName}\" is a scene of the game itself");
        else if (levels.Any(l => l.sceneName == sceneName))
            entry.Report("sceneName", $"\"{sceneName}\" is used by an earlier location");
    }

    static LevelData ReadTuning(ContentEntry entry, LevelData level)
    {
        var d = level;
        var dayDuration = entry.GetFloat("dayDuration", d.dayDuration);
        if (!TimeManager.ClockMoves(dayDuration))
            dayDuration = Report(entry, "dayDuration", $"{Num(dayDuration)} must be above 0 and small enough for the clock to move", d.dayDuration);
        var goal = entry.GetString("goal", "money") switch
        {
            "money" => LevelGoal.Money,
            "pictures" => LevelGoal.Pictures,
            "endless" => LevelGoal.Endless,
            var other => Report(entry, "goal", $"\"{other}\" is not one of \"money\", \"pictures\", \"endless\"; \"money\" is used", LevelGoal.Money),
        };
        var countTarget = entry.GetInt("countTarget", d.countTarget);
        if (countTarget < 1) countTarget = Report(entry, "countTarget", $"{countTarget} must be 1 or more", d.countTarget);

        var (targetMin, targetMax) = IntRange(entry, "targetMin", "targetMax", d.targetMin, d.targetMax, lowest: 1);
        var (priceMin, priceMax) = IntRange(entry, "priceMin", "priceMax", d.priceMin, d.priceMax, lowest: 0);
        var intervalMin = Positive(entry, "intervalMin", d.intervalMin);
        var intervalMax = entry.GetFloat("intervalMax", d.intervalMax);
        if (intervalMax < intervalMin)
            intervalMax = Report(entry, "intervalMax", $"{Num(intervalMax)} is below intervalMin {Num(intervalMin)}; intervalMin is used", intervalMin);
        var additional = entry.GetFloat("additionalProbability", d.additionalProbability);
        if (additional is < 0 or > 1)
            additional = Report(entry, "additionalProbability", $"{Num(additional)} must lie between 0 and 1", d.additionalProbability);

        var (inMin, inMax) = IntRange(entry, "inTrendMin", "inTrendMax", d.inTrendMin, d.inTrendMax, lowest: 0);
        var (outMin, outMax) = IntRange(entry, "notInTrendMin", "notInTrendMax", d.notInTrendMin, d.notInTrendMax, lowest: 0);
        var (daysMin, daysMax) = IntRange(entry, "trendDaysMin", "trendDaysMax", d.trendDaysMin, d.trendDaysMax, lowest: 1);

        return d with
        {
            trends = entry.GetBool("trends", d.trends),
            inTrend = entry.GetStrings("inTrend"),
            inTrendMin = inMin,
            inTrendMax = inMax,
            notInTrend = entry.GetStrings("notInTrend"),
            notInTrendMin = outMin,
            notInTrendMax = outMax,
            trendDaysMin = daysMin,
            trendDaysMax = daysMax,
            dayDuration = dayDuration,
            spentsEveryDays = Period(entry, d.spentsEveryDays),
            goal = goal,
            countTarget = countTarget,
            targetMin = targetMin,
            targetMax = targetMax,
            priceMin = priceMin,
            priceMax = priceMax,
            intervalMin = intervalMin,
            intervalMax = intervalMax,
            additionalProbability = additional,
            // Offers and dislikes come in about 1 of this many visits: zero would divide by nothing.
            buyProbability = Positive(entry, "buyProbability", d.buyProbability),
            negativeProbability = Positive(entry, "negativeProbability", d.negativeProbability),
            look = ReadLook(entry),
            soundtrack = Soundtrack(entry, d.soundtrack),
            payRent = entry.GetBool("payRent", d.payRent),
            spentMode = entry.GetString("spentMode", "gameOver") switch
            {
                "gameOver" => SpentsController.SpentMode.GameOver,
                "continue" => SpentsController.SpentMode.Continue,
                var other => Report(entry, "spentMode", $"\"{other}\" is not one of \"gameOver\", \"continue\"; \"continue\" is used", SpentsController.SpentMode.Continue),
            },
            spents = ReadSpents(entry),
        };
    }

    static LevelLook ReadLook(ContentEntry entry)
    {
        var d = LevelLook.Default;
        if (!entry.Element.TryGetProperty("look", out var look)) return d;
        if (look.ValueKind != JsonValueKind.Object)
        {
            entry.Report("look", $"expected an object of colours, found {look.GetRawText()}; the standard look is used");
            return d;
        }
        Color ColorOf(string field, Color fallback)
        {
            if (!look.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && s.StartsWith('#') && Color.TryParseHtml(s, out var c))
                return c;
            entry.Report($"look.{field}", $"expected a colour like \"#RRGGBB\", found {v.GetRawText()}");
            return fallback;
        }
        float FloatOf(string field, float fallback, float min, float max)
        {
            if (!look.TryGetProperty(field, out var v)) return fallback;
            // Compared as the float it becomes: 0.1 written is the float 0.1, the bottom of its range.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var x) && (float)x >= min && (float)x <= max) return (float)x;
            entry.Report($"look.{field}", $"expected a number from {Num(min)} to {Num(max)}, found {v.GetRawText()}");
            return fallback;
        }
        string StyleOf(string fallback)
        {
            if (!look.TryGetProperty("style", out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && RoomStyles.Names.Contains(s)) return s;
            entry.Report("look.style", $"expected one of {string.Join(", ", RoomStyles.Names.Order().Select(n => $"\"{n}\""))}, found {v.GetRawText()}; \"{fallback}\" is used");
            return fallback;
        }
        return new LevelLook(
            ColorOf("wall", d.wall), ColorOf("floor", d.floor), ColorOf("trim", d.trim), ColorOf("accent", d.accent),
            ColorOf("light", d.light), FloatOf("lightIntensity", d.lightIntensity, 0.1f, 3f),
            (int)FloatOf("frames", d.frames, 0, 7), StyleOf(d.style));
    }

    /// <summary>The days between bills: 1 or more (a level without bills sets "payRent" to false).</summary>
    static int Period(ContentEntry entry, int fallback)
    {
        var v = entry.GetInt("spentsEveryDays", fallback);
        return v >= 1 ? v : Report(entry, "spentsEveryDays", $"{v} must be 1 or more; {fallback} is used", fallback);
    }

    static readonly string[] SpentKeys =
    [
        SpentsController.Rent, SpentsController.Food, SpentsController.Canvases,
        SpentsController.Paint, SpentsController.Cleaning, SpentsController.Entertainment,
    ];

    /// <summary>
    /// The bills, an object keyed by category: { "rent": { "min": 10, "max": 20, "probability": 1 } }.
    /// A key that is not a category is reported and left out; a negative amount reads as 0, a top below
    /// the bottom as the bottom, and a chance outside 0 … 1 as the nearest end.
    /// </summary>
    static IReadOnlyList<SpentData> ReadSpents(ContentEntry entry)
    {
        if (!entry.Element.TryGetProperty("spents", out var field)) return [];
        if (field.ValueKind != JsonValueKind.Object)
        {
            entry.Report("spents", $"expected an object of bills by category, found {field.GetRawText()}; the level has no bills");
            return [];
        }
        var keys = field.EnumerateObject().Where(m => m.Value.ValueKind == JsonValueKind.Object).Select(m => m.Name).ToList();
        var bills = entry.GetEntries("spents");
        var list = new List<SpentData>();
        for (var i = 0; i < bills.Count && i < keys.Count; i++)
        {
            var (key, bill) = (keys[i], bills[i]);
            if (!SpentKeys.Contains(key.ToLowerInvariant()))
            {
                entry.Report("spents." + key, $"\"{key}\" is not one of {string.Join(", ", SpentKeys.Select(k => $"\"{k}\""))}; it is left out");
                continue;
            }
            var min = bill.GetInt("min", 0);
            if (min < 0) min = Report(bill, "min", $"{min} is negative; 0 is used", 0);
            var max = bill.GetInt("max", min);
            if (max < min) max = Report(bill, "max", $"{max} is below min {min}; min is used", min);
            var chance = bill.GetFloat("probability", 1);
            if (chance is < 0 or > 1)
                chance = Report(bill, "probability", $"{Num(chance)} must lie between 0 and 1; {Num(Math.Clamp(chance, 0, 1))} is used", Math.Clamp(chance, 0, 1));
            list.Add(new SpentData(key, min, max, chance));
        }
        return list;
    }

    static int Soundtrack(ContentEntry entry, int fallback)
    {
        var v = entry.GetInt("soundtrack", fallback);
        return v is >= 1 and <= 5 ? v : Report(entry, "soundtrack", $"{v} is not one of the soundtracks 1 to 5", fallback);
    }

    static float Positive(ContentEntry entry, string field, float fallback)
    {
        var v = entry.GetFloat(field, fallback);
        return v > 0 ? v : Report(entry, field, $"{Num(v)} must be above 0", fallback);
    }

    static (int Min, int Max) IntRange(ContentEntry entry, string minField, string maxField, int minFallback, int maxFallback, int lowest)
    {
        var min = entry.GetInt(minField, minFallback);
        if (min < lowest) min = Report(entry, minField, $"{min} must be {lowest} or more", minFallback);
        var max = entry.GetInt(maxField, Math.Max(maxFallback, min));
        if (max < min) max = Report(entry, maxField, $"{max} is below {minField} {min}; {minField} is used", min);
        return (min, max);
    }

    static T Report<T>(ContentEntry entry, string field, string problem, T fallback)
    {
        entry.Report(field, problem);
        return fallback;
    }

    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
