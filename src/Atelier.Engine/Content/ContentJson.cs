using System.Globalization;
using System.Text.Json;

namespace Atelier.Engine.Content;

/// <summary>
/// Reads JSON content files. Every problem is reported in words a designer can act on: the file,
/// the entry and the field, and what was wrong with it.
/// </summary>
public static class ContentJson
{
    static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static readonly JsonSerializerOptions DefaultSerializerOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
        IncludeFields = true,
    };

    /// <summary>Parses a content file into a detached JSON value.</summary>
    public static ContentResult<JsonElement> Read(string relativePath)
    {
        var text = ContentFiles.ReadText(relativePath);
        return text.Ok ? Parse(text.Value!, relativePath) : ContentResult<JsonElement>.Failure(text.Error!);
    }

    /// <summary>Parses a JSON file anywhere (the player's own files); <paramref name="displayName"/> names it in messages.</summary>
    public static ContentResult<JsonElement> ReadFile(string path, string displayName)
    {
        ContentResult<string> text;
        try
        {
            text = ContentFiles.DecodeUtf8(File.ReadAllBytes(path), displayName);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ContentResult<JsonElement>.Failure($"{displayName}: the file is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ContentResult<JsonElement>.Failure($"{displayName}: the file cannot be read: {e.Message}");
        }
        return text.Ok ? Parse(text.Value!, displayName) : ContentResult<JsonElement>.Failure(text.Error!);
    }

    /// <summary>Parses JSON text; <paramref name="displayName"/> names its file in messages.</summary>
    public static ContentResult<JsonElement> Parse(string text, string displayName)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, DocumentOptions);
            // The parser lets a \u escape of half a character through and every later read of that
            // text or name throws; such a file is refused here, where it can be said where.
            if (HalfCharacter(doc.RootElement, "$") is { } path)
                return ContentResult<JsonElement>.Failure($"{displayName}: not valid JSON at {path}: a \\u escape there is half of a character (a lone surrogate); write the whole character");
            return ContentResult<JsonElement>.Success(doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            return ContentResult<JsonElement>.Failure($"{displayName}: not valid JSON at {Where(e)}: {FirstSentence(e.Message)}");
        }
    }

    /// <summary>The path of the first name or text that cannot be read as whole characters, or null.</summary>
    static string? HalfCharacter(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = member.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return path + ".<name>";
                    }
                    if (HalfCharacter(member.Value, $"{path}.{name}") is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (HalfCharacter(item, $"{path}[{i.ToString(CultureInfo.InvariantCulture)}]") is { } inner) return inner;
                    i++;
                }
                return null;
            case JsonValueKind.String:
                try
                {
                    _ = e.GetString();
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return path;
                }
            default:
                return null;
        }
    }

    /// <summary>
    /// Reads a content file straight into a type. Public fields and properties are matched by their
    /// exact names; a value of the wrong kind is reported with the entry and the field it is in.
    /// </summary>
    public static ContentResult<T> Read<T>(string relativePath, JsonSerializerOptions? options = null)
    {
        var text = ContentFiles.ReadText(relativePath);
        if (!text.Ok) return ContentResult<T>.Failure(text.Error!);
        try
        {
            var value = JsonSerializer.Deserialize<T>(text.Value!, options ?? DefaultSerializerOptions);
            return value is null
                ? ContentResult<T>.Failure($"{relativePath}: the file holds null")
                : ContentResult<T>.Success(value);
        }
        catch (JsonException e)
        {
            return ContentResult<T>.Failure($"{relativePath}: {DescribePath(e.Path)}{FirstSentence(e.Message)} ({Where(e)})");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            // InvalidOperationException: a text with half a character in it.
            return ContentResult<T>.Failure($"{relativePath}: {e.Message}");
        }
    }

    /// <summary>
    /// The entries of a file's top level: the items of an array (named "#index", with the value of
    /// <paramref name="nameField"/> when they have one) or the members of an object (named by key).
    /// Anything else is reported and gives no entries.
    /// </summary>
    public static IReadOnlyList<ContentEntry> Entries(ContentErrors errors, JsonElement root, string? nameField = null) =>
        Entries(errors, root, nameField, "");

    internal static IReadOnlyList<ContentEntry> Entries(ContentErrors errors, JsonElement root, string? nameField, string prefix)
    {
        var list = new List<ContentEntry>();
        switch (root.ValueKind)
        {
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in root.EnumerateArray())
                {
                    var name = prefix + "#" + i.ToString(CultureInfo.InvariantCulture);
                    if (nameField is not null && item.ValueKind == JsonValueKind.Object &&
                        item.TryGetProperty(nameField, out var n) && n.ValueKind == JsonValueKind.String)
                        name += $" (\"{n.GetString()}\")";
                    AddEntry(errors, list, name, item);
                    i++;
                }
                break;
            case JsonValueKind.Object:
                foreach (var member in root.EnumerateObject()) AddEntry(errors, list, $"{prefix}\"{member.Name}\"", member.Value);
                break;
            default:
                errors.AddFile($"{prefix}expected a list or an object of entries, found {Describe(root)}");
                break;
        }
        return list;
    }

    static void AddEntry(ContentErrors errors, List<ContentEntry> list, string name, JsonElement item)
    {
        if (item.ValueKind == JsonValueKind.Object) list.Add(new ContentEntry(errors, name, item));
        else errors.Add(name, null, $"expected an object, found {Describe(item)}");
    }

    /// <summary>
    /// A number that fits a float. A number beyond the float's range is no number here: cast, it
    /// would become infinite and every sum it entered with it.
    /// </summary>
    internal static bool TryGetFloat(JsonElement e, out float value)
    {
        value = e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) ? (float)d : float.NaN;
        return float.IsFinite(value);
    }

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(e.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"{e.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    static string Where(JsonException e) =>
        e.LineNumber is { } line
            ? $"line {(line + 1).ToString(CultureInfo.InvariantCulture)}, column {((e.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture)}"
            : "an unknown place";

    static string FirstSentence(string message)
    {
        // The serializer appends the path and position, which are reported in our own words.
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }

    // "$[3].price" → entry #3, field "price"; "$.web.timeout" → entry "web", field "timeout".
    static string DescribePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "";
        var segments = new List<string>();
        var s = path.StartsWith('$') ? path[1..] : path;
        var pos = 0;
        while (pos < s.Length)
        {
            if (s[pos] == '.')
            {
                var end = s.IndexOfAny(['.', '['], pos + 1);
                if (end < 0) end = s.Length;
                segments.Add($"\"{s[(pos + 1)..end]}\"");
                pos = end;
            }
            else if (s[pos] == '[')
            {
                var end = s.IndexOf(']', pos);
                if (end < 0) break;
                var inner = s[(pos + 1)..end];
                segments.Add(inner.StartsWith('\'') ? $"\"{inner.Trim('\'')}\"" : "#" + inner);
                pos = end + 1;
            }
            else pos++;
        }
        return segments.Count switch
        {
            0 => "",
            1 => $"entry {segments[0]}: ",
            _ => $"entry {segments[0]}: field {string.Join(".", segments.Skip(1))}: ",
        };
    }
}

