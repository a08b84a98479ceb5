using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Shell;

/// <summary>
/// The fonts that draw the current language. Until the language settings choose them per language,
/// no font is chosen and labels keep the font they were built with.
/// </summary>
public sealed class LocalizationFontsManager : Behaviour
{
    /// <summary>The font for plain labels in the current language, or none.</summary>
    public static Font? _currentFont;

    public static Font? GetFont() => _currentFont;

    [ResetOnHostStart]
    static void ResetForHost() => _currentFont = null;
}
