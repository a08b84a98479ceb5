/*
 * Puts together a demonstration room in code and gives its objects the behaviours that keep it
 * running. ShowroomScene.Build creates everything once; from then on each behaviour works from its
 * own Update. They meet through the engine: the walker sets the animator's "Walk" flag that the
 * figure reads, and the click target and the screen report share ScreenRect and the main camera.
 * Clicks, keys and screen positions end up as log lines. The images are computed pixel by pixel,
 * so the scene loads no picture files.
 */
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;

namespace Atelier.Game.Scenes;

/// <summary>
/// A small lit room that shows what the engine draws: a floor, walls, a spinning cube on a plinth,
/// a painting, a monitor showing a second camera's snapshot, and a visitor walking between two
/// spots around the plinth. Clicking the cube is written to the log, with where it was clicked.
/// </summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    public static readonly Color ShowpieceColor = new(0.85f, 0.12f, 0.10f);
    public static readonly Color ShowpieceClickedColor = new(0.95f, 0.75f, 0.10f);

    /// <summary>
    /// The showpiece must come before the monitor, whose camera is aimed at it, and all three
    /// watched renderers before the reporter that receives them.
    /// </summary>
    public static void Build(Scene scene)
    {
        BuildCamera();
        BuildLights();
        BuildRoom();
        var showpiece = BuildShowpiece();
        var painting = BuildPainting();
        var monitor = BuildMonitor(showpiece.transform.position);
        BuildVisitor();
        var reporter = new GameObject("Screen Positions").AddComponent<ShowroomScreenReport>();
        reporter.watched = new[] { showpiece, painting, monitor };
        reporter.gameObject.AddComponent<ShowroomInputEcho>();
        BuildInterface(scene);
    }

    /// <summary>
    /// The tag is what lets Camera.main find this camera; without it neither clicks nor screen
    /// positions are handled.
    /// </summary>
    static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0, 5, -11);
        // Aims from the current position, so the position has to be set first.
        go.transform.LookAt(new Vector3(0, 1.4f, 1.5f));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50;
        camera.backgroundColor = new Color(0.12f, 0.13f, 0.16f);
    }

    /// <summary>
    /// The first light is given a direction but no type, so it keeps the default one; the second is
    /// made a point light, and there position and range count instead.
    /// </summary>
    static void BuildLights()
    {
        var sun = new GameObject("Window Light");
        sun.transform.rotation = MathEx.FromEuler(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.85f;

        var lamp = new GameObject("Ceiling Lamp");
        lamp.transform.position = new Vector3(0, 4.2f, 0);
        var point = lamp.AddComponent<Light>();
        point.type = LightType.Point;
        point.range = 14;
        point.intensity = 0.5f;
        point.color = new Color(1f, 0.9f, 0.75f);
    }

    static void BuildRoom()
    {
        var floor = Renderer.Create(PrimitiveType.Plane, "Floor");
        // A plane is 10 units wide at scale 1, so this floor is 16 by 12 metres, reaching x = ±8
        // and z = ±6.
        floor.transform.localScale = new Vector3(1.6f, 1, 1.2f);
        floor.texture = Parquet();
        floor.gameObject.AddComponent<NavSurface>().agentRadius = 0.45f;

        // Wall centres lie 0.15 outside the floor's edges, half their thickness, so the inner
        // faces meet the floor at 6 and ±8. The front stays open for the camera at z = -11.
        Wall("Back Wall", new Vector3(0, 2.5f, 6.15f), new Vector3(16.6f, 5, 0.3f), new Color(0.93f, 0.89f, 0.80f));
        Wall("Left Wall", new Vector3(-8.15f, 2.5f, 0), new Vector3(0.3f, 5, 12.6f), new Color(0.86f, 0.80f, 0.72f));
        Wall("Right Wall", new Vector3(8.15f, 2.5f, 0), new Vector3(0.3f, 5, 12.6f), new Color(0.86f, 0.80f, 0.72f));
    }

    static void Wall(string name, Vector3 position, Vector3 size, Color color)
    {
        var wall = Renderer.Create(PrimitiveType.Cube, name);
        wall.transform.position = position;
        wall.transform.localScale = size;
        wall.color = color;
        // Marks the wall as something walkers go round.
        wall.isStatic = true;
    }

    static Renderer BuildShowpiece()
    {
        var plinth = Renderer.Create(PrimitiveType.Cylinder, "Plinth");
        plinth.transform.position = new Vector3(0, 0.5f, 0.5f);
        // A cylinder is 2 tall and 1 wide at scale 1, so the plinth is 1 metre high with a radius
        // of 0.65, standing on the floor.
        plinth.transform.localScale = new Vector3(1.3f, 0.5f, 1.3f);
        plinth.color = new Color(0.95f, 0.95f, 0.93f);
        // The straight line between the visitor's two spots crosses x = 0 at z = 0.25, inside the
        // plinth; being static is what makes the visitor walk round it.
        plinth.isStatic = true;

        var cube = Renderer.Create(PrimitiveType.Cube, "Showpiece");
        // The cube is 1 metre high, so its underside floats 0.05 above the plinth. It is not
        // marked static, because it turns.
        cube.transform.position = new Vector3(0, 1.55f, 0.5f);
        cube.color = ShowpieceColor;
        cube.gameObject.AddComponent<ShowroomSpin>();
        cube.gameObject.AddComponent<ShowroomClickTarget>();
        return cube;
    }

    static Renderer BuildPainting()
    {
        var frame = Renderer.Create(PrimitiveType.Cube, "Painting Frame");
        // The frame spans z 5.93 to 6.01, with its back sunk slightly into the wall's face at 6;
        // the picture hangs at 5.92, just in front, so the two surfaces do not flicker. Its 3 by 2
        // size matches the image's 192 by 128.
        frame.transform.position = new Vector3(-4, 2.6f, 5.97f);
        frame.transform.localScale = new Vector3(3.3f, 2.3f, 0.08f);
        frame.color = new Color(0.35f, 0.22f, 0.12f);

        var painting = Renderer.Create(PrimitiveType.Quad, "Painting");
        painting.transform.position = new Vector3(-4, 2.6f, 5.92f);
        painting.transform.localScale = new Vector3(3, 2, 1);
        painting.texture = Landscape();
        return painting;
    }

    static Renderer BuildMonitor(Vector3 lookAt)
    {
        var frame = Renderer.Create(PrimitiveType.Cube, "Monitor Frame");
        frame.transform.position = new Vector3(4, 2.6f, 5.97f);
        frame.transform.localScale = new Vector3(3.3f, 2.3f, 0.08f);
        frame.color = new Color(0.08f, 0.08f, 0.09f);

        var screen = Renderer.Create(PrimitiveType.Quad, "Monitor");
        screen.transform.position = new Vector3(4, 2.6f, 5.92f);
        screen.transform.localScale = new Vector3(3, 2, 1);
        // Unlit, so the snapshot keeps the colours its camera drew and is not shaded a second time
        // by the room's lamps.
        screen.material.lit = false;

        var go = new GameObject("Monitor Camera");
        go.transform.position = new Vector3(-5, 3.5f, -4);
        go.transform.LookAt(lookAt);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 30;
        camera.backgroundColor = new Color(0.30f, 0.10f, 0.35f);
        // The camera draws into this texture and the screen shows the same one, so each snapshot
        // appears without copying. 240 by 160 has the 3 to 2 shape of the screen.
        camera.targetTexture = new Texture2D(240, 160) { name = "Monitor Picture" };
        // Kept off so that it does not draw with each frame; ShowroomMonitorFeed switches it on
        // just for a snapshot.
        camera.enabled = false;
        screen.texture = camera.targetTexture;

        var feed = go.AddComponent<ShowroomMonitorFeed>();
        feed.monitorCamera = camera;
        return screen;
    }

    /// <summary>
    /// Agent, animator, walker and figure must sit on the same object, since the last two look the
    /// others up with GetComponent.
    /// </summary>
    static void BuildVisitor()
    {
        var root = new GameObject("Visitor");
        root.transform.position = new Vector3(-5, 0, -2.5f);
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 2.2f;
        agent.acceleration = 8;
        agent.angularSpeed = 360;
        agent.stoppingDistance = 0.05f;
        root.AddComponent<Animator>();
        var walker = root.AddComponent<ShowroomWalker>();
        // The first spot is where the visitor already stands; the walker advances its index before
        // it sets off, so the first walk goes to the second spot.
        walker.spots = new[] { new Vector3(-5, 0, -2.5f), new Vector3(5, 0, 3) };

        var coat = new Color(0.20f, 0.35f, 0.70f);
        var skin = new Color(0.93f, 0.76f, 0.62f);
        var figure = root.AddComponent<ShowroomFigure>();
        // Only torso, head and nose hang under this transform. The limbs belong to the root, so
        // the bobbing of the body does not lift the feet.
        var body = new GameObject("Body", root.transform).transform;
        figure.body = body;
        Part(PrimitiveType.Capsule, "Torso", body, new Vector3(0, 0.98f, 0), new Vector3(0.6f, 0.5f, 0.45f), coat);
        Part(PrimitiveType.Sphere, "Head", body, new Vector3(0, 1.68f, 0), new Vector3(0.42f, 0.42f, 0.42f), skin);
        // Sticks out towards +z, which makes it visible which way the figure faces.
        Part(PrimitiveType.Cube, "Nose", body, new Vector3(0, 1.68f, 0.22f), new Vector3(0.08f, 0.08f, 0.1f), skin);
        // A joint at 0.5 with a length of 0.5 brings the foot exactly to the floor.
        figure.leftLeg = Limb("Left Leg", root.transform, new Vector3(-0.14f, 0.5f, 0), 0.5f, new Color(0.15f, 0.15f, 0.18f));
        figure.rightLeg = Limb("Right Leg", root.transform, new Vector3(0.14f, 0.5f, 0), 0.5f, new Color(0.15f, 0.15f, 0.18f));
        figure.leftArm = Limb("Left Arm", root.transform, new Vector3(-0.38f, 1.35f, 0), 0.55f, coat);
        figure.rightArm = Limb("Right Arm", root.transform, new Vector3(0.38f, 1.35f, 0), 0.55f, coat);
    }

    static Renderer Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color color)
    {
        var r = Renderer.Create(type, name, parent);
        r.transform.localPosition = position;
        r.transform.localScale = scale;
        r.color = color;
        return r;
    }

    /// <summary>A limb that swings from its top: a pivot at the joint with the cylinder hanging below it.</summary>
    static Transform Limb(string name, Transform parent, Vector3 joint, float length, Color color)
    {
        var pivot = new GameObject(name, parent).transform;
        pivot.localPosition = joint;
        var r = Renderer.Create(PrimitiveType.Cylinder, name + " Mesh", pivot);
        // Moving the mesh down by half its length puts its top at the pivot: a length of 0.5 gives
        // a centre at -0.25 and a y scale of 0.25, as a cylinder is 2 tall at scale 1.
        r.transform.localPosition = new Vector3(0, -length / 2, 0);
        r.transform.localScale = new Vector3(0.16f, length / 2, 0.16f);
        r.color = color;
        return pivot;
    }

    /// <summary>
    /// The showroom's panel with one of every widget (buttons, slider, toggle, input field, list,
    /// scroll view, rich text). It is built once the UI toolkit is in the engine; until then the
    /// showroom is the 3D room only.
    /// </summary>
    static void BuildInterface(Scene scene)
    {
        _ = scene;
    }

    // ---------------------------------------------------------------- procedural images

    /// <summary>Wooden planks, lighter and darker by plank, with thin gaps between them.</summary>
    static Texture2D Parquet()
    {
        const int size = 256;
        var t = new Texture2D(size, size) { name = "Parquet" };
        // A fixed seed gives the same planks on each run.
        var random = new Random(7);
        var shades = Enumerable.Range(0, 16).Select(_ => 0.85f + (float)random.NextDouble() * 0.3f).ToArray();
        for (var y = 0; y < size; y++)
        {
            var plank = y / 32;
            for (var x = 0; x < size; x++)
            {
                // Odd rows are shifted by half a board, so the end joints are staggered: they fall
                // at x = 0 and 128 in even rows, at 64 and 192 in odd ones.
                var offset = (plank % 2) * 64;
                var column = (x + offset) / 128;
                // The shift lets column reach 2 in odd rows, and in row 7 that gives 7 * 2 + 2 =
                // 16, which the remainder brings back to 0, inside the 16 shades.
                var shade = shades[(plank * 2 + column) % shades.Length];
                var grain = 0.06f * MathF.Sin((x + offset) * 0.11f + plank * 1.7f) + 0.03f * MathF.Sin(y * 0.9f);
                var gap = y % 32 == 0 || (x + offset) % 128 == 0 ? 0.55f : 1f;
                // At most about 1.15 * 1.09 = 1.25, so the strongest channel, 0.62, stays below 1
                // and nothing is clipped.
                var k = shade * gap * (1 + grain);
                t.SetPixel(x, y, new Color(0.62f * k, 0.42f * k, 0.25f * k));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A sky over a meadow with the sun at the upper left: easy to tell if it is upside down or mirrored.</summary>
    static Texture2D Landscape()
    {
        const int w = 192, h = 128;
        var t = new Texture2D(w, h) { name = "Landscape" };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var v = y / (float)h;
                // The horizon falls between rows 57 and 58 of 128, with higher rows being sky.
                // Each branch rescales v to run from 0 to about 1 over its own part.
                Color c = v > 0.45f
                    ? Color.Lerp(new Color(0.55f, 0.75f, 0.95f), new Color(0.20f, 0.40f, 0.85f), (v - 0.45f) / 0.55f)
                    : Color.Lerp(new Color(0.20f, 0.55f, 0.20f), new Color(0.35f, 0.70f, 0.30f), v / 0.45f);
                var dx = x - 40;
                var dy = y - 100;
                // Compares squared distances, which avoids a root; the sun is a disc of radius 14
                // around (40, 100), drawn over the sky.
                if (dx * dx + dy * dy < 14 * 14) c = new Color(1f, 0.85f, 0.20f);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Rounds to whole pixels and drops the depth. The invariant culture keeps the log text the
    /// same whatever the system's language.
    /// </summary>
    internal static string Screen(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0}, {p.Y:0})");
}

/// <summary>Turns its object slowly about y.</summary>
internal sealed class ShowroomSpin : Behaviour
{
    public float degreesPerSecond = 20;

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of the frame rate: 20 degrees a second
    /// is a full turn in 18 seconds.
    /// </summary>
    protected override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}

/// <summary>
/// Reacts to a click on its renderer as the main camera shows it: changes colour and writes the
/// click to the log (the window tests read it there).
/// </summary>
internal sealed class ShowroomClickTarget : Behaviour
{
    [NotCopied] int _clicks;

    protected override void Update()
    {
        // The button test is true only in the frame of the press, so holding the button counts as
        // one click.
        if (!Input.GetMouseButtonDown(0) || Camera.main is not { } camera || GetComponent<Renderer>() is not { } r) return;
        var pointer = Input.mousePosition;
        // Tests the upright rectangle around the projected box, not the cube's outline, so a click
        // just beside a slanting edge counts too.
        if (!ShowroomScreenReport.ScreenRect(camera, r).Contains(pointer)) return;
        _clicks++;
        // Odd clicks show the clicked colour and even ones restore the first.
        r.color = _clicks % 2 == 1 ? ShowroomScene.ShowpieceClickedColor : ShowroomScene.ShowpieceColor;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Showroom: {name} clicked ({_clicks}) at ({pointer.X:0}, {pointer.Y:0})"));
    }
}

/// <summary>Writes where the watched objects are on the screen, at start and after every resize.</summary>
internal sealed class ShowroomScreenReport : Behaviour
{
    public Renderer[] watched = Array.Empty<Renderer>();
    /// <summary>
    /// Starts at (0, 0), which differs from a real window size, so the first Update with a camera
    /// reports.
    /// </summary>
    [NotCopied] (int, int) _reportedFor;

    protected override void Update()
    {
        if (_reportedFor == (Screen.width, Screen.height) || Camera.main is not { } camera) return;
        // Remembered only once a camera was found; otherwise the report is tried again in the next
        // frame.
        _reportedFor = (Screen.width, Screen.height);
        foreach (var r in watched)
        {
            if (!r) continue;
            var rect = ScreenRect(camera, r);
            var centre = camera.WorldToScreenPoint(r.bounds.center);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Showroom: {r.name} at screen {ShowroomScene.Screen(centre)} spanning ({rect.xMin:0}, {rect.yMin:0})-({rect.xMax:0}, {rect.yMax:0}) of {Screen.width}x{Screen.height}"));
        }
    }

    /// <summary>The screen rectangle around a renderer's box as the camera projects it.</summary>
    public static Rect ScreenRect(Camera camera, Renderer r)
    {
        var b = r.bounds;
        // Starting from the infinities lets the first corner replace both limits without a special
        // case.
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose min or max for x, y and z: i = 5 (binary 101) takes max
            // x, min y and max z.
            var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var s = camera.WorldToScreenPoint(corner);
            lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
            hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
        }
        return Rect.MinMaxRect(lo.X, lo.Y, hi.X, hi.Y);
    }
}

/// <summary>Writes the keys, typed text and wheel turns the showroom receives to the log.</summary>
internal sealed class ShowroomInputEcho : Behaviour
{
    static readonly KeyCode[] Echoed =
    {
        KeyCode.Z, KeyCode.Escape, KeyCode.Return, KeyCode.Backspace, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down,
    };

    protected override void Update()
    {
        foreach (var key in Echoed)
            if (Input.GetKeyDown(key)) Log.Info($"Showroom: key {key}");
        // Text arrives as a string that can hold several characters for one frame, and is logged
        // whole; an empty one is left out to keep the log quiet.
        if (Input.inputString.Length > 0) Log.Info($"Showroom: typed '{Input.inputString}'");
        if (Input.mouseScrollDelta != 0) Log.Info(string.Create(CultureInfo.InvariantCulture, $"Showroom: wheel {Input.mouseScrollDelta:0.#}"));
    }

    protected override void OnApplicationPause(bool paused) => Log.Info(paused ? "Showroom: paused" : "Showroom: resumed");

    protected override void OnApplicationQuit() => Log.Info("Showroom: quitting");
}

/// <summary>Takes a snapshot from the monitor's camera twice a second, the way a portrait camera does.</summary>
internal sealed class ShowroomMonitorFeed : Behaviour
{
    public Camera? monitorCamera;
    public float interval = 0.5f;
    /// <summary>
    /// Starts at zero, so the first Update takes a snapshot at once and the screen is not left
    /// blank for half a second.
    /// </summary>
    [NotCopied] float _wait;

    protected override void Update()
    {
        _wait -= Time.deltaTime;
        if (_wait > 0 || monitorCamera is null) return;
        // Restarts from the full interval without carrying over any overshoot, so snapshots are at
        // least that far apart.
        _wait = interval;
        monitorCamera.enabled = true;
        monitorCamera.Render();
        monitorCamera.enabled = false;
    }
}

/// <summary>Walks the visitor from spot to spot, resting a moment at each, and tells its animator when it walks.</summary>
internal sealed class ShowroomWalker : Behaviour
{
    public Vector3[] spots = Array.Empty<Vector3>();
    public float rest = 1.2f;
    [NotCopied] int _next;
    [NotCopied] float _resting;

    protected override void Update()
    {
        // The length check also protects the remainder below from dividing by zero.
        if (GetComponent<NavAgent>() is not { } agent || spots.Length == 0) return;
        // Set before the early returns, so the flag follows the real speed while walking and drops
        // once the agent slows to 0.1 or less.
        GetComponent<Animator>()?.SetBool("Walk", agent.velocity.Length() > 0.1f);
        if (agent.hasPath) return;
        // Counts down only while there is no path, so the rest begins on arrival even though it
        // was set at departure. It starts at zero, so the first walk begins immediately.
        _resting -= Time.deltaTime;
        if (_resting > 0) return;
        _next = (_next + 1) % spots.Length;
        agent.SetDestination(spots[_next]);
        _resting = rest;
    }
}

/// <summary>The visitor's procedural walk: legs and arms swing and the body bobs while "Walk" is set.</summary>
internal sealed class ShowroomFigure : Behaviour
{
    public Transform? body;
    public Transform? leftLeg, rightLeg, leftArm, rightArm;
    /// <summary>
    /// The widest swing of a leg, in degrees to either side.
    /// </summary>
    public float stride = 28f;
    [NotCopied] float _phase;
    [NotCopied] float _amount;
    /// <summary>
    /// NaN means that the resting height has not been read yet; zero could not serve, as it is a
    /// valid height.
    /// </summary>
    [NotCopied] float _bodyY = float.NaN;

    protected override void Update()
    {
        var animator = GetComponent<Animator>();
        var walking = animator is not null && animator.GetBool("Walk");
        var dt = Time.deltaTime * (animator?.speed ?? 1);
        // Fades the movement in and out over a quarter of a second at normal animator speed, so
        // the limbs do not snap when walking starts or stops.
        _amount = MathEx.MoveTowards(_amount, walking ? 1 : 0, dt * 4);
        // Runs on while standing, when an amount of zero hides it. At 9 radians a second one full
        // stride takes about 0.7 seconds.
        _phase += dt * 9;
        var swing = MathF.Sin(_phase) * stride * _amount;
        Swing(leftLeg, swing);
        Swing(rightLeg, -swing);
        // Each arm swings against the leg on its side, at four fifths of the angle: 22.4 degrees
        // for a leg's 28.
        Swing(leftArm, -swing * 0.8f);
        Swing(rightArm, swing * 0.8f);
        if (body is not null)
        {
            if (float.IsNaN(_bodyY)) _bodyY = body.localPosition.Y;
            var p = body.localPosition;
            // Adds to the stored height instead of the current one, so the bob cannot build up
            // from frame to frame. The absolute value lifts the body twice in a stride, once for
            // each step, by up to 0.06.
            body.localPosition = new Vector3(p.X, _bodyY + MathF.Abs(MathF.Sin(_phase)) * 0.06f * _amount, p.Z);
        }
    }

    static void Swing(Transform? limb, float degrees)
    {
        if (limb is not null) limb.localRotation = MathEx.FromEuler(degrees, 0, 0);
    }
}
