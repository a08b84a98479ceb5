/*
 * Checks how Settings layers the player's file in the host's data folder over the shipped file in
 * the content folder, with the caller's default behind both. A typical test starts a TestHost,
 * puts a shipped file in a TempContent, may write a player file, then reads values through the
 * static Settings and looks for warnings in Log.Lines. Both Settings and Log are shared static
 * state, so the host has to exist before anything is read.
 */
using Atelier.Engine.Content;

namespace Atelier.Engine.Tests.Content;

public sealed class SettingsTests
{
    /// <summary>
    /// The count is a number written as text, which GetInt is expected to parse.
    /// </summary>
    const string Shipped = """
        { "web.timeoutSeconds": 10, "web.timeUrl": "http://time.example", "volume": 0.5, "debug": false, "count": "12" }
        """;

    /// <summary>
    /// The file must be on disk before Reload, which makes Settings take it up. It goes into the
    /// data folder of the host passed in, so that host must be the running one.
    /// </summary>
    static void WritePlayerSettings(EngineHost host, string text)
    {
        File.WriteAllText(Path.Combine(host.DataFolder, Settings.FileName), text);
        Settings.Reload();
    }

    [Fact]
    public void The_shipped_settings_are_read_with_their_kinds_and_defaults_cover_the_rest()
    {
        using var host = new TestHost();
        using var content = new TempContent().With(Settings.FileName, Shipped);

        Assert.Equal(10, Settings.GetInt("web.timeoutSeconds"));
        Assert.Equal("10", Settings.GetString("web.timeoutSeconds"));
        Assert.Equal("http://time.example", Settings.GetString("web.timeUrl"));
        Assert.Equal(0.5f, Settings.GetFloat("volume"));
        // The default passed here is the opposite of the stored value, so a lookup that failed
        // would return true and show up.
        Assert.False(Settings.GetBool("debug", true));
        Assert.Equal(12, Settings.GetInt("count"));
        Assert.Equal("fallback", Settings.GetString("absent", "fallback"));

        Assert.Equal(-1, Settings.GetInt("web.timeUrl", -1));
        // Asking a second time for the wrong kind gives the default again but adds no second
        // warning, which the Assert.Single below relies on.
        Assert.Equal(-1, Settings.GetInt("web.timeUrl", -1));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"web.timeUrl\" should be a whole number"));
    }

    [Fact]
    public void The_players_own_settings_win_over_the_shipped_ones()
    {
        using var host = new TestHost();
        using var content = new TempContent().With(Settings.FileName, Shipped);
        WritePlayerSettings(host, """{ "web.timeUrl": "http://mine.example", "debug": true }""");

        Assert.Equal("http://mine.example", Settings.GetString("web.timeUrl"));
        Assert.True(Settings.GetBool("debug"));
        // The player's file does not name this setting, so the shipped 10 shows through: the files
        // are merged name by name, not swapped whole.
        Assert.Equal(10, Settings.GetInt("web.timeoutSeconds"));
    }

    [Theory]
    [InlineData("web.timeoutSecond", "(did you mean \"web.timeoutSeconds\"?)")]
    [InlineData("Web.TimeURL", "(did you mean \"web.timeUrl\"?)")]
    [InlineData("fullscreen", "; it is left out")]
    public void A_name_the_game_does_not_know_in_the_players_file_is_reported_and_left_out(string name, string said)
    {
        using var host = new TestHost();
        using var content = new TempContent().With(Settings.FileName, Shipped);
        WritePlayerSettings(host, $$"""{ "{{name}}": "3", "debug": true }""");

        // A near miss is suggested but not applied: the "3" given under web.timeoutSecond leaves
        // the real setting at 10. Names also differ by case, so Web.TimeURL is unknown too.
        Assert.Equal(10, Settings.GetInt("web.timeoutSeconds"));
        Assert.False(Settings.HasKey(name));
        Assert.True(Settings.GetBool("debug"));
        var warning = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
        // The template puts a space before the ending, which suits "(did you mean" but not "; it
        // is left out"; the Replace removes it in the second case.
        Assert.Contains($"there is no setting \"{name}\" {said}".Replace(" ;", ";"), warning.Text);
    }

    [Theory]
    [InlineData("{ \"web.timeUrl\": ", "not valid JSON")]
    [InlineData("[1, 2]", "expected an object of settings")]
    public void A_broken_player_file_is_reported_and_the_shipped_settings_are_used(string text, string reason)
    {
        using var host = new TestHost();
        using var content = new TempContent().With(Settings.FileName, Shipped);
        WritePlayerSettings(host, text);

        Assert.Equal("http://time.example", Settings.GetString("web.timeUrl"));
        var warning = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
        // The warning carries the full path of the player's file, which sets it apart from the
        // shipped file of the same name.
        Assert.Contains(Path.Combine(host.DataFolder, Settings.FileName), warning.Text);
        Assert.Contains(reason, warning.Text);
    }

    /// <summary>
    /// The largest float is about 3.4028e38, so 1e39 is refused, as a number or as text, while
    /// 3.4e38 fits. 1e-50 is too small for a float and becomes 0, which is finite and accepted.
    /// </summary>
    [Theory]
    [InlineData("1e39", false)]
    [InlineData("-1e308", false)]
    [InlineData("\"1e39\"", false)]
    [InlineData("\"-1e308\"", false)]
    [InlineData("3.4e38", true)]
    [InlineData("-3.4e38", true)]
    [InlineData("1e-50", true)]
    public void A_number_beyond_what_a_setting_holds_is_reported_and_the_default_kept(string value, bool taken)
    {
        using var host = new TestHost();
        using var content = new TempContent().With(Settings.FileName, Shipped);
        WritePlayerSettings(host, $$"""{ "volume": {{value}} }""");

        var read = Settings.GetFloat("volume", 0.25f);
        var reported = Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("\"volume\""));
        Assert.Equal(taken, !reported);
        if (taken) Assert.True(float.IsFinite(read) && read != 0.25f, $"{value} read as {read}");
        else Assert.Equal(0.25f, read);
    }

    [Fact]
    public void A_broken_shipped_file_is_reported_and_the_defaults_are_used()
    {
        using var host = new TestHost();
        // The outer brace is never closed. The timeout before it is complete, yet the read below
        // gives the default 7 and not 10, so nothing is salvaged from a file that fails to parse.
        using var content = new TempContent().With(Settings.FileName, "{ \"web.timeoutSeconds\": 10, \"nested\": { \"a\": 1 }");

        Assert.Equal(7, Settings.GetInt("web.timeoutSeconds", 7));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("settings.json: not valid JSON"));
    }

    [Fact]
    public void Entries_that_are_not_plain_values_are_left_out_by_name()
    {
        using var host = new TestHost();
        using var content = new TempContent().With(Settings.FileName, """{ "ok": 1, "nested": { "a": 1 } }""");

        Assert.Equal(1, Settings.GetInt("ok"));
        Assert.False(Settings.HasKey("nested"));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("entry \"nested\""));
    }

    [Fact]
    public void A_new_host_reads_the_settings_of_its_own_data_folder()
    {
        // The first host must be disposed before the second starts, hence the block. The 3 written
        // to its data folder must not be remembered by the static Settings afterwards.
        using (var first = new TestHost())
        {
            WritePlayerSettings(first, """{ "web.timeoutSeconds": 3 }""");
            Assert.Equal(3, Settings.GetInt("web.timeoutSeconds"));
        }
        using var second = new TestHost();
        Assert.Equal(10, Settings.GetInt("web.timeoutSeconds")); // the shipped content/settings.json
    }
}
