using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>The places of a built room that the level's components need.</summary>
public sealed record GalleryRoomParts(
    Transform leftDoor,
    Transform rightDoor,
    Transform idleSpot,
    IReadOnlyList<Transform> frames,
    Transform easel,
    Transform easelCanvas);

/// <summary>
/// Builds a gallery room in the style of its place (<see cref="RoomStyle"/>): the architecture, the
/// light, the view and the furniture come from the style; the layout does not. Every room has its
/// picture frames with blank canvases in the same places, a door in each side wall, an easel by the
/// painter's spot and the same floor to walk on.
/// </summary>
/// <remarks>
/// The room spans x -9 … 9 and z -6.5 … 6.5 with the back wall at z = 6.5; the floor is y = 0. The
/// camera stands in front of the room (negative z) looking in.
/// </remarks>
public static class GalleryRoom
{
    public const float HalfWidth = 9f;
    public const float HalfDepth = 6.5f;

    public static GalleryRoomParts Build(LevelLook look)
    {
        var room = new GameObject("Gallery Room").transform;
        var style = RoomStyle.For(look.style);
        var places = FramePlaces(Math.Clamp(look.frames, 0, MaxFrames));
        var kit = new RoomKit(room, look, style.Height, places);
        style.Build(kit);
        var leftDoor = BuildDoor(kit, style, "Left Door", -1);
        var rightDoor = BuildDoor(kit, style, "Right Door", +1);
        var frames = BuildPictureFrames(kit, style, places);
        var (easel, easelCanvas) = BuildEasel(room, look);
        var idle = new GameObject("Painter Idle Spot", room).transform;
        idle.localPosition = new Vector3(-4.2f, 0, -2.2f);
        idle.localRotation = MathEx.FromEuler(0, 35, 0);
        return new GalleryRoomParts(leftDoor, rightDoor, idle, frames, easel, easelCanvas);
    }

    /// <summary>The images a room of <paramref name="look"/> is built with: its style's, the frames' blank canvases and the easel's wood.</summary>
    public static IEnumerable<Func<Texture2D>> Images(LevelLook look) =>
        RoomStyle.For(look.style).Images(look, FramePlaces(Math.Clamp(look.frames, 0, MaxFrames))).Append(GalleryArt.Linen).Append(GalleryArt.WoodGrain);

