using System.Globalization;
using System.Text.Json;
using Atelier.Engine;
using Atelier.Engine.Content;

namespace Atelier.Game.Progression;

/// <summary>One present of a track as the data file gives it.</summary>
public sealed record DailyPresentData(DailyPresent.DailyPresentType type, int coins, string item, string name, DateTime? availableOn);

/// <summary>One run of a season: its presents and its dates (the season runs after the start's midnight up to the end's).</summary>
public sealed record DailySeasonData(string name, DateTime start, DateTime end, IReadOnlyList<DailyPresentData> presents);

public sealed record DailyData(IReadOnlyList<DailyPresentData> regular, IReadOnlyList<DailySeasonData> seasons)
{
    public static readonly DailyData Empty = new([], []);
}

/// <summary>
/// Reads the calendar, "daily.json" in the content folder: the regular track's presents and the
/// seasons, each a list of presents with the dates it runs on. A present is coins ({"coins": 25}), an
/// item of the catalogue ({"item": "hat_fedora"}) or nothing ({"nothing": true}). Every problem is
/// logged naming the entry and the field, and a safe form is used: an item the catalogue does not have
/// and a coin count below 1 make a present of 10 coins; a track keeps its first 30 presents; a season
/// whose dates are unreadable or out of order is left out.
/// </summary>
public static class DailyCatalogue
{
    public const string FileName = "daily.json";
    public const int MaxPresents = 30;
    public const int FallbackCoins = 10;
    const string DateFormat = "yyyy'-'MM'-'dd";

    public static DailyData Load(IReadOnlyCollection<string> itemIds)
    {
        var file = ContentJson.Read(FileName);
        if (!file.Ok)
        {
            Log.Warning($"Daily: {file.Error}; the calendar has no presents.");
            return DailyData.Empty;
        }
        var errors = new ContentErrors(FileName);
        var data = Parse(errors, file.Value, itemIds);
        errors.LogWarnings();
        return data;
    }

    public static DailyData Parse(ContentErrors errors, JsonElement root, IReadOnlyCollection<string> itemIds)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.AddFile("expected an object with \"regular\" and \"seasons\"");
            return DailyData.Empty;
        }
        var regular = root.TryGetProperty("regular", out var r)
            ? Presents(errors, ContentJson.Entries(errors, r), "regular", itemIds)
            : [];
        if (regular.Count == 0) errors.AddFile("\"regular\" has no presents");
        var seasons = new List<DailySeasonData>();
        if (root.TryGetProperty("seasons", out var s))
        {
            foreach (var season in ContentJson.Entries(errors, s, nameField: "name"))
            {
                var presents = Presents(errors, season.GetEntries("presents"), season.Name, itemIds);
                var name = season.GetString("name", season.Name);
                foreach (var run in season.GetEntries("runs"))
                {
                    var start = Date(run, "start");
                    var end = Date(run, "end");
                    if (start is null || end is null) continue;
                    if (end <= start)
                    {
                        run.Report("end", "must come after the start; the run is left out");
                        continue;
                    }
                    seasons.Add(new DailySeasonData(name, start.Value, end.Value, presents));
                }
            }
        }
        return new DailyData(regular, seasons);
    }

    static List<DailyPresentData> Presents(ContentErrors errors, IReadOnlyList<ContentEntry> entries, string track, IReadOnlyCollection<string> itemIds)
    {
        var list = new List<DailyPresentData>();
        foreach (var entry in entries)
        {
            if (list.Count == MaxPresents)
            {
                errors.Add(track, null, $"has more than {MaxPresents} presents; the rest are left out");
                break;
            }
            var name = entry.GetString("name", "");
            var availableOn = entry.Has("availableOn") ? Date(entry, "availableOn") : null;
            if (entry.Has("item"))
            {
                var id = entry.GetString("item", "");
                if (itemIds.Contains(id))
                {
                    list.Add(new DailyPresentData(DailyPresent.DailyPresentType.Gold, 0, id, name, availableOn));
                    continue;
                }
                entry.Report("item", $"\"{id}\" is not an item of the catalogue; the present gives {FallbackCoins} coins instead");
                list.Add(new DailyPresentData(DailyPresent.DailyPresentType.Silver, FallbackCoins, "", name, availableOn));
                continue;
            }
            if (entry.Has("coins"))
            {
                var coins = entry.GetInt("coins", FallbackCoins);
                if (coins < 1)
                {
                    entry.Report("coins", $"{coins} must be 1 or more; {FallbackCoins} is used");
                    coins = FallbackCoins;
                }
                list.Add(new DailyPresentData(DailyPresent.DailyPresentType.Silver, coins, "", name, availableOn));
                continue;
            }
            if (!entry.GetBool("nothing", false))
                entry.Report(null!, $"has neither \"coins\" nor \"item\"; it gives nothing");
            list.Add(new DailyPresentData(DailyPresent.DailyPresentType.None, 0, "", name, availableOn));
        }
        return list;
    }

    static DateTime? Date(ContentEntry entry, string field)
    {
        var text = entry.GetString(field, "");
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return date;
        entry.Report(field, $"\"{text}\" is not a date like \"2027-01-31\"");
        return null;
    }
}
