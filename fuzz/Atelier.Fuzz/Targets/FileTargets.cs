using System.Globalization;
using System.Text;
using Atelier.Engine;
using Atelier.Game.Album;
using Atelier.Game.Gallery;

namespace Atelier.Fuzz;

/// <summary>
/// The album's index ("album.json" in the album folder of the data folder), read as the album
/// screen reads it: the records, the totals, and each record's caption and lines.
/// </summary>
public sealed class AlbumTarget : FuzzTarget
{
    string _scratch = "";
    int _run;

    public override string Name => "album";
    public override string Reads => "the album's index (album/album.json in the data folder)";

    public override void Prepare(string scratch)
    {
        Log.EchoToConsole = false;
        _scratch = scratch;
    }

    public override void Run(byte[] input)
    {
        // A data folder of its own for each input: the album reads its index once per folder.
        var data = Path.Combine(_scratch, "data" + (_run++ % 2).ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(Path.Combine(data, Album.FolderName));
        File.WriteAllBytes(Path.Combine(data, Album.FolderName, Album.IndexName), input);
        Scratch.UseDataFolder(data);
        var records = Album.Records;
        var (sold, earned, best) = Album.Totals;
        Check(sold == records.Count, "the totals count other records than the album shows");
        Check(best is null == (records.Count == 0), "the best sale and the records disagree");
        _ = earned;
        foreach (var record in records)
        {
            Check(Album.PicturePath(record).StartsWith(Album.Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal),
                $"the record \"{record.id}\" names a picture outside the album folder");
            _ = AlbumScreen.Title(record);
            _ = AlbumScreen.Lines(record);
        }
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds(SeedSources from)
    {
        var record = new AlbumRecord
        {
            id = "3f2a9c1e", title = "Sunflowers", locationId = "level.paris", location = "Paris", day = 4, buyer = "hat_beret",
            critic = true, price = 240, soldAt = new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc), width = 640, height = 480,
        };
        var second = record with { id = "b7-00", title = "", critic = false, price = 95, day = 11 };
        yield return ("album.json", Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(new[] { record, second },
            new System.Text.Json.JsonSerializerOptions { WriteIndented = true })));
    }
}

/// <summary>
/// The stored-image decoder: a canvas layer's text from a saved game, decoded and fitted to a canvas
/// as a continue does. An input that starts as a PNG or JPEG file is stored as the game stores it
/// (Base64); any other input is taken as the stored text itself.
/// </summary>
public sealed class ImageTarget : FuzzTarget
{
    public const int CanvasWidth = 128, CanvasHeight = 96;

    public override string Name => "image";
    public override string Reads => "a picture stored in a saved game (Base64 of a PNG or JPEG), fitted to the canvas";

    public override void Prepare(string scratch) => Log.EchoToConsole = false;

    public override void Run(byte[] input)
    {
        var text = Texture2D.DetectKind(input) != ImageFileKind.Unknown ? Convert.ToBase64String(input) : Encoding.UTF8.GetString(input);
        var restored = SavesLevel1.RestoreLayer(text, CanvasWidth, CanvasHeight, 0.5f);
        Check(restored.stored.Ok || restored.stored.error.Length > 0, "an image that could not be read gives no reason");
        if (restored.prepared is not null)
            Check(restored.wallCopy is { width: CanvasWidth, height: CanvasHeight }, "a layer taken into the canvas is not the canvas's size");
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds(SeedSources from)
    {
        var image = new Texture2D(8, 6);
        for (var y = 0; y < 6; y++)
        for (var x = 0; x < 8; x++)
            image.SetPixel(x, y, new Color(x / 8f, y / 6f, 0.5f, (x + y) % 3 == 0 ? 0 : 1));
        yield return ("layer.png", image.EncodeToPNG());
        yield return ("layer.jpg", image.EncodeToJPG(80));
        var blank = new Texture2D(4, 3);
        yield return ("blank.txt", Encoding.ASCII.GetBytes(Convert.ToBase64String(blank.EncodeToPNG())));
    }
}

/// <summary>
/// A recording given to --replay: the reader that refuses a file that is no recording of this game,
/// or is damaged. A recording is sealed with a digest of its lines, which nearly every change of a
/// byte breaks: an input that does not end with a digest line is sealed here as the game seals a
/// recording, so that the fuzzer reaches what lies behind the check; one that ends with one is read
/// as it is.
/// </summary>
public sealed class ReplayTarget : FuzzTarget
{
    string _path = "";

    public override string Name => "replay";
    public override string Reads => "a recording given to --replay";

    public override void Prepare(string scratch)
    {
        Log.EchoToConsole = false;
        _path = Path.Combine(scratch, "input.replay");
    }

    public override void Run(byte[] input)
    {
        File.WriteAllBytes(_path, input);
        var lines = File.ReadAllLines(_path);
        if (lines.Length == 0 || !lines.Last(l => l.Length > 0 || ReferenceEquals(l, lines[0])).StartsWith("{\"" + Replay.DigestKey + "\"", StringComparison.Ordinal))
            File.WriteAllText(_path, string.Concat(lines.Select(l => l + "\n")) + Replay.DigestLine(lines) + "\n");
        var replay = Replay.Load(_path, out var error);
        if (replay is null)
        {
            Check(error.Length > 0, "a refused recording gives no reason");
            Outcome = "refused: " + error.Replace(_path, "the recording", StringComparison.Ordinal);
            return;
        }
        Outcome = $"{replay.Frames.Count} frame(s) read";
        Check(replay.Start.Width is >= 1 and <= 16384 && replay.Start.Height is >= 1 and <= 16384, "the recording's screen has no usable size");
        foreach (var (delta, width, height, _) in replay.Frames)
            Check(float.IsFinite(delta) && delta >= 0 && width >= 1 && height >= 1, "a frame has no usable length or screen");
        foreach (var name in replay.Start.DataFiles.Keys)
            Check(name == Path.GetFileName(name) && name is not ("." or ".."), $"the recording carries a file named \"{name}\"");
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds(SeedSources from)
    {
        foreach (var file in from.RepositoryFiles("tests/Atelier.Desktop.Tests/Replays", "*.replay"))
        {
            yield return (Path.GetFileName(file), File.ReadAllBytes(file));
            // Without its digest line, so that what the fuzzer makes of it is sealed afresh.
            var lines = File.ReadAllLines(file).Where(l => l.Length > 0).ToList();
            yield return (Path.GetFileNameWithoutExtension(file) + ".unsealed.replay", Encoding.UTF8.GetBytes(string.Concat(lines.SkipLast(1).Select(l => l + "\n"))));
        }
        var small = new Replay(new ReplayStart(7, "Menu", 1280, 720) { DataFiles = { ["settings.json"] = "{}"u8.ToArray() } });
        var input = new InputFrame { PointerPosition = new System.Numerics.Vector2(640, 360), PointerDown = true, Wheel = 1 };
        input.KeysHeld.Add(KeyCode.LeftShift);
        input.KeysPressed.Add(KeyCode.A);
        input.Typed.Add('a');
        small.Frames.Add((1 / 60f, 1280, 720, input));
        small.Frames.Add((1 / 60f, 1024, 600, new InputFrame()));
        var path = Path.Combine(Path.GetTempPath(), "atelier-fuzz-seed-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            small.Save(path);
            yield return ("small.replay", File.ReadAllBytes(path));
            yield return ("small.unsealed.replay", Encoding.UTF8.GetBytes(string.Concat(File.ReadAllLines(path).SkipLast(1).Select(l => l + "\n"))));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
