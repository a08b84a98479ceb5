/*
 * Checks analytics by sending events in a running scene and reading back the JSON lines it writes,
 * one file per stream and day. Only and Parameters turn a written event into text that the tests
 * compare whole, so names, order and kinds of values are all covered. Other tests fix the device
 * clock, the stored counters, the privacy answer or the folder limit before the scene first steps,
 * because the start of the run already acts on them. Events also go to a second stream, "social",
 * which is read the same way.
 */
using System.Text.Json;
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Progression;
using Atelier.Game.Shell;
using Atelier.Game.Telemetry;
using Atelier.Game.Clock;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// Used where several runs must share their stored values and event files; the other tests
    /// leave the folder to the scene.
    /// </summary>
    readonly string _folder = TempFolders.NewPath("analytics");

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TempFolders.Delete(_folder);
    }

    /// <summary>
    /// Looked up at each use, because the service belongs to the running scene; it must not be
    /// called before the scene has stepped.
    /// </summary>
    static Telemetry.Analytics Service => Telemetry.Analytics.instance!;

    /// <summary>
    /// Single throws when the event is missing and also when it was written twice, so each use
    /// checks that it was written exactly once.
    /// </summary>
    static JsonElement Only(string name) => ServiceScene.Events().Single(e => e.GetProperty("event").GetString() == name);

    /// <summary>The parameters of an event as written, in order, each as its JSON text.</summary>
    static string Parameters(JsonElement e) =>
        string.Join(", ", e.GetProperty("parameters").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetRawText()));

    [Fact]
    public void Each_event_is_written_with_its_name_and_its_parameters_in_order_and_of_their_kind()
    {
        using var scene = new ServiceScene();
        scene.Step(3);

        Service.Daily(4, "special", "item", "hat_crown", 12, 3);
        // The second argument is joined to the event's name, giving "tutorial_paris", and does not
        // appear among the parameters.
        Service.Tutorial("2Hang the picture", "_paris");
        Service.VideoAdsWatch("rewarded", "continue_1_paris", "watched", "True");
        // A parameter name without a value is written with "NO_VALUE"; an event without any
        // parameter gets the pair NO_PARAMETER and NO_VALUE, as the next call shows.
        Service.LogEvent("menu_open", "source");
        Service.LogEvent("quick");

        Assert.Equal($"days=0, sessions=0, version=\"{Application.version}\"", Parameters(Only("start_analytics")));
        // Values are compared as raw JSON, so a number stands bare (day=4) and a string in quotes.
        // An int written as text would fail here.
        Assert.Equal("day=4, classification=\"special\", type=\"item\", prize=\"hat_crown\", days_default=12, days_special=3", Parameters(Only("daily")));
        Assert.Equal("step_name=\"2Hang the picture\"", Parameters(Only("tutorial_paris")));
        Assert.Equal("ad_type=\"rewarded\", placement=\"continue_1_paris\", result=\"watched\", connection=\"True\"", Parameters(Only("video_ads_watch")));
        Assert.Equal("source=\"NO_VALUE\"", Parameters(Only("menu_open")));
        Assert.Equal("NO_PARAMETER=\"NO_VALUE\"", Parameters(Only("quick")));
        Assert.True(DateTimeOffset.TryParse(Only("daily").GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void Names_and_values_are_data_written_as_they_are_whatever_they_hold()
    {
        using var scene = new ServiceScene();
        scene.Step(2);
        // Holds path steps, a quote, a line break and braces: enough to break a file name or a
        // JSON line if it were pasted in unescaped.
        var name = "../../evil\"\n{}";
        var value = "line one\nline \"two\" \\ <b>";

        Service.LogEvent(name, new Dictionary<string, object?> { ["we\"ird"] = value });

        var written = ServiceScene.Events().Single(e => e.GetProperty("event").GetString() == name);
        Assert.Equal(value, written.GetProperty("parameters").GetProperty("we\"ird").GetString());
        // There are just the two files of the day, named by stream and date, so the event's name
        // had no part in any path.
        Assert.Equal(["events-" + DateTime.Now.ToString("yyyy-MM-dd") + ".jsonl", "social-" + DateTime.Now.ToString("yyyy-MM-dd") + ".jsonl"],
            Directory.GetFiles(EventFiles.folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_level_played_and_left_reports_its_start_and_its_finish()
    {
        using var game = new GameDriver(GameScenes.Menu);
        GameDriver.TutorialDone();
        game.Step(5);
        game.Press("Button_Play");
        var paris = MenuController.Instance!.levelsParent!.GetComponentsInChildren<LevelButton>().Single(b => b.level?.id == "paris");
        game.Press(paris.GetComponent<Button>()!);
        game.WaitForScene("Lev_1");
        game.Advance(2);
        // Set directly so that the finish event has known values to report: the money comes out as
        // progress, a number, and the continues as a string.
        Player_AI.Instance!.continueCount = 2;
        Player_AI.Instance.Money = 75;

        // Going back to the title in the middle of a level is what gives the result "leave".
        LevelsManager.ToTitle();
        game.WaitForScene(GameScenes.Menu);

        Assert.Equal("level_number=0, level_name=\"Paris\", level_count=1, level_diff=\"offline\", level_loop=0, level_random=0", Parameters(Only("level_start")));
        var finish = Only("level_finish");
        var time = finish.GetProperty("parameters").GetProperty("time").GetDouble();
        Assert.InRange(time, 0, 600);
        // The time played varies from run to run, so its written text is put into the expected
        // line after the range check above.
        Assert.Equal($"level_number=0, level_name=\"Paris\", level_count=1, level_type=\"offline\", level_loop=0, level_random=0, result=\"leave\", " +
                     $"time={finish.GetProperty("parameters").GetProperty("time").GetRawText()}, progress=75, continue=\"2\"", Parameters(finish));
    }

    [Fact]
    public void A_finished_tutorial_step_is_reported_with_its_index_and_task_text_after_the_guides_postfix()
    {
        using var game = new GameDriver(GameScenes.Tutorial);
        game.Step(2);
        var guide = Tutorial.Instance!;
        // Replaces the guide's steps with two of one task each, so a single action finishes the
        // first. SetStep then makes that step the current one.
        guide.steps = [new Tutorial.Step { m_taskText = "Open the paints", tasks = ["Draw"] }, new Tutorial.Step { m_taskText = "Then", tasks = ["Save"] }];
        guide.postfix = "_first";
        guide.SetStep();

        guide.Action("Draw");

        // The step name is the index followed directly by the task text, here 0 and "Open the
        // paints".
        Assert.Equal("step_name=\"0Open the paints\"", Parameters(Only("tutorial_first")));
    }

    // The days in a row and the runs of the day, over runs on the dates given (device and trusted clock agree offline).
    [Theory]
    [InlineData("first run", new[] { 0 }, 0, 0)]
    [InlineData("again the same day", new[] { 0, 0 }, 0, 1)]
    [InlineData("the next day", new[] { 0, 1 }, 1, 0)]
    [InlineData("three days in a row", new[] { 0, 1, 2 }, 2, 0)]
    [InlineData("a day missed", new[] { 0, 1, 3 }, 0, 0)]
    [InlineData("twice on the second day", new[] { 0, 1, 1 }, 1, 1)]
    public void The_run_start_counts_days_in_a_row_and_runs_on_the_same_date(string _, int[] days, int expectedDays, int expectedSessions)
    {
        // A run on the date of the last visit adds a session and keeps the days; the next date
        // adds a day and sets the sessions to 0; a gap sets both to 0. For the dates 0, 1, 1 the
        // days go 0, 1, 1 and the sessions 0, 0, 1.
        var first = new DateTime(2030, 6, 10, 9, 0, 0);
        JsonElement last = default;
        var lastVisit = "";
        foreach (var day in days)
        {
            // The scene is disposed at the end of each pass, so the next one starts as a new run
            // over the same folder. The clock is set in prepare because the counters are worked
            // out at the start.
            using var scene = new ServiceScene(dataFolder: _folder, prepare: () => DeviceClock.source = () => first.AddDays(day));
            scene.Step(3);
            Assert.True(ReadLast(out last));
            lastVisit = PlayerPrefs.GetString(Telemetry.Analytics.LastVisitKey, "");
        }

        var p = last.GetProperty("parameters");
        Assert.Equal(expectedDays, p.GetProperty("days").GetInt32());
        Assert.Equal(expectedSessions, p.GetProperty("sessions").GetInt32());
        Assert.Equal(first.AddDays(days[^1]).ToString("yyyy-MM-dd"), lastVisit);
    }

    /// <summary>The last "start_analytics" written to the event files of the folder.</summary>
    bool ReadLast(out JsonElement found)
    {
        found = default;
        // Gathers the start events from the files of all days, and leaves out the "social" files,
        // which repeat them. The times are compared as text, and since the sort is stable, equal
        // times keep the order in which they were read.
        var lines = Directory.GetFiles(Path.Combine(_folder, EventFiles.FolderName), "events-*.jsonl")
            .SelectMany(File.ReadAllLines)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("event").GetString() == "start_analytics")
            .OrderBy(e => e.GetProperty("time").GetString(), StringComparer.Ordinal)
            .ToList();
        if (lines.Count == 0) return false;
        found = lines[^1];
        return true;
    }

    [Fact]
    public void An_unreadable_last_visit_starts_both_counters_again()
    {
        using var scene = new ServiceScene(prepare: () =>
        {
            // The text cannot be read as a date. The counters start at 9 and 4, so zeros in the
            // event show that they were reset and not merely empty.
            PlayerPrefs.SetString(Telemetry.Analytics.LastVisitKey, "sometime");
            PlayerPrefs.SetInt(Telemetry.Analytics.DaysPlayedKey, 9);
            PlayerPrefs.SetInt(Telemetry.Analytics.SessionsKey, 4);
        });
        scene.Step(3);

        Assert.Equal("days=0, sessions=0", string.Join(", ", Parameters(Only("start_analytics")).Split(", ").Take(2)));
    }

    [Fact]
    public void With_debug_set_every_event_is_echoed_to_the_log_and_without_it_none_is()
    {
        using var scene = new ServiceScene();
        scene.Step(3);

        // With debug off the event must be missing from the log only; the check further down finds
        // it in the file.
        Service.debug = false;
        Service.LogEvent("quiet_event", "why");
        Assert.False(Log.Contains("quiet_event"));

        Service.debug = true;
        Service.LogEvent("loud_event", "why");
        Assert.True(Log.Contains("[Analytics]: loud_event why"));
        Assert.True(Log.Contains("Analytics - Screen --> loud_event\nwhy NO_VALUE\n"));
        Assert.Single(ServiceScene.Events(), e => e.GetProperty("event").GetString() == "quiet_event");
        Assert.Contains(ServiceScene.Events("social"), e => e.GetProperty("event").GetString() == "loud_event");
    }

    [Fact]
    public void Until_the_player_answers_nothing_is_written_and_a_decline_drops_what_waited()
    {
        using var scene = new ServiceScene(prepare: GameDriver.ConsentUnanswered);
        scene.Step(3);
        // Held back and not written: even the folder must not exist until there is an answer.
        Service.LogEvent("before_answer");
        Assert.False(Directory.Exists(EventFiles.folder));

        PrivacyConsent.Set(false);
        Service.LogEvent("after_decline");
        scene.Step(3);

        Assert.False(Directory.Exists(EventFiles.folder));
        // The answer is stored as 0. The default of -1 tells a stored refusal from no answer at
        // all.
        Assert.Equal(0, PlayerPrefs.GetInt(PrivacyConsent.Key, -1));
    }

    [Fact]
    public void Allowing_writes_the_events_that_waited_in_their_order()
    {
        using var scene = new ServiceScene(prepare: GameDriver.ConsentUnanswered);
        scene.Step(3);
        Service.LogEvent("before_answer");

        PrivacyConsent.Set(true);
        Service.LogEvent("after_answer");

        // The start of the run was reported before the test's own event, so it leads the queue;
        // the event sent after the answer follows those that waited.
        Assert.Equal(["start_analytics", "before_answer", "after_answer"], ServiceScene.Events().Select(e => e.GetProperty("event").GetString()));
    }

    [Fact]
    public void Old_days_are_removed_once_the_folder_outgrows_its_limit_and_todays_file_stops_growing_there()
    {
        using var scene = new ServiceScene(settings: (EventFiles.MaxFolderBytesSetting, 1000));
        var folder = Path.Combine(scene.Host.DataFolder, EventFiles.FolderName);
        Directory.CreateDirectory(folder);
        // The three files hold 1500, 1000 and 900 bytes, 3400 against a limit of 1000. Removing
        // the oldest leaves 1900, removing the next leaves 900, which fits, so only the newest
        // stays. Age goes by date across both streams.
        File.WriteAllText(Path.Combine(folder, "events-2020-01-01.jsonl"), new string('x', 1500));
        File.WriteAllText(Path.Combine(folder, "social-2020-01-02.jsonl"), new string('x', 1000));
        File.WriteAllText(Path.Combine(folder, "events-2020-01-03.jsonl"), new string('x', 900));
        scene.Step(3);

        Assert.Equal(["events-2020-01-03.jsonl"], Directory.GetFiles(folder, "*2020*").Select(Path.GetFileName));
        Assert.NotEmpty(ServiceScene.Events());

        // Forty events of over 100 characters each come to more than 4000, well past the limit, so
        // writing has to stop on the way.
        for (var i = 0; i < 40; i++) Service.LogEvent("filler", "n", new string('y', 100));
        var today = EventFiles.FileFor(AnalyticsService.Stream, DateTime.Now);
        Assert.InRange(new FileInfo(today).Length, 1, 1000);
        Assert.True(Log.Contains("no more events are written to it today"));
    }

    [Fact]
    public void The_running_time_counter_wraps_at_the_full_hour_and_is_kept_on_pause()
    {
        // Five seconds short of the full hour of 3600.
        using var scene = new ServiceScene(prepare: () => PlayerPrefs.SetInt(AnalyticsTimer.TimePassedKey, 3595));
        scene.Step();
        var timer = EngineObject.FindObjectOfType<AnalyticsTimer>()!;

        // Slightly over four seconds, so that rounding in the frame times cannot leave the fourth
        // second uncounted: 3595 + 4 = 3599.
        scene.Advance(4.01f);
        Assert.Equal(3599, timer.timePassed);
        scene.Advance(1);
        // The next second would make 3600, which becomes 0, and the stored value follows at once.
        Assert.Equal(0, timer.timePassed);
        Assert.Equal(0, PlayerPrefs.GetInt(AnalyticsTimer.TimePassedKey, -1));

        scene.Advance(7);
        // Pausing stores the seconds counted so far, so they are kept if the game is closed from
        // there.
        scene.Host.SetPaused(true);
        Assert.Equal(7, PlayerPrefs.GetInt(AnalyticsTimer.TimePassedKey, -1));
    }

    [Fact]
    public void The_social_sink_reports_the_activation_and_every_event_once_it_has_started()
    {
        using var scene = new ServiceScene();
        scene.Step(3);
        Service.LogEvent("opened_settings");

        var social = ServiceScene.Events("social").Select(e => e.GetProperty("event").GetString()).ToList();
        // The activation comes before all other events in this stream, including the start of the
        // run.
        Assert.Equal("activate_app", social[0]);
        Assert.Contains("start_analytics", social);
        Assert.Contains("opened_settings", social);
    }
}
