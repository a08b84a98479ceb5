using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Atelier.Engine;

/// <summary>How a recorded session began: what it takes to start the same game again.</summary>
public sealed record ReplayStart(int Seed, string? Scene, int Width, int Height)
{
    /// <summary>The player's stored preferences and own settings as the session found them (file name to bytes).</summary>
    public Dictionary<string, byte[]> DataFiles { get; init; } = new();
}

/// <summary>
/// A recorded session: how it began and, for every frame, the frame's length and what the input
/// device reported. Played back from the same beginning, the game comes to the same state. The file
/// is text: a header line naming the format, one line per frame, and a last line with the SHA-256
/// digest of every line before it. A file that is not a replay of this game, or is cut short or
/// damaged (one changed byte does not match the digest), is refused with the reason.
/// </summary>
/// <remarks>
/// A frame line is a JSON object whose keys are all optional but "dt": a new kind of input is a new
/// key, written only when the frame has some of it, and the digest covers it with the rest. Bump
/// <see cref="Version"/> when older games could not play what the new key carries.
/// </remarks>
public sealed class Replay
{
    public const string Format = "atelier-replay";
    /// <summary>
    /// The form written and read. Version 1 had no digest; its recordings are refused, as nothing can
    /// vouch for them. A frame's pointer path ("p") may be missing: the pointer then went straight.
    /// </summary>
    public const int Version = 2;

    /// <summary>The key of the last line, which holds the digest.</summary>
    public const string DigestKey = "digest";

    public ReplayStart Start { get; }
    /// <summary>Every frame: its length, the screen's size during it, and the input.</summary>
    public List<(float Delta, int Width, int Height, InputFrame Input)> Frames { get; } = new();

    public Replay(ReplayStart start) => Start = start;

    public void Save(string path)
    {
        using var writer = new StreamWriter(path, false, new System.Text.UTF8Encoding(false));
        var header = new JsonObject
        {
            ["format"] = Format,
            ["version"] = Version,
            ["seed"] = Start.Seed,
            ["scene"] = Start.Scene,
            ["width"] = Start.Width,
            ["height"] = Start.Height,
            ["frames"] = Frames.Count,
            ["data"] = new JsonObject(Start.DataFiles.Select(f => KeyValuePair.Create(f.Key, (JsonNode?)Convert.ToBase64String(f.Value)))),
        };
        var lines = new List<string> { header.ToJsonString() };
        var (w, h) = (Start.Width, Start.Height);
        foreach (var (delta, width, height, input) in Frames)
        {
            lines.Add(FrameLine(delta, width != w || height != h ? (width, height) : null, input));
            (w, h) = (width, height);
        }
        foreach (var line in lines) writer.Write(line + "\n");
        writer.Write(DigestLine(lines) + "\n");
    }

    /// <summary>The last line of a recording whose other lines are <paramref name="lines"/>.</summary>
    public static string DigestLine(IEnumerable<string> lines) => new JsonObject { [DigestKey] = DigestOf(lines) }.ToJsonString();

