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
/// Builds a gallery room in the location's colours: parquet floor, plastered walls with skirting and
/// cornice, a ceiling with lamps, warm light, a rug and a bench, picture frames with blank canvases
/// on the walls, an easel by the painter's spot, and a door in each side wall.
/// </summary>
/// <remarks>
/// The room spans x -9 … 9 and z -6.5 … 6.5 with the back wall at z = 6.5; the floor is y = 0 and the
/// ceiling y = 5.5. The camera stands in front of the room (negative z) looking in.
/// </remarks>
public static class GalleryRoom
{
    public const float HalfWidth = 9f;
    public const float HalfDepth = 6.5f;
    public const float Height = 5.5f;
    const float WallThickness = 0.3f;

    public static GalleryRoomParts Build(LevelLook look)
    {
        var room = new GameObject("Gallery Room").transform;
        BuildLights(look);
        BuildFloor(room, look);
        BuildWalls(room, look);
        BuildCeiling(room, look);
        var leftDoor = BuildDoor(room, look, "Left Door", -1);
        var rightDoor = BuildDoor(room, look, "Right Door", +1);
        BuildRug(room, look);
        BuildBench(room, look);
        BuildPlants(room);
        var frames = BuildPictureFrames(room, look);
        var (easel, easelCanvas) = BuildEasel(room, look);
        var idle = new GameObject("Painter Idle Spot", room).transform;
        idle.localPosition = new Vector3(-4.2f, 0, -2.2f);
        idle.localRotation = MathEx.FromEuler(0, 35, 0);
        return new GalleryRoomParts(leftDoor, rightDoor, idle, frames, easel, easelCanvas);
    }

