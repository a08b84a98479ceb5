using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;

namespace Atelier.Game.Art;

/// <summary>
/// Renders item icons from their 3D models. A model is built in a lit corner of the world far below
/// everything else, photographed through the engine's camera snapshot into the icon's image, and
/// removed at the end of the frame, after the picture was taken. One model a frame, so that each has
/// the studio's lights to itself. The images exist at once (transparent); each is filled when its
/// turn comes. Without a window the snapshot gives the background, so icons stay transparent.
/// </summary>
public sealed class IconStudio : Behaviour
{
    public const int IconSize = 256;

    /// <summary>Where models are photographed: far below every scene.</summary>
    public static readonly Vector3 Spot = new(0, -400, 0);

    readonly Queue<(AccessoryLook Look, Texture2D Target)> _queue = new();
    [NotCopied] Camera? _camera;
    [NotCopied] GameObject? _lights;

    /// <summary>Icons still to render.</summary>
    public int pending => _queue.Count;

    /// <summary>Icons asked for so far: each holds an image of <see cref="IconSize"/> squared pixels.</summary>
    public int made { get; private set; }

    /// <summary>A sprite whose image will show the model; the picture is taken on a later frame.</summary>
    public Sprite Request(AccessoryLook look, string name)
    {
        made++;
        var texture = new Texture2D(IconSize, IconSize) { name = name + " icon" };
        texture.Fill(new Color(0, 0, 0, 0));
        texture.Apply();
        _queue.Enqueue((look, texture));
        return Sprite.Create(texture);
    }

    protected override void Update()
    {
        if (_queue.Count == 0)
        {
            if (_lights && _lights.activeSelf) _lights.SetActive(false);
            return;
        }
        var (look, target) = _queue.Dequeue();
        var (camera, lights) = EnsureStudio();
        lights.SetActive(true);
        var model = Accessories.Build(look);
        model.transform.position = Spot;
        Frame(camera, model);
        camera.targetTexture = target;
        camera.Render();
        camera.targetTexture = null;
        Destroy(model);
    }

    (Camera Camera, GameObject Lights) EnsureStudio()
    {
        if (_camera && _lights) return (_camera, _lights);
        var go = new GameObject("Icon Camera", transform);
        _camera = go.AddComponent<Camera>();
        // Never the view of the window: it only takes pictures.
        _camera.enabled = false;
        _camera.fieldOfView = 26;
        _camera.nearClipPlane = 0.01f;
        _camera.farClipPlane = 20;
        _camera.backgroundColor = new Color(0, 0, 0, 0);

        _lights = new GameObject("Icon Lights", transform);
        Lamp(_lights, "Key", new Vector3(-0.9f, 1.1f, 1.4f), 1.25f);
        Lamp(_lights, "Fill", new Vector3(1.2f, 0.3f, 1.0f), 0.55f);
        return (_camera, _lights);
    }

    static void Lamp(GameObject lights, string name, Vector3 offset, float intensity)
    {
        var go = new GameObject(name, lights.transform);
        go.transform.position = Spot + offset;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.intensity = intensity;
        light.range = 6;
    }

    /// <summary>Aims the camera at the model from the front, a little from above and the side, so it fills the picture.</summary>
    static void Frame(Camera camera, GameObject model)
    {
        var renderers = model.GetComponentsInChildren<Renderer>();
        if (renderers.Length == 0) return;
        var bounds = renderers[0].bounds;
        foreach (var r in renderers.Skip(1)) bounds.Encapsulate(r.bounds);
        // The models face +z (as a figure does), so the camera stands in front of them looking back.
        var rotation = MathEx.FromEuler(16, 205, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var radius = Math.Max(0.05f, bounds.extents.Length());
        var distance = radius / MathF.Sin(camera.fieldOfView * MathEx.Deg2Rad / 2) * 0.92f;
        camera.transform.rotation = rotation;
        camera.transform.position = bounds.center - forward * distance;
    }
}