    /// <summary>The SHA-256 of the lines as the file holds them, each ended by a line feed, in lowercase hexadecimal.</summary>
    static string DigestOf(IEnumerable<string> lines)
    {
        using var sha = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var line in lines) sha.AppendData(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    static string FrameLine(float delta, (int W, int H)? resized, InputFrame f)
    {
        var line = new JsonObject
        {
            ["dt"] = delta,
            ["x"] = f.PointerPosition.X,
            ["y"] = f.PointerPosition.Y,
        };
        if (resized is { } size)
        {
            line["sw"] = size.W;
            line["sh"] = size.H;
        }
        if (f.PointerDown) line["d"] = 1;
        if (f.PointerPath.Count > 0) line["p"] = new JsonArray(f.PointerPath.SelectMany(q => new[] { (JsonNode?)q.X, q.Y }).ToArray());
        if (f.MiddleDown) line["m"] = 1;
        if (f.Wheel != 0) line["w"] = f.Wheel;
        if (f.KeysHeld.Count > 0) line["h"] = new JsonArray(f.KeysHeld.Select(k => (JsonNode?)k.ToString()).ToArray());
        if (f.KeysPressed.Count > 0) line["k"] = new JsonArray(f.KeysPressed.Select(k => (JsonNode?)k.ToString()).ToArray());
        if (f.Typed.Count > 0) line["t"] = new string(f.Typed.ToArray());
        return line.ToJsonString();
    }

    /// <summary>Reads a replay, or gives null with the reason in <paramref name="error"/>.</summary>
    public static Replay? Load(string path, out string error)
    {
        error = "";
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"{path} could not be read: {e.Message}";
            return null;
        }
        try
        {
            if (lines.Length == 0 || HeaderOf(lines[0]) is not { } header || (string?)header["format"] != Format)
            {
                error = $"{path} is not a replay of this game";
                return null;
            }
            var version = (int?)header["version"] ?? 0;
            if (version != Version)
            {
                error = $"{path} is a replay of version {version}; this game plays version {Version}";
                return null;
            }
            // The digest first: nothing of a file that was changed after it was written is taken.
            var last = lines.Length - 1;
            while (last > 0 && lines[last].Length == 0) last--;
            if (last < 1 || HeaderOf(lines[last]) is not { } end || end.Count != 1 || (string?)end[DigestKey] is not { } digest)
            {
                error = $"{path} is cut short or damaged: it does not end with its digest";
                return null;
            }
            if (!string.Equals(digest, DigestOf(lines.Take(last)), StringComparison.Ordinal))
            {
                error = $"{path} is damaged: its content does not match its digest";
                return null;
            }
            var width = (int?)header["width"] ?? 0;
            var height = (int?)header["height"] ?? 0;
            if (width is < 1 or > 16384 || height is < 1 or > 16384)
            {
                error = $"{path} names no usable screen size";
                return null;
            }
            var files = new Dictionary<string, byte[]>();
            if (header["data"] is JsonObject data)
            {
                foreach (var (name, value) in data)
                {
                    // Only plain file names: a replay names what it carries, never where it goes.
                    if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
                    {
                        error = $"{path} carries a file with the name '{name}', which is no plain file name";
                        return null;
                    }
                    files[name] = Convert.FromBase64String((string?)value ?? "");
                }
            }
            var replay = new Replay(new ReplayStart((int?)header["seed"] ?? 0, (string?)header["scene"], width, height) { DataFiles = files });
            var (w, h) = (width, height);
            for (var i = 1; i < last; i++)
            {
                if (lines[i].Length == 0) continue;
                var (delta, size, input) = ParseFrame(lines[i]);
                if (size is { } s) (w, h) = s;
                replay.Frames.Add((delta, w, h, input));
            }
            var expected = (int?)header["frames"] ?? -1;
            if (expected != replay.Frames.Count)
            {
                error = $"{path} is cut short or damaged: it announces {expected} frames and holds {replay.Frames.Count}";
                return null;
            }
            return replay;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            error = $"{path} is damaged: {e.Message}";
            return null;
        }
    }

