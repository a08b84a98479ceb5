using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Atelier.Engine.Content;

/// <summary>The outcome of reading a content file: the value, or a message that says what went wrong.</summary>
public readonly record struct ContentResult<T>(T? Value, string? Error)
{
    public bool Ok => Error is null;

    public static ContentResult<T> Success(T value) => new(value, null);

    public static ContentResult<T> Failure(string error) => new(default, error);
}

/// <summary>
/// The game's data files, under one root folder ("content" beside the program). Paths are relative
/// to the root and always stay inside it: a path that leads out is refused, whatever it came from.
/// </summary>
public static class ContentFiles
{
    static string _root = DefaultRoot;

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content folder. Readers of content notice a change and read their files again.</summary>
    public static string Root
    {
        get => _root;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _root = Path.GetFullPath(value);
            Version++;
        }
    }

    /// <summary>Changes with every new <see cref="Root"/>, so that caches of content can tell they are stale.</summary>
    public static int Version { get; private set; }

    /// <summary>
    /// The full path of a file under the root, or a failure when the path is empty, absolute or
    /// leads out of the root.
    /// </summary>
    public static ContentResult<string> Resolve(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (relativePath.Length == 0) return ContentResult<string>.Failure("content path is empty");
        if (Path.IsPathRooted(relativePath) || relativePath.Contains(':'))
            return ContentResult<string>.Failure($"content path '{relativePath}' is absolute; content paths are relative to the content folder");
        var parts = relativePath.Split('/', '\\');
        if (parts.Any(p => p == ".."))
            return ContentResult<string>.Failure($"content path '{relativePath}' leads out of the content folder");
        var root = Path.GetFullPath(_root);
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            return ContentResult<string>.Failure($"content path '{relativePath}' leads out of the content folder");
        return ContentResult<string>.Success(full);
    }

    public static bool Exists(string relativePath) => Resolve(relativePath) is { Ok: true } r && File.Exists(r.Value);

    /// <summary>The text of a content file (UTF-8), or a failure naming the file and the reason.</summary>
    public static ContentResult<string> ReadText(string relativePath)
    {
        var resolved = Resolve(relativePath);
        if (!resolved.Ok) return ContentResult<string>.Failure(resolved.Error!);
        var path = resolved.Value!;
        try
        {
            return DecodeUtf8(File.ReadAllBytes(path), $"content file '{relativePath}'");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ContentResult<string>.Failure($"content file '{relativePath}' is missing (looked for {path})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ContentResult<string>.Failure($"content file '{relativePath}' cannot be read: {e.Message}");
        }
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The text of a file's bytes, which must be UTF-8 (a leading byte-order mark is dropped). Bytes
    /// that are not are reported with their place, never quietly replaced: a text that reaches the
    /// player with a replacement sign, or a name that no longer matches, is a fault of the file.
    /// </summary>
    public static ContentResult<string> DecodeUtf8(ReadOnlySpan<byte> bytes, string displayName)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (Utf8.IsValid(bytes)) return ContentResult<string>.Success(StrictUtf8.GetString(bytes));
        var chars = new char[bytes.Length];
        Utf8.ToUtf16(bytes, chars, out var valid, out _, replaceInvalidSequences: false);
        var line = 1 + bytes[..valid].Count((byte)'\n');
        return ContentResult<string>.Failure(
            $"{displayName} is not UTF-8 text: byte {valid.ToString(CultureInfo.InvariantCulture)} (line {line.ToString(CultureInfo.InvariantCulture)}) " +
            "starts no valid character; save the file as UTF-8");
    }
}
