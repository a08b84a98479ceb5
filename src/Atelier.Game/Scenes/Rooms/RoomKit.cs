using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>Where a picture frame hangs: its centre on the wall and which way it faces.</summary>
public readonly record struct FramePlace(Vector3 Position, float Yaw)
{
    public bool OnBackWall => Yaw == 0;
}

/// <summary>
/// The parts a room is built from, placed under the room: boxes, quads and planes in a tint with an
/// optional image (repeated across the part when <c>tiles</c> is given), lamps, and obstacles for
/// furniture. A static part that stands on the floor is one the walkers go round; a part that
/// should not stop them (a lamp's glow, a picture) is made with <c>solid: false</c>.
/// </summary>
public sealed class RoomKit
{
    public RoomKit(Transform room, LevelLook look, float height, IReadOnlyList<FramePlace> frames)
    {
        this.room = room;
        this.look = look;
        this.height = height;
        this.frames = frames;
    }

    public Transform room { get; }
    public LevelLook look { get; }
    /// <summary>The height of the walls, metres.</summary>
    public float height { get; }
    public IReadOnlyList<FramePlace> frames { get; }

    public const float HalfWidth = GalleryRoom.HalfWidth;
    public const float HalfDepth = GalleryRoom.HalfDepth;
    public const float Wall = 0.3f;

    /// <summary>The centres along x of the frames on the back wall.</summary>
    public IEnumerable<float> BackFrameXs => frames.Where(f => f.OnBackWall).Select(f => f.Position.X);

    public Transform Group(string name, Vector3 position, float yaw = 0, Transform? parent = null)
    {
        var t = new GameObject(name, parent ?? room).transform;
        t.localPosition = position;
        t.localRotation = MathEx.FromEuler(0, yaw, 0);
        return t;
    }

    public Renderer Box(string name, Vector3 position, Vector3 size, Color colour, Texture2D? texture = null, Vector2? tiles = null, Transform? parent = null, bool solid = true)
    {
        var r = Renderer.Create(PrimitiveType.Cube, name, parent ?? room, position, size, Opaque(colour));
        Dress(r, texture, tiles);
        r.isStatic = solid;
        return r;
    }

    public Renderer Part(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color colour, Transform? parent = null, Vector3? euler = null, bool solid = true)
    {
        var r = Renderer.Create(type, name, parent ?? room, position, scale, Opaque(colour));
        if (euler is { } e) r.transform.localRotation = MathEx.FromEuler(e);
        r.isStatic = solid;
        return r;
    }

    /// <summary>A flat picture facing -z before <paramref name="euler"/> turns it; never in the walkers' way.</summary>
    public Renderer Quad(string name, Vector3 position, Vector2 size, Color colour, Texture2D? texture = null, Vector3? euler = null, Transform? parent = null, bool lit = true, Vector2? tiles = null)
    {
        var r = Renderer.Create(PrimitiveType.Quad, name, parent ?? room, position, new Vector3(size.X, size.Y, 1), colour);
        if (euler is { } e) r.transform.localRotation = MathEx.FromEuler(e);
        Dress(r, texture, tiles);
        r.material.lit = lit;
        return r;
    }

    /// <summary>A horizontal surface of <paramref name="size"/> metres, facing up (or down with <paramref name="downwards"/>).</summary>
    public Renderer Plane(string name, Vector3 position, Vector2 size, Color colour, Texture2D? texture = null, Vector2? tiles = null, bool downwards = false, Transform? parent = null)
    {
        var r = Renderer.Create(PrimitiveType.Plane, name, parent ?? room, position, new Vector3(size.X / 10, 1, size.Y / 10), Opaque(colour));
        if (downwards) r.transform.localRotation = MathEx.FromEuler(180, 0, 0);
        Dress(r, texture, tiles);
        r.isStatic = true;
        return r;
    }

    /// <summary>The floor the walkers walk on, over the whole room; its image repeats every <paramref name="tileMetres"/>.</summary>
    public Renderer Floor(Texture2D texture, float tileMetres, Color? tint = null) =>
        Floor(texture, new Vector2(2 * HalfWidth, 2 * HalfDepth) / tileMetres, tint);

    public Renderer Floor(Texture2D texture, Vector2 tiles, Color? tint = null)
    {
        var size = new Vector2(2 * HalfWidth, 2 * HalfDepth);
        var floor = Plane("Floor", Vector3.Zero, size, tint ?? Color.white, texture, tiles);
        floor.gameObject.AddComponent<NavSurface>().agentRadius = 0.45f;
        // Like the ceiling, the floor goes on under the camera, which steps back on near-square
        // windows and would otherwise see past the floor's front edge; the walkers never go there.
        // Its image goes on where the floor's leaves off.
        const float apron = 5;
        var perMetre = tiles.Y / size.Y;
        var front = Plane("Floor Apron", new Vector3(0, 0, -HalfDepth - apron / 2), new Vector2(size.X, apron), tint ?? Color.white, texture,
            new Vector2(tiles.X, perMetre * apron));
        front.material.mainTextureOffset = new Vector2(0, -perMetre * apron);
        return floor;
    }

    /// <summary>The ceiling; it reaches out over the camera, which stands in front of the room.</summary>
    public Renderer Ceiling(Texture2D texture, Color tint, Vector2? tiles = null, float? at = null)
    {
        var y = at ?? height;
        return Plane("Ceiling", new Vector3(0, y, -2.5f), new Vector2(2 * HalfWidth, 2 * HalfDepth + 5), tint, texture, tiles, downwards: true);
    }