    static JsonObject? HeaderOf(string line)
    {
        try
        {
            return JsonNode.Parse(line) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static (float, (int, int)?, InputFrame) ParseFrame(string line)
    {
        if (JsonNode.Parse(line) is not JsonObject o) throw new FormatException("a frame line is not an object");
        var delta = (float?)o["dt"] ?? throw new FormatException("a frame has no length");
        if (!float.IsFinite(delta) || delta < 0 || delta > 10) throw new FormatException($"a frame lasts {delta.ToString(CultureInfo.InvariantCulture)} s");
        var f = new InputFrame
        {
            PointerPosition = new Vector2((float?)o["x"] ?? 0, (float?)o["y"] ?? 0),
            PointerDown = ((int?)o["d"] ?? 0) != 0,
            MiddleDown = ((int?)o["m"] ?? 0) != 0,
            Wheel = (float?)o["w"] ?? 0,
        };
        if (o["p"] is JsonArray path)
        {
            if (path.Count % 2 != 0) throw new FormatException("a frame's pointer path has an odd count of numbers");
            for (var i = 0; i < path.Count; i += 2)
            {
                var q = new Vector2((float?)path[i] ?? throw new FormatException("a pointer path holds no number"), (float?)path[i + 1] ?? throw new FormatException("a pointer path holds no number"));
                if (!float.IsFinite(q.X) || !float.IsFinite(q.Y)) throw new FormatException("a pointer path holds a number that is not finite");
                f.PointerPath.Add(q);
            }
        }
        if (o["h"] is JsonArray held) foreach (var k in held) f.KeysHeld.Add(Key(k));
        if (o["k"] is JsonArray pressed) foreach (var k in pressed) f.KeysPressed.Add(Key(k));
        if ((string?)o["t"] is { } typed) f.Typed.AddRange(typed);
        (int, int)? size = null;
        if ((int?)o["sw"] is { } sw && (int?)o["sh"] is { } sh)
        {
            if (sw is < 1 or > 16384 || sh is < 1 or > 16384) throw new FormatException($"a frame's screen is {sw}x{sh}");
            size = (sw, sh);
        }
        return (delta, size, f);
    }

    static readonly Dictionary<string, KeyCode> Keys = Enum.GetNames<KeyCode>().ToDictionary(n => n, Enum.Parse<KeyCode>, StringComparer.Ordinal);

    /// <summary>A key by the name a recording writes for it; a name or number that no key has is damage.</summary>
    static KeyCode Key(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue<string>(out var name) && Keys.TryGetValue(name, out var key)
            ? key
            : throw new FormatException($"a frame names the key {node?.ToJsonString() ?? "null"}, which no key has");

    /// <summary>The data files a session starts from: the store and the player's own settings, as they are now.</summary>
    public static Dictionary<string, byte[]> DataFilesIn(string folder)
    {
        var files = new Dictionary<string, byte[]>();
        foreach (var name in new[] { "prefs.db", "prefs.db-wal", "settings.json" })
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path)) files[name] = File.ReadAllBytes(path);
        }
        return files;
    }
}

/// <summary>Records what another input source reports, frame by frame, into a replay.</summary>
public sealed class RecordingInput(IInputSource? inner, Replay into) : IInputSource
{
    /// <summary>The length of the frame about to run; the runner sets it before each frame.</summary>
    public float nextDelta;

    public void Poll(InputFrame frame)
    {
        inner?.Poll(frame);
        var copy = new InputFrame { PointerPosition = frame.PointerPosition, PointerDown = frame.PointerDown, MiddleDown = frame.MiddleDown, Wheel = frame.Wheel };
        copy.PointerPath.AddRange(frame.PointerPath);
        copy.KeysHeld.UnionWith(frame.KeysHeld);
        copy.KeysPressed.AddRange(frame.KeysPressed);
        copy.Typed.AddRange(frame.Typed);
        into.Frames.Add((nextDelta, Screen.width, Screen.height, copy));
    }
}

/// <summary>Plays a replay's input back, one recorded frame per frame.</summary>
public sealed class ReplayInput(Replay replay) : IInputSource
{
    int _next;

    public bool Done => _next >= replay.Frames.Count;

    /// <summary>The recorded length of the frame about to run.</summary>
    public float NextDelta => Done ? 0 : replay.Frames[_next].Delta;

    /// <summary>The screen's size during the frame about to run.</summary>
    public (int Width, int Height) NextSize => Done ? (Screen.width, Screen.height) : (replay.Frames[_next].Width, replay.Frames[_next].Height);

    public void Poll(InputFrame frame)
    {
        if (Done) return;
        var f = replay.Frames[_next++].Input;
        frame.PointerPosition = f.PointerPosition;
        frame.PointerDown = f.PointerDown;
        frame.PointerPath.Clear();
        frame.PointerPath.AddRange(f.PointerPath);
        frame.MiddleDown = f.MiddleDown;
        frame.Wheel = f.Wheel;
        frame.KeysHeld.Clear();
        frame.KeysHeld.UnionWith(f.KeysHeld);
        frame.KeysPressed.Clear();
        frame.KeysPressed.AddRange(f.KeysPressed);
        frame.Typed.Clear();
        frame.Typed.AddRange(f.Typed);
    }
}
