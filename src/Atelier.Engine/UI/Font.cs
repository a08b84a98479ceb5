using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Atelier.Engine.UI;

/// <summary>Which labels a font object serves; the game keeps a current font of each kind.</summary>
public enum FontKind { Plain, Rich }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A typeface for labels: a regular and a bold face read from TrueType files, or the built-in bitmap
/// font when no file can be read. Rich fonts also carry the icons of <c>&lt;sprite index=N&gt;</c>.
/// Fonts are shared resources, not scene objects.
/// </summary>
public sealed partial class Font
{
    public const string DefaultFileName = "DejaVuSans.ttf";
    public const string DefaultBoldFileName = "DejaVuSans-Bold.ttf";

    static readonly Dictionary<(FontKind, string), Font> Defaults = new();
    static readonly Dictionary<string, string?> FoundFiles = new();
    static readonly Dictionary<FontKind, Font> Chosen = new();

    Font(string name, FontKind kind, GlyphFace regular, GlyphFace bold)
    {
        this.name = name;
        this.kind = kind;
        Regular = regular;
        Bold = bold;
    }

    /// <summary>The name the layout gives the font (the per-language "font" entry names it).</summary>
    public string name { get; set; }

    public FontKind kind { get; }

    /// <summary>True when this is the built-in bitmap font (no TrueType file was found).</summary>
    public bool isBuiltIn => Regular is BitmapFace;

    /// <summary>Icons for <c>&lt;sprite index=N&gt;</c>, by index.</summary>
    public List<Sprite> sprites { get; } = new();

    internal GlyphFace Regular { get; }
    internal GlyphFace Bold { get; }

    internal GlyphFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Whether the regular face (or the bold one) has a glyph for <paramref name="c"/>.</summary>
    public bool HasCharacter(char c, bool bold = false) => Face(bold).Has(c);

    /// <summary>Whether the face itself, or the face that stands in for its missing letters, draws <paramref name="c"/>.</summary>
    public bool DrawsCharacter(char c, bool bold = false) => Face(bold).For(c).Has(c);

    /// <summary>
    /// Loads a font from TrueType files. A missing or unreadable file gives the built-in font, with a
    /// warning in the log, so that labels still show.
    /// </summary>
    public static Font Load(string regularPath, string? boldPath = null, FontKind kind = FontKind.Plain, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(regularPath);
        var fontName = name ?? Path.GetFileNameWithoutExtension(regularPath);
        var regular = SkiaFace.TryLoad(regularPath, fakeBold: false);
        if (regular is null)
        {
            Log.Warning($"Font file '{regularPath}' could not be read; using the built-in font");
            return BuiltIn(kind, fontName);
        }
        var bold = boldPath is null ? null : SkiaFace.TryLoad(boldPath, fakeBold: false);
        bold ??= regular.AsFakeBold();
        // A letter that the faces lack is drawn in DejaVu Sans, when that is another file.
        regular.Fallback = FallbackFace(false, regularPath);
        bold.Fallback = FallbackFace(true, boldPath ?? regularPath);
        return new Font(fontName, kind, regular, bold);
    }

    static readonly Dictionary<bool, SkiaFace?> Fallbacks = new();

    static SkiaFace? FallbackFace(bool bold, string besides)
    {
        var path = FindSystemFontFile(bold ? DefaultBoldFileName : DefaultFileName);
        if (path is null || Path.GetFullPath(path) == Path.GetFullPath(besides)) return null;
        lock (Fallbacks)
        {
            if (!Fallbacks.TryGetValue(bold, out var face)) Fallbacks[bold] = face = SkiaFace.TryLoad(path, fakeBold: false);
            return face;
        }
    }

    /// <summary>Loads a font by file name from the system's font folders (see <see cref="FindSystemFontFile"/>).</summary>
    public static Font LoadSystem(string fileName, string? boldFileName = null, FontKind kind = FontKind.Plain, string? name = null)
    {
        var regular = FindSystemFontFile(fileName);
        var fontName = name ?? Path.GetFileNameWithoutExtension(fileName);
        if (regular is null)
        {
            Log.Warning($"Font '{fileName}' is not installed; using the built-in font");
            return BuiltIn(kind, fontName);
        }
        var bold = boldFileName is null ? null : FindSystemFontFile(boldFileName);
        return Load(regular, bold, kind, fontName);
    }

