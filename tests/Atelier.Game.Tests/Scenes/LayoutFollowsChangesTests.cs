/*
 * Walks the menu, a gallery and the showroom frame by frame. After each frame AssertLaidOut
 * records where the frame's own layout put every rect, forces a complete rebuild of each root
 * canvas and compares the two. A difference means that something changed without its layout being
 * run again. The rebuild also leaves the canvas correctly laid out, so each check judges only the
 * changes since the one before and names the frame in which a fault arose.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Scenes;
using Atelier.Game.Tests.Gallery;

namespace Atelier.Game.Tests.Scenes;

/// <summary>
/// The layout runs only when something it depends on changed. Through the real screens, at every
/// frame, what that gives must be exactly what laying out every canvas gives.
/// </summary>
public sealed class LayoutFollowsChangesTests
{
    /// <summary>
    /// A record struct compares by value, so two placements are equal only when the path and all
    /// four vectors are.
    /// </summary>
    readonly record struct Placement(string Path, Vector2 Position, Vector2 Size, Vector2 AnchorMin, Vector2 AnchorMax);

    /// <summary>
    /// Visits depth first in child order, so two lists taken from the same tree match index by
    /// index. Plain transforms add no entry, but their children are still visited.
    /// </summary>
    static List<Placement> Placements(RectTransform root)
    {
        var list = new List<Placement>();
        void Visit(Transform t, string path)
        {
            if (t is RectTransform rt) list.Add(new Placement(path, rt.anchoredPosition, rt.sizeDelta, rt.anchorMin, rt.anchorMax));
            for (var i = 0; i < t.childCount; i++) Visit(t.GetChild(i), path + "/" + t.GetChild(i).name);
        }
        Visit(root, root.name);
        return list;
    }

    /// <summary>Lays out as a frame does, then everything again, and says where the two differ.</summary>
    static void AssertLaidOut(string when)
    {
        Canvas.ForceUpdateCanvases();
        // Nested canvases are left out because the walk from their root reaches them.
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>().Where(c => c.isActiveAndEnabled && c.isRootCanvas))
        {
            var root = canvas.rectTransform;
            // Has to be recorded before the rebuild, which writes its results into the same rects.
            var lazy = Placements(root);
            LayoutRebuilder.ForceRebuildLayoutImmediate(root);
            var full = Placements(root);
            // Pairs the lists by index, which relies on the rebuild neither adding nor removing
            // children. When nothing differs the result is the default pair, whose paths are null,
            // so it cannot be confused with a real difference.
            var differs = lazy.Zip(full).FirstOrDefault(p => p.First != p.Second);
            Assert.True(differs == default, $"{when}: {differs.First} is laid out as {differs.Second}");
        }
    }

    static void Frames(TestHost host, int frames, string when)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            AssertLaidOut($"{when}, frame {i}");
        }
    }

    [Fact]
    public void The_menu_and_its_level_list_are_laid_out_as_they_change()
    {
        using var game = new GameDriver(prepare: GameDriver.TutorialDone);
        Frames(game.Host, 20, "menu");
        game.Press("Button_Play");
        Frames(game.Host, 40, "level list");
        Screen.SetSize(1024, 768);
        Frames(game.Host, 5, "a smaller window");
    }

    [Fact]
    public void A_gallery_is_laid_out_as_it_changes_through_painting_visits_languages_and_window_sizes()
    {
        using var market = new Market();
        var host = market.Game.Host;
        Frames(host, 10, "gallery");
        market.Game.Press("Button_Paint");
        // The walk has no fixed length, so frames are checked until the drawing panel is active,
        // 400 at most.
        for (var i = 0; i < 400 && !Market.Screen.drawingCanvasFade!.active; i++)
        {
            host.Step();
            AssertLaidOut($"the walk to the easel, frame {i}");
        }
        market.Game.Press("Drawing Panel", "Button_Tool");
        Frames(host, 30, "the tool chooser");
        market.Game.Press(Market.Tool("spray").GetComponent<Button>()!);
        Frames(host, 30, "a tool chosen");
        // Taken from the canvas as it lies now, so the stroke lands on it wherever the layout put
        // it.
        var centre = GameDriver.Centre((RectTransform)Market.Screen.drawingCanvas!.transform);
        host.Drag(centre - new Vector2(200, 0), centre + new Vector2(200, 40), 12);
        Frames(host, 10, "a stroke");
        market.Game.Press("Drawing Panel", "Button_Save");
        Frames(host, 30, "the painting saved");

        // Pictures hang on two frames before the visits start, so the visitors have something to
        // judge and their notices change the layout.
        Market.Hang(Market.Frame(0), "spray");
        Market.Hang(Market.Frame(1), "brush");
        for (var visit = 0; visit < 3; visit++)
        {
            market.NextVisit();
            Frames(host, 120, $"visit {visit}");
        }

        // Switching the language while the screen is open changes the length of its texts, and
        // every box fitted to them must follow.
        LocalizationManager.CurrentLanguage = LocalizationManager.Locales.First(l => l.Code.StartsWith("ru")).Name;
        Frames(host, 10, "in Russian");
        // The second size grows the window and the third shrinks it again, so the layout has to
        // follow in both directions.
        foreach (var (w, h) in new[] { (1024, 768), (2560, 1440), (1280, 720) })
        {
            Screen.SetSize(w, h);
            Frames(host, 5, $"{w}x{h}");
        }
    }

    [Fact]
    public void The_showroom_with_its_nested_groups_and_fitted_lists_is_laid_out_as_it_changes()
    {
        using var host = new TestHost(registerScenes: GameSetup.RegisterScenes, startScene: ShowroomScene.Name, width: 1280, height: 720);
        Frames(host, 30, "showroom");
        // The position is read after the frames above have laid the screen out, since the click
        // goes to a point and not to an object.
        host.Click(GameObject.Find("Wall Choice")!.GetComponent<RectTransform>()!.GetWorldRect().center);
        Frames(host, 20, "the open list");
        host.Click(GameObject.Find("Count Button")!.GetComponent<RectTransform>()!.GetWorldRect().center);
        Frames(host, 20, "a counted press");
        Screen.SetSize(400, 720);
        Frames(host, 10, "a narrow window");
    }
}
