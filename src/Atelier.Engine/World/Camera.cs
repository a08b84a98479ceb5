using System.Numerics;

namespace Atelier.Engine.World;

/// <summary>
/// A view of the 3D world. The camera looks along its object's +z with +y up (left-handed world);
/// screen points are pixels with (0, 0) at the bottom left and z the depth in world units in front
/// of the camera (negative behind it).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public Color backgroundColor = new(0.19f, 0.22f, 0.27f, 1f);

    public bool orthographic;

    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float orthographicSize = 5f;

    /// <summary>Cameras draw in increasing depth; the main camera is the one the window shows.</summary>
    public float depth;

    /// <summary>Where <see cref="Render"/> puts its picture; null for none.</summary>
    public Texture2D? targetTexture;

    /// <summary>
    /// The first enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.
    /// </summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in WorldRegistry.Cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> allCameras => WorldRegistry.Cameras;

    public int pixelWidth => targetTexture?.width ?? Screen.width;

    public int pixelHeight => targetTexture?.height ?? Screen.height;

    public float aspect => pixelWidth / (float)Math.Max(1, pixelHeight);

    protected internal override void OnEnable() => WorldRegistry.Add(this);

    protected internal override void OnDisable() => WorldRegistry.Remove(this);

    /// <summary>World to camera space: x right, y up, z forward (depth).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));

    /// <summary>A world point on the screen: pixels from the bottom left, z = depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>A world point in the view: (0, 0) bottom left to (1, 1) top right, z = depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        float nx, ny;
        if (orthographic)
        {
            var h = MathF.Max(orthographicSize, 1e-6f);
            nx = c.X / (h * aspect);
            ny = c.Y / h;
        }
        else
        {
            var f = 1f / MathF.Tan(fieldOfView * MathEx.Deg2Rad / 2);
            // Dividing by |z| keeps a point behind the camera on its own side of the screen.
            var z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : MathF.Abs(c.Z);
            nx = c.X * f / aspect / z;
            ny = c.Y * f / z;
        }
        return new Vector3((nx + 1) / 2, (ny + 1) / 2, c.Z);
    }

    /// <summary>The world point at a screen pixel and a depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCamera(viewport.X, viewport.Y, viewport.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>The ray from the camera through a screen pixel (the pointer's ray into the world).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1));
        return new Ray(near, far - near);
    }

    Vector3 ViewportToCamera(float vx, float vy, float depth)
    {
        var nx = vx * 2 - 1;
        var ny = vy * 2 - 1;
        if (orthographic) return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, depth);
        var t = MathF.Tan(fieldOfView * MathEx.Deg2Rad / 2);
        return new Vector3(nx * t * aspect * depth, ny * t * depth, depth);
    }

    /// <summary>
    /// Renders one picture from this camera into <see cref="targetTexture"/>. The window host draws
    /// it at its next frame from the camera as it is now; without a window the picture is the
    /// background colour at once.
    /// </summary>
    public void Render()
    {
        if (targetTexture is null)
        {
            Log.Warning($"{this}: Render() needs a target image; nothing rendered");
            return;
        }
        RequestSnapshot(targetTexture);
    }

    /// <summary>Renders one picture from this camera into a new image of the given size.</summary>
    public Texture2D RenderToTexture(int width, int height)
    {
        var texture = new Texture2D(width, height) { name = name + " snapshot" };
        RequestSnapshot(texture);
        return texture;
    }

    void RequestSnapshot(Texture2D target)
    {
        var snapshot = new CameraSnapshot(this, target);
        if (EngineHost.Current?.Renderer is IWorldSnapshotRenderer host) host.RequestSnapshot(snapshot);
        else snapshot.FillWithBackground();
    }
}

/// <summary>A drawing host that can render the world from a camera into an image.</summary>
public interface IWorldSnapshotRenderer
{
    /// <summary>Queues a picture; the host fills <see cref="CameraSnapshot.Target"/> and applies it at its next draw.</summary>
    void RequestSnapshot(CameraSnapshot snapshot);
}

/// <summary>A camera's view frozen at the moment a picture was asked for, and the image to fill.</summary>
public sealed class CameraSnapshot
{
    public CameraSnapshot(Camera camera, Texture2D? target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Target = target;
        Position = camera.transform.position;
        Rotation = camera.transform.rotation;
        FieldOfView = camera.fieldOfView;
        NearClipPlane = camera.nearClipPlane;
        FarClipPlane = camera.farClipPlane;
        Background = camera.backgroundColor;
        Orthographic = camera.orthographic;
        OrthographicSize = camera.orthographicSize;
    }

    /// <summary>The image to fill; null for a view of the window itself.</summary>
    public Texture2D? Target { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public float FieldOfView { get; }
    public float NearClipPlane { get; }
    public float FarClipPlane { get; }
    public Color Background { get; }
    public bool Orthographic { get; }
    public float OrthographicSize { get; }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>What a host without a window delivers: the background colour over the whole image.</summary>
    public void FillWithBackground()
    {
        if (Target is null) return;
        Target.Fill(Background);
        Target.Apply();
    }
}