    /// <summary>The built-in bitmap font (ASCII and Cyrillic).</summary>
    public static Font BuiltIn(FontKind kind = FontKind.Plain, string name = "BuiltIn") =>
        new(name, kind, BitmapFace.Regular, BitmapFace.BoldFace);

    /// <summary>
    /// The font of a kind that labels without a font of their own draw with: the one given to
    /// <see cref="SetDefault"/>, else DejaVu Sans from the system, else the built-in font.
    /// </summary>
    public static Font GetDefault(FontKind kind = FontKind.Plain)
    {
        lock (Defaults)
        {
            if (Chosen.TryGetValue(kind, out var chosen)) return chosen;
            var key = (kind, "");
            if (!Defaults.TryGetValue(key, out var f))
            {
                f = LoadSystem(DefaultFileName, DefaultBoldFileName, kind, "DejaVuSans");
                Defaults[key] = f;
            }
            return f;
        }
    }

    /// <summary>
    /// Makes <paramref name="font"/> the default of its kind (null goes back to DejaVu Sans): every
    /// label without a font of its own is laid out and drawn with it from the next frame on.
    /// </summary>
    public static void SetDefault(FontKind kind, Font? font)
    {
        lock (Defaults)
        {
            if (font is null ? !Chosen.Remove(kind) : Chosen.TryGetValue(kind, out var was) && ReferenceEquals(was, font)) return;
            if (font is not null) Chosen[kind] = font;
        }
        LayoutRebuilder.InputsChanged();
    }

    [ResetOnHostStart]
    static void ResetChosen()
    {
        lock (Defaults) Chosen.Clear();
    }

    /// <summary>
    /// The fonts that ship with the program: "fonts" beside it. They are searched before the
    /// system's, so that a released game draws the same letters on every machine, whatever fonts
    /// of the same file names the machine has.
    /// </summary>
    internal static string ShippedFolder
    {
        get
        {
            lock (FoundFiles) return _shippedFolder;
        }
        set
        {
            lock (FoundFiles)
            {
                _shippedFolder = value;
                FoundFiles.Clear();
            }
        }
    }

    static string _shippedFolder = Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>
    /// The path of a font file: in the fonts shipped with the program (see <see cref="ShippedFolder"/>),
    /// else in the system's font folders (those fontconfig lists, the usual system and user folders),
    /// searched below; null when it is in none of them.
    /// </summary>
    public static string? FindSystemFontFile(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (Path.IsPathRooted(fileName)) return File.Exists(fileName) ? fileName : null;
        lock (FoundFiles)
        {
            if (FoundFiles.TryGetValue(fileName, out var known)) return known;
            string? found = null;
            foreach (var dir in FontFolders())
            {
                try
                {
                    if (!Directory.Exists(dir)) continue;
                    found = Directory.EnumerateFiles(dir, fileName, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 })
                        .FirstOrDefault();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
                if (found is not null) break;
            }
            FoundFiles[fileName] = found;
            return found;
        }
    }

    static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg)) xdg = Path.Combine(home, ".local", "share");
        var dirs = new List<string> { _shippedFolder };
        foreach (var dir in FontconfigFolders(home, xdg)) if (!dirs.Contains(dir)) dirs.Add(dir);
        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(xdg, "fonts"), Path.Combine(home, ".fonts"), "/Library/Fonts", @"C:\Windows\Fonts" })
            if (!dirs.Contains(dir)) dirs.Add(dir);
        return dirs;
    }

    [GeneratedRegex(@"<dir(?:\s+prefix=""(?<prefix>[^""]*)"")?[^>]*>(?<path>[^<]+)</dir>")]
    private static partial Regex DirEntry();

    static IEnumerable<string> FontconfigFolders(string home, string xdg)
    {
        const string conf = "/etc/fonts/fonts.conf";
        string text;
        try
        {
            if (!File.Exists(conf)) yield break;
            text = File.ReadAllText(conf);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        foreach (Match m in DirEntry().Matches(text))
        {
            var path = m.Groups["path"].Value.Trim();
            var prefix = m.Groups["prefix"].Value;
            if (prefix == "xdg") path = Path.Combine(xdg, path);
            else if (path.StartsWith('~')) path = home + path[1..];
            if (Path.IsPathRooted(path)) yield return path;
        }
    }

    public static implicit operator bool([NotNullWhen(true)] Font? f) => f is not null;

    public override string ToString() => $"Font {name} ({kind}{(isBuiltIn ? ", built-in" : "")})";
}