/// <summary>The problems found while reading one file; each names the file, entry and field.</summary>
public sealed class ContentErrors
{
    readonly List<string> _messages = new();

    public ContentErrors(string file) => File = file;

    public string File { get; }

    public IReadOnlyList<string> Messages => _messages;

    public bool Any => _messages.Count > 0;

    public void Add(string entry, string? field, string problem) =>
        _messages.Add(field is null ? $"{File}: entry {entry}: {problem}" : $"{File}: entry {entry}: field \"{field}\": {problem}");

    public void AddFile(string problem) => _messages.Add($"{File}: {problem}");

    /// <summary>Writes every problem to the log as a warning.</summary>
    public void LogWarnings()
    {
        foreach (var m in _messages) Log.Warning(m);
    }
}

/// <summary>
/// One object entry of a content file. Getters with a fallback treat the field as optional; those
/// without one report a missing field. A field of the wrong kind is reported and reads as the fallback.
/// </summary>
public sealed class ContentEntry
{
    readonly ContentErrors _errors;

    internal ContentEntry(ContentErrors errors, string name, JsonElement element)
    {
        _errors = errors;
        Name = name;
        Element = element;
    }

    public string Name { get; }

    public JsonElement Element { get; }

    public bool Has(string field) => Element.TryGetProperty(field, out _);

