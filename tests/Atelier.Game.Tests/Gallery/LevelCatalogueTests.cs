/*
 * Checks how levels.json becomes the list of galleries: which entries are accepted, which values
 * are replaced and how each fault is reported. Most of the tests feed a small JSON text to
 * ParseText and look at both results, the levels and the collected error messages. The others call
 * LevelCatalogue.Load on real files or start a game on a changed copy of the content, and read the
 * faults from the Log instead. Two rules run through the cases: a broken identity costs the entry
 * its place, while a broken bill or tuning value is reported and replaced, and the location stays.
 */
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Gallery;

public sealed class LevelCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one runs with its own host,
    /// ended by Dispose.
    /// </summary>
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Follows the steps from text to levels without touching a file. Text that is not valid JSON
    /// fails the test at once, so the returned errors speak about entries and fields. They are
    /// filled while parsing, under the name "levels.json" that begins each message.
    /// </summary>
    static (List<LevelData> Levels, ContentErrors Errors) ParseText(string json)
    {
        var errors = new ContentErrors("levels.json");
        var parsed = ContentJson.Parse(json, "levels.json");
        Assert.True(parsed.Ok, parsed.Error);
        return (LevelCatalogue.Parse(errors, ContentJson.Entries(errors, parsed.Value, "id")), errors);
    }

    [Fact]
    public void The_shipped_catalogue_has_five_distinct_locations_starting_in_paris()
    {
        var levels = LevelCatalogue.Load();

        // Load has no error list to hand back, so a fault in the shipped file would show up as a
        // log line with one of these beginnings.
        Assert.DoesNotContain(Log.Lines, l => l.Text.StartsWith("levels.json") || l.Text.StartsWith("Levels:"));
        Assert.True(levels.Count >= 5);
        Assert.Equal(("paris", "Lev_1"), (levels[0].id, levels[0].sceneName));
        // As many distinct values as levels means no two share a name, and likewise below for
        // scene, wall colour and style.
        Assert.Equal(levels.Count, levels.Select(l => l.m_name).Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(l => l.sceneName).Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(l => l.look.wall).Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(l => l.look.style).Distinct().Count());
    }

    [Fact]
    public void An_entry_with_a_broken_identity_is_left_out_and_named_with_its_field()
    {
        // Paris and Bern are sound. Between them stand an id with characters that are not allowed,
        // a missing scene, a scene that Paris has already taken, and "Menu", which the game uses
        // itself. Entries are numbered from 0 in the messages, so Rome is #1.
        var (levels, errors) = ParseText("""
            [
              { "id": "paris", "m_name": "Paris", "sceneName": "Lev_1" },
              { "id": "Rome!", "m_name": "Rome", "sceneName": "Lev_2" },
              { "id": "oslo", "m_name": "Oslo" },
              { "id": "lima", "m_name": "Lima", "sceneName": "Lev_1" },
              { "id": "kyiv", "m_name": "Kyiv", "sceneName": "Menu" },
              { "id": "bern", "m_name": "Bern", "sceneName": "Lev_6" }
            ]
            """);

        // Lima loses to Paris because the earlier entry keeps the scene. Bern shows that reading
        // goes on after four faults in a row.
        Assert.Equal(["paris", "bern"], levels.Select(l => l.id));
        Assert.Contains(errors.Messages, m => m.StartsWith("levels.json: entry #1 (\"Rome!\"): field \"id\""));
        Assert.Contains(errors.Messages, m => m.StartsWith("levels.json: entry #2 (\"oslo\"): field \"sceneName\": is missing"));
        Assert.Contains(errors.Messages, m => m.Contains("entry #3 (\"lima\"): field \"sceneName\"") && m.Contains("earlier location"));
        Assert.Contains(errors.Messages, m => m.Contains("entry #4 (\"kyiv\"): field \"sceneName\"") && m.Contains("scene of the game"));
    }

    /// <summary>
    /// Each row gives the broken field, the start of the message expected for it, and a check of
    /// the value read instead. Numbers out of range move to the nearest allowed one: a minimum of
    /// -5 becomes 0, a probability of 1.5 becomes 1, and a maximum of -3 under a minimum of 10
    /// becomes 10. An interval of 0 or -1 days falls back to 7, and an unknown bill is dropped
    /// while its neighbour stays.
    /// </summary>
    public static TheoryData<string, string, Func<LevelData, bool>> BrokenBills() => new()
    {
        { "\"spentsEveryDays\": 0", "entry #0 (\"paris\"): field \"spentsEveryDays\"", l => l.spentsEveryDays == 7 },
        { "\"spentsEveryDays\": -1", "entry #0 (\"paris\"): field \"spentsEveryDays\"", l => l.spentsEveryDays == 7 },
        { "\"spentMode\": \"ruin\"", "entry #0 (\"paris\"): field \"spentMode\"", l => l.spentMode == SpentsController.SpentMode.Continue },
        { "\"spents\": { \"rent\": { \"min\": -5, \"max\": 20 } }", "entry #0 (\"paris\") → spents \"rent\": field \"min\"", l => l.spents[0] is { min: 0, max: 20 } },
        { "\"spents\": { \"rent\": { \"min\": 10, \"max\": -3 } }", "entry #0 (\"paris\") → spents \"rent\": field \"max\"", l => l.spents[0] is { min: 10, max: 10 } },
        { "\"spents\": { \"paint\": { \"min\": 1, \"probability\": 1.5 } }", "entry #0 (\"paris\") → spents \"paint\": field \"probability\"", l => l.spents[0].probability == 1 },
        { "\"spents\": { \"paint\": { \"min\": 1, \"probability\": -0.2 } }", "entry #0 (\"paris\") → spents \"paint\": field \"probability\"", l => l.spents[0].probability == 0 },
        { "\"spents\": { \"taxes\": { \"min\": 1 }, \"food\": { \"min\": 2 } }", "entry #0 (\"paris\"): field \"spents.taxes\"", l => l.spents.Single().name == "food" },
        { "\"spents\": [1, 2]", "entry #0 (\"paris\"): field \"spents\"", l => l.spents.Count == 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenBills))]
    public void A_broken_bill_is_reported_by_entry_and_field_and_read_as_a_safe_value(string field, string named, Func<LevelData, bool> safe)
    {
        // The two dollar signs make {{field}} the inserted part, so the single braces of the JSON
        // stand for themselves.
        var (levels, errors) = ParseText($$"""[ { "id": "paris", "m_name": "Paris", "sceneName": "Lev_1", {{field}} } ]""");

        // A bad bill must not cost the location its place in the list.
        var level = Assert.Single(levels);
        Assert.True(safe(level), "the value read is not the safe one");
        Assert.Contains(errors.Messages, m => m.StartsWith("levels.json: " + named));
    }

    [Fact]
    public void Bills_at_the_edges_of_their_ranges_are_taken_as_written()
    {
        // Stays on the permitted side of the limits used in the broken cases: one day between
        // bills, a range of 0 to 0, a range of one value, and probabilities of exactly 0 and 1.
        var (levels, errors) = ParseText("""
            [ { "id": "paris", "m_name": "Paris", "sceneName": "Lev_1", "spentsEveryDays": 1, "spentMode": "continue", "payRent": false,
                "spents": { "Rent": { "min": 0, "max": 0 }, "cleaning": { "min": 3, "max": 3, "probability": 0 }, "paint": { "probability": 1 } } } ]
            """);

        Assert.Empty(errors.Messages);
        var level = Assert.Single(levels);
        Assert.Equal((1, SpentsController.SpentMode.Continue, false), (level.spentsEveryDays, level.spentMode, level.payRent));
        // Left-out parts have defaults: "Rent" names no probability and gets 1, "paint" names no
        // amounts and gets 0 to 0. The order of the file is kept, and so is the capital letter in
        // "Rent".
        Assert.Equal([new SpentData("Rent", 0, 0, 1), new SpentData("cleaning", 3, 3, 0), new SpentData("paint", 0, 0, 1)], level.spents);
    }

    /// <summary>
    /// The rows cover zero, numbers far too large or too small, wrong types, unknown names and
    /// pairs whose maximum lies below the minimum. The second argument is the field the message
    /// must name; for a reversed pair that is the maximum, and inside "look" it is the dotted path.
    /// </summary>
    [Theory]
    [InlineData("\"dayDuration\": 0", "dayDuration")]
    [InlineData("\"dayDuration\": 1e12", "dayDuration")]
    [InlineData("\"dayDuration\": 1e-9", "dayDuration")]
    [InlineData("\"dayDuration\": \"fast\"", "dayDuration")]
    [InlineData("\"targetMin\": 500, \"targetMax\": 100", "targetMax")]
    [InlineData("\"buyProbability\": 0", "buyProbability")]
    [InlineData("\"goal\": \"fame\"", "goal")]
    [InlineData("\"look\": { \"wall\": \"pink\" }", "look.wall")]
    [InlineData("\"look\": { \"style\": \"atlantis\" }", "look.style")]
    [InlineData("\"look\": { \"style\": 3 }", "look.style")]
    [InlineData("\"inTrendMin\": 3, \"inTrendMax\": 1", "inTrendMax")]
    [InlineData("\"notInTrendMin\": -1", "notInTrendMin")]
    [InlineData("\"trendDaysMin\": 0", "trendDaysMin")]
    [InlineData("\"inTrend\": \"brush\"", "inTrend")]
    [InlineData("\"trends\": \"yes\"", "trends")]
    public void A_broken_tuning_value_is_reported_and_the_location_kept(string field, string named)
    {
        var (levels, errors) = ParseText($$"""[ { "id": "paris", "m_name": "Paris", "sceneName": "Lev_1", {{field}} } ]""");

        var level = Assert.Single(levels);
        // These rules are checked for each row, whichever field was broken. With targetMin 500 and
        // targetMax 100, for example, the pair read must be in order again.
        Assert.True(level.dayDuration > 0);
        Assert.True(level.targetMax >= level.targetMin);
        Assert.True(level.buyProbability > 0);
        Assert.True(level.inTrendMax >= level.inTrendMin && level.notInTrendMin >= 0 && level.trendDaysMin >= 1);
        Assert.Contains(errors.Messages, m => m.StartsWith($"levels.json: entry #0 (\"paris\"): field \"{named}\""));
    }

    [Fact]
    public void Every_tuning_field_is_read_as_written()
    {
        // The values are chosen to be told apart, such as 700, 900, 60 and 140, so two fields
        // swapped in reading would show in the tuples below.
        var (levels, errors) = ParseText("""
            [ { "id": "paris", "m_name": "Paris", "sceneName": "Lev_1",
                "dayDuration": 45, "spentsEveryDays": 3, "goal": "endless", "countTarget": 4,
                "targetMin": 700, "targetMax": 900, "priceMin": 60, "priceMax": 140,
                "intervalMin": 5, "intervalMax": 9, "additionalProbability": 0.3,
                "buyProbability": 2, "negativeProbability": 4, "trends": false,
                "inTrend": ["brush", "pencil", "marker"], "inTrendMin": 2, "inTrendMax": 3,
                "notInTrend": ["spray", "fan"], "notInTrendMin": 0, "notInTrendMax": 2,
                "trendDaysMin": 1, "trendDaysMax": 6, "soundtrack": 3, "payRent": false, "spentMode": "continue" } ]
            """);

        Assert.Empty(errors.Messages);
        var l = Assert.Single(levels);
        Assert.Equal((45f, 3, LevelGoal.Endless, 4), (l.dayDuration, l.spentsEveryDays, l.goal, l.countTarget));
        Assert.Equal((700, 900, 60, 140), (l.targetMin, l.targetMax, l.priceMin, l.priceMax));
        Assert.Equal((5f, 9f, 0.3f, 2f, 4f), (l.intervalMin, l.intervalMax, l.additionalProbability, l.buyProbability, l.negativeProbability));
        Assert.Equal((false, 2, 3, 0, 2, 1, 6), (l.trends, l.inTrendMin, l.inTrendMax, l.notInTrendMin, l.notInTrendMax, l.trendDaysMin, l.trendDaysMax));
        Assert.Equal((3, false, SpentsController.SpentMode.Continue), (l.soundtrack, l.payRent, l.spentMode));
    }

    /// <summary>
    /// Pins the defaults for fields left out. No message may appear, since leaving out an optional
    /// field is not a fault.
    /// </summary>
    [Fact]
    public void A_location_that_names_only_itself_follows_the_fashion_and_pays_its_bills()
    {
        var (levels, errors) = ParseText("""[ { "id": "paris", "m_name": "Paris", "sceneName": "Lev_1" } ]""");

        Assert.Empty(errors.Messages);
        var l = Assert.Single(levels);
        Assert.Equal((true, true, SpentsController.SpentMode.GameOver, LevelGoal.Money), (l.trends, l.payRent, l.spentMode, l.goal));
    }

    /// <summary>
    /// Each row sets one field to an end of its range and gives the function that reads it back.
    /// Whole numbers such as countTarget widen to float, so one signature serves them all.
    /// </summary>
    public static TheoryData<string, Func<LevelData, float>, float> Edges() => new()
    {
        { "\"countTarget\": 1", l => l.countTarget, 1 },
        { "\"additionalProbability\": 0", l => l.additionalProbability, 0 },
        { "\"additionalProbability\": 1", l => l.additionalProbability, 1 },
        { "\"look\": { \"lightIntensity\": 0.1 }", l => l.look.lightIntensity, 0.1f },
        { "\"look\": { \"lightIntensity\": 3 }", l => l.look.lightIntensity, 3 },
        { "\"look\": { \"frames\": 0 }", l => l.look.frames, 0 },
        { "\"look\": { \"frames\": 7 }", l => l.look.frames, 7 },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Tuning_values_at_the_ends_of_their_ranges_are_taken_as_written(string field, Func<LevelData, float> read, float expected)
    {
        var (levels, errors) = ParseText($$"""[ { "id": "paris", "m_name": "Paris", "sceneName": "Lev_1", {{field}} } ]""");

        Assert.Empty(errors.Messages);
        // Compared to five decimals, because 0.1 has no exact float value.
        Assert.Equal(expected, read(Assert.Single(levels)), 5);
    }

    [Fact]
    public void A_missing_or_unreadable_file_gives_the_built_in_first_location()
    {
        // The root is static and shared by whatever reads content, so it is kept here and put back
        // in the finally block even when an assertion fails. Otherwise later tests would look in a
        // folder that has been deleted.
        var root = ContentFiles.Root;
        var folder = TempFolders.NewPath("content");
        Directory.CreateDirectory(folder);
        try
        {
            ContentFiles.Root = folder;
            // The folder is still empty, so this is the case of the missing file; the text written
            // next breaks off in mid-entry and gives the unreadable one.
            Assert.Equal([LevelCatalogue.BuiltIn], LevelCatalogue.Load());
            Assert.True(Log.Contains("levels.json"));

            File.WriteAllText(Path.Combine(folder, "levels.json"), "[ { \"id\": ");
            Assert.Equal([LevelCatalogue.BuiltIn], LevelCatalogue.Load());
            Assert.True(Log.Contains("not valid JSON"));
        }
        finally
        {
            ContentFiles.Root = root;
            TempFolders.Delete(folder);
        }
    }

    [Fact]
    public void Trend_candidates_name_the_drawing_panel_s_tools_and_an_unknown_name_is_reported_and_left_out()
    {
        // The changed content has to be in place before the game starts and reads it. The two are
        // disposed in reverse order, so the game ends before the copy does.
        using var content = new ContentCopy().With("levels.json", """
            [ { "id": "paris", "m_name": "Paris", "sceneName": "Lev_1", "inTrend": ["spray", "quill", "fan"], "notInTrend": [] } ]
            """);
        using var game = new GameDriver("Lev_1");
        game.Step(2);

        var trends = PaintingsRequirements.Instance!;
        // "quill" drops out and the other two keep their order. The empty notInTrend list does not
        // mean no candidates: it yields the full set of tools.
        Assert.Equal(["spray", "fan"], trends.brushesCanBeInTrend.Select(t => t.toolname));
        Assert.Equal(Art.ToolStamps.Tools, trends.brushesCanBeNotInTrend.Select(t => t.toolname));
        Assert.True(Log.Contains("names the tool \"quill\""));
    }
}
