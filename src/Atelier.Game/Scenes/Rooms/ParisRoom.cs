/*
 * Builds a salon whose back wall is arranged around the pictures: a painted panel behind each one
 * and an arched window above it. Build sets the lights, then calls BuildWalls and the furniture
 * helpers, which place parts through the RoomKit. BackPanelling turns picture positions into
 * places on a texture, and BuildWalls uses the same positions to cut the upper wall into piers and
 * openings. Images asks for the same textures from the frames it is given, so both routes must see
 * the same pictures. ToSk carries the room's colours over to the SkiaSharp drawing code.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using SkiaSharp;

namespace Atelier.Game.Scenes;

/// <summary>
/// A Paris salon: honey oak herringbone, cream panelling with a panel behind every picture, and
/// above the pictures a row of tall arched French windows with iron railings, looking over zinc
/// rooftops to the iron tower. A chandelier, a gilded settee on a rose rug, pedestals with
/// hydrangeas in the back corners and a marble café table with two bistro chairs.
/// </summary>
public sealed class ParisRoom : RoomStyle
{
    public const string Name = RoomStyles.Paris;

    /// <summary>
    /// The heights stack upwards: panelling to 3.9, a sill course over the gap to 4.05, windows to
    /// 6.75, then the lintel. Keep them in this order and below the room's height, or a box gets a
    /// negative size.
    /// </summary>
    const float WallTop = 3.9f, WindowBottom = 4.05f, WindowTop = 6.75f, WindowWidth = 1.55f;
    static readonly Color Cream = Color.FromHtml("#EFE4CF");
    static readonly Color Gilt = Color.FromHtml("#C9A34A");
    static readonly Color Stone = Color.FromHtml("#F2EEE8");
    static readonly Color Iron = Color.FromHtml("#1E1C1E");

    public override float Height => 7.0f;

    public override Color FrameColour(LevelLook look) => Gilt;

    public override Color MountColour(LevelLook look) => Color.FromHtml("#F7F1E4");

    public override void Door(RoomKit kit, Transform door, int side) =>
        PanelledDoor(kit, door, side, Stone, Color.FromHtml("#FFFBF2"), GalleryArt.DoorPanels(), Gilt);

    /// <summary>
    /// The lambdas delay the work until a caller runs them. Arguments must match those in Build:
    /// the same accent, the same cream, and the x positions of back wall pictures only, since
    /// frames on other walls would add panels where no picture hangs.
    /// </summary>
    public override IEnumerable<Func<Texture2D>> Images(LevelLook look, IReadOnlyList<FramePlace> frames) =>
    [
        GalleryArt.DoorPanels, RoomArt.Herringbone, RoomArt.SalonCeiling, () => RoomArt.SalonRug(look.accent),
        () => BackPanelling(frames.Where(f => f.OnBackWall).Select(f => f.Position.X)), () => SidePanelling(Height),
        GalleryArt.Plaster, () => RoomArt.FrenchWindow(ToSk(Cream)), RoomArt.ParisView,
    ];

    /// <summary>
    /// Used both for the wall box and for placing panels on its texture. If the two widths
    /// differed, the panels would drift away from the pictures towards the ends.
    /// </summary>
    const float WallWidth = 2 * RoomKit.HalfWidth + 2 * RoomKit.Wall;

    /// <summary>The back wall's panelling, a tall panel behind each picture on it (at <paramref name="frameXs"/>).</summary>
    static Texture2D BackPanelling(IEnumerable<float> frameXs)
    {
        // Changes a room position into a fraction of the wall, from 0 at the left end to 1 at the
        // right, so x = 0 becomes 0.5. ToList reads the sequence once, for both the count and the
        // panels.
        var bays = frameXs.Select(x => (x + WallWidth / 2) / WallWidth).ToList();
        return RoomArt.Panelling("Paris Back " + bays.Count, bays, WallWidth, WallTop, ToSk(Cream));
    }

    /// <summary>
    /// A single panel in the middle of the wall. Its cream is 4% darker than the back wall's, which
    /// sets the sides apart at the corners.
    /// </summary>
    static Texture2D SidePanelling(float height) => RoomArt.Panelling("Paris Side", [0.5f], 2 * RoomKit.HalfDepth, height, ToSk(Cream * 0.96f));

    public override void Build(RoomKit kit)
    {
        var look = kit.look;
        RenderSettings.ambientLight = new Color(0.45f, 0.42f, 0.40f);
        kit.Sun(new Vector3(40, 18, 0), look.light, 0.55f);
        kit.Lamp("Chandelier Light", new Vector3(0, 5.0f, 1.0f), Color.FromHtml("#FFE2B0"), 0.6f, 14);
        kit.Lamp("Window Glow", new Vector3(0, 5.6f, 5.4f), Color.FromHtml("#FFE9CF"), 0.55f, 11);
        kit.Lamp("Front Fill", new Vector3(0, 3.5f, -5.5f), look.light, 0.35f, 14);

        kit.Floor(RoomArt.Herringbone(), 1.92f);
        BuildWalls(kit);
        kit.Ceiling(RoomArt.SalonCeiling(), Color.white);
        // The negative y lowers the group by half a metre: the ring at 5.6 ends up at 5.1, just
        // above the lamp that supplies the actual light.
        BuildChandelier(kit, new Vector3(0, -0.5f, 1.0f));
        var rug = kit.Plane("Rug", new Vector3(0.8f, 0.01f, 0.8f), new Vector2(5.4f, 8.1f), Color.white, RoomArt.SalonRug(look.accent));
        rug.transform.localRotation = MathEx.FromEuler(0, 90, 0);
        BuildSettee(kit, new Vector3(1.2f, 0, 0.4f));
        foreach (var x in new[] { -8.1f, 8.1f }) BuildPedestal(kit, new Vector3(x, 0, 5.6f));
        BuildCafeTable(kit, new Vector3(6.4f, 0, -2.1f));
    }

    static void BuildWalls(RoomKit kit)
    {
        const float hw = RoomKit.HalfWidth, hd = RoomKit.HalfDepth, w = RoomKit.Wall;
        var h = kit.height;
        const float wallWidth = WallWidth;
        var back = BackPanelling(kit.BackFrameXs);
        // Only the lower wall, up to WallTop, carries the panelling texture, which is drawn for
        // exactly this width and height so that it isn't stretched.
        kit.Box("Back Wall", new Vector3(0, WallTop / 2, hd + w / 2), new Vector3(wallWidth, WallTop, w), Color.white, back);
        var side = SidePanelling(h);
        kit.Box("Left Wall", new Vector3(-hw - w / 2, h / 2, 0), new Vector3(w, h, 2 * hd), Color.white, side);
        kit.Box("Right Wall", new Vector3(hw + w / 2, h / 2, 0), new Vector3(w, h, 2 * hd), Color.white, side);

        // The upper wall: piers between the window openings, a sill course and a lintel.
        var windows = kit.BackFrameXs.ToList();
        // Holds the borders of the solid parts in pairs: the wall's left end, both sides of each
        // window, the right end. One window at 0 gives two piers, ending at -0.775 and starting at
        // 0.775. The pairs make sense only if the pictures come sorted from left to right.
        var edges = new List<float> { -wallWidth / 2 };
        foreach (var x in windows)
        {
            edges.Add(x - WindowWidth / 2);
            edges.Add(x + WindowWidth / 2);
        }
        edges.Add(wallWidth / 2);
        var upper = WindowTop - WindowBottom;
        // Steps by two because the spans in between are the openings. With no pictures there is
        // one pair, so a single pier closes the whole upper wall.
        for (var i = 0; i + 1 < edges.Count; i += 2)
        {
            var (a, b) = (edges[i], edges[i + 1]);
            // Windows that touch or overlap leave nothing to build: centres 1.5 apart give a width
            // of -0.05.
            if (b - a < 0.01f) continue;
            kit.Box("Pier", new Vector3((a + b) / 2, WindowBottom + upper / 2, hd + w / 2), new Vector3(b - a, upper, w), Cream, GalleryArt.Plaster());
        }
        // Overlaps the panelling below and the piers above by 0.02 each, so no crack shows. The
        // extra depth goes entirely to the front, where it stands out 0.08 into the room.
        kit.Box("Sill Course", new Vector3(0, (WallTop + WindowBottom) / 2, hd + w / 2 - 0.04f), new Vector3(wallWidth, WindowBottom - WallTop + 0.04f, w + 0.08f), Stone);
        kit.Box("Lintel", new Vector3(0, (WindowTop + h) / 2, hd + w / 2), new Vector3(wallWidth, h - WindowTop, w), Cream, GalleryArt.Plaster());
        var frame = RoomArt.FrenchWindow(ToSk(Cream));
        foreach (var x in windows)
        {
            // Recessed 0.12 behind the wall's inner face, so the piers show their thickness.
            kit.Quad("French Window", new Vector3(x, (WindowBottom + WindowTop) / 2, hd + 0.12f), new Vector2(WindowWidth, upper), Color.white, frame);
            kit.Box("Window Sill", new Vector3(x, WindowBottom + 0.03f, hd + 0.06f), new Vector3(WindowWidth + 0.1f, 0.06f, 0.2f), Stone);
        }
        // One view serves all the windows, so the rooftops run on from one opening to the next. It
        // is unlit and taller than the openings, reaching from 2.35 to 8.35.
        kit.Quad("Rooftops", new Vector3(0, 5.35f, hd + 1.6f), new Vector2(24, 6), Color.white, RoomArt.ParisView(), lit: false);

        // Cornice and skirting in stone white.
        kit.Box("Back Cornice", new Vector3(0, h - 0.12f, hd - 0.05f), new Vector3(2 * hw, 0.24f, 0.12f), Stone);
        kit.Box("Left Cornice", new Vector3(-hw + 0.05f, h - 0.12f, 0), new Vector3(0.12f, 0.24f, 2 * hd), Stone);
        kit.Box("Right Cornice", new Vector3(hw - 0.05f, h - 0.12f, 0), new Vector3(0.12f, 0.24f, 2 * hd), Stone);
        kit.Box("Back Skirting", new Vector3(0, 0.1f, hd - 0.03f), new Vector3(2 * hw, 0.2f, 0.06f), Stone);
        kit.Box("Left Skirting", new Vector3(-hw + 0.03f, 0.1f, 0), new Vector3(0.06f, 0.2f, 2 * hd), Stone);
        kit.Box("Right Skirting", new Vector3(hw - 0.03f, 0.1f, 0), new Vector3(0.06f, 0.2f, 2 * hd), Stone);
    }

    /// <summary>A gilt chandelier on a chain: a bowl, six arms with candles and a crown of drops.</summary>
    static void BuildChandelier(RoomKit kit, Vector3 at)
    {
        var c = kit.Group("Chandelier", at);
        var top = kit.height;
        kit.Part(PrimitiveType.Cylinder, "Chain", new Vector3(0, (top + 5.9f) / 2, 0), new Vector3(0.04f, (top - 5.9f) / 2, 0.04f), Gilt, c);
        kit.Part(PrimitiveType.Sphere, "Bowl", new Vector3(0, 5.55f, 0), new Vector3(0.5f, 0.35f, 0.5f), Gilt, c);
        kit.Part(PrimitiveType.Cylinder, "Ring", new Vector3(0, 5.6f, 0), new Vector3(1.3f, 0.03f, 1.3f), Gilt, c);
        for (var i = 0; i < 6; i++)
        {
            // Six steps of 60 degrees. The radius of 0.62 keeps the candles just inside the ring's
            // edge at 0.65.
            var a = i * MathF.PI / 3;
            var p = new Vector3(MathF.Cos(a) * 0.62f, 5.66f, MathF.Sin(a) * 0.62f);
            kit.Part(PrimitiveType.Cylinder, "Candle", p + new Vector3(0, 0.1f, 0), new Vector3(0.05f, 0.1f, 0.05f), Stone, c);
            // The candle ends 0.2 above p and the flame's lower tip is at 0.195, so the two touch.
            kit.Glow(PrimitiveType.Sphere, "Flame", p + new Vector3(0, 0.25f, 0), new Vector3(0.07f, 0.11f, 0.07f), Color.FromHtml("#FFE7A8"), c);
        }
        kit.Glow(PrimitiveType.Sphere, "Drops", new Vector3(0, 5.3f, 0), new Vector3(0.28f, 0.3f, 0.28f), Color.FromHtml("#FFF6E4"), c);
    }

    /// <summary>A gilt settee with a velvet seat and a low back, on four short curved legs.</summary>
    static void BuildSettee(RoomKit kit, Vector3 at)
    {
        var velvet = kit.look.accent;
        var s = kit.Group("Settee", at);
        kit.Box("Seat Frame", new Vector3(0, 0.42f, 0), new Vector3(2.5f, 0.12f, 0.8f), Gilt, parent: s);
        kit.Box("Seat", new Vector3(0, 0.53f, 0), new Vector3(2.4f, 0.12f, 0.72f), velvet, parent: s);
        // The back is on the +z side, towards the picture wall, so the seat is open to the front
        // of the room.
        kit.Box("Back", new Vector3(0, 0.85f, 0.34f), new Vector3(2.3f, 0.5f, 0.1f), velvet, parent: s);
        kit.Box("Back Rail", new Vector3(0, 1.12f, 0.34f), new Vector3(2.4f, 0.06f, 0.12f), Gilt, parent: s);
        foreach (var x in new[] { -1.15f, 1.15f })
        {
            kit.Box("Arm", new Vector3(x, 0.7f, 0.05f), new Vector3(0.1f, 0.28f, 0.7f), Gilt, parent: s);
            foreach (var z in new[] { -0.32f, 0.32f })
                kit.Part(PrimitiveType.Cylinder, "Leg", new Vector3(x, 0.18f, z), new Vector3(0.07f, 0.18f, 0.07f), Gilt, s, new Vector3(z < 0 ? -12 : 12, 0, x < 0 ? 10 : -10));
        }
        // Covers the settee up to 1 metre, slightly wider and deeper than its frame.
        RoomKit.Obstacle(s, new Vector3(0, 0.5f, 0), new Vector3(2.6f, 1, 0.9f));
    }

    /// <summary>A marble pedestal with a blue vase of hydrangeas.</summary>
    static void BuildPedestal(RoomKit kit, Vector3 at)
    {
        var p = kit.Group("Pedestal", at);
        kit.Part(PrimitiveType.Cylinder, "Column", new Vector3(0, 0.55f, 0), new Vector3(0.42f, 0.55f, 0.42f), Stone, p);
        kit.Box("Plinth", new Vector3(0, 0.06f, 0), new Vector3(0.6f, 0.12f, 0.6f), Stone * 0.95f, parent: p);
        kit.Box("Cap", new Vector3(0, 1.13f, 0), new Vector3(0.58f, 0.08f, 0.58f), Stone * 0.95f, parent: p);
        kit.Part(PrimitiveType.Sphere, "Vase", new Vector3(0, 1.38f, 0), new Vector3(0.42f, 0.48f, 0.42f), Color.FromHtml("#2F5DA8"), p);
        var blooms = new[] { "#B9C4EE", "#D7B8E8", "#A9B7E6", "#E3C8EE" };
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.PI * 2 / 7;
            // The first bloom sits in the middle, raised by 0.12; the other six stand around it at
            // steps of about 51 degrees, which makes a dome. The four colours repeat from the
            // fifth bloom on.
            var r = i == 0 ? 0 : 0.25f;
            kit.Part(PrimitiveType.Sphere, "Hydrangea", new Vector3(MathF.Cos(a) * r, 1.75f + (i == 0 ? 0.12f : 0), MathF.Sin(a) * r), new Vector3(0.32f), Color.FromHtml(blooms[i % blooms.Length]), p);
        }
        RoomKit.Obstacle(p, new Vector3(0, 0.6f, 0), new Vector3(0.7f, 1.2f, 0.7f));
    }

    /// <summary>A round marble café table on an iron foot, with two bentwood chairs.</summary>
    static void BuildCafeTable(RoomKit kit, Vector3 at)
    {
        var t = kit.Group("Cafe Table", at);
        kit.Part(PrimitiveType.Cylinder, "Top", new Vector3(0, 0.74f, 0), new Vector3(0.8f, 0.025f, 0.8f), Stone, t);
        kit.Part(PrimitiveType.Cylinder, "Stem", new Vector3(0, 0.38f, 0), new Vector3(0.06f, 0.36f, 0.06f), Iron, t);
        kit.Part(PrimitiveType.Cylinder, "Foot", new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.03f, 0.5f), Iron, t);
        kit.Part(PrimitiveType.Cylinder, "Cup", new Vector3(0.15f, 0.8f, -0.1f), new Vector3(0.1f, 0.04f, 0.1f), Color.white, t);
        // The chairs are children of the table's group, so x and z count from the table's foot and
        // moving the table takes them along. The third value is the turn in degrees.
        foreach (var (x, z, yaw) in new[] { (-0.75f, 0.15f, 100f), (0.7f, 0.35f, -110f) })
        {
            var chair = kit.Group("Bistro Chair", new Vector3(x, 0, z), yaw, t);
            var wood = Color.FromHtml("#4A2C1C");
            kit.Part(PrimitiveType.Cylinder, "Seat", new Vector3(0, 0.46f, 0), new Vector3(0.45f, 0.03f, 0.45f), Color.FromHtml("#C9A56B"), chair);
            foreach (var (lx, lz) in new[] { (-0.16f, -0.16f), (0.16f, -0.16f), (-0.16f, 0.16f), (0.16f, 0.16f) })
                kit.Part(PrimitiveType.Cylinder, "Leg", new Vector3(lx, 0.23f, lz), new Vector3(0.035f, 0.23f, 0.035f), wood, chair);
            kit.Part(PrimitiveType.Cylinder, "Back Post", new Vector3(0, 0.75f, 0.2f), new Vector3(0.035f, 0.3f, 0.035f), wood, chair, new Vector3(-8, 0, 0));
            kit.Part(PrimitiveType.Cylinder, "Back Hoop", new Vector3(0, 0.95f, 0.22f), new Vector3(0.4f, 0.02f, 0.12f), wood, chair, new Vector3(80, 0, 0));
        }
        // One box for the table and both chairs: 1.05 to each side, while the chair seats reach
        // 0.975 and 0.925. It is shifted 0.2 along z because both chairs stand on that side.
        RoomKit.Obstacle(t, new Vector3(0, 0.5f, 0.2f), new Vector3(2.1f, 1, 1.2f));
    }

    /// <summary>
    /// Clamping comes first because a value such as 1.1 would give 280, which a byte can't hold.
    /// The cast cuts off fractions, so 0.5 becomes 127. Alpha is dropped and the result is opaque,
    /// which also makes it harmless to scale a colour before the call.
    /// </summary>
    static SKColor ToSk(Color c) => new((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255));
}