    public string GetString(string field) => GetString(field, "", required: true);

    public string GetString(string field, string fallback) => GetString(field, fallback, required: false);

    public int GetInt(string field) => GetInt(field, 0, required: true);

    public int GetInt(string field, int fallback) => GetInt(field, fallback, required: false);

    public float GetFloat(string field) => GetFloat(field, 0, required: true);

    public float GetFloat(string field, float fallback) => GetFloat(field, fallback, required: false);

    public bool GetBool(string field) => GetBool(field, false, required: true);

    public bool GetBool(string field, bool fallback) => GetBool(field, fallback, required: false);

    /// <summary>A list of texts; missing gives an empty list, items that are not texts are reported and left out.</summary>
    public IReadOnlyList<string> GetStrings(string field)
    {
        if (!Element.TryGetProperty(field, out var v)) return Array.Empty<string>();
        if (v.ValueKind != JsonValueKind.Array)
        {
            Report(field, $"expected a list of texts, found {ContentJson.Describe(v)}");
            return Array.Empty<string>();
        }
        var list = new List<string>();
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString()!);
            else Report($"{field}[{i}]", $"expected a text, found {ContentJson.Describe(item)}");
            i++;
        }
        return list;
    }

    /// <summary>The entries of a list (or object) held in a field, named inside this entry.</summary>
    public IReadOnlyList<ContentEntry> GetEntries(string field, string? nameField = null)
    {
        if (!Element.TryGetProperty(field, out var v)) return Array.Empty<ContentEntry>();
        if (v.ValueKind is not (JsonValueKind.Array or JsonValueKind.Object))
        {
            Report(field, $"expected a list of entries, found {ContentJson.Describe(v)}");
            return Array.Empty<ContentEntry>();
        }
        // Nested entries are named by their path from the top entry, so messages still point at one place.
        var nested = ContentJson.Entries(_errors, v, nameField, $"{Name} → {field} ");
        return nested;
    }

    /// <summary>Reports a problem of this entry that a reader found itself (a value out of range, say).</summary>
    public void Report(string field, string problem) => _errors.Add(Name, field, problem);

    string GetString(string field, string fallback, bool required)
    {
        if (!Find(field, required, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        Report(field, $"expected a text, found {ContentJson.Describe(v)}");
        return fallback;
    }

    int GetInt(string field, int fallback, bool required)
    {
        if (!Find(field, required, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        Report(field, $"expected a whole number, found {ContentJson.Describe(v)}");
        return fallback;
    }

    float GetFloat(string field, float fallback, bool required)
    {
        if (!Find(field, required, out var v)) return fallback;
        if (ContentJson.TryGetFloat(v, out var f)) return f;
        Report(field, $"expected a number, found {ContentJson.Describe(v)}{(v.ValueKind == JsonValueKind.Number ? ", which is out of range" : "")}");
        return fallback;
    }

    bool GetBool(string field, bool fallback, bool required)
    {
        if (!Find(field, required, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Report(field, $"expected true or false, found {ContentJson.Describe(v)}");
        return fallback;
    }

    bool Find(string field, bool required, out JsonElement value)
    {
        if (Element.TryGetProperty(field, out value)) return true;
        if (required) Report(field, "is missing");
        return false;
    }
}
