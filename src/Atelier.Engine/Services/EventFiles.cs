using System.Globalization;
using System.Text;
using System.Text.Json;
using Atelier.Engine.Content;

namespace Atelier.Engine.Services;

/// <summary>Whether the player allowed what they do to be written down.</summary>
public enum EventConsent { Unknown, Granted, Denied }

/// <summary>
/// The local event sinks' files: one JSON object per line, in the folder "analytics" of the data
/// folder, one file per stream and day ("events-2026-03-05.jsonl"). Names and values are written as
/// JSON data; no part of an event ever becomes part of a path. When the folder grows beyond
/// "analytics.maxFolderBytes" (default 4 MiB) the oldest days are removed; the current day's file
/// stops growing at that size.
/// </summary>
/// <remarks>
/// Nothing is written without consent: until the player has answered, events wait in memory (at
/// most <see cref="MaxWaiting"/>, the oldest dropped first) and are written once consent is given or
/// dropped when it is refused.
/// </remarks>
public static class EventFiles
{
    public const string FolderName = "analytics";
    public const string MaxFolderBytesSetting = "analytics.maxFolderBytes";
    public const long DefaultMaxFolderBytes = 4L * 1024 * 1024;
    public const int MaxWaiting = 500;

    static readonly object Gate = new();
    static readonly Queue<(string Stream, DateTime At, byte[] Line)> Waiting = new();
    static EventConsent _consent;
    static string? _prunedFor;
    static readonly HashSet<string> Full = new(StringComparer.Ordinal);

    /// <summary>Granting writes the events that waited; refusing drops them and writes nothing further.</summary>
    public static EventConsent consent
    {
        get
        {
            lock (Gate) return _consent;
        }
        set
        {
            lock (Gate)
            {
                _consent = value;
                if (value == EventConsent.Denied) Waiting.Clear();
                if (value != EventConsent.Granted) return;
                while (Waiting.TryDequeue(out var w)) Append(w.Stream, w.At, w.Line);
            }
        }
    }

    public static string folder => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>The file of a stream for a day.</summary>
    public static string FileFor(string stream, DateTime day) =>
        Path.Combine(folder, stream + "-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".jsonl");

    /// <summary>Writes one event to a stream's file of today (or keeps it until the player answers).</summary>
    /// <param name="stream">A fixed name of the sink (letters only); never data.</param>
    public static void Write(string stream, string name, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        if (string.IsNullOrEmpty(stream) || !stream.All(char.IsAsciiLetterLower))
            throw new ArgumentException($"'{stream}' is not a stream name (lowercase letters only)", nameof(stream));
        ArgumentNullException.ThrowIfNull(name);
        var at = DateTime.Now;
        var line = Encode(at, name, parameters);
        lock (Gate)
        {
            switch (_consent)
            {
                case EventConsent.Denied:
                    return;
                case EventConsent.Unknown:
                    Waiting.Enqueue((stream, at, line));
                    while (Waiting.Count > MaxWaiting) Waiting.Dequeue();
                    return;
                default:
                    Append(stream, at, line);
                    return;
            }
        }
    }

    /// <summary>One line: the local time with its offset, the event's name and its parameters in order.</summary>
    static byte[] Encode(DateTime at, string name, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", new DateTimeOffset(at).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                json.WritePropertyName(key ?? "");
                WriteValue(json, value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case IFormattable f: json.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: json.WriteStringValue(value.ToString()); break;
        }
    }

    static void Append(string stream, DateTime at, byte[] line)
    {
        var path = FileFor(stream, at);
        if (Full.Contains(path)) return;
        try
        {
            Directory.CreateDirectory(folder);
            var day = at.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            if (_prunedFor != day)
            {
                _prunedFor = day;
                Prune(day);
            }
            var limit = MaxFolderBytes();
            var size = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (size + line.Length > limit)
            {
                Full.Add(path);
                Log.Warning($"[Analytics] {Path.GetFileName(path)} has reached {limit} bytes; no more events are written to it today.");
                return;
            }
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not stop the game; the event is lost, the game goes on.
            Full.Add(path);
            Log.Warning($"[Analytics] cannot write {path}: {e.Message}");
        }
    }

    /// <summary>Removes the oldest days' files until the folder fits its limit; today's files are kept.</summary>
    static void Prune(string today)
    {
        var limit = MaxFolderBytes();
        var files = new DirectoryInfo(folder).GetFiles("*.jsonl")
            .Select(f => (File: f, Day: DayOf(f.Name)))
            .OrderBy(f => f.Day, StringComparer.Ordinal)
            .ThenBy(f => f.File.Name, StringComparer.Ordinal)
            .ToList();
        var total = files.Sum(f => f.File.Length);
        foreach (var (file, day) in files)
        {
            if (total <= limit) break;
            if (string.CompareOrdinal(day, today) >= 0) continue;
            total -= file.Length;
            try
            {
                file.Delete();
                Log.Info($"[Analytics] removed {file.Name}: the event files keep to {limit} bytes.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Analytics] cannot remove {file.Name}: {e.Message}");
            }
        }
    }

    /// <summary>The day a file holds ("yyyy-MM-dd" before ".jsonl"); a file of another form sorts first.</summary>
    static string DayOf(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        return stem.Length >= 10 && DateTime.TryParseExact(stem[^10..], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            ? stem[^10..]
            : "";
    }

    static long MaxFolderBytes()
    {
        var v = Settings.GetInt(MaxFolderBytesSetting, (int)DefaultMaxFolderBytes);
        return v > 0 ? v : DefaultMaxFolderBytes;
    }

    /// <summary>Removes every event file, and the events waiting for the player's answer: what was recorded of the player is gone.</summary>
    public static void DeleteAll()
    {
        lock (Gate)
        {
            Waiting.Clear();
            Full.Clear();
            _prunedFor = null;
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Analytics] cannot remove {folder}: {e.Message}");
            }
        }
    }

