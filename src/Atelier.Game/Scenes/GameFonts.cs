using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Services;

namespace Atelier.Game.Scenes;

/// <summary>
/// The game's typefaces: each pairs a body face for running text with a heading face that titles
/// and buttons (the bold labels) are set in, named as the sheets' "font" entries name them. A
/// release carries the files (with their licences) in its "fonts" folder, which is searched first; a
/// developer's build finds them in the system's font packages. A face found in neither is replaced
/// by DejaVu Sans (regular or bold), and without DejaVu either the engine's built-in glyphs draw the labels.
/// </summary>
public static class GameFonts
{
    public const string DefaultName = "DejaVuSans";

    /// <summary>Name, body file, heading file. The first is the default of both lists.</summary>
    public static readonly (string Name, string Body, string Heading)[] Faces =
    [
        (DefaultName, Font.DefaultFileName, Font.DefaultBoldFileName),
        // English: a brushed script over the plain sans the game was laid out in.
        ("Lobster+DejaVuSans", Font.DefaultFileName, "lobster.otf"),
        // Russian: a sans drawn for Cyrillic, under round headings.
        ("Comfortaa+PTSans", "PTS55F.ttf", "Comfortaa-Bold.ttf"),
        // German: condensed headings, so that the long words keep to their buttons, over the open sans.
        ("OpenSansCondensed+OpenSans", "OpenSans-Regular.ttf", "OpenSans-CondBold.ttf"),
        // Spanish: the script again, over the open sans.
        ("Lobster+OpenSans", "OpenSans-Regular.ttf", "lobster.otf"),
    ];


    /// <summary>The game's name in its script, the same in every language.</summary>
    public static Font Logo => Make(Faces[1], FontKind.Plain);

    /// <summary>The run's font manager with a plain and a rich font of every face.</summary>
    public static LocalizationFontsManager BuildManager() =>
        LocalizationFontsManager.Create(Faces.Select(f => Make(f, FontKind.Plain)).ToList(), Faces.Select(f => Make(f, FontKind.Rich)).ToList());

    static readonly Dictionary<(string, FontKind), Font> Made = new();

    /// <summary>One face as a font of a kind; made once per run of the process, as the files do not change.</summary>
    public static Font Make((string Name, string Body, string Heading) face, FontKind kind)
    {
        lock (Made)
        {
            if (Made.TryGetValue((face.Name, kind), out var made)) return made;
            var body = Font.FindSystemFontFile(face.Body) ?? Font.FindSystemFontFile(Font.DefaultFileName);
            var heading = Font.FindSystemFontFile(face.Heading) ?? Font.FindSystemFontFile(Font.DefaultBoldFileName) ?? body;
            if (body is null) Log.Warning($"Fonts: neither {face.Body} nor {Font.DefaultFileName} is installed; {face.Name} uses the built-in glyphs");
            else if (Font.FindSystemFontFile(face.Body) is null || Font.FindSystemFontFile(face.Heading) is null)
                Log.Warning($"Fonts: {face.Name} misses {face.Body} or {face.Heading}; DejaVu Sans stands in");
            made = body is null ? Font.BuiltIn(kind, face.Name) : Font.Load(body, heading, kind, face.Name);
            Made[(face.Name, kind)] = made;
            return made;
        }
    }
}