    /// <summary>
    /// Starts painting the images a room of <paramref name="look"/> is built with, each on a worker of
    /// its own, so that its build finds them made instead of painting them one after another. The
    /// build waits for an image still being painted.
    /// </summary>
    public static void PaintAhead(LevelLook look)
    {
        foreach (var image in Images(look))
        {
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try
                {
                    image();
                }
                catch (Exception)
                {
                    // The build meets the same fault and reports it.
                }
            });
        }
    }

    /// <summary>
    /// Scale serves directly as size here, and position is the box's centre in the parent's space.
    /// The result is marked static, so a caller whose box should not be static must clear the flag,
    /// as the picture moulding does.
    /// </summary>
    static Renderer Box(string name, Transform parent, Vector3 position, Vector3 size, Color color, Texture2D? texture = null)
    {
        var r = Renderer.Create(PrimitiveType.Cube, name, parent);
        r.transform.localPosition = position;
        r.transform.localScale = size;
        r.color = color;
        if (texture is not null) r.texture = texture;
        r.isStatic = true;
        return r;
    }

    /// <summary>
    /// Unlike Box, this leaves isStatic alone, so callers set it themselves where they want it.
    /// </summary>
    static Renderer Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color color) =>
        Renderer.Create(type, name, parent, position, scale, color);

    /// <summary>A door set into a side wall; the returned spot is on the floor just inside it.</summary>
    static Transform BuildDoor(RoomKit kit, RoomStyle style, string name, int side)
    {
        const float z = 1.3f;
        var door = new GameObject(name, kit.room).transform;
        door.localPosition = new Vector3(side * (HalfWidth - 0.02f), 0, z);
        style.Door(kit, door, side);
        var spot = new GameObject(name + " Spot", kit.room) { tag = "StartPoint" }.transform;
        spot.localPosition = new Vector3(side * (HalfWidth - 1.0f), 0, z);
        return spot;
    }

    /// <summary>
    /// Five on the back wall plus one on each side wall. BuildPictureFrames clamps the level's
    /// count to this; FramePlaces itself has no limit and would crowd the back wall.
    /// </summary>
    public const int MaxFrames = 7;

    /// <summary>
    /// Where frames hang, facing into the room: up to five spaced evenly along the back wall; from
    /// six on, one on each side wall as well, between the door and the back corner.
    /// </summary>
    static List<FramePlace> FramePlaces(int count)
    {
        var places = new List<FramePlace>();
        var onBack = count >= 6 ? count - 2 : count;
        const float usable = 2 * HalfWidth - 1.4f;
        for (var i = 0; i < onBack; i++)
            places.Add(new FramePlace(new Vector3(-usable / 2 + usable * (i + 0.5f) / onBack, 2.6f, HalfDepth - 0.05f), 0f));
        if (count >= 6)
        {
            places.Add(new FramePlace(new Vector3(-HalfWidth + 0.05f, 2.6f, 4.4f), -90f));
            places.Add(new FramePlace(new Vector3(HalfWidth - 0.05f, 2.6f, 4.4f), 90f));
        }
        return places;
    }

    /// <summary>The outer size of a picture frame's moulding, hung landscape.</summary>
    public static readonly Vector2 FrameSize = new(2.7f, 2.0f);

    /// <summary>
    /// The frames on the walls, in a fixed order; each holds a blank canvas until a picture hangs
    /// there. A frame's moulding, mount and canvas form its "Shape", which turns a quarter for a
    /// picture hung portrait; its plaque hangs below the shape.
    /// </summary>
    static List<Transform> BuildPictureFrames(RoomKit kit, RoomStyle style, List<FramePlace> places)
    {
        var room = kit.room;
        var frames = new List<Transform>();
        var moulding = style.FrameColour(kit.look);
        for (var i = 0; i < places.Count; i++)
        {
            var (position, yaw) = places[i];
            var frame = new GameObject($"Picture Frame {i + 1}", room).transform;
            frame.localPosition = position;
            frame.localRotation = MathEx.FromEuler(0, yaw, 0);
            var shape = new GameObject("Shape", frame).transform;
            var r = Box("Moulding", shape, new Vector3(0, 0, 0.02f), new Vector3(FrameSize.X, FrameSize.Y, 0.1f), moulding);
            r.isStatic = false;
            var mat = Renderer.Create(PrimitiveType.Quad, "Mount", shape);
            mat.transform.localPosition = new Vector3(0, 0, -0.04f);
            mat.transform.localScale = new Vector3(2.45f, 1.75f, 1);
            mat.color = style.MountColour(kit.look);
            var canvas = Renderer.Create(PrimitiveType.Quad, "Canvas", shape);
            canvas.transform.localPosition = new Vector3(0, 0, -0.05f);
            canvas.transform.localScale = new Vector3(2.1f, 1.45f, 1);
            canvas.texture = GalleryArt.Linen();
            var plaque = Box("Plaque", frame, new Vector3(0, -1.25f, -0.01f), new Vector3(0.5f, 0.14f, 0.03f), new Color(0.85f, 0.72f, 0.40f));
            plaque.isStatic = true;
            frames.Add(frame);
        }
        return frames;
    }

    /// <summary>The painter's easel with a blank board on it, beside the idle spot.</summary>
    static (Transform Easel, Transform Board) BuildEasel(Transform room, LevelLook look)
    {
        var easel = new GameObject("Easel", room).transform;
        easel.localPosition = new Vector3(-5.6f, 0, -1.2f);
        easel.localRotation = MathEx.FromEuler(0, 30, 0);
        var wood = new Color(0.66f, 0.47f, 0.30f);
        var grain = GalleryArt.WoodGrain();
        Leg(easel, new Vector3(-0.55f, 1.15f, 0.1f), 8, wood, grain);
        Leg(easel, new Vector3(0.55f, 1.15f, 0.1f), -8, wood, grain);
        var back = Part(PrimitiveType.Cylinder, "Back Leg", easel, new Vector3(0, 1.1f, 0.55f), new Vector3(0.08f, 1.1f, 0.08f), wood);
        back.transform.localRotation = MathEx.FromEuler(-20, 0, 0);
        Box("Tray", easel, new Vector3(0, 1.0f, 0.02f), new Vector3(1.4f, 0.07f, 0.22f), wood, grain);
        Box("Top Clamp", easel, new Vector3(0, 2.42f, 0.05f), new Vector3(0.5f, 0.08f, 0.12f), wood, grain);

        var board = Renderer.Create(PrimitiveType.Quad, "Easel Canvas", easel);
        board.transform.localPosition = new Vector3(0, 1.72f, -0.02f);
        board.transform.localRotation = MathEx.FromEuler(-6, 0, 0);
        board.transform.localScale = new Vector3(1.3f, 1.3f, 1);
        board.texture = GalleryArt.Linen();
        var edge = Box("Canvas Edge", easel, new Vector3(0, 1.72f, 0.01f), new Vector3(1.34f, 1.34f, 0.03f), look.trim * 0.9f);
        edge.transform.localRotation = MathEx.FromEuler(-6, 0, 0);
        // The whole stand, from the board's front to the foot of the back leg, which leans out behind.
        var obstacle = easel.gameObject.AddComponent<NavObstacle>();
        obstacle.center = new Vector3(0, 1, 0.35f);
        obstacle.size = new Vector3(1.5f, 2, 1.3f);
        return (easel, board.transform);
    }

    /// <summary>
    /// Both front legs share the backward or forward pitch of -8; lean is the sideways roll, passed
    /// with opposite signs so that the pair is symmetrical.
    /// </summary>
    static void Leg(Transform easel, Vector3 position, float lean, Color wood, Texture2D grain)
    {
        var leg = Part(PrimitiveType.Cylinder, "Leg", easel, position, new Vector3(0.09f, 1.2f, 0.09f), wood);
        leg.texture = grain;
        leg.transform.localRotation = MathEx.FromEuler(-8, 0, lean);
    }
}
