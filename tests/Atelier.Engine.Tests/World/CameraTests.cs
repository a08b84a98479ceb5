/*
 * Checks the camera's projection in both directions, the choice of the main camera and rendering
 * without a window. The tests open a host first, which sets the screen size that projection
 * depends on, and then place cameras with MakeCamera. Screen points have their origin at the lower
 * left and carry the depth in Z, which is what lets ScreenToWorldPoint find the way back. The last
 * test swaps in a recording backend to see what a drawing host is handed.
 */
using System.Numerics;
using Atelier.Engine.World;

namespace Atelier.Engine.Tests.World;

public class CameraTests
{
    /// <summary>
    /// Leaves the rotation alone, so the camera looks along +Z. It carries the main camera's tag
    /// unless a test passes another.
    /// </summary>
    static Camera MakeCamera(Vector3 position, string tag = Camera.MainCameraTag, float fov = 60f)
    {
        var go = new GameObject("Camera") { tag = tag };
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    [Fact]
    public void A_point_straight_ahead_lands_at_the_screen_centre_at_its_distance()
    {
        using var host = new TestHost(width: 1920, height: 1080);
        var cam = MakeCamera(new Vector3(0, 1, -25));
        var p = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.Equal(960f, p.X, 3);
        Assert.Equal(540f, p.Y, 3);
        // Z is the distance along the view, from -25 to 0.
        Assert.Equal(25f, p.Z, 3);
    }

    /// <summary>
    /// At 90° the half-height of 540 pixels corresponds to y/z = 1, and the same scale holds
    /// sideways: x/z = 1 lands at 960 + 540 = 1500, and y/z = -0.5 at 540 - 270 = 270.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 1500f, 540f)]    // 90° vertical view: x/z = 1 is 1/aspect of the half-width right of centre
    [InlineData(-1f, 0f, 1f, 420f, 540f)]
    [InlineData(0f, 1f, 1f, 960f, 1080f)]    // the top edge of the view
    [InlineData(0f, -0.5f, 1f, 960f, 270f)]
    public void Points_off_the_axis_project_by_the_vertical_field_of_view(float x, float y, float z, float sx, float sy)
    {
        using var host = new TestHost(width: 1920, height: 1080);
        var cam = MakeCamera(Vector3.Zero, fov: 90f);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        using var host = new TestHost();
        var cam = MakeCamera(new Vector3(0, 0, -10));
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);
        // Dividing by the negative depth as it stands, 3 / -10, would mirror the point to the left
        // half.
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 0, -20)).X > 960, "a point behind and to the right stays on the right");
    }

    [Fact]
    public void A_turned_camera_projects_what_it_looks_at_to_the_centre_and_its_right_to_the_right()
    {
        using var host = new TestHost(width: 1280, height: 720);
        var cam = MakeCamera(new Vector3(4, 3, -6));
        var target = new Vector3(-2, 0.5f, 5);
        cam.transform.LookAt(target);
        var centre = cam.WorldToScreenPoint(target);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // The target is about 12.8 units away, where one unit covers roughly 49 pixels at 60°, so
        // X comes to about 689. A step along the camera's own right leaves the height unchanged.
        var right = cam.WorldToScreenPoint(target + cam.transform.right);
        Assert.True(right.X > 660f);
        Assert.Equal(360f, right.Y, 1);
    }

    [Fact]
    public void Screen_points_go_back_to_the_same_world_points_and_rays_go_through_them()
    {
        using var host = new TestHost(width: 1280, height: 720);
        var cam = MakeCamera(new Vector3(1, 2, -8));
        cam.transform.rotation = MathEx.FromEuler(10, -15, 0);
        var world = new Vector3(0.5f, 1.5f, 3f);
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back} is not {world}");

        var ray = cam.ScreenPointToRay(screen);
        // Measured from the ray's own origin, so the check does not depend on where along the line
        // the ray starts. A dot product above 0.9999 means less than one degree apart.
        var toWorld = Vector3.Normalize(world - ray.origin);
        Assert.True(Vector3.Dot(toWorld, ray.direction) > 0.9999f);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled_one()
    {
        using var host = new TestHost();
        Assert.Null(Camera.main);
        // The untagged camera is made first, so the second one can win only by its tag.
        var plain = MakeCamera(Vector3.Zero, tag: "Untagged");
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera(Vector3.One);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        // An inactive object rules its camera out just as a disabled component does.
        plain.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Without_a_window_a_render_into_an_image_gives_the_background_colour()
    {
        using var host = new TestHost();
        var cam = MakeCamera(Vector3.Zero);
        cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        var picture = cam.RenderToTexture(32, 16);
        Assert.Equal((32, 16), (picture.width, picture.height));
        // The colour's parts times 255 give 51, 102 and 153.
        Assert.All(picture.GetPixels32(), p => Assert.Equal(new Color32(51, 102, 153, 255), p));
        Assert.False(picture.PendingUploadArea.IsEmpty);

        cam.targetTexture = new Texture2D(8, 8);
        Assert.Equal(8, cam.pixelWidth);
        cam.Render();
        // The target is 8 × 8, so (7, 7) is its last pixel and shows that the fill reaches the far
        // corner.
        Assert.Equal(new Color32(51, 102, 153, 255), cam.targetTexture.GetPixel32(7, 7));
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Keeps the requests and draws nothing, so the target's pixels show whether the engine wrote
    /// to them itself.
    /// </summary>
    sealed class RecordingSnapshots : IRenderBackend, IWorldSnapshotRenderer
    {
        public readonly List<CameraSnapshot> Requests = new();
        public void Render() { }
        public void RequestSnapshot(CameraSnapshot snapshot) => Requests.Add(snapshot);
    }

    [Fact]
    public void A_drawing_host_receives_the_camera_as_it_was_when_the_picture_was_asked_for()
    {
        var backend = new RecordingSnapshots();
        var folder = TempFolders.NewPath("test");
        try
        {
            // The host is closed at the end of this block, before the finally clause deletes its
            // data folder.
            using (var host = new EngineHost(new HostOptions { DataFolder = folder, Renderer = backend }))
            {
                Log.EchoToConsole = false;
                var cam = MakeCamera(new Vector3(1, 2, 3), fov: 35);
                cam.targetTexture = new Texture2D(4, 4);
                cam.Render();
                // Moving and disabling the camera after Render must not show in the request, which
                // has to hold the values from the time of the call.
                cam.transform.position = Vector3.Zero;
                cam.enabled = false;

                var request = Assert.Single(backend.Requests);
                Assert.Same(cam.targetTexture, request.Target);
                Assert.Equal(new Vector3(1, 2, 3), request.Position);
                Assert.Equal(35f, request.FieldOfView);
                Assert.Equal(default, request.Target!.GetPixel32(0, 0)); // the host fills it, not the engine
            }
        }
        finally
        {
            TempFolders.Delete(folder);
        }
    }
}
