/*
 * Builds a tall hall whose back wall is laid out from the positions of the pictures hung on it.
 * Build sets the ambient light and lamps, then calls BuildWalls and the furniture helpers, which
 * place their parts through the RoomKit. BuildWalls reads kit.BackFrameXs, so the pictures' places
 * must be known before Build runs. An odd number of pictures opens a window over the middle one,
 * and the other bays get an arch. Images names textures for the same room and has to agree with
 * Build on their arguments.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>
/// A hall in a Florentine palazzo: terracotta tiles, warm lime plaster, grey stone pilasters with a
/// round arch over every picture and star-painted lunettes, a stone-framed double window over the
/// roofs and the cathedral's dome, and a frescoed ceiling. A marble statue on a plinth, a walnut
/// bench and lemon trees in terracotta pots.
/// </summary>
public sealed class FlorenceRoom : RoomStyle
{
    public const string Name = RoomStyles.Florence;

    /// <summary>
    /// Height where pilasters end and arches begin; the capitals and string course follow it too.
    /// The course tops out at 4.05 and the window sill starts at 4.06, so raising this makes the
    /// two collide.
    /// </summary>
    const float ArchSpring = 3.95f;
    static readonly Color Stone = Color.FromHtml("#8E9188");
    static readonly Color Walnut = Color.FromHtml("#5A3A24");
    static readonly Color Marble = Color.FromHtml("#F1EEE8");

    /// <summary>
    /// The walls need a height above the window's top at 6.35, or the piece over the window would
    /// get a negative size. At 6.6 that piece is 0.25 tall.
    /// </summary>
    public override float Height => 6.6f;

    public override Color FrameColour(LevelLook look) => Color.FromHtml("#B8923E");

    public override Color MountColour(LevelLook look) => Color.FromHtml("#F3E9D6");

    public override void Door(RoomKit kit, Transform door, int side) =>
        PanelledDoor(kit, door, side, Stone, Walnut, GalleryArt.DoorPanels(), Color.FromHtml("#C9A34A"));

    public override IEnumerable<Func<Texture2D>> Images(LevelLook look, IReadOnlyList<FramePlace> frames) =>
        [
        GalleryArt.DoorPanels, RoomArt.Terracotta, RoomArt.FrescoCeiling, RoomArt.Intonaco, () => RoomArt.Bifora(BiforaWall),
        RoomArt.FlorenceView, RoomArt.StoneArch, GalleryArt.WoodGrain, RoomArt.FigureShadow,
    ];

    /// <summary>
    /// Shared by Images and BuildWalls, so the window texture listed in advance has the same colour
    /// as the one put on the wall.
    /// </summary>
    static readonly SkiaSharp.SKColor BiforaWall = SkiaSharp.SKColor.Parse("#E9CFA6");

    public override void Build(RoomKit kit)
    {
        // The light is fixed for this room; only the front fill below takes its colour from the
        // look.
        RenderSettings.ambientLight = new Color(0.45f, 0.41f, 0.37f);
        kit.Sun(new Vector3(40, 22, 0), Color.FromHtml("#FFE7C2"), 0.55f);
        kit.Lamp("Hall Light", new Vector3(0, 5.2f, 1.0f), Color.FromHtml("#FFDCA8"), 0.6f, 14);
        kit.Lamp("Arcade Light", new Vector3(0, 4.6f, 4.8f), Color.FromHtml("#FFE4B8"), 0.5f, 12);
        kit.Lamp("Front Fill", new Vector3(0, 3.5f, -5.5f), kit.look.light, 0.35f, 14);

        kit.Floor(RoomArt.Terracotta(), 4.0f);
        BuildWalls(kit);
        kit.Ceiling(RoomArt.FrescoCeiling(), Color.white);
        BuildBench(kit, new Vector3(1.2f, 0, 0.4f));
        foreach (var x in new[] { -8.0f, 8.0f }) BuildLemonTree(kit, new Vector3(x, 0, 5.6f));
        BuildStatue(kit, new Vector3(6.5f, 0, -2.0f));
    }

    static void BuildWalls(RoomKit kit)
    {
        const float hw = RoomKit.HalfWidth, hd = RoomKit.HalfDepth, w = RoomKit.Wall;
        var h = kit.height;
        var plaster = RoomArt.Intonaco();
        var wallWidth = 2 * hw + 2 * w;
        // One texture repeat covers 3 metres in both directions, so plaster keeps its scale on
        // pieces of different size: a height of 6.6 gives 2.2 repeats.
        Vector2 Tiles(float a, float b) => new(a / 3f, b / 3f);
        var bays = kit.BackFrameXs.ToList();
        // The first gap stands for all of them, so the layout relies on pictures that are evenly
        // spaced and sorted from left to right. With one picture or none, the bay is the whole
        // room width.
        var bay = bays.Count > 1 ? bays[1] - bays[0] : 2 * hw;
        // The window takes the middle bay's lunette: the wall leaves a hole there for it.
        var middle = bays.Count % 2 == 1 ? bays[bays.Count / 2] : (float?)null;
        const float windowWidth = 1.9f, windowBottom = 4.15f, windowTop = 6.35f;
        if (middle is { } m)
        {
            // Distance from the wall's left end to the window's left edge. The right piece reuses
            // it, so the two meet the opening only when the middle picture hangs at x = 0. A wall
            // 20 wide would give two pieces of 9.05 with 1.9 between them.
            var left = m - windowWidth / 2 + wallWidth / 2;
            kit.Box("Back Wall", new Vector3(0, windowBottom / 2, hd + w / 2), new Vector3(wallWidth, windowBottom, w), Color.white, plaster, Tiles(wallWidth, windowBottom));
            kit.Box("Back Wall Left", new Vector3(-wallWidth / 2 + left / 2, (windowBottom + h) / 2, hd + w / 2), new Vector3(left, h - windowBottom, w), Color.white, plaster, Tiles(left, h - windowBottom));
            kit.Box("Back Wall Right", new Vector3(wallWidth / 2 - left / 2, (windowBottom + h) / 2, hd + w / 2), new Vector3(left, h - windowBottom, w), Color.white, plaster, Tiles(left, h - windowBottom));
            kit.Box("Back Wall Top", new Vector3(m, (windowTop + h) / 2, hd + w / 2), new Vector3(windowWidth, h - windowTop, w), Color.white, plaster, Tiles(windowWidth, h - windowTop));
            // Set 0.12 behind the wall's inner face, which gives the opening a visible reveal.
            kit.Quad("Bifora", new Vector3(m, (windowBottom + windowTop) / 2, hd + 0.12f), new Vector2(windowWidth, windowTop - windowBottom), Color.white, RoomArt.Bifora(BiforaWall));
            kit.Box("Window Sill", new Vector3(m, windowBottom - 0.04f, hd + 0.02f), new Vector3(windowWidth + 0.3f, 0.1f, 0.3f), Stone);
            // The view stands 2 metres behind the wall and is far larger than the opening, so its
            // edges stay hidden when seen at an angle. It is unlit, so the hall's lamps don't
            // shade it.
            kit.Quad("Florence", new Vector3(m, 5.1f, hd + 2.0f), new Vector2(9.6f, 4.8f), Color.white, RoomArt.FlorenceView(), lit: false);
        }
        else
        {
            kit.Box("Back Wall", new Vector3(0, h / 2, hd + w / 2), new Vector3(wallWidth, h, w), Color.white, plaster, Tiles(wallWidth, h));
        }
        // The face seen from the room runs along z, so the tiling uses the depth 2 * hd and not
        // the box's x size.
        kit.Box("Left Wall", new Vector3(-hw - w / 2, h / 2, 0), new Vector3(w, h, 2 * hd), Color.white, plaster, Tiles(2 * hd, h));
        kit.Box("Right Wall", new Vector3(hw + w / 2, h / 2, 0), new Vector3(w, h, 2 * hd), Color.white, plaster, Tiles(2 * hd, h));

        // Pilasters between the bays, each with its base and capital, and an arch over every other bay.
        var edges = new List<float>();
        // One more edge than there are bays, each half a bay from a picture: pictures at -4, 0 and
        // 4 give edges at -6, -2, 2 and 6. Without pictures a single pilaster stands at x = 0.
        for (var i = 0; i <= bays.Count; i++) edges.Add(bays.Count == 0 ? 0 : bays[0] - bay / 2 + i * bay);
        foreach (var x in edges)
        {
            kit.Box("Pilaster", new Vector3(x, ArchSpring / 2, hd - 0.06f), new Vector3(0.34f, ArchSpring, 0.12f), Stone);
            kit.Box("Capital", new Vector3(x, ArchSpring + 0.05f, hd - 0.09f), new Vector3(0.5f, 0.14f, 0.18f), Stone * 1.08f);
            kit.Box("Base", new Vector3(x, 0.12f, hd - 0.09f), new Vector3(0.46f, 0.24f, 0.18f), Stone * 0.92f);
        }
        var arch = RoomArt.StoneArch();
        foreach (var x in bays)
        {
            // The window already fills this bay. Skipping it also means that the room-wide bay of
            // a lone picture never becomes an arch. An even number of pictures has no middle, so
            // all its bays get one.
            if (middle is { } mm && MathF.Abs(x - mm) < 0.01f) continue;
            // The quad is 0.625 of a bay tall, and 0.3125 is half of that, so its lower edge
            // always lies 0.12 below ArchSpring. A bay of 4 gives an arch from 3.83 to 6.33; much
            // wider bays would push it through the ceiling.
            kit.Quad("Arch", new Vector3(x, ArchSpring + bay * 0.3125f - 0.12f, hd - 0.04f), new Vector2(bay, bay * 0.625f), Color.white, arch);
        }
        kit.Box("Cornice", new Vector3(0, h - 0.15f, hd - 0.08f), new Vector3(2 * hw, 0.3f, 0.16f), Stone);
        kit.Box("Left Cornice", new Vector3(-hw + 0.08f, h - 0.15f, 0), new Vector3(0.16f, 0.3f, 2 * hd), Stone);
        kit.Box("Right Cornice", new Vector3(hw - 0.08f, h - 0.15f, 0), new Vector3(0.16f, 0.3f, 2 * hd), Stone);
        kit.Box("String Course", new Vector3(0, ArchSpring + 0.05f, hd - 0.03f), new Vector3(2 * hw, 0.1f, 0.06f), Stone);
        kit.Box("Left Skirting", new Vector3(-hw + 0.04f, 0.12f, 0), new Vector3(0.08f, 0.24f, 2 * hd), Stone * 0.92f);
        kit.Box("Right Skirting", new Vector3(hw - 0.04f, 0.12f, 0), new Vector3(0.08f, 0.24f, 2 * hd), Stone * 0.92f);
        kit.Box("Back Skirting", new Vector3(0, 0.1f, hd - 0.02f), new Vector3(2 * hw, 0.2f, 0.04f), Stone * 0.92f);
    }

    /// <summary>A long walnut bench with turned legs and a red velvet cushion.</summary>
    static void BuildBench(RoomKit kit, Vector3 at)
    {
        var b = kit.Group("Bench", at);
        kit.Box("Seat", new Vector3(0, 0.46f, 0), new Vector3(2.7f, 0.1f, 0.62f), Walnut, GalleryArt.WoodGrain(), parent: b);
        kit.Box("Cushion", new Vector3(0, 0.55f, 0), new Vector3(2.5f, 0.08f, 0.54f), Color.FromHtml("#8E1F22"), parent: b);
        kit.Box("Apron", new Vector3(0, 0.36f, 0), new Vector3(2.6f, 0.12f, 0.56f), Walnut * 0.85f, parent: b);
        // A capsule is two units tall before scaling, so the legs run from the floor to 0.32 and
        // end inside the apron, which starts at 0.30.
        foreach (var x in new[] { -1.2f, 1.2f })
            foreach (var z in new[] { -0.22f, 0.22f })
                kit.Part(PrimitiveType.Capsule, "Leg", new Vector3(x, 0.16f, z), new Vector3(0.1f, 0.16f, 0.1f), Walnut, b);
        RoomKit.Obstacle(b, new Vector3(0, 0.4f, 0), new Vector3(2.8f, 0.8f, 0.7f));
    }

    /// <summary>A lemon tree in a big terracotta pot.</summary>
    static void BuildLemonTree(RoomKit kit, Vector3 at)
    {
        var t = kit.Group("Lemon Tree", at);
        kit.Part(PrimitiveType.Cylinder, "Pot", new Vector3(0, 0.4f, 0), new Vector3(0.9f, 0.4f, 0.9f), Color.FromHtml("#B8603E"), t);
        kit.Part(PrimitiveType.Cylinder, "Rim", new Vector3(0, 0.82f, 0), new Vector3(0.98f, 0.05f, 0.98f), Color.FromHtml("#C56D48"), t);
        kit.Part(PrimitiveType.Cylinder, "Trunk", new Vector3(0, 1.2f, 0), new Vector3(0.09f, 0.4f, 0.09f), Color.FromHtml("#5A4230"), t);
        kit.Part(PrimitiveType.Sphere, "Crown", new Vector3(0, 2.0f, 0), new Vector3(1.3f, 1.1f, 1.3f), Color.FromHtml("#3F6B34"), t);
        for (var i = 0; i < 9; i++)
        {
            // Steps of 2.3 radians, about 132 degrees, scatter the lemons around the crown without
            // random numbers, so the tree looks the same on each build.
            var a = i * 2.3f;
            // The remainder runs 0, 2, 4, 1, 3 and repeats, which spreads the heights over five
            // levels from 1.75 to 2.20. The float factor comes first, so nothing is lost to
            // integer division.
            var y = 1.75f + 0.45f * ((i * 7) % 5) / 4f;
            // A radius of 0.58 is close to the crown's surface at these heights, so the fruit
            // shows half outside the leaves.
            kit.Part(PrimitiveType.Sphere, "Lemon", new Vector3(MathF.Cos(a) * 0.58f, y, MathF.Sin(a) * 0.58f - 0.05f), new Vector3(0.14f, 0.12f, 0.12f), Color.FromHtml("#F2D230"), t, solid: false);
        }
        RoomKit.Obstacle(t, new Vector3(0, 0.5f, 0), new Vector3(1.1f, 1, 1.1f));
    }

    /// <summary>A marble youth on a stone plinth: a gallery figure in white, standing still.</summary>
    static void BuildStatue(RoomKit kit, Vector3 at)
    {
        var s = kit.Group("Statue", at, -20);
        kit.Box("Plinth", new Vector3(0, 0.45f, 0), new Vector3(0.8f, 0.9f, 0.8f), Stone, parent: s);
        kit.Box("Plinth Cap", new Vector3(0, 0.93f, 0), new Vector3(0.92f, 0.08f, 0.92f), Stone * 1.08f, parent: s);
        var look = new FigureLook("Marble Youth", false, Marble, Marble, Marble, Marble, Marble * 0.97f, Hair: Hair.Curly, Height: 0.95f);
        var figure = Figures.Build(s, look);
        // The plinth cap ends at 0.97, so the feet rest on it.
        figure.transform.localPosition = new Vector3(0, 0.97f, 0);
        // A statue holds its pose: the resting weight on one leg, the head turned.
        figure.enabled = false;
        // The joints exist only once Figures.Build has run, and a figure may lack some of them,
        // hence the checks. The component is disabled first so that its own updates can't
        // overwrite these angles, which are in degrees.
        if (figure.rightLeg) figure.rightLeg!.localRotation = MathEx.FromEuler(-6, 0, 4);
        if (figure.leftArm) figure.leftArm!.localRotation = MathEx.FromEuler(-120, 0, 20);
        if (figure.head) figure.head!.localRotation = MathEx.FromEuler(0, -25, 0);
        // Facial features are found by the names of their renderers, because the look's marble
        // colours don't reach them. The match is case-sensitive, so renaming those parts in the
        // figure builder would bring their own colours back to the statue.
        foreach (var eye in figure.GetComponentsInChildren<Renderer>().Where(r => r.name.Contains("Eye") || r.name.Contains("Mouth") || r.name.Contains("Brow"))) eye.color = Marble * 0.9f;
        RoomKit.Obstacle(s, new Vector3(0, 0.6f, 0), new Vector3(1.0f, 1.2f, 1.0f));
    }
}
