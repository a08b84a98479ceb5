using System.Globalization;
using System.Text.Json;

namespace Atelier.Engine.Content;

/// <summary>
/// Engine and game settings (web addresses, time-outs and the like): a flat table of keys to texts,
/// numbers or true/false, read from "settings.json" in the content folder and then from
/// "settings.json" in the player's data folder, whose entries win. A broken file is reported and
/// left out; a value of the wrong kind reads as the caller's default. The shipped file lists every
/// setting there is, so an entry of the player's file that it lacks is reported as unknown (with
/// the nearest known name) and left out: a misspelt name would otherwise be taken and do nothing.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    static Dictionary<string, JsonElement>? _values;
    static Dictionary<string, JsonElement> _shipped = new(StringComparer.Ordinal);
    static readonly HashSet<string> PlayerKeys = new(StringComparer.Ordinal);
    static int _loadedVersion = -1;
    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>Reads both files again (after the player's file changed, say).</summary>
    public static void Reload()
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var shipped = ContentJson.Read(FileName);
        var hasShipped = shipped.Ok;
        if (shipped.Ok) Merge(values, shipped.Value, $"content/{FileName}", known: null);
        else if (ContentFiles.Exists(FileName)) Log.Warning($"Settings: {shipped.Error}; the built-in defaults are used.");
        _shipped = new Dictionary<string, JsonElement>(values, StringComparer.Ordinal);

        PlayerKeys.Clear();
        var ownPath = Path.Combine(Application.persistentDataPath, FileName);
        if (File.Exists(ownPath))
        {
            var own = ContentJson.ReadFile(ownPath, ownPath);
            if (own.Ok) Merge(values, own.Value, ownPath, known: hasShipped ? _shipped : null);
            else Log.Warning($"Settings: {own.Error}; the game's own settings are used instead.");
        }
        _values = values;
        _loadedVersion = ContentFiles.Version;
        Reported.Clear();
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>True when the player's own settings file sets <paramref name="key"/>.</summary>
    public static bool IsSetByPlayer(string key)
    {
        _ = Values;
        return PlayerKeys.Contains(key);
    }

    /// <summary>
    /// A text from the shipped settings alone, for settings that the player's file must not change
    /// (what stored data depends on).
    /// </summary>
    public static string GetShippedString(string key, string defaultValue = "")
    {
        _ = Values;
        return _shipped.TryGetValue(key, out var v) ? TextOf(v, defaultValue) : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        return Values.TryGetValue(key, out var v) ? TextOf(v, defaultValue) : defaultValue;
    }

    static string TextOf(JsonElement v, string defaultValue) =>
        v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => defaultValue,
        };

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        if (v.ValueKind == JsonValueKind.String &&
            int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        return WrongKind(key, "a whole number", defaultValue);
    }

    public static float GetFloat(string key, float defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        // A number beyond what a float holds (1e39, say) would read as infinity: it is as wrong as a text.
        if (ContentJson.TryGetFloat(v, out var n)) return n;
        if (v.ValueKind == JsonValueKind.String &&
            float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        return WrongKind(key, "a number between -3.4e38 and 3.4e38", defaultValue);
    }

    public static bool GetBool(string key, bool defaultValue = false)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number when v.TryGetInt32(out var i) && i is 0 or 1: return i == 1;
            case JsonValueKind.String:
                var s = v.GetString()!.Trim();
                if (s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1") return true;
                if (s.Equals("false", StringComparison.OrdinalIgnoreCase) || s == "0") return false;
                break;
        }
        return WrongKind(key, "true or false", defaultValue);
    }

    static Dictionary<string, JsonElement> Values
    {
        get
        {
            if (_values is null || _loadedVersion != ContentFiles.Version) Reload();
            return _values!;
        }
    }

    // known: the names a file may set (the shipped ones), or null for any name.
    static void Merge(Dictionary<string, JsonElement> into, JsonElement root, string file, Dictionary<string, JsonElement>? known)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Settings: {file}: expected an object of settings, found {ContentJson.Describe(root)}; the file is not used.");
            return;
        }
        foreach (var entry in root.EnumerateObject())
        {
            if (known is not null && !known.ContainsKey(entry.Name))
            {
                var nearest = Nearest(entry.Name, known.Keys);
                Log.Warning($"Settings: {file}: there is no setting \"{entry.Name}\"" +
                            (nearest is null ? "" : $" (did you mean \"{nearest}\"?)") + "; it is left out.");
                continue;
            }
            if (entry.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
            {
                into[entry.Name] = entry.Value;
                if (known is not null) PlayerKeys.Add(entry.Name);
            }
            else
                Log.Warning($"Settings: {file}: entry \"{entry.Name}\": expected a text, a number or true/false, found {ContentJson.Describe(entry.Value)}; it is left out.");
        }
    }

    /// <summary>The known name closest to <paramref name="name"/>, when it is close enough to be a slip.</summary>
    static string? Nearest(string name, IEnumerable<string> names)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var candidate in names)
        {
            var d = Distance(name.ToLowerInvariant(), candidate.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return bestDistance <= Math.Max(2, name.Length / 4) ? best : null;
    }

    // Edits (insert, delete, replace) between two names.
    static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
                current[j] = Math.Min(Math.Min(current[j - 1], previous[j]) + 1, previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }

    static T WrongKind<T>(string key, string expected, T defaultValue)
    {
        // Once per key and load: a setting read every frame must not flood the log.
        if (Reported.Add(key))
            Log.Warning($"Settings: \"{key}\" should be {expected} but is {ContentJson.Describe(_values![key])}; " +
                        $"{Convert.ToString(defaultValue, CultureInfo.InvariantCulture)} is used.");
        return defaultValue;
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        // The next read loads the files of this host (its data folder may differ from the last one).
        _values = null;
        _loadedVersion = -1;
    }
}
