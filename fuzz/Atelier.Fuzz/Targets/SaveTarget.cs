using Atelier.Game.Scenes;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Storage;
using Atelier.Game;
using Atelier.Game.Gallery;
using Atelier.Game.Progression;
using Atelier.Game.Shell;
using Atelier.Game.Telemetry;
using Atelier.Game.Clock;
using Atelier.Game.Services;

namespace Atelier.Fuzz;

/// <summary>
/// A saved game: the store's keys as the input gives them, continued from the menu as the player's
/// Continue does, on a headless host with every hook's exception let through; the restored gallery
/// then runs for a moment of game time.
/// </summary>
/// <remarks>
/// The input is text, one key a line: a kind (i, f or s for a whole number, a number or a text),
/// a tab, the key, a tab, the value. A capital kind writes the key as the game writes its guarded
/// values, with their digest, so that the fuzzer reaches what lies behind the check; a line of
/// another form is left out. <see cref="StoreText"/> makes this text of a real store.
/// </remarks>
public sealed class SaveTarget : FuzzTarget
{
    string _scratch = "";
    string _offline = "";
    int _run;

    public override string Name => "save";
    public override string Reads => "a saved game in the store, continued from the menu";

    /// <summary>
    /// Building the menu and the gallery takes most of it (a quarter of a second on an idle machine);
    /// the restore must fit in the rest.
    /// </summary>
    public override TimeSpan Limit => TimeSpan.FromSeconds(2);

    /// <summary>Frames the restored gallery runs for after the restore.</summary>
    public const int FramesAfter = 25;

    public override void Prepare(string scratch)
    {
        _scratch = scratch;
        _offline = ClosedUrl();
    }

    public override void Run(byte[] input)
    {
        var folder = Path.Combine(_scratch, "data" + (_run++).ToString(CultureInfo.InvariantCulture));
        try
        {
            Continue(folder, input);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    void Continue(string folder, byte[] input)
    {
        Application.systemLanguage = "en-US";
        Directory.CreateDirectory(folder);
        // No request leaves the machine: the clock's source and the probe point where nothing listens.
        File.WriteAllText(Path.Combine(folder, Settings.FileName),
            $$"""{ "{{RealTimeManager.TimeUrlSetting}}": "{{_offline}}", "{{InternetConnection.ProbeUrlSetting}}": "{{_offline}}" }""");
        using var host = new TestHost(seed: 1234, frameStep: 0.02f, registerScenes: GameSetup.RegisterScenes, startScene: GameScenes.Menu, dataFolder: folder);
        Settings.Reload();
        Apply(Encoding.UTF8.GetString(input));

        var clock = Stopwatch.StartNew();
        var cap = Limit * 3;
        Outcome = "the menu never came up";
        if (!host.StepUntil(() => MenuController.Instance && Loading.isDone, 300)) return;
        MenuController.Instance!.LoadSaved();
        var restored = host.StepUntil(() => SceneManager.GetActiveScene().name != GameScenes.Menu && SavesLevel1.Instance && Loading.isDone && !SavesLevel1.Instance!.restoring || clock.Elapsed > cap, 2000);
        Outcome = !restored ? $"no gallery was restored; the scene is {SceneManager.GetActiveScene().name}"
            : SavesLevel1.Instance ? $"continued in {SceneManager.GetActiveScene().name} with {(Player_AI.Instance ? Player_AI.Instance!.Money : 0)} in the till"
            : $"went to {SceneManager.GetActiveScene().name}";
        host.Step(FramesAfter);
    }

    /// <summary>Writes the input's keys into the store.</summary>
    static void Apply(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            var parts = line.TrimEnd('\r').Split('\t', 3);
            if (parts.Length != 3 || parts[0].Length != 1 || parts[1].Length == 0) continue;
            var (kind, key, value) = (parts[0][0], parts[1], parts[2]);
            var guarded = char.IsUpper(kind);
            switch (char.ToLowerInvariant(kind))
            {
                case 'i' when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                    if (guarded) EncryptedPlayerPrefs.SetInt(key, i);
                    else PlayerPrefs.SetInt(key, i);
                    break;
                case 'f' when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    if (guarded) EncryptedPlayerPrefs.SetFloat(key, f);
                    else PlayerPrefs.SetFloat(key, f);
                    break;
                case 's':
                    if (guarded) EncryptedPlayerPrefs.SetString(key, value);
                    else PlayerPrefs.SetString(key, value);
                    break;
            }
        }
    }

    /// <summary>The input text of a store file: every key it holds, in the form <see cref="Apply"/> reads.</summary>
    public static string StoreText(string prefsFile)
    {
        var builder = new StringBuilder();
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
            new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = prefsFile, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1) switch { 0 => 'i', 1 => 'f', _ => 's' };
            var value = kind switch
            {
                'i' => reader.GetInt64(2).ToString(CultureInfo.InvariantCulture),
                // A stored NaN is kept as the text "NaN".
                'f' => reader.GetValue(2) is double d ? d.ToString("R", CultureInfo.InvariantCulture) : Convert.ToString(reader.GetValue(2), CultureInfo.InvariantCulture)!,
                _ => reader.GetString(2),
            };
            builder.Append(kind).Append('\t').Append(key).Append('\t').Append(value).Append('\n');
        }
        return builder.ToString();
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds(SeedSources from)
    {
        var (store, canvas, _) = PlayAndSave();
        yield return ("played.txt", Encoding.UTF8.GetBytes(store));
        // The same game with a little painted: a canvas layer painted in a smaller window of the
        // canvas's shape, a picture in the first frame, a sketch beside the easel.
        var small = new Texture2D(Math.Max(canvas.x / 16, 1), Math.Max(canvas.y / 16, 1));
        small.Fill(new Color(0.7f, 0.3f, 0.2f, 1));
        var png = Convert.ToBase64String(small.EncodeToPNG());
        var painted = new StringBuilder(store);
        foreach (var key in new[] { "brush", "Frame 1_brush", SavesLevel1.SketchKey }) painted.Append($"s\t{key}\t{png}\n");
        painted.Append("i\tdrawing_mode\t1\ni\tMoney\t275\ns\tFrame 1_title\tSunflowers\n");
        yield return ("painted.txt", Encoding.UTF8.GetBytes(painted.ToString()));
        // A custom game: its settings are guarded values.
        var custom = new StringBuilder(store);
        foreach (var (key, value) in new[] { (LevelsManager.CustomKey, 1), (CustomLevel.GameModeKey, 1), (CustomLevel.GoalKey, 12), (CustomLevel.SpentKey, 1), (CustomLevel.SpentPeriodKey, 3), (CustomLevel.TrendsKey, 1), (CustomLevel.LocationKey, 2) })
            custom.Append($"I\t{key}\t{value.ToString(CultureInfo.InvariantCulture)}\n");
        yield return ("custom.txt", Encoding.UTF8.GetBytes(custom.ToString()));
    }