    /// <summary>The lines of a stream's file of a day as text (tests and the console read them back).</summary>
    public static string[] ReadLines(string stream, DateTime day)
    {
        var path = FileFor(stream, day);
        return File.Exists(path) ? File.ReadAllLines(path, Encoding.UTF8) : [];
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        lock (Gate)
        {
            _consent = EventConsent.Unknown;
            Waiting.Clear();
            _prunedFor = null;
            Full.Clear();
        }
    }
}

/// <summary>
/// The engine's analytics service: custom events with a name and parameters, written to the
/// "events" stream of <see cref="EventFiles"/>.
/// </summary>
public static class AnalyticsService
{
    public const string Stream = "events";

    public static void CustomEvent(string name, IEnumerable<KeyValuePair<string, object?>> parameters) =>
        EventFiles.Write(Stream, name, parameters);
}

/// <summary>
/// The social network's SDK for application events, kept local: it starts on the next frame, and
/// the activation and the events it is given go to the "social" stream of <see cref="EventFiles"/>.
/// </summary>
public static class SocialSdk
{
    public const string Stream = "social";

    static bool _initializing;

    public static bool IsInitialized { get; private set; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> hears the outcome between frames.</summary>
    public static void Init(Action<bool>? onInitComplete = null)
    {
        if (IsInitialized)
        {
            Runtime.Current.Post(() => onInitComplete?.Invoke(true));
            return;
        }
        _initializing = true;
        Runtime.Current.Post(() =>
        {
            if (_initializing)
            {
                _initializing = false;
                IsInitialized = true;
            }
            onInitComplete?.Invoke(IsInitialized);
        });
    }

    public static void ActivateApp()
    {
        if (!IsInitialized) return;
        EventFiles.Write(Stream, "activate_app", [new("version", Application.version)]);
    }

    public static void LogAppEvent(string name, float valueToSum, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        if (!IsInitialized) return;
        var all = new List<KeyValuePair<string, object?>> { new("_value", valueToSum) };
        all.AddRange(parameters);
        EventFiles.Write(Stream, name, all);
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        IsInitialized = false;
        _initializing = false;
    }
}
