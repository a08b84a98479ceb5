/*
 * Assembles a room from textured boxes, planes, quads and primitive shapes, all created through
 * the RoomKit that is passed in. Build sets the lighting, lays the floor and carpet, then hands
 * the same kit to one static helper each for walls, roof and furnishings. The walls and roof share
 * the eaves, ridge and window constants, so a change there moves both together. The class keeps no
 * changeable state of its own, but Build does write the global ambient light. The other overrides
 * supply the height, colours, door and list of images that go with the room.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>
/// The attic of an Amsterdam canal house: old brick walls under a pitched roof of boards carried by
/// dark rafters and tie beams, wide pine floorboards, a tall white window in the gable over the canal
/// and its gabled houses, brass lamps, a table carpet, a plank bench, pots of tulips and a black
/// bicycle with a basket of flowers.
/// </summary>
public sealed class AmsterdamRoom : RoomStyle
{
    public const string Name = RoomStyles.Amsterdam;

    /// <summary>
    /// Heights in metres above the floor: the side walls stop at the eaves and the roof rises 3.4
    /// from there to the ridge.
    /// </summary>
    const float Eaves = 4.6f, Ridge = 8.0f;
    /// <summary>
    /// The opening starts below the eaves and ends below the ridge, so it is cut from the gable.
    /// Left and right must stay mirror images about x = 0, because BuildWalls gives both side
    /// pieces one width and centres the piece above the window on zero.
    /// </summary>
    const float WindowLeft = -1.5f, WindowRight = 1.5f, WindowBottom = 4.0f, WindowTop = 6.4f;
    static readonly Color Beam = Color.FromHtml("#3B2A1E");
    static readonly Color Brass = Color.FromHtml("#C8A050");
    static readonly Color CanalGreen = Color.FromHtml("#1F3D2E");

    /// <summary>
    /// Reports the height of the side walls, not of the ridge, which stands 3.4 higher.
    /// </summary>
    public override float Height => Eaves;

    public override Color FrameColour(LevelLook look) => Color.FromHtml("#2B1C14");

    public override Color MountColour(LevelLook look) => Color.FromHtml("#EDE6D6");

    public override void Door(RoomKit kit, Transform door, int side) =>
        PanelledDoor(kit, door, side, Color.FromHtml("#EDEAE2"), CanalGreen, GalleryArt.DoorPanels(), Brass);

    /// <summary>
    /// Lists the image makers that Build, its helpers and Door call, as delegates, so nothing is
    /// drawn until the caller invokes one. A texture newly used in the room belongs here too. The
    /// list is the same for every look and set of frames.
    /// </summary>
    public override IEnumerable<Func<Texture2D>> Images(LevelLook look, IReadOnlyList<FramePlace> frames) =>
        [
        GalleryArt.DoorPanels, RoomArt.PineBoards, RoomArt.TableCarpet, RoomArt.CanalBrick, RoomArt.CanalWindow, RoomArt.CanalView,
        RoomArt.RoofBoards, GalleryArt.WoodGrain, RoomArt.BicycleWheel,
    ];

    public override void Build(RoomKit kit)
    {
        // Ambient light is a global render setting rather than part of the kit, so it stays in
        // force until something else sets it.
        RenderSettings.ambientLight = new Color(0.40f, 0.41f, 0.43f);
        kit.Sun(new Vector3(38, 12, 0), Color.FromHtml("#F2F4FF"), 0.6f);
        kit.Lamp("Gable Light", new Vector3(0, 6.0f, 5.0f), Color.FromHtml("#E6EEFF"), 0.55f, 12);
        // The two lamp lights sit at the centres of the brass shades that BuildRoof hangs at x =
        // -4.5 and 4.5, y = 3.9, z = 1.8. Move a light and its shade together.
        kit.Lamp("Lamp Left", new Vector3(-4.5f, 3.9f, 1.8f), Color.FromHtml("#FFD9A0"), 0.5f, 10);
        kit.Lamp("Lamp Right", new Vector3(4.5f, 3.9f, 1.8f), Color.FromHtml("#FFD9A0"), 0.5f, 10);
        // The fill takes its colour from the level's look, while the other lights here keep fixed
        // colours.
        kit.Lamp("Front Fill", new Vector3(0, 3.5f, -5.5f), kit.look.light, 0.35f, 14);

        kit.Floor(RoomArt.PineBoards(), 2.4f);
        BuildWalls(kit);
        BuildRoof(kit);
        // Raised 0.01 above the floor so that the two surfaces do not flicker through each other.
        var carpet = kit.Plane("Rug", new Vector3(0.8f, 0.01f, 0.8f), new Vector2(5.2f, 7.8f), Color.white, RoomArt.TableCarpet());
        carpet.transform.localRotation = MathEx.FromEuler(0, 90, 0);
        BuildBench(kit, new Vector3(1.2f, 0, 0.4f));
        foreach (var x in new[] { -8.0f, 8.0f }) BuildTulips(kit, new Vector3(x, 0, 5.6f));
        BuildBicycle(kit, new Vector3(6.6f, 0, -1.9f), 18);
    }

    static Color Hex(string html) => Color.FromHtml(html);

    static void BuildWalls(RoomKit kit)
    {
        const float hw = RoomKit.HalfWidth, hd = RoomKit.HalfDepth, w = RoomKit.Wall;
        var brick = RoomArt.CanalBrick();
        // The brick image holds 16 courses of 8 bricks: 0.26 m by 1.3 m of wall.
        Vector2 Tiles(float width, float height) => new(width / 1.6f, height / 1.3f);
        // Wide enough to run behind the ends of both side walls, which closes the corners.
        var wallWidth = 2 * hw + 2 * w;
        // The back wall runs up into the gable; above the roof line the roof hides it.
        kit.Box("Back Wall", new Vector3(0, WindowBottom / 2, hd + w / 2), new Vector3(wallWidth, WindowBottom, w), Color.white, brick, Tiles(wallWidth, WindowBottom));
        // WindowLeft is negative, so adding it takes 1.5 off half the wall and leaves the width
        // from the outer corner to the window's edge.
        var sideWidth = wallWidth / 2 + WindowLeft;
        var upper = Ridge - WindowBottom;
        kit.Box("Gable Left", new Vector3(-wallWidth / 2 + sideWidth / 2, WindowBottom + upper / 2, hd + w / 2), new Vector3(sideWidth, upper, w), Color.white, brick, Tiles(sideWidth, upper));
        kit.Box("Gable Right", new Vector3(wallWidth / 2 - sideWidth / 2, WindowBottom + upper / 2, hd + w / 2), new Vector3(sideWidth, upper, w), Color.white, brick, Tiles(sideWidth, upper));
        // Fills the gap over the window, from 6.4 up to 8.0: 1.6 high, centred at 7.2.
        kit.Box("Gable Top", new Vector3(0, (WindowTop + Ridge) / 2, hd + w / 2), new Vector3(WindowRight - WindowLeft, Ridge - WindowTop, w), Color.white, brick, Tiles(WindowRight - WindowLeft, Ridge - WindowTop));
        kit.Box("Left Wall", new Vector3(-hw - w / 2, Eaves / 2, 0), new Vector3(w, Eaves, 2 * hd), Color.white, brick, Tiles(2 * hd, Eaves));
        kit.Box("Right Wall", new Vector3(hw + w / 2, Eaves / 2, 0), new Vector3(w, Eaves, 2 * hd), Color.white, brick, Tiles(2 * hd, Eaves));

        var window = (WindowLeft + WindowRight) / 2;
        kit.Quad("Canal Window", new Vector3(window, (WindowBottom + WindowTop) / 2, hd + 0.14f), new Vector2(WindowRight - WindowLeft, WindowTop - WindowBottom), Color.white, RoomArt.CanalWindow());
        kit.Box("Window Sill", new Vector3(window, WindowBottom - 0.03f, hd + 0.02f), new Vector3(WindowRight - WindowLeft + 0.3f, 0.08f, 0.3f), Hex("#EDEAE2"));
        kit.Box("Window Lintel", new Vector3(window, WindowTop + 0.08f, hd - 0.02f), new Vector3(WindowRight - WindowLeft + 0.4f, 0.16f, 0.12f), Beam);
        // The view hangs 2.2 beyond the wall's inner face and is much larger than the 3 by 2.4
        // opening, so its edges stay out of sight from oblique angles. It is unlit, so the room's
        // lamps do not shade the outdoors.
        kit.Quad("Canal", new Vector3(0, 4.63f, hd + 2.2f), new Vector2(10.8f, 5.4f), Color.white, RoomArt.CanalView(), lit: false);

        // A dark skirting board.
        kit.Box("Back Skirting", new Vector3(0, 0.09f, hd - 0.03f), new Vector3(2 * hw, 0.18f, 0.06f), Beam);
        // Half the 0.06 thickness is taken off the wall position, which puts the back of the board
        // flush with the wall's inner face.
        kit.Box("Left Skirting", new Vector3(-hw + 0.03f, 0.09f, 0), new Vector3(0.06f, 0.18f, 2 * hd), Beam);
        kit.Box("Right Skirting", new Vector3(hw - 0.03f, 0.09f, 0), new Vector3(0.06f, 0.18f, 2 * hd), Beam);
    }

    /// <summary>The roof: two slopes of boards meeting at the ridge, rafters under them, a ridge beam and three tie beams.</summary>
    static void BuildRoof(RoomKit kit)
    {
        const float hw = RoomKit.HalfWidth, hd = RoomKit.HalfDepth;
        var rise = Ridge - Eaves;
        // Pitch in degrees and sloping length come from the right triangle with the rise as its
        // height and half the room's width as its base.
        var angle = MathF.Atan2(rise, hw) * 180 / MathF.PI;
        var slope = MathF.Sqrt(rise * rise + hw * hw);
        const float front = -9f;
        var depth = hd - front;
        var centreZ = (hd + front) / 2;
        var boards = RoomArt.RoofBoards();
        foreach (var side in new[] { -1, 1 })
        {
            var roof = kit.Plane(side < 0 ? "Roof Left" : "Roof Right", new Vector3(side * hw / 2, (Eaves + Ridge) / 2, centreZ), new Vector2(slope, depth), Color.white, boards, new Vector2(depth / 2.5f, slope / 2.5f));
            // The 180 turns the upper face of the plane down towards the room, and the angle tilts
            // it so that it falls from the ridge to the eaves on its own side. The quarter turn is
            // applied first, in the plane's own frame.
            roof.transform.localRotation = MathEx.FromEuler(0, 0, 180 - side * angle) * MathEx.FromEuler(0, 90, 0);
            // Rafters start 0.3 inside the back wall and repeat every 2.4 towards the front,
            // stopping before the roof's front edge.
            for (var z = hd - 0.3f; z > front; z -= 2.4f)
            {
                var rafter = kit.Box("Rafter", new Vector3(side * hw / 2, (Eaves + Ridge) / 2 - 0.14f, z), new Vector3(slope, 0.22f, 0.16f), Beam);
                // Same tilt as the boards without the flip: on the right the roll is negative, so
                // the beam drops as x grows.
                rafter.transform.localRotation = MathEx.FromEuler(0, 0, -side * angle);
            }
        }
        kit.Box("Ridge Beam", new Vector3(0, Ridge - 0.2f, centreZ), new Vector3(0.24f, 0.3f, depth), Beam);
        // Collar beams tie the rafters high up, clear of the gable window.
        const float collar = 6.75f;
        // Half the width between the slopes at collar height, by similar triangles: 1.25 below the
        // ridge out of a rise of 3.4 gives about 0.37 of the half width. The extra 0.3 on the beam
        // sinks each end 0.15 into the roof.
        var span = hw * (Ridge - collar) / rise;
        foreach (var z in new[] { 3.2f, -1.6f })
            kit.Box("Collar Beam", new Vector3(0, collar, z), new Vector3(2 * span + 0.3f, 0.26f, 0.24f), Beam);
        foreach (var x in new[] { -4.5f, 4.5f })
        {
            // A brass lamp hung from a rafter.
            var lamp = kit.Group("Brass Lamp", new Vector3(x, 0, 1.8f));
            // Height of the slope above this x, less 0.2 so that the cord starts just under the
            // boards. The roof falls linearly from the ridge at x = 0 to the eaves at the wall.
            var hook = Eaves + rise * (hw - MathF.Abs(x)) / hw - 0.2f;
            // A cylinder is two units tall at scale 1, so the y scale is half the length. The cord
            // ends at 4.05, the top of the shade: 3.9 plus half of 0.3.
            kit.Part(PrimitiveType.Cylinder, "Cord", new Vector3(0, (hook + 4.05f) / 2, 0), new Vector3(0.02f, (hook - 4.05f) / 2, 0.02f), Beam, lamp);
            kit.Part(PrimitiveType.Sphere, "Shade", new Vector3(0, 3.9f, 0), new Vector3(0.55f, 0.3f, 0.55f), Brass, lamp);
            // Set low enough to show 0.04 below the shade, whose underside is at 3.75.
            kit.Glow(PrimitiveType.Sphere, "Bulb", new Vector3(0, 3.77f, 0), new Vector3(0.22f, 0.12f, 0.22f), Hex("#FFF1CF"), lamp);
        }
    }

    /// <summary>A plank bench on trestle legs.</summary>
    static void BuildBench(RoomKit kit, Vector3 at)
    {
        var b = kit.Group("Bench", at);
        var oak = Hex("#7A5434");
        kit.Box("Seat", new Vector3(0, 0.46f, 0), new Vector3(2.6f, 0.08f, 0.5f), oak, GalleryArt.WoodGrain(), parent: b);
        foreach (var x in new[] { -1.0f, 1.0f })
        {
            // Runs from -0.01 to 0.45, slightly into the floor and into the seat, whose underside
            // is at 0.42, so no gap shows.
            var leg = kit.Box("Trestle", new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.46f, 0.46f), oak * 0.85f, parent: b);
            _ = leg;
        }
        kit.Box("Stretcher", new Vector3(0, 0.14f, 0), new Vector3(2.0f, 0.07f, 0.07f), oak * 0.85f, parent: b);
        // The cylinder is 0.12 tall, so a centre at 0.56 rests it on the seat's top at 0.50.
        kit.Part(PrimitiveType.Cylinder, "Cheese", new Vector3(-0.8f, 0.56f, 0), new Vector3(0.3f, 0.06f, 0.3f), Hex("#E9B84A"), b);
        RoomKit.Obstacle(b, new Vector3(0, 0.4f, 0), new Vector3(2.7f, 0.8f, 0.6f));
    }

    /// <summary>A terracotta pot of red and yellow tulips.</summary>
    static void BuildTulips(RoomKit kit, Vector3 at)
    {
        var p = kit.Group("Tulips", at);
        kit.Part(PrimitiveType.Cylinder, "Pot", new Vector3(0, 0.3f, 0), new Vector3(0.75f, 0.3f, 0.75f), Hex("#B5643C"), p);
        kit.Part(PrimitiveType.Cylinder, "Soil", new Vector3(0, 0.6f, 0), new Vector3(0.68f, 0.01f, 0.68f), Hex("#3A2A1E"), p);
        var colours = new[] { Hex("#D8262B"), Hex("#F2C230"), Hex("#E0528A"), Hex("#D8262B"), Hex("#F5F0E6") };
        for (var i = 0; i < 11; i++)
        {
            // Steps of 2.4 radians, about 137.5 degrees, spread the stems round the pot without
            // lining them up in spokes. Nothing is random, so every pot comes out alike.
            var a = i * 2.4f;
            // Cycles through 0.08, 0.19 and 0.30, all within the soil's radius of 0.34. Heights
            // cycle through four values, so no two of the 11 flowers share both radius and height.
            // For i = 5 the radius is 0.30, the stem 0.62 tall and the colour the first red.
            var r = 0.08f + 0.22f * (i % 3) / 2f;
            var (x, z) = (MathF.Cos(a) * r, MathF.Sin(a) * r);
            var tall = 0.5f + 0.12f * (i % 4);
            kit.Part(PrimitiveType.Cylinder, "Stem", new Vector3(x, 0.6f + tall / 2, z), new Vector3(0.025f, tall / 2, 0.025f), Hex("#4E8A3A"), p, solid: false);
            // The flower's lower end reaches 0.06 below the stem's tip, so the two join.
            kit.Part(PrimitiveType.Capsule, "Tulip", new Vector3(x, 0.62f + tall, z), new Vector3(0.11f, 0.08f, 0.11f), colours[i % colours.Length], p, solid: false);
        }
        // Stems and flowers are not solid; this one box stands in for the whole plant up to a
        // height of 1.
        RoomKit.Obstacle(p, new Vector3(0, 0.5f, 0), new Vector3(0.9f, 1, 0.9f));
    }

    /// <summary>A black town bicycle on its stand, with a rack, a bell and a basket of flowers.</summary>
    static void BuildBicycle(RoomKit kit, Vector3 at, float yaw)
    {
        var bike = kit.Group("Bicycle", at, yaw);
        var frame = Hex("#151517");
        var steel = Hex("#B9BDC2");
        var wheel = RoomArt.BicycleWheel();
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            // Two faces back to back, so the wheel shows from either side.
            kit.Quad("Wheel", new Vector3(x, 0.36f, 0.01f), new Vector2(0.72f, 0.72f), Color.white, wheel, parent: bike);
            kit.Quad("Wheel", new Vector3(x, 0.36f, -0.01f), new Vector2(0.72f, 0.72f), Color.white, wheel, new Vector3(0, 180, 0), bike);
        }
        // Lays a cylinder between two points given in the bicycle's own space. The roll looks at x
        // and y alone, so both ends must share the same z, as all the calls below do.
        void Tube(string name, Vector3 a, Vector3 b, float thickness, Color colour)
        {
            var mid = (a + b) / 2;
            var length = Vector3.Distance(a, b);
            // A cylinder stands along y, hence the 90 taken from the line's angle. The top tube
            // runs from (-0.22, 0.82) to (0.38, 0.90), an angle of about 7.6 degrees, and so gets
            // a roll of about -82.4.
            var roll = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180 / MathF.PI - 90;
            kit.Part(PrimitiveType.Cylinder, name, mid, new Vector3(thickness, length / 2, thickness), colour, bike, new Vector3(0, 0, roll), solid: false);
        }
        // The hubs repeat the centres of the wheel quads above. At 0.36, half the wheel's size,
        // the tyres touch the floor.
        var rearHub = new Vector3(-0.55f, 0.36f, 0);
        var frontHub = new Vector3(0.55f, 0.36f, 0);
        var seat = new Vector3(-0.22f, 0.9f, 0);
        var crank = new Vector3(-0.08f, 0.32f, 0);
        var head = new Vector3(0.38f, 0.92f, 0);
        Tube("Seat Tube", crank, seat, 0.045f, frame);
        Tube("Down Tube", crank, head + new Vector3(0, -0.12f, 0), 0.05f, frame);
        Tube("Top Tube", seat + new Vector3(0, -0.08f, 0), head + new Vector3(0, -0.02f, 0), 0.045f, frame);
        Tube("Chain Stay", rearHub, crank, 0.035f, frame);
        Tube("Seat Stay", rearHub, seat + new Vector3(0, -0.05f, 0), 0.03f, frame);
        Tube("Fork", head, frontHub, 0.04f, frame);
        Tube("Stem", head, head + new Vector3(-0.04f, 0.14f, 0), 0.04f, frame);
        // Turned 90 degrees about x so that it lies across the bicycle, 0.48 long, just above the
        // end of the stem.
        kit.Part(PrimitiveType.Cylinder, "Handlebar", head + new Vector3(-0.06f, 0.16f, 0), new Vector3(0.03f, 0.24f, 0.03f), steel, bike, new Vector3(90, 0, 0), solid: false);
        kit.Box("Saddle", seat + new Vector3(0, 0.04f, 0), new Vector3(0.24f, 0.06f, 0.13f), Hex("#3B2416"), parent: bike, solid: false);
        kit.Box("Rack", new Vector3(-0.5f, 0.78f, 0), new Vector3(0.42f, 0.03f, 0.16f), frame, parent: bike, solid: false);
        kit.Box("Basket", new Vector3(0.62f, 0.98f, 0), new Vector3(0.3f, 0.22f, 0.34f), Hex("#B08A52"), GalleryArt.WoodGrain(), parent: bike, solid: false);
        // The basket's rim is at 1.09 and the flowers reach down to 1.08, so they appear to sit in
        // it.
        foreach (var (dx, dz, c) in new[] { (0.58f, -0.08f, "#D8262B"), (0.66f, 0.06f, "#F2C230"), (0.6f, 0.1f, "#E0528A") })
            kit.Part(PrimitiveType.Sphere, "Flower", new Vector3(dx, 1.13f, dz), new Vector3(0.1f), Hex(c), bike, solid: false);
        kit.Part(PrimitiveType.Sphere, "Bell", head + new Vector3(-0.02f, 0.18f, 0.12f), new Vector3(0.05f), steel, bike, solid: false);
        RoomKit.Obstacle(bike, new Vector3(0, 0.5f, 0), new Vector3(1.7f, 1, 0.4f));
    }
}
