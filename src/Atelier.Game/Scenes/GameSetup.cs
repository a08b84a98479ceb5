using Atelier.Game.Painting;
using Atelier.Game;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Services;

namespace Atelier.Game.Scenes;

/// <summary>
/// The game's start-up: the scenes it has and their build order. The menu comes first, then the
/// tutorial, then one scene per location of the level catalogue; the developer scenes come last: the
/// showroom, then a showcase of each location and of the drawing panel, then the save soak.
/// </summary>
public static class GameSetup
{
    public static void RegisterScenes()
    {
        var levels = LevelCatalogue.Load();
        SceneManager.Register(GameScenes.Menu, 0, _ => WithShared(() => MenuScene.Build(levels)));
        SceneManager.Register(GameScenes.Tutorial, 1, scene => WithShared(() => LevelScene.BuildTutorial(levels[0], scene)));
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            SceneManager.Register(level.sceneName, 2 + i, scene => WithShared(() => LevelScene.Build(level, scene)));
        }
        SceneManager.Register(ShowroomScene.Name, 2 + levels.Count, ShowroomScene.Build);
        var index = 3 + levels.Count;
        foreach (var level in levels)
            SceneManager.Register(ShowcaseScene.NameOf(level), index++, scene => ShowcaseScene.Build(level, scene, drawing: false));
        SceneManager.Register(ShowcaseScene.Drawing, index++, scene => ShowcaseScene.Build(levels[0], scene, drawing: true));
        SceneManager.Register(ShowcaseScene.Win, index++, scene => ShowcaseScene.Build(levels[0], scene, drawing: false, win: true));
        SceneManager.Register(SaveSoakScene.Name, index, scene => WithShared(() => SaveSoakScene.Build(levels[0], scene)));
    }

    /// <summary>
    /// Starts on workers what the first screen will need, before the window opens: the menu stands in
    /// the first location's room and hangs the sample pictures in its frames, which a returning
    /// player's start reads from the image cache in <paramref name="dataFolder"/>. Called by the
    /// program only; the scenes make what they need themselves when nothing was started.
    /// </summary>
    public static void PrepareAhead(string? startScene, string dataFolder)
    {
        ImageCache.Open(dataFolder);
        ThreadPool.QueueUserWorkItem(_ => WarmLibraries());
        if (startScene is not null && startScene != GameScenes.Menu) return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                GalleryRoom.PaintAhead(LevelCatalogue.FirstQuietly().look);
            }
            catch (Exception)
            {
                // The menu's build meets the same fault and reports it.
            }
        });
        SamplePaintings.PaintAhead();
    }

    /// <summary>
    /// The drawing library's first use reads the system's font configuration, every scene's first
    /// label looks for the game's font files, the preferences load the database library and the
    /// guarded ones the cryptography library: all of it is done here, on a worker, while the window opens.
    /// </summary>
    static void WarmLibraries()
    {
        try
        {
            _ = System.Security.Cryptography.MD5.HashData(ReadOnlySpan<byte>.Empty);
            using (var store = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:")) store.Open();
            _ = SkiaSharp.SKFontManager.Default;
            foreach (var (_, body, heading) in GameFonts.Faces)
            {
                Font.FindSystemFontFile(body);
                Font.FindSystemFontFile(heading);
            }
            Font.FindSystemFontFile(Font.DefaultFileName);
            Font.FindSystemFontFile(Font.DefaultBoldFileName);
        }
        catch (Exception)
        {
            // The frame thread meets the same fault where it always has.
        }
    }

    // What every playable scene carries, whichever of them the game starts in.
    static void WithShared(Action build)
    {
        StorageBanner.Build();
        build();
    }
}
