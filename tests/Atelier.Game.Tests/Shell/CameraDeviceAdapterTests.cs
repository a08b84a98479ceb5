/*
 * Checks how the camera is fitted to the room in gallery scenes by projecting the corners of the
 * room's boxes through the main camera and requiring them inside the viewport. Level starts a
 * scene and then sizes the window, KeptCorners gathers the corners from the live scene, and
 * AssertRoomInView judges them at the window size of that moment. The helpers read static engine
 * state, so a GameDriver must be alive when they are called.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;

namespace Atelier.Game.Tests.Shell;

public sealed class CameraDeviceAdapterTests
{
    /// <summary>
    /// Looked up at each read, so a test that loads another scene goes on with the camera that is
    /// main by then.
    /// </summary>
    static Camera RoomCamera => Camera.main!;

    static CameraDeviceAdapter Adapter => RoomCamera.GetComponent<CameraDeviceAdapter>()!;

    /// <summary>
    /// The window gets its size after the driver has started, so the adapter meets it as a resize
    /// and needs the stepped frames to answer it. The caller owns the driver and disposes it.
    /// </summary>
    static GameDriver Level(string scene, int width, int height)
    {
        Application.systemLanguage = "en-US";
        var game = new GameDriver(scene);
        Screen.SetSize(width, height);
        game.Step(2);
        return game;
    }

    /// <summary>The corners of every box the room must keep in view: the frames, the doors, the back wall and the easel.</summary>
    static IEnumerable<(string Name, Vector3 Corner)> KeptCorners()
    {
        var level = LevelController.Instance!;
        // Takes the parent of each linked object, so that renderers beside the picture under the
        // same parent are kept in view too.
        var kept = level.pictureLinks.Select(p => p.gameObject.transform.parent!).ToList();
        kept.Add(GameObject.Find("Easel")!.transform);
        kept.AddRange(new[] { "Back Wall", "Left Door", "Right Door" }.Select(n => GameObject.Find(n)!.transform));
        // The three bits of k choose between min and max on X, Y and Z: k = 5, binary 101, gives
        // max X, min Y and max Z, and 0 to 7 give all eight corners.
        foreach (var t in kept)
            foreach (var r in t.GetComponentsInChildren<Renderer>())
                for (var k = 0; k < 8; k++)
                    yield return (t.name, new Vector3((k & 1) == 0 ? r.bounds.min.X : r.bounds.max.X, (k & 2) == 0 ? r.bounds.min.Y : r.bounds.max.Y, (k & 4) == 0 ? r.bounds.min.Z : r.bounds.max.Z));
    }

    static void AssertRoomInView()
    {
        foreach (var (name, corner) in KeptCorners())
        {
            // X and Y run from 0 to 1 across the window and Z is the depth before the camera. A
            // point behind the camera can still project into range, hence the test on Z. Y stops
            // at 0.84, which keeps the room out of the last 16% of the height.
            var v = RoomCamera.WorldToViewportPoint(corner);
            Assert.True(v.Z > 0 && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 0.84f,
                $"{name} reaches out of view at {Screen.width}×{Screen.height}: viewport {v}");
        }
    }

    /// <summary>
    /// The two wide sizes have ratios of about 1.78 and 2.37; the three fitted ones have 1.341,
    /// 1.333 and 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1080, false)]
    // Just wider than 1.34 the layout's camera would still cut the side frames off.
    [InlineData(1341, 1000, true)]
    [InlineData(1024, 768, true)]
    [InlineData(1080, 1080, true)]
    public void Near_square_windows_get_the_camera_pulled_back_and_wide_ones_keep_the_layouts(int width, int height, bool fitted)
    {
        using var game = Level("Lev_1", width, height);
        Assert.Equal(fitted, Adapter.fitted);
        // Holds in both cases: a fit may move the camera but not turn it.
        Assert.Equal(Adapter.layoutRotation, RoomCamera.transform.rotation);
        var back = Vector3.Distance(Adapter.layoutPosition, RoomCamera.transform.position);
        if (fitted) Assert.True(back > 1, $"the camera stepped back only {back}");
        else Assert.Equal(Adapter.layoutPosition, RoomCamera.transform.position);
        AssertRoomInView();
    }

    [Fact]
    public void Every_gallery_scene_fits_its_room_at_4_3()
    {
        using var game = Level(GameScenes.Tutorial, 1024, 768);
        AssertRoomInView();
        foreach (var level in LevelCatalogue.Load())
        {
            SceneManager.LoadSceneAsync(level.sceneName);
            // The scene's name is tested first, so Adapter is not read until the new scene is the
            // active one.
            Assert.True(game.Host.StepUntil(() => SceneManager.GetActiveScene().name == level.sceneName && Adapter.fitted, 20), $"{level.sceneName} was not fitted");
            AssertRoomInView();
        }
    }

    [Fact]
    public void A_resize_refits_the_camera_and_a_wide_window_again_gets_the_layouts_camera()
    {
        using var game = Level("Lev_1", 1920, 1080);
        // Taken while the window is wide, so it is the exact position that the last resize must
        // bring back.
        var layout = RoomCamera.transform.position;

        Screen.SetSize(1024, 768);
        game.Step();
        Assert.True(Adapter.fitted);
        var at43 = RoomCamera.transform.position;
        AssertRoomInView();

        // Goes from one fitted size straight to another, so a fit made once and then kept would
        // fail here.
        Screen.SetSize(1080, 1080);
        game.Step();
        Assert.True(Vector3.Distance(layout, RoomCamera.transform.position) > Vector3.Distance(layout, at43), "a square window needs the camera further back than 4:3");
        AssertRoomInView();

        Screen.SetSize(1920, 1080);
        game.Step();
        Assert.False(Adapter.fitted);
        Assert.Equal(layout, RoomCamera.transform.position);
    }

    [Fact]
    public void The_menu_camera_is_left_as_the_menu_moves_it()
    {
        // Runs a whole game for each size and disposes it before the next. Both poses are read
        // after the same ten frames, so a camera in motion can still be compared exactly.
        Vector3 PoseAfterStart(int width, int height)
        {
            using var game = new GameDriver(GameScenes.Menu, prepare: GameDriver.TutorialDone);
            Screen.SetSize(width, height);
            game.Step(10);
            Assert.Null(EngineObject.FindObjectOfType<CameraDeviceAdapter>());
            return RoomCamera.transform.position;
        }

        Assert.Equal(PoseAfterStart(1920, 1080), PoseAfterStart(1024, 768));
    }
}
