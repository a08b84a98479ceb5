using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;

namespace Atelier.Game.Shell;

/// <summary>
/// Sits on a gallery camera and pulls it back on near-square windows, so that the room still fits.
/// The camera of the layout is made for wide windows; at an aspect of 1.34 or less (4:3, 5:4, 1:1 and
/// narrower) it moves back along its own view until everything under <see cref="keepInView"/> (the
/// walls, frames, doors and the easel) is on screen, clear of the edges the level screen's cards
/// cover. A window a little wider than that would still cut the side frames off, so it is fitted the
/// same way as long as it needs to be; from there on the layout's camera is kept. The window can
/// change its shape at any moment: the fitting runs on the first frame and again on every change of
/// the aspect.
/// </summary>
public sealed class CameraDeviceAdapter : Behaviour
{
    /// <summary>Windows of this aspect or narrower always get the fitted camera.</summary>
    public const float FitAspect = 1.34f;

    /// <summary>The objects whose renderers stay in view.</summary>
    public List<Transform> keepInView = new();
    /// <summary>Fractions of the view's height and width kept clear at its edges when fitted.</summary>
    public float marginTop = 0.17f;
    public float marginBottom = 0.05f;
    public float marginSide = 0.02f;

    [NotCopied] bool _started;
    [NotCopied] Vector3 _layoutPosition;
    [NotCopied] Quaternion _layoutRotation;
    [NotCopied] float _aspect = -1;

    /// <summary>Whether the camera stands pulled back now.</summary>
    public bool fitted { get; private set; }

    /// <summary>The camera's place as the layout set it.</summary>
    public Vector3 layoutPosition => _started ? _layoutPosition : transform.position;

    public Quaternion layoutRotation => _started ? _layoutRotation : transform.rotation;

    Camera? camera => GetComponent<Camera>();

    protected override void Start()
    {
        _layoutPosition = transform.position;
        _layoutRotation = transform.rotation;
        _started = true;
        AdaptGameCameraToDimensions();
    }

    // Before the frame's other updates, which place screen buttons over the room from this camera.
    protected override void Update()
    {
        if (Aspect() != _aspect) AdaptGameCameraToDimensions();
    }

    static float Aspect() => Screen.width / (float)Math.Max(1, Screen.height);

    public void AdaptGameCameraToDimensions()
    {
        if (!_started) return;
        _aspect = Aspect();
        transform.rotation = _layoutRotation;
        transform.position = _layoutPosition;
        if (camera is not { } cam) return;
        var back = PullBack(cam, _aspect);
        fitted = _aspect <= FitAspect || back > 0;
        transform.position = _layoutPosition - transform.forward * back;
    }

    /// <summary>
    /// How far the camera must step back along its view for every corner of the kept objects' boxes
    /// to lie inside the view's margins at <paramref name="aspect"/>; 0 when they fit already.
    /// </summary>
    float PullBack(Camera cam, float aspect)
    {
        var tanV = MathF.Tan(cam.fieldOfView * MathEx.Deg2Rad / 2);
        var up = (1 - 2 * marginTop) * tanV;
        var down = (1 - 2 * marginBottom) * tanV;
        var side = (1 - 2 * marginSide) * tanV * aspect;
        var toCamera = Quaternion.Inverse(_layoutRotation);
        var back = 0f;
        foreach (var corner in Corners())
        {
            var c = Vector3.Transform(corner - _layoutPosition, toCamera);
            // The depth this corner needs, in front of the camera, to lie inside each edge.
            var depth = MathF.Max(Math.Abs(c.X) / side, c.Y >= 0 ? c.Y / up : -c.Y / down);
            depth = MathF.Max(depth, cam.nearClipPlane + 0.1f);
            back = MathF.Max(back, depth - c.Z);
        }
        return back;
    }

    IEnumerable<Vector3> Corners()
    {
        foreach (var kept in keepInView)
        {
            if (!kept) continue;
            foreach (var renderer in kept.GetComponentsInChildren<Renderer>())
            {
                var b = renderer.bounds;
                for (var k = 0; k < 8; k++)
                    yield return new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z);
            }
        }
    }
}
