using Atelier.Engine.Content;

namespace Atelier.Engine.Tests.Content;

public sealed class ContentJsonTests
{
    [Fact]
    public void Problems_in_entries_name_the_file_the_entry_and_the_field()
    {
        using var content = new TempContent().With("items.json", """
            [
              { "id": "hat", "price": "cheap", "tags": ["red", 3] },
              { "id": "cap", "colors": [{ "name": "blue", "weight": "heavy" }] },
              { "price": 5, "rare": true },
              42
            ]
            """);
        var errors = new ContentErrors("items.json");
        var entries = ContentJson.Entries(errors, ContentJson.Read("items.json").Value, nameField: "id");

        // The text "cheap" gives the fallback 0 and adds a message to errors; the getters report
        // as they are called.
        Assert.Equal(0, entries[0].GetInt("price"));
        Assert.Equal(["red"], entries[0].GetStrings("tags"));
        Assert.Equal(99, entries[1].GetInt("price", 99)); // optional: missing is no problem
        Assert.Equal(0f, entries[1].GetEntries("colors")[0].GetFloat("weight", 0f));
        Assert.True(entries[2].GetBool("rare"));
        Assert.Equal("", entries[2].GetString("id"));
        // Four array elements give three entries, because 42 is not an object and is dropped.
        Assert.Equal(3, entries.Count);

        // Entry #3 comes first because Entries reports it while building the list, before any
        // getter runs. The others follow the order of the getter calls above, so moving those
        // asserts changes this list.
        Assert.Equal(
        [
            "items.json: entry #3: expected an object, found the number 42",
            "items.json: entry #0 (\"hat\"): field \"price\": expected a whole number, found the text \"cheap\"",
            "items.json: entry #0 (\"hat\"): field \"tags[1]\": expected a text, found the number 3",
            "items.json: entry #1 (\"cap\") → colors #0: field \"weight\": expected a number, found the text \"heavy\"",
            "items.json: entry #2: field \"id\": is missing",
        ], errors.Messages);
    }

    [Fact]
    public void Text_that_is_not_json_is_reported_with_the_file_and_line()
    {
        using var content = new TempContent().With("levels.json", "{\n  \"a\": 1,\n  \"b\": oops\n}");
        var read = ContentJson.Read("levels.json");
        Assert.False(read.Ok);
        Assert.StartsWith("levels.json: not valid JSON at line 3", read.Error);
    }

    // Found by fuzzing: the parser takes a \u escape of half a character (a lone surrogate) and
    // every later read of that name or text threw, out of whichever reader looked at it.
    [Theory]
    [InlineData("""[{ "id": "paris", "\ud800": 1 }]""", "$[0].<name>")]
    [InlineData("""[{ "id": "paris", "inTrend": ["brush", "\udc00x"] }]""", "$[0].inTrend[1]")]
    [InlineData("""{ "a": { "b": "\ud83d" } }""", "$.a.b")]
    public void A_text_with_half_a_character_is_refused_with_where_it_is(string json, string where)
    {
        using var content = new TempContent().With("levels.json", json);
        var read = ContentJson.Read("levels.json");
        Assert.False(read.Ok);
        Assert.StartsWith($"levels.json: not valid JSON at {where}: ", read.Error);

        // A whole character written as its two escapes is a text like any other.
        using var whole = new TempContent().With("levels.json", """{ "a": "\ud83d\ude00" }""");
        Assert.Equal("\U0001F600", ContentJson.Read("levels.json").Value.GetProperty("a").GetString());
    }

    // Found by fuzzing: a number past the float's range was cast to infinity (a tutorial step that
    // waits forever). The boundary is the largest float; past it the field is reported and its
    // fallback used, in a content file and in the settings alike.
    [Theory]
    [InlineData("3.4028235e38", 3.4028235e38f)]
    [InlineData("-3.4028235e38", -3.4028235e38f)]
    [InlineData("3.4028236e38", -1f)]
    [InlineData("1e39", -1f)]
    [InlineData("-1e300", -1f)]
    [InlineData("1e-60", 0f)]
    public void A_number_past_the_range_of_a_float_reads_as_the_fallback(string number, float expected)
    {
        using var host = new TestHost();
        using var content = new TempContent().With("tutorial.json", $$"""[{ "delay": {{number}} }]""").With(Settings.FileName, $$"""{ "delay": {{number}} }""");
        var errors = new ContentErrors("tutorial.json");
        var entry = ContentJson.Entries(errors, ContentJson.Read("tutorial.json").Value)[0];

        Assert.Equal(expected, entry.GetFloat("delay", -1f));
        Assert.Equal(expected, Settings.GetFloat("delay", -1f));
        if (expected == -1f) Assert.Equal($"tutorial.json: entry #0: field \"delay\": expected a number, found the number {number}, which is out of range", Assert.Single(errors.Messages));
        else Assert.Empty(errors.Messages);
    }

    /// <summary>
    /// The parameter names match the JSON keys exactly.
    /// </summary>
    sealed record Level(string id, int price);

    [Fact]
    public void Typed_reading_reports_the_entry_and_field_of_a_value_of_the_wrong_kind()
    {
        using var content = new TempContent().With("levels.json", """[{ "id": "Lev_1", "price": 10 }, { "id": "Lev_2", "price": "ten" }]""");
        var read = ContentJson.Read<List<Level>>("levels.json");
        Assert.False(read.Ok);
        Assert.StartsWith("levels.json: entry #1: field \"price\": ", read.Error);
        Assert.Contains("line 1", read.Error);

        // This root replaces the first one; the using declarations unwind in reverse, so each
        // restores the root it found.
        using var good = new TempContent().With("levels.json", """[{ "id": "Lev_1", "price": 10 }]""");
        Assert.Equal(10, ContentJson.Read<List<Level>>("levels.json").Value![0].price);
    }
}