    static void BuildLights(LevelLook look)
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.39f, 0.37f) * 0.95f + look.light * 0.05f;

        var window = new GameObject("Window Light");
        window.transform.rotation = MathEx.FromEuler(42, 20, 0);
        var sun = window.AddComponent<Light>();
        sun.color = look.light;
        sun.intensity = 0.55f * look.lightIntensity;

        Lamp("Ceiling Lamp Left", new Vector3(-4.5f, 5.0f, 1.0f), look, 0.55f, 13);
        Lamp("Ceiling Lamp Right", new Vector3(4.5f, 5.0f, 1.0f), look, 0.55f, 13);
        Lamp("Wall Wash", new Vector3(0, 4.2f, 3.2f), look, 0.5f, 11);
        Lamp("Front Fill", new Vector3(0, 3.5f, -5.5f), look, 0.35f, 14);
    }

    static void Lamp(string name, Vector3 position, LevelLook look, float intensity, float range)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = look.light;
        light.intensity = intensity * look.lightIntensity;
        light.range = range;
    }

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

    static Renderer Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color color) =>
        Renderer.Create(type, name, parent, position, scale, color);

    static void BuildFloor(Transform room, LevelLook look)
    {
        var floor = Renderer.Create(PrimitiveType.Plane, "Floor", room);
        floor.transform.localScale = new Vector3(HalfWidth / 5, 1, HalfDepth / 5);
        floor.texture = GalleryArt.Parquet();
        floor.color = look.floor;
        floor.isStatic = true;
        var surface = floor.gameObject.AddComponent<NavSurface>();
        surface.agentRadius = 0.45f;
    }

    static void BuildWalls(Transform room, LevelLook look)
    {
        var plaster = GalleryArt.Plaster();
        var side = look.wall * 0.93f;
        side.a = 1;
        Box("Back Wall", room, new Vector3(0, Height / 2, HalfDepth + WallThickness / 2), new Vector3(2 * HalfWidth + 2 * WallThickness, Height, WallThickness), look.wall, plaster);
        Box("Left Wall", room, new Vector3(-HalfWidth - WallThickness / 2, Height / 2, 0), new Vector3(WallThickness, Height, 2 * HalfDepth), side, plaster);
        Box("Right Wall", room, new Vector3(HalfWidth + WallThickness / 2, Height / 2, 0), new Vector3(WallThickness, Height, 2 * HalfDepth), side, plaster);

        // Skirting and cornice in the trim colour frame the walls.
        var skirting = look.floor * 0.7f;
        skirting.a = 1;
        Box("Back Skirting", room, new Vector3(0, 0.12f, HalfDepth - 0.03f), new Vector3(2 * HalfWidth, 0.24f, 0.08f), skirting);
        Box("Left Skirting", room, new Vector3(-HalfWidth + 0.03f, 0.12f, 0), new Vector3(0.08f, 0.24f, 2 * HalfDepth), skirting);
        Box("Right Skirting", room, new Vector3(HalfWidth - 0.03f, 0.12f, 0), new Vector3(0.08f, 0.24f, 2 * HalfDepth), skirting);
        Box("Back Cornice", room, new Vector3(0, Height - 0.15f, HalfDepth - 0.06f), new Vector3(2 * HalfWidth, 0.3f, 0.14f), look.trim);
        Box("Left Cornice", room, new Vector3(-HalfWidth + 0.06f, Height - 0.15f, 0), new Vector3(0.14f, 0.3f, 2 * HalfDepth), look.trim);
        Box("Right Cornice", room, new Vector3(HalfWidth - 0.06f, Height - 0.15f, 0), new Vector3(0.14f, 0.3f, 2 * HalfDepth), look.trim);
        // A picture rail in the accent colour runs along the back wall above the frames.
        Box("Picture Rail", room, new Vector3(0, 4.1f, HalfDepth - 0.04f), new Vector3(2 * HalfWidth, 0.07f, 0.06f), look.accent);
    }

    static void BuildCeiling(Transform room, LevelLook look)
    {
        var ceiling = Renderer.Create(PrimitiveType.Plane, "Ceiling", room);
        // The ceiling reaches out over the camera, which stands in front of the room.
        ceiling.transform.localPosition = new Vector3(0, Height, -2.5f);
        ceiling.transform.localRotation = MathEx.FromEuler(180, 0, 0);
        ceiling.transform.localScale = new Vector3(HalfWidth / 5, 1, (HalfDepth + 2.5f) / 5);
        ceiling.texture = GalleryArt.Plaster();
        ceiling.color = look.trim;
        ceiling.isStatic = true;
        foreach (var x in new[] { -4.5f, 4.5f })
        {
            var shade = Part(PrimitiveType.Cylinder, "Lamp Shade", room, new Vector3(x, Height - 0.35f, 1.0f), new Vector3(0.9f, 0.12f, 0.9f), look.accent);
            shade.isStatic = true;
            var bulb = Part(PrimitiveType.Sphere, "Lamp Glow", room, new Vector3(x, Height - 0.5f, 1.0f), new Vector3(0.55f, 0.25f, 0.55f), new Color(1f, 0.96f, 0.85f));
            bulb.material.lit = false;
            var cord = Part(PrimitiveType.Cylinder, "Lamp Cord", room, new Vector3(x, Height - 0.12f, 1.0f), new Vector3(0.03f, 0.12f, 0.03f), new Color(0.15f, 0.13f, 0.12f));
            cord.isStatic = true;
        }
    }

    /// <summary>A door set into a side wall; the returned spot is on the floor just inside it.</summary>
    static Transform BuildDoor(Transform room, LevelLook look, string name, int side)
    {
        const float z = 1.3f;
        var x = side * (HalfWidth - 0.02f);
        var door = new GameObject(name, room).transform;
        door.localPosition = new Vector3(x, 0, z);
        var frameColour = look.trim * 0.92f;
        frameColour.a = 1;
        Box("Door Frame Top", door, new Vector3(0, 2.75f, 0), new Vector3(0.16f, 0.22f, 2.0f), frameColour);
        Box("Door Frame Near", door, new Vector3(0, 1.35f, -0.92f), new Vector3(0.16f, 2.7f, 0.16f), frameColour);
        Box("Door Frame Far", door, new Vector3(0, 1.35f, 0.92f), new Vector3(0.16f, 2.7f, 0.16f), frameColour);
        var wood = look.accent * 0.55f + new Color(0.45f, 0.30f, 0.18f) * 0.45f;
        wood.a = 1;
        var leaf = Renderer.Create(PrimitiveType.Quad, "Door Leaf", door);
        leaf.transform.localPosition = new Vector3(-side * 0.05f, 1.32f, 0);
        leaf.transform.localRotation = MathEx.FromEuler(0, side * 90, 0);
        leaf.transform.localScale = new Vector3(1.7f, 2.64f, 1);
        leaf.texture = GalleryArt.DoorPanels();
        leaf.color = wood;
        leaf.isStatic = true;
        var knob = Part(PrimitiveType.Sphere, "Door Knob", door, new Vector3(-side * 0.1f, 1.25f, side * 0.6f), new Vector3(0.1f, 0.1f, 0.1f), new Color(0.85f, 0.7f, 0.35f));
        knob.isStatic = true;

        var spot = new GameObject(name + " Spot", room) { tag = "StartPoint" }.transform;
        spot.localPosition = new Vector3(side * (HalfWidth - 1.0f), 0, z);
        return spot;
    }

    static void BuildRug(Transform room, LevelLook look)
    {
        var rug = Renderer.Create(PrimitiveType.Plane, "Rug", room);
        rug.transform.localPosition = new Vector3(0.8f, 0.01f, 0.8f);
        rug.transform.localRotation = MathEx.FromEuler(0, 90, 0);
        rug.transform.localScale = new Vector3(0.55f, 1, 0.9f);
        rug.texture = GalleryArt.Rug(look.accent);
        rug.isStatic = true;
    }

    static void BuildBench(Transform room, LevelLook look)
    {
        var bench = new GameObject("Bench", room).transform;
        bench.localPosition = new Vector3(1.2f, 0, 0.4f);
        var seat = Box("Seat", bench, new Vector3(0, 0.48f, 0), new Vector3(2.6f, 0.14f, 0.7f), look.floor * 1.1f, GalleryArt.WoodGrain());
        seat.color = new Color(Math.Min(1, look.floor.r * 1.15f), Math.Min(1, look.floor.g * 1.15f), Math.Min(1, look.floor.b * 1.15f));
        var cushion = Box("Cushion", bench, new Vector3(0, 0.58f, 0), new Vector3(2.4f, 0.08f, 0.6f), look.accent);
        cushion.isStatic = true;
        foreach (var x in new[] { -1.1f, 1.1f })
            Box("Bench Leg", bench, new Vector3(x, 0.21f, 0), new Vector3(0.12f, 0.42f, 0.6f), new Color(0.16f, 0.13f, 0.12f));
        var obstacle = bench.gameObject.AddComponent<NavObstacle>();
        obstacle.center = new Vector3(0, 0.4f, 0);
        obstacle.size = new Vector3(2.7f, 0.8f, 0.8f);
    }

    static void BuildPlants(Transform room)
    {
        foreach (var (x, z) in new[] { (-8.1f, 5.6f), (8.1f, 5.6f) })
        {
            var plant = new GameObject("Potted Plant", room).transform;
            plant.localPosition = new Vector3(x, 0, z);
            Part(PrimitiveType.Cylinder, "Pot", plant, new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.35f, 0.7f), new Color(0.72f, 0.42f, 0.28f)).isStatic = true;
            Part(PrimitiveType.Sphere, "Leaves", plant, new Vector3(0, 1.25f, 0), new Vector3(1.3f, 1.4f, 1.3f), new Color(0.24f, 0.50f, 0.28f)).isStatic = true;
            Part(PrimitiveType.Sphere, "Leaves Top", plant, new Vector3(0.15f, 1.95f, -0.1f), new Vector3(0.8f, 0.9f, 0.8f), new Color(0.30f, 0.58f, 0.32f)).isStatic = true;
            var obstacle = plant.gameObject.AddComponent<NavObstacle>();
            obstacle.center = new Vector3(0, 0.5f, 0);
            obstacle.size = new Vector3(1.2f, 1, 1.2f);
        }
    }

    public const int MaxFrames = 7;

    /// <summary>
    /// Where frames hang, facing into the room: up to five spaced evenly along the back wall; from
    /// six on, one on each side wall as well, between the door and the back corner.
    /// </summary>
    static List<(Vector3 Position, float Yaw)> FramePlaces(int count)
    {
        var places = new List<(Vector3, float)>();
        var onBack = count >= 6 ? count - 2 : count;
        const float usable = 2 * HalfWidth - 1.4f;
        for (var i = 0; i < onBack; i++)
            places.Add((new Vector3(-usable / 2 + usable * (i + 0.5f) / onBack, 2.6f, HalfDepth - 0.05f), 0f));
        if (count >= 6)
        {
            places.Add((new Vector3(-HalfWidth + 0.05f, 2.6f, 4.4f), -90f));
            places.Add((new Vector3(HalfWidth - 0.05f, 2.6f, 4.4f), 90f));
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

    static List<Transform> BuildPictureFrames(Transform room, LevelLook look)
    {
        var frames = new List<Transform>();
        var moulding = look.accent * 0.8f + new Color(0.78f, 0.62f, 0.30f) * 0.2f;
        moulding.a = 1;
        var places = FramePlaces(Math.Clamp(look.frames, 0, MaxFrames));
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
            mat.color = look.trim;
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
        var obstacle = easel.gameObject.AddComponent<NavObstacle>();
        obstacle.center = new Vector3(0, 1, 0.2f);
        obstacle.size = new Vector3(1.4f, 2, 0.9f);
        return (easel, board.transform);
    }

    static void Leg(Transform easel, Vector3 position, float lean, Color wood, Texture2D grain)
    {
        var leg = Part(PrimitiveType.Cylinder, "Leg", easel, position, new Vector3(0.09f, 1.2f, 0.09f), wood);
        leg.texture = grain;
        leg.transform.localRotation = MathEx.FromEuler(-8, 0, lean);
    }
}
