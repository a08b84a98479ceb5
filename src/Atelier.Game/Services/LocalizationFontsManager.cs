using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;

namespace Atelier.Game.Services;

/// <summary>
/// The fonts that draw the current language. It keeps a list of fonts for plain labels and one for
/// rich labels (the first of each is the default), and each language's sheet names its font under
/// "font". On every change of language the named fonts become current, or the first ones when the
/// sheet names none or a font the lists do not have. The current fonts are also the fonts of every
/// label that has none of its own, so a change of language redraws the whole interface in them.
/// </summary>
public sealed class LocalizationFontsManager : SingletonBehaviour<LocalizationFontsManager>
{
    public static LocalizationFontsManager? Instance => Published;

    protected override bool LongLived => true;

    /// <summary>Fonts for plain labels; the first is the default.</summary>
    public List<Font> m_fonts = new();
    /// <summary>Fonts for rich labels; the first is the default.</summary>
    public List<Font> m_richFonts = new();

    [NotCopied] readonly Dictionary<string, Font> _fontsByName = new(StringComparer.Ordinal);
    [NotCopied] readonly Dictionary<string, Font> _richFontsByName = new(StringComparer.Ordinal);

    /// <summary>The font for plain labels in the current language, or none before the manager runs.</summary>
    public static Font? _currentFont;
    /// <summary>The font for rich labels in the current language.</summary>
    public static Font? _currentRichFont;

    public static Font? GetFont() => _currentFont;

    public static Font? GetRichFont() => _currentRichFont;

    /// <summary>
    /// Makes the run's manager with its two lists (the scene data of the first scene); a manager that
    /// already exists is kept and returned.
    /// </summary>
    public static LocalizationFontsManager Create(IEnumerable<Font> plain, IEnumerable<Font> rich)
    {
        if (Instance) return Instance!;
        var go = new GameObject("Localization Fonts");
        go.SetActive(false);
        var manager = go.AddComponent<LocalizationFontsManager>();
        manager.m_fonts.AddRange(plain);
        manager.m_richFonts.AddRange(rich);
        go.SetActive(true);
        return manager;
    }

    protected override void Awake()
    {
        if (!Publish()) return;
        foreach (var font in m_fonts) _fontsByName.TryAdd(font.name, font);
        foreach (var font in m_richFonts) _richFontsByName.TryAdd(font.name, font);
        LocalizationManager.LocalizationChanged += UpdateFont;
        UpdateFont();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        LocalizationManager.LocalizationChanged -= UpdateFont;
        base.OnDestroy();
    }

    public void UpdateFont()
    {
        var name = LocalizationManager.GetLocalizedString(LocalizationManager.FontKey);
        _currentFont = Pick(name, m_fonts, _fontsByName);
        _currentRichFont = Pick(name, m_richFonts, _richFontsByName);
        Font.SetDefault(FontKind.Plain, _currentFont);
        Font.SetDefault(FontKind.Rich, _currentRichFont);
    }

    static Font? Pick(string name, List<Font> list, Dictionary<string, Font> byName)
    {
        if (name.Length > 0 && byName.TryGetValue(name, out var named)) return named;
        return list.Count > 0 ? list[0] : null;
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        _currentFont = null;
        _currentRichFont = null;
    }
}