    /// <summary>A box the walkers go round, around the parts under <paramref name="piece"/>.</summary>
    public static void Obstacle(Transform piece, Vector3 centre, Vector3 size)
    {
        var o = piece.gameObject.AddComponent<NavObstacle>();
        o.center = centre;
        o.size = size;
    }

    public Light Sun(Vector3 euler, Color colour, float intensity)
    {
        var go = new GameObject("Window Light", room);
        go.transform.rotation = MathEx.FromEuler(euler);
        var light = go.AddComponent<Light>();
        light.color = colour;
        light.intensity = intensity * look.lightIntensity;
        return light;
    }

    public Light Lamp(string name, Vector3 position, Color colour, float intensity, float range)
    {
        var go = new GameObject(name, room);
        go.transform.localPosition = position;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = colour;
        light.intensity = intensity * look.lightIntensity;
        light.range = range;
        return light;
    }

    /// <summary>A glowing part that the lights do not shade: a bulb, a flame, a lantern's paper.</summary>
    public Renderer Glow(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color colour, Transform? parent = null)
    {
        var r = Part(type, name, position, scale, colour, parent, solid: false);
        r.material.lit = false;
        return r;
    }

    static Color Opaque(Color c) => c.WithAlpha(1);

    static void Dress(Renderer r, Texture2D? texture, Vector2? tiles)
    {
        if (texture is not null) r.texture = texture;
        if (tiles is { } t) r.material.mainTextureScale = t;
    }
}

/// <summary>
/// The architecture of one kind of place: its height, the lights, floor, walls, ceiling, view and
/// furniture it builds around the frames, and how its doors and frames look. The room's layout (the
/// frames' places, the doors, the easel, the floor) is the same for every style.
/// </summary>
public abstract class RoomStyle
{
    public virtual float Height => 5.5f;

    /// <summary>Builds everything but the doors, the frames and the easel.</summary>
    public abstract void Build(RoomKit kit);

    /// <summary>
    /// The images the room of this style is built with, doors included, for a look and its frames'
    /// places: <see cref="GalleryRoom.PaintAhead"/> paints them on workers so that the build finds them
    /// made. One left out costs only time: the build paints it when it meets it.
    /// </summary>
    public virtual IEnumerable<Func<Texture2D>> Images(LevelLook look, IReadOnlyList<FramePlace> frames) => [Art.GalleryArt.DoorPanels];

    /// <summary>The moulding of a picture frame.</summary>
    public virtual Color FrameColour(LevelLook look)
    {
        var c = look.accent * 0.8f + new Color(0.78f, 0.62f, 0.30f) * 0.2f;
        return c.WithAlpha(1);
    }

    /// <summary>The mount between the moulding and the canvas.</summary>
    public virtual Color MountColour(LevelLook look) => look.trim;

    /// <summary>
    /// A door in a side wall: <paramref name="door"/> stands in the opening on the floor, its local z
    /// along the wall; <paramref name="side"/> is -1 for the left wall, +1 for the right.
    /// </summary>
    public virtual void Door(RoomKit kit, Transform door, int side) => PanelledDoor(kit, door, side, kit.look.trim * 0.92f, DoorWood(kit.look), Art.GalleryArt.DoorPanels());

    protected static Color DoorWood(LevelLook look) => (look.accent * 0.55f + new Color(0.45f, 0.30f, 0.18f) * 0.45f).WithAlpha(1);

    /// <summary>A door leaf in a frame of three boxes, with a round knob.</summary>
    protected static void PanelledDoor(RoomKit kit, Transform door, int side, Color frame, Color leaf, Texture2D texture, Color? knob = null)
    {
        kit.Box("Door Frame Top", new Vector3(0, 2.75f, 0), new Vector3(0.16f, 0.22f, 2.0f), frame, parent: door);
        kit.Box("Door Frame Near", new Vector3(0, 1.35f, -0.92f), new Vector3(0.16f, 2.7f, 0.16f), frame, parent: door);
        kit.Box("Door Frame Far", new Vector3(0, 1.35f, 0.92f), new Vector3(0.16f, 2.7f, 0.16f), frame, parent: door);
        var l = kit.Quad("Door Leaf", new Vector3(-side * 0.05f, 1.32f, 0), new Vector2(1.7f, 2.64f), leaf.WithAlpha(1), texture, new Vector3(0, side * 90, 0), door);
        l.isStatic = true;
        kit.Part(PrimitiveType.Sphere, "Door Knob", new Vector3(-side * 0.1f, 1.25f, side * 0.6f), new Vector3(0.1f), knob ?? new Color(0.85f, 0.7f, 0.35f), door);
    }

    /// <summary>The style of a look's name; an unknown name gets the plain gallery.</summary>
    public static RoomStyle For(string name) => name switch
    {
        ParisRoom.Name => new ParisRoom(),
        AmsterdamRoom.Name => new AmsterdamRoom(),
        FlorenceRoom.Name => new FlorenceRoom(),
        NewYorkRoom.Name => new NewYorkRoom(),
        TokyoRoom.Name => new TokyoRoom(),
        _ => new ClassicRoom(),
    };
}
