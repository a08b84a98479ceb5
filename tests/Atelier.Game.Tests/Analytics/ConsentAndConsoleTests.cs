/*
 * Plays the privacy question and the log console the way a player meets them, with presses and
 * keys, and checks what they leave on the screen and on disk. The consent tests start the whole
 * game through FirstStart on a data folder of their own, answer in the panel, and read back the
 * stored answer and the event files. The console tests run only a ServiceScene and read the
 * console's rows as text. Input and logged lines are followed by steps of the game before the
 * outcome is read.
 */
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Telemetry;
using Atelier.Game.Clock;

namespace Atelier.Game.Tests.Analytics;

public sealed class ConsentAndConsoleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's answer, while two starts
    /// within one test share this folder.
    /// </summary>
    readonly string _folder = TempFolders.NewPath("consent");

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after the game is gone, which
        // can stop the folder from being deleted, so the pool is emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TempFolders.Delete(_folder);
    }

    GameDriver FirstStart()
    {
        // Back from the tutorial that a first start goes to, the menu is up.
        var game = new GameDriver(GameScenes.Menu, dataFolder: _folder, prepare: () =>
        {
            GameDriver.TutorialDone();
            GameDriver.ConsentUnanswered();
        });
        // Callers read the panel as soon as this returns, so the wait for the menu and the steps
        // after it have to happen here.
        game.WaitForScene(GameScenes.Menu);
        game.Step(2);
        return game;
    }

    /// <summary>
    /// Reads the panel of the running game and throws when there is none, so a game must have
    /// reached its menu first.
    /// </summary>
    static bool Asked => ConsentPanel.Instance!.isOpen;

    [Fact]
    public void The_first_start_asks_once_the_menu_is_up_and_allowing_writes_the_runs_events()
    {
        using var game = FirstStart();
        Assert.True(Asked);

        game.Press("Privacy Consent", "Button_Accept");

        Assert.False(Asked);
        // The default of -1 tells a missing answer apart from a stored decline, which is 0.
        Assert.Equal(1, PlayerPrefs.GetInt(PrivacyConsent.Key, -1));
        // The run's start was recorded before the question was answered; it was held back until
        // then, and accepting writes it out.
        Assert.Contains(ServiceScene.Events(), e => e.GetProperty("event").GetString() == "start_analytics");
    }

    [Fact]
    public void Declining_is_kept_and_nothing_is_written_then_or_later()
    {
        // The game is closed before the folder is looked at, so anything written while closing
        // would be caught too.
        using (var game = FirstStart())
        {
            game.Press("Privacy Consent", "Button_Decline");
            Assert.False(Asked);
            Telemetry.Analytics.instance!.LogEvent("after_decline");
            game.Step(2);
        }
        Assert.False(Directory.Exists(Path.Combine(_folder, EventFiles.FolderName)));
        // A second host on the same folder has to read the 0 from storage; -1 would mean that the
        // decline was lost.
        using (new TestHost(dataFolder: _folder)) Assert.Equal(0, PlayerPrefs.GetInt(PrivacyConsent.Key, -1));
    }

    [Fact]
    public void Allowing_after_a_decline_writes_only_what_is_recorded_after_the_allowing()
    {
        using var game = FirstStart();
        // Recorded while the question is still open, so the answer decides what becomes of it.
        Telemetry.Analytics.instance!.LogEvent("before_the_answer");
        game.Press("Privacy Consent", "Button_Decline");
        game.Press("Button_Settings");
        game.Step(2);
        // This button opens the privacy question again, which lets the player replace the earlier
        // decline.
        game.Press("Settings Panel", "Button_Recording");
        game.Step(2);
        game.Press("Privacy Consent", "Button_Accept");
        Telemetry.Analytics.instance!.LogEvent("after_allowing");
        game.Step(2);

        var written = ServiceScene.Events().Select(e => e.GetProperty("event").GetString()).ToList();
        Assert.Contains("after_allowing", written);
        // What waited for the first answer was dropped by the decline, the run's start with it.
        Assert.DoesNotContain("before_the_answer", written);
        Assert.DoesNotContain("start_analytics", written);
    }

    [Fact]
    public void Closing_without_an_answer_writes_nothing_and_asks_again_at_the_next_start()
    {
        using (var game = FirstStart())
        {
            game.Press("Privacy Consent", "Button_Close");
            Assert.False(Asked);
            // Closing must leave no key at all, since a stored 0 would count as a decline.
            Assert.False(PlayerPrefs.HasKey(PrivacyConsent.Key));
        }
        Assert.False(Directory.Exists(Path.Combine(_folder, EventFiles.FolderName)));
        using var next = FirstStart();
        Assert.True(Asked);
    }

    [Fact]
    public void Deleting_everything_forgets_the_answer_and_the_event_files_and_nothing_is_written_until_the_question_is_answered_again()
    {
        // FirstStart is not used because it makes the question unanswered. Here only the tutorial
        // is marked done, and the closed panel and the existing event folder show that the run is
        // allowed to write.
        using var game = new GameDriver(GameScenes.Menu, dataFolder: _folder, prepare: GameDriver.TutorialDone);
        game.WaitForScene(GameScenes.Menu);
        game.Step(2);
        Assert.False(Asked);
        var files = Path.Combine(_folder, EventFiles.FolderName);
        Assert.True(Directory.Exists(files));

        game.Press("Button_Settings");
        game.Press("Settings Panel", "Button_ClearSaves");
        // The text is read while the dialog is still up, before the confirming press, because it
        // has to tell the player what will be lost.
        var question = DialogWindow.Instance!.description!.text;
        Assert.Contains("Exported pictures", question);
        Assert.Contains("album", question);
        game.Press(DialogWindow.Instance.confirmButton!);

        Assert.False(Directory.Exists(files), "the event files were kept");
        // The running game must forget the answer as well as the disk, or the next event would
        // still be written under the old consent.
        Assert.Equal(EventConsent.Unknown, EventFiles.consent);
        Telemetry.Analytics.instance!.LogEvent("after_delete");
        game.WaitForScene(GameScenes.Menu);
        game.Step(2);
        Assert.False(Directory.Exists(files), "an event was written before the question was answered again");
        Assert.True(Asked, "the privacy question was not asked again");

        game.Press("Privacy Consent", "Button_Decline");
        Telemetry.Analytics.instance!.LogEvent("after_decline");
        game.Step(2);
        Assert.False(Directory.Exists(files));
        Assert.Equal(0, PlayerPrefs.GetInt(PrivacyConsent.Key, -1));
    }

    /// <summary>
    /// Inside this class the name means the game's log console and hides System.Console.
    /// </summary>
    static LogConsole Console => LogConsole.Instance!;

    /// <summary>
    /// Builds a new array on each read, so a kept copy stays as it was while the console moves on.
    /// </summary>
    static string[] Rows => Console.rows.Select(r => r.text).ToArray();

    [Fact]
    public void The_settings_show_the_answer_and_ask_again_and_a_decline_there_stops_the_writing()
    {
        using var game = FirstStart();
        game.Press("Privacy Consent", "Button_Accept");
        game.Press("Button_Settings");
        game.Step(2);
        // The same label is read again after the decline, so it has to change in place while the
        // settings stay open.
        var state = GameDriver.Find("Settings Panel", "Recording State").GetComponent<Text>()!;
        Assert.Equal("Recording: allowed", state.text);

        game.Press("Settings Panel", "Button_Recording");
        game.Step(2);
        Assert.True(Asked);
        game.Press("Privacy Consent", "Button_Decline");
        game.Step(2);

        Assert.False(Asked);
        Assert.Equal("Recording: declined", state.text);
        // Events written while it was allowed stay on disk, so the test compares counts instead of
        // expecting no folder.
        var written = ServiceScene.Events().Count;
        Telemetry.Analytics.instance!.LogEvent("after_decline");
        game.Step(2);
        Assert.Equal(written, ServiceScene.Events().Count);
    }

    [Fact]
    public void The_console_opens_on_f1_closes_on_backquote_and_shows_the_runs_lines_by_kind()
    {
        using var scene = new ServiceScene();
        scene.Step();
        Log.Warning("the easel wobbles");
        Log.Error("the paint has dried");
        Log.Info("first line\nsecond line");
        // The lines were logged with the console closed, so finding them later shows that it keeps
        // what came before it opened.
        Assert.False(Console.isOpen);

        scene.Host.Input.Key(KeyCode.F1);
        scene.Step(2);

        Assert.True(Console.isOpen);
        // A row puts a prefix before the message, so only its end is compared.
        var warning = Console.rows.Single(r => r.text.EndsWith("the easel wobbles", StringComparison.Ordinal));
        Assert.Equal(LogConsole.WarningColour, warning.color);
        Assert.Equal(LogConsole.ErrorColour, Console.rows.Single(r => r.text.EndsWith("the paint has dried", StringComparison.Ordinal)).color);
        // A line of two lines takes two rows, the second under the first without a time.
        var second = Array.FindIndex(Rows, r => r.Trim() == "second line");
        Assert.EndsWith("first line", Rows[second - 1]);

        scene.Host.Input.Key(KeyCode.BackQuote);
        scene.Step(2);
        Assert.False(Console.isOpen);
    }

    [Fact]
    public void Scrolling_back_holds_the_view_while_new_lines_come_and_the_end_follows_them_again()
    {
        using var scene = new ServiceScene();
        // The services' own lines (the clock's answer, the probe's) come when the network answers: let
        // the clock's come first, and read only this test's lines.
        Assert.True(scene.StepUntilAnswered(() => Atelier.Game.Clock.RealTimeManager.instance!.sync));
        for (var i = 0; i < 60; i++) Log.Info("line " + i);
        Console.Toggle();
        scene.Step();
        Assert.Equal("line 59", Last(Rows));

        // The wheel turns with the pointer over the sixth row, so the turn reaches the list.
        scene.Host.Input.Queue(GameDriver.Centre((RectTransform)Console.rows[5].transform), false, f => f.Wheel = 1);
        scene.Step(2);
        var held = Rows.ToArray();
        // Without this check the next comparison would prove nothing: the view must have left the
        // end.
        Assert.NotEqual("line 59", Last(held));
        Log.Info("line 60");
        scene.Step();
        Assert.Equal(held, Rows);

        // Far more than the 61 lines there are, so the view has to stop at the end.
        Console.ScrollBy(1000);
        scene.Step();
        Assert.Equal("line 60", Last(Rows));
        Log.Info("line 61");
        scene.Step();
        Assert.Equal("line 61", Last(Rows));

        scene.Press(GameDriver.Find("Button_ConsoleClear").GetComponent<Button>()!);
        Assert.DoesNotContain(Rows, r => r.Contains("  line ", StringComparison.Ordinal));
    }

    static string Last(string[] rows) => rows.Last(r => r.Length > 10 && r[10..].StartsWith("line ", StringComparison.Ordinal))[10..];
}