    /// <summary>The store's file of a game of the first location played for a while and saved.</summary>
    public byte[] SavedStore() => PlayAndSave(keepFile: true).File!;

    /// <summary>A game of the first location played for a while and saved by hand, as the store holds it.</summary>
    (string Store, (int x, int y) Canvas, byte[]? File) PlayAndSave(bool keepFile = false)
    {
        var folder = Scratch.Make(_scratch.Length > 0 ? _scratch : null);
        try
        {
            Application.systemLanguage = "en-US";
            File.WriteAllText(Path.Combine(folder, Settings.FileName),
                $$"""{ "{{RealTimeManager.TimeUrlSetting}}": "{{ClosedUrl()}}", "{{InternetConnection.ProbeUrlSetting}}": "{{ClosedUrl()}}" }""");
            (int x, int y) canvas;
            using (var host = new TestHost(seed: 1234, registerScenes: GameSetup.RegisterScenes, startScene: GameScenes.FirstLevel, dataFolder: folder))
            {
                Settings.Reload();
                PlayerPrefs.SetInt(LevelsManager.TutorialKey, 1);
                PlayerPrefs.SetInt(Atelier.Game.Telemetry.PrivacyConsent.Key, 1);
                host.StepUntil(() => SavesLevel1.Instance && Loading.isDone, 600);
                host.Advance(20);
                canvas = Atelier.Game.Painting.DrawingCanvas.Instance is { } drawing ? drawing.textureSize : (64, 48);
                SavesLevel1.Instance!.Saves();
                host.StepUntil(() => !SavesLevel1.Instance!.saving, TimeSpan.FromSeconds(30));
                PlayerPrefs.Save();
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var file = Path.Combine(folder, PlayerPrefs.FileName);
            return (StoreText(file), canvas, keepFile ? File.ReadAllBytes(file) : null);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    static string ClosedUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}/";
    }
}

/// <summary>
/// The store's file itself (prefs.db in the data folder), opened as the game opens it at its start:
/// read, written to and closed. What the store refuses it moves aside and starts afresh; an
/// exception out of the opening would end the game's start.
/// </summary>
public sealed class StoreTarget : FuzzTarget
{
    string _scratch = "";
    int _run;

    public override string Name => "store";
    public override string Reads => "the store's file (prefs.db in the data folder), opened at the start";

    static readonly string[] Keys = ["Money", "Tutorial", "gamedatetime", "trend0", "brush", "Frame 1_brush", "custom", "custom_encryption_check"];

    public override void Prepare(string scratch)
    {
        Log.EchoToConsole = false;
        _scratch = scratch;
    }

    public override void Run(byte[] input)
    {
        var folder = Path.Combine(_scratch, "data" + (_run++).ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllBytes(Path.Combine(folder, PlayerPrefs.FileName), input);
            PlayerPrefs.Open(folder);
            foreach (var key in Keys)
            {
                _ = PlayerPrefs.HasKey(key);
                _ = PlayerPrefs.GetInt(key);
                _ = PlayerPrefs.GetFloat(key);
                _ = PlayerPrefs.GetString(key);
            }
            PlayerPrefs.SetInt("Money", 1);
            PlayerPrefs.SetString("brush", "");
            PlayerPrefs.Save();
            Outcome = PlayerPrefs.Condition.ToString();
        }
        finally
        {
            PlayerPrefs.Close();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds(SeedSources from)
    {
        var played = new SaveTarget();
        played.Prepare(_scratch);
        yield return ("played.db", played.SavedStore());
        // A table of our shape made by hand, without the constraints ours has.
        var folder = Scratch.Make(_scratch);
        try
        {
            var path = Path.Combine(folder, PlayerPrefs.FileName);
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value); " +
                                      "INSERT INTO prefs VALUES ('Money', 0, 275), ('gamedatetime', 2, '0001-01-03T07:00:00'), ('trend0', 1, 2.5), ('brush', 2, '')";
                command.ExecuteNonQuery();
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            yield return ("by-hand.db", File.ReadAllBytes(path));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