/// <summary>Measures and draws the glyphs of one face. Sizes are in canvas units; advances scale linearly with size.</summary>
internal abstract class GlyphFace
{
    /// <summary>Height above the baseline per unit of size.</summary>
    public abstract float Ascent { get; }

    /// <summary>Depth below the baseline per unit of size.</summary>
    public abstract float Descent { get; }

    /// <summary>Distance between baselines per unit of size.</summary>
    public abstract float LineSpacing { get; }

    public abstract bool Has(char c);

    /// <summary>The face that draws <paramref name="codepoint"/>: this one, or the stand-in when only that has it.</summary>
    public virtual GlyphFace For(int codepoint) => this;

    /// <summary>Advance of one character per unit of size.</summary>
    public abstract float Advance(int codepoint);

    public abstract bool IsSkia { get; }
}

internal sealed class SkiaFace : GlyphFace
{
    readonly Dictionary<int, float> _advances = new();
    readonly float _ascent;
    readonly float _descent;
    readonly float _spacing;

    SkiaFace(SKTypeface typeface, bool fakeBold)
    {
        Typeface = typeface;
        FakeBold = fakeBold;
        using var font = MakeFont(64);
        font.GetFontMetrics(out var m);
        _ascent = -m.Ascent / 64f;
        _descent = m.Descent / 64f;
        _spacing = MathF.Max(font.Spacing / 64f, _ascent + _descent);
    }

    public SKTypeface Typeface { get; }

    public bool FakeBold { get; }

    public override float Ascent => _ascent;
    public override float Descent => _descent;
    public override float LineSpacing => _spacing;
    public override bool IsSkia => true;

    public static SkiaFace? TryLoad(string path, bool fakeBold)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var tf = SKTypeface.FromFile(path);
            return tf is null || tf.GlyphCount == 0 ? null : new SkiaFace(tf, fakeBold);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            return null;
        }
    }

    public SkiaFace AsFakeBold() => new(Typeface, true) { Fallback = Fallback };

    /// <summary>The face for the letters this one lacks, or none.</summary>
    public SkiaFace? Fallback { get; set; }

    public override GlyphFace For(int codepoint) =>
        Fallback is { } other && codepoint > ' ' && !Has(codepoint) && other.Has(codepoint) ? other : this;

    bool Has(int codepoint) => Typeface.ContainsGlyph(codepoint);

    public SKFont MakeFont(float size) => new(Typeface, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
        Embolden = FakeBold,
    };

    public override bool Has(char c) => Typeface.ContainsGlyph(c);

    public override float Advance(int codepoint)
    {
        lock (_advances)
        {
            if (_advances.TryGetValue(codepoint, out var a)) return a;
            using var font = MakeFont(64);
            var s = char.ConvertFromUtf32(codepoint);
            a = font.MeasureText(s) / 64f;
            _advances[codepoint] = a;
            return a;
        }
    }
}

/// <summary>The built-in bitmap face: a 5 × 7 glyph on a cell 6 columns wide, one row = size / 10.</summary>
internal sealed class BitmapFace : GlyphFace
{
    public const float Row = 0.1f;

    public static readonly BitmapFace Regular = new(false);
    public static readonly BitmapFace BoldFace = new(true);

    BitmapFace(bool bold) => IsBold = bold;

    public bool IsBold { get; }

    public override float Ascent => 0.85f;
    public override float Descent => 0.3f;
    public override float LineSpacing => 1.2f;
    public override bool IsSkia => false;

    public override bool Has(char c) => BitmapGlyphs.Has(c);

    public override float Advance(int codepoint) => codepoint == ' ' ? 4 * Row : (BitmapGlyphs.Columns + (IsBold ? 2 : 1)) * Row;
}
