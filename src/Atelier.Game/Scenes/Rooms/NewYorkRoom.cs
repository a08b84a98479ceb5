/*
 * Builds a loft with a brick back wall cut by a band of windows from side to side. Build sets the
 * ambient light and lamps, then adds the shell, the steelwork and the furniture through the
 * RoomKit. BuildSteel reads kit.BackFrameXs to stand columns between the pictures, so those places
 * must be known first. Lamps and the fittings that seem to give their light are made in separate
 * methods and share only their coordinates. Images lists the textures that Build and Door use.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>
/// A New York loft: red brick behind the pictures, the side walls painted white, polished concrete
/// underfoot, black steel columns and joists, a duct along the ceiling, and a wall of factory windows
/// over the skyline at dusk. Cone-shaded pendant lamps, a leather bench on a graphic rug, tall
/// plants in concrete planters and a red sculpture on a plinth.
/// </summary>
public sealed class NewYorkRoom : RoomStyle
{
    public const string Name = RoomStyles.NewYork;

    /// <summary>
    /// Lower and upper edge of the window band. The two brick pieces, the glazing and the sill are
    /// all measured from these, so the opening stays closed when they change, as long as WindowTop
    /// stays below the room's height.
    /// </summary>
    const float WindowBottom = 3.95f, WindowTop = 5.85f;
    static readonly Color Steel = Color.FromHtml("#25282B");
    static readonly Color Red = Color.FromHtml("#C8102E");

    public override float Height => 6.3f;

    public override Color FrameColour(LevelLook look) => Color.FromHtml("#16161A");

    public override Color MountColour(LevelLook look) => Color.white;

    public override void Door(RoomKit kit, Transform door, int side) =>
        PanelledDoor(kit, door, side, Steel, Color.FromHtml("#5E6366"), RoomArt.Concrete(), Color.FromHtml("#B9BDC2"));

    /// <summary>
    /// None of these textures depends on the look or the pictures, so plain method references are
    /// enough. The door is made with the concrete texture, so no door panels are listed.
    /// </summary>
    public override IEnumerable<Func<Texture2D>> Images(LevelLook look, IReadOnlyList<FramePlace> frames) =>
        [
        RoomArt.Concrete, RoomArt.LoftCeiling, RoomArt.LoftRug, RoomArt.LoftBrick, RoomArt.PaintedBrick, RoomArt.FactoryWindow,
        RoomArt.SkylineView,
    ];

    public override void Build(RoomKit kit)
    {
        RenderSettings.ambientLight = new Color(0.40f, 0.40f, 0.44f);
        kit.Sun(new Vector3(40, 15, 0), Color.FromHtml("#E8ECFF"), 0.55f);
        kit.Lamp("Dusk Glow", new Vector3(0, 5.0f, 5.5f), Color.FromHtml("#FFB98A"), 0.5f, 12);
        // These x values and z = 1.6 are repeated in BuildSteel for the visible pendants, and the
        // light sits just under the bulb's centre at 3.96. Change both places together.
        foreach (var x in new[] { -4.5f, 0f, 4.5f }) kit.Lamp("Pendant Light", new Vector3(x, 3.9f, 1.6f), Color.FromHtml("#FFDDAA"), 0.32f, 9);
        kit.Lamp("Front Fill", new Vector3(0, 3.5f, -5.5f), kit.look.light, 0.35f, 14);

        kit.Floor(RoomArt.Concrete(), 3.0f);
        BuildWalls(kit);
        // One texture repeat for each 4 metres, counted over the room's width and over its depth
        // plus 5.
        kit.Ceiling(RoomArt.LoftCeiling(), Color.white, new Vector2(2 * RoomKit.HalfWidth / 4, (2 * RoomKit.HalfDepth + 5) / 4));
        BuildSteel(kit);
        var rug = kit.Plane("Rug", new Vector3(0.8f, 0.01f, 0.8f), new Vector2(5.0f, 7.5f), Color.white, RoomArt.LoftRug());
        // Turned a quarter so that the 7.5 metre side runs across the room, under the bench.
        rug.transform.localRotation = MathEx.FromEuler(0, 90, 0);
        BuildBench(kit, new Vector3(1.2f, 0, 0.4f));
        foreach (var x in new[] { -8.0f, 8.0f }) BuildPlanter(kit, new Vector3(x, 0, 5.6f));
        BuildSculpture(kit, new Vector3(6.5f, 0, -2.0f));
    }

    static void BuildWalls(RoomKit kit)
    {
        const float hw = RoomKit.HalfWidth, hd = RoomKit.HalfDepth, w = RoomKit.Wall;
        var h = kit.height;
        var wallWidth = 2 * hw + 2 * w;
        // A repeat covers 1.6 by 1.3 metres, so bricks have one size on the tall side walls and on
        // the low strip above the windows alike.
        Vector2 Tiles(float a, float b) => new(a / 1.6f, b / 1.3f);
        var brick = RoomArt.LoftBrick();
        var painted = RoomArt.PaintedBrick();
        // The band runs the full width, so the wall needs only a piece below it and one above,
        // with no piers. At a height of 6.3 the upper piece is 0.45 tall.
        kit.Box("Back Wall", new Vector3(0, WindowBottom / 2, hd + w / 2), new Vector3(wallWidth, WindowBottom, w), Color.white, brick, Tiles(wallWidth, WindowBottom));
        kit.Box("Back Wall Top", new Vector3(0, (WindowTop + h) / 2, hd + w / 2), new Vector3(wallWidth, h - WindowTop, w), Color.white, brick, Tiles(wallWidth, h - WindowTop));
        kit.Box("Left Wall", new Vector3(-hw - w / 2, h / 2, 0), new Vector3(w, h, 2 * hd), Color.white, painted, Tiles(2 * hd, h));
        kit.Box("Right Wall", new Vector3(hw + w / 2, h / 2, 0), new Vector3(w, h, 2 * hd), Color.white, painted, Tiles(2 * hd, h));
        // The window wall: one steel grid across the whole width, a bay for every 2.3 metres.
        var span = 2 * hw;
        // Rounding to a whole number of repeats keeps the grid from ending in a cut-off bay; a
        // span of 18, for example, gives 7.83 and so 8 bays.
        kit.Quad("Factory Windows", new Vector3(0, (WindowBottom + WindowTop) / 2, hd + 0.1f), new Vector2(span, WindowTop - WindowBottom), Color.white, RoomArt.FactoryWindow(), tiles: new Vector2(MathF.Round(span / 2.3f), 1));
        kit.Box("Window Sill", new Vector3(0, WindowBottom - 0.05f, hd - 0.02f), new Vector3(span, 0.12f, 0.16f), Steel);
        // Reaches from 1.65 to 8.15, well past the opening on both sides, so its edges stay out of
        // sight at an angle. Unlit, it keeps its dusk colours whatever the lamps do.
        kit.Quad("Skyline", new Vector3(0, 4.9f, hd + 1.8f), new Vector2(26, 6.5f), Color.white, RoomArt.SkylineView(), lit: false);
        kit.Box("Back Skirting", new Vector3(0, 0.08f, hd - 0.02f), new Vector3(2 * hw, 0.16f, 0.04f), Steel);
        kit.Box("Left Skirting", new Vector3(-hw + 0.02f, 0.08f, 0), new Vector3(0.04f, 0.16f, 2 * hd), Steel);
        kit.Box("Right Skirting", new Vector3(hw - 0.02f, 0.08f, 0), new Vector3(0.04f, 0.16f, 2 * hd), Steel);
    }

    /// <summary>Steel columns against the back wall between the pictures, joists across the ceiling, a duct and pendant lamps.</summary>
    static void BuildSteel(RoomKit kit)
    {
        const float hd = RoomKit.HalfDepth, hw = RoomKit.HalfWidth;
        var h = kit.height;
        var bays = kit.BackFrameXs.ToList();
        // Columns stand only between neighbours, so pictures at -4, 0 and 4 give columns at -2 and
        // 2, and fewer than two pictures give none.
        for (var i = 0; i + 1 < bays.Count; i++)
        {
            var x = (bays[i] + bays[i + 1]) / 2;
            // The rear flange reaches 0.17 behind the group's origin, so 0.18 leaves the column
            // 0.01 clear of the wall.
            var column = kit.Group("Steel Column", new Vector3(x, 0, hd - 0.18f));
            kit.Box("Web", new Vector3(0, h / 2, 0), new Vector3(0.08f, h, 0.3f), Steel, parent: column);
            kit.Box("Flange", new Vector3(0, h / 2, -0.15f), new Vector3(0.3f, h, 0.04f), Steel, parent: column);
            kit.Box("Flange", new Vector3(0, h / 2, 0.15f), new Vector3(0.3f, h, 0.04f), Steel, parent: column);
            kit.Box("Rivet Plate", new Vector3(0, 0.12f, -0.17f), new Vector3(0.4f, 0.24f, 0.04f), Steel * 1.2f, parent: column);
        }
        foreach (var z in new[] { 4.2f, 0.2f, -3.8f })
        {
            // Web and flange overlap at h - 0.45 and form an upside-down T.
            kit.Box("Joist", new Vector3(0, h - 0.25f, z), new Vector3(2 * hw, 0.4f, 0.1f), Steel);
            kit.Box("Joist Flange", new Vector3(0, h - 0.45f, z), new Vector3(2 * hw, 0.04f, 0.28f), Steel);
        }
        // The turn about z lays the cylinder along x. Its unscaled length is 2, so a scale of hw
        // spans the whole room. Its top at h - 0.625 passes below the joists.
        kit.Part(PrimitiveType.Cylinder, "Duct", new Vector3(0, h - 0.9f, 5.2f), new Vector3(0.55f, hw, 0.55f), Color.FromHtml("#A7ABAE"), euler: new Vector3(0, 0, 90));
        foreach (var x in new[] { -4.5f, 0f, 4.5f })
        {
            var lamp = kit.Group("Pendant", new Vector3(x, 0, 1.6f));
            // Runs from 4.25, inside the cap, up to h - 0.45. The position is the midpoint of the
            // two and the scale half their distance: for 6.3 that is 5.05 and 0.8.
            kit.Part(PrimitiveType.Cylinder, "Cord", new Vector3(0, (h - 0.45f + 4.25f) / 2, 0), new Vector3(0.02f, (h - 0.45f - 4.25f) / 2, 0.02f), Steel, lamp);
            kit.Part(PrimitiveType.Cylinder, "Shade", new Vector3(0, 4.12f, 0), new Vector3(0.6f, 0.14f, 0.6f), Red, lamp);
            kit.Part(PrimitiveType.Cylinder, "Cap", new Vector3(0, 4.28f, 0), new Vector3(0.3f, 0.04f, 0.3f), Red, lamp);
            // The bulb reaches down to 3.88, a tenth below the shade, so its glow can be seen from
            // the side.
            kit.Glow(PrimitiveType.Sphere, "Bulb", new Vector3(0, 3.96f, 0), new Vector3(0.26f, 0.16f, 0.26f), Color.FromHtml("#FFF2CF"), lamp);
        }
    }

    /// <summary>A long bench of black leather on a steel frame.</summary>
    static void BuildBench(RoomKit kit, Vector3 at)
    {
        var b = kit.Group("Bench", at);
        kit.Box("Cushion", new Vector3(0, 0.46f, 0), new Vector3(2.6f, 0.16f, 0.7f), Color.FromHtml("#2A2422"), parent: b);
        kit.Box("Frame", new Vector3(0, 0.36f, 0), new Vector3(2.7f, 0.04f, 0.74f), Steel, parent: b);
        foreach (var x in new[] { -1.25f, 1.25f })
        {
            // Legs end at 0.36, in the middle of the frame, so no gap shows.
            kit.Box("Leg", new Vector3(x, 0.18f, -0.3f), new Vector3(0.05f, 0.36f, 0.05f), Steel, parent: b);
            kit.Box("Leg", new Vector3(x, 0.18f, 0.3f), new Vector3(0.05f, 0.36f, 0.05f), Steel, parent: b);
        }
        RoomKit.Obstacle(b, new Vector3(0, 0.4f, 0), new Vector3(2.8f, 0.8f, 0.8f));
    }

    /// <summary>A concrete planter with a tall fig tree.</summary>
    static void BuildPlanter(RoomKit kit, Vector3 at)
    {
        var p = kit.Group("Planter", at);
        kit.Box("Planter", new Vector3(0, 0.35f, 0), new Vector3(0.8f, 0.7f, 0.8f), Color.FromHtml("#9A9B9B"), RoomArt.Concrete(), parent: p);
        kit.Part(PrimitiveType.Cylinder, "Stem", new Vector3(0, 1.2f, 0), new Vector3(0.06f, 0.6f, 0.06f), Color.FromHtml("#5A4636"), p);
        // Each entry is a position and a size; s * 1.1 makes the clumps slightly taller than wide.
        // They overlap around the stem's top at 1.8, which hides its end.
        foreach (var (x, y, z, s) in new[] { (0f, 2.1f, 0f, 0.8f), (0.25f, 1.7f, 0.1f, 0.6f), (-0.25f, 1.8f, -0.05f, 0.6f), (0.05f, 2.5f, 0.05f, 0.5f) })
            kit.Part(PrimitiveType.Sphere, "Leaves", new Vector3(x, y, z), new Vector3(s, s * 1.1f, s), Color.FromHtml("#2F5E34"), p);
        RoomKit.Obstacle(p, new Vector3(0, 0.5f, 0), new Vector3(1.0f, 1, 1.0f));
    }

    /// <summary>A red sculpture of three tilted beams on a white plinth.</summary>
    static void BuildSculpture(RoomKit kit, Vector3 at)
    {
        var s = kit.Group("Sculpture", at, -15);
        kit.Box("Plinth", new Vector3(0, 0.4f, 0), new Vector3(0.9f, 0.8f, 0.9f), Color.FromHtml("#F2F2F0"), parent: s);
        // The box turns about its own centre, so tilting by 25 degrees lowers its foot only to
        // about 0.77, still sunk in the plinth that ends at 0.8. Its upper end comes to about x =
        // -0.25, y = 1.89, where the ball rests.
        kit.Box("Beam", new Vector3(0, 1.35f, 0), new Vector3(0.18f, 1.2f, 0.18f), Red, parent: s, solid: false).transform.localRotation = MathEx.FromEuler(0, 0, 25);
        kit.Box("Beam", new Vector3(0.15f, 1.45f, 0), new Vector3(0.18f, 1.1f, 0.18f), Red, parent: s, solid: false).transform.localRotation = MathEx.FromEuler(30, 40, -30);
        kit.Part(PrimitiveType.Sphere, "Ball", new Vector3(-0.2f, 2.05f, 0), new Vector3(0.32f), Color.FromHtml("#F2C230"), s, solid: false);
        // The beams and ball are not solid, so this upright box alone stands for the sculpture,
        // with its plinth.
        RoomKit.Obstacle(s, new Vector3(0, 0.6f, 0), new Vector3(1.0f, 1.2f, 1.0f));
    }
}
