/*
 * Furnishes and lights one gallery room out of parts made by the RoomKit it is given.
 * RoomStyle.For picks the style by name; Build then sets the lights, lays floor, walls and
 * ceiling, and places the furniture through one static helper for each kind of piece. Positions
 * are metres in the room's own space, with the back wall at +z and the camera's side at -z.
 * Nothing is kept between calls: the colours are fixed, and the look reaches the room only through
 * light strengths, the front fill's colour and the cushions.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>
/// A Tokyo gallery in the old manner: pale hinoki boards, clay walls between dark posts under a
/// heavy beam, a band of glowing paper screens above, a round window onto a garden with a maple
/// and a stone lantern, and a ceiling of boards and battens. Paper lanterns, a tatami floor under a
/// low bench, bonsai on stands and a gold folding screen.
/// </summary>
public sealed class TokyoRoom : RoomStyle
{
    /// <summary>
    /// Has to stay a constant, because RoomStyle.For uses it as a pattern in its switch.
    /// </summary>
    public const string Name = RoomStyles.Tokyo;

    /// <summary>
    /// Clay ends and paper begins at Beam. With a room height of 5.7 the band above is 1.85 tall,
    /// the same as WindowSize plus its 0.3 surround, so the round window's quad comes out square;
    /// change one of the three and the circle is stretched.
    /// </summary>
    const float Beam = 3.85f, WindowSize = 1.55f;
    static readonly Color Wood = Color.FromHtml("#4A3322");
    static readonly Color Hinoki = Color.FromHtml("#D8BC8E");

    public override float Height => 5.7f;

    /// <summary>
    /// The frame and mount colours ignore the look, where the base style derives them from its
    /// accent and trim.
    /// </summary>
    public override Color FrameColour(LevelLook look) => Color.FromHtml("#B8956A");

    public override Color MountColour(LevelLook look) => Color.FromHtml("#F5EFE2");

    /// <summary>
    /// White leaves the door image untinted, and the last Wood replaces the yellow knob that
    /// PanelledDoor would otherwise make.
    /// </summary>
    public override void Door(RoomKit kit, Transform door, int side) =>
        PanelledDoor(kit, door, side, Wood, Color.white, RoomArt.Fusuma(), Wood);

    /// <summary>
    /// These are method references, so nothing is painted until the caller invokes them. Keep the
    /// list in step with the images used by Door, Build and its helpers.
    /// </summary>
    public override IEnumerable<Func<Texture2D>> Images(LevelLook look, IReadOnlyList<FramePlace> frames) =>
        [
        RoomArt.Fusuma, RoomArt.Hinoki, RoomArt.SlatCeiling, RoomArt.Tatami, RoomArt.ClayWall, RoomArt.Shoji, RoomArt.RoundWindow,
        RoomArt.GardenView, GalleryArt.WoodGrain, RoomArt.GoldScreen,
    ];

    public override void Build(RoomKit kit)
    {
        // Ambient light is set for the whole scene and is not scaled by the look's light
        // intensity, as the kit's lamps are.
        RenderSettings.ambientLight = new Color(0.44f, 0.42f, 0.40f);
        kit.Sun(new Vector3(40, 20, 0), Color.FromHtml("#FFF3E6"), 0.55f);
        kit.Lamp("Screen Glow", new Vector3(0, 4.8f, 5.2f), Color.FromHtml("#FFF1DE"), 0.5f, 12);
        // These stand at the same x and z as the lanterns built below, 0.2 under the centre of
        // their paper (0.35 + 3.75 = 4.1); move both together.
        foreach (var x in new[] { -3.5f, 3.5f }) kit.Lamp("Lantern Light", new Vector3(x, 3.9f, -0.5f), Color.FromHtml("#FFD2A0"), 0.4f, 9);
        kit.Lamp("Front Fill", new Vector3(0, 3.5f, -5.5f), kit.look.light, 0.35f, 14);

        kit.Floor(RoomArt.Hinoki(), 2.0f);
        BuildWalls(kit);
        // One repeat for each 4 metres. The extra 5 in the depth matches the length that Ceiling
        // adds towards the camera, without which the boards would look stretched.
        kit.Ceiling(RoomArt.SlatCeiling(), Color.white, new Vector2(2 * RoomKit.HalfWidth / 4, (2 * RoomKit.HalfDepth + 5) / 4));
        // Raised 12 mm so that it does not flicker against the floor at y = 0. Eight by two
        // repeats over 7.2 by 3.6 metres make each one 0.9 by 1.8.
        var tatami = kit.Plane("Tatami", new Vector3(1.0f, 0.012f, 0.6f), new Vector2(7.2f, 3.6f), Color.white, RoomArt.Tatami(), new Vector2(8, 2));
        _ = tatami;
        BuildBench(kit, new Vector3(1.2f, 0, 0.4f));
        foreach (var x in new[] { -3.5f, 3.5f }) BuildLantern(kit, new Vector3(x, 0.35f, -0.5f));
        foreach (var x in new[] { -8.0f, 8.0f }) BuildBonsai(kit, new Vector3(x, 0, 5.6f));
        BuildScreen(kit, new Vector3(6.6f, 0, -1.9f));
    }

    static void BuildWalls(RoomKit kit)
    {
        const float hw = RoomKit.HalfWidth, hd = RoomKit.HalfDepth, w = RoomKit.Wall;
        var h = kit.height;
        var wallWidth = 2 * hw + 2 * w;
        var clay = RoomArt.ClayWall();
        // Repeats the clay image once in 3 metres on both axes, so its grain has one scale on
        // walls of different length.
        Vector2 Tiles(float a, float b) => new(a / 3f, b / 3f);
        // The boxes are centred half a thickness outside the room, which puts their inner faces
        // exactly at hw and hd. The back wall is two thicknesses wider, to close the corners
        // behind the side walls.
        kit.Box("Back Wall", new Vector3(0, Beam / 2, hd + w / 2), new Vector3(wallWidth, Beam, w), Color.white, clay, Tiles(wallWidth, Beam));
        kit.Box("Left Wall", new Vector3(-hw - w / 2, Beam / 2, 0), new Vector3(w, Beam, 2 * hd), Color.white, clay, Tiles(2 * hd, Beam));
        kit.Box("Right Wall", new Vector3(hw + w / 2, Beam / 2, 0), new Vector3(w, Beam, 2 * hd), Color.white, clay, Tiles(2 * hd, Beam));

        // The paper band above the beam glows with the day behind it; the round window opens in its middle.
        var band = h - Beam;
        // What is left of each half of the wall beside the window: the paper starts 1.55 / 2 +
        // 0.15 = 0.925 from the middle, just where the window's quad ends.
        var sideWidth = wallWidth / 2 - WindowSize / 2 - 0.15f;
        var shoji = RoomArt.Shoji();
        foreach (var s in new[] { -1, 1 })
        {
            var x = s * (wallWidth / 2 - sideWidth / 2);
            kit.Quad("Shoji", new Vector3(x, Beam + band / 2, hd), new Vector2(sideWidth, band), Color.FromHtml("#FFF8EC"), shoji, lit: false, tiles: new Vector2(sideWidth / 1.1f, band / 1.1f));
            // Subtracting half the thickness again gives s * hw, the inner face; the turn of s *
            // 90 makes the paper face into the room.
            var wallX = s * (hw + w / 2);
            kit.Quad("Shoji", new Vector3(wallX - s * w / 2, Beam + band / 2, 0), new Vector2(2 * hd, band), Color.FromHtml("#FFF8EC"), shoji, new Vector3(0, s * 90, 0), lit: false, tiles: new Vector2(2 * hd / 1.1f, band / 1.1f));
        }
        var centre = WindowSize + 0.3f;
        kit.Quad("Round Window", new Vector3(0, Beam + band / 2, hd), new Vector2(centre, band), Color.white, RoomArt.RoundWindow());
        // Hangs 1.2 behind the window and is larger than it, so that a slanting view still meets
        // garden and not the picture's edge. The clay boxes stop at Beam, so none stands in
        // between.
        kit.Quad("Garden", new Vector3(0, Beam + band / 2, hd + 1.2f), new Vector2(3.9f, 2.6f), Color.white, RoomArt.GardenView(), lit: false);

        // Posts between the bays, the beam over them and the rail along the ceiling.
        var bays = kit.BackFrameXs.ToList();
        // Takes the first gap as the spacing of all the frames, so they must be evenly spaced.
        // With fewer than two frames the room's width stands in.
        var bay = bays.Count > 1 ? bays[1] - bays[0] : 2 * hw;
        for (var i = 0; i <= bays.Count; i++)
        {
            // Posts fall midway between frames and half a bay outside the end ones: frames at -3,
            // 0 and 3 give posts at -4.5, -1.5, 1.5 and 4.5. Without frames the loop runs once and
            // puts one post in the middle.
            var x = bays.Count == 0 ? 0 : bays[0] - bay / 2 + i * bay;
            kit.Box("Post", new Vector3(x, h / 2, hd - 0.08f), new Vector3(0.18f, h, 0.18f), Wood);
        }
        foreach (var z in new[] { -2.0f, 3.2f })
            foreach (var s in new[] { -1, 1 })
                kit.Box("Post", new Vector3(s * (hw - 0.08f), h / 2, z), new Vector3(0.18f, h, 0.18f), Wood);
        // Spans 3.82 to 4.04 in height, which hides the seam between clay and paper at 3.85, and
        // stands 0.03 proud of the posts.
        kit.Box("Beam", new Vector3(0, Beam + 0.08f, hd - 0.1f), new Vector3(2 * hw, 0.22f, 0.2f), Wood);
        kit.Box("Left Beam", new Vector3(-hw + 0.1f, Beam + 0.08f, 0), new Vector3(0.2f, 0.22f, 2 * hd), Wood);
        kit.Box("Right Beam", new Vector3(hw - 0.1f, Beam + 0.08f, 0), new Vector3(0.2f, 0.22f, 2 * hd), Wood);
        kit.Box("Ceiling Rail", new Vector3(0, h - 0.06f, hd - 0.06f), new Vector3(2 * hw, 0.12f, 0.12f), Wood);
        kit.Box("Back Skirting", new Vector3(0, 0.06f, hd - 0.02f), new Vector3(2 * hw, 0.12f, 0.04f), Wood);
        kit.Box("Left Skirting", new Vector3(-hw + 0.02f, 0.06f, 0), new Vector3(0.04f, 0.12f, 2 * hd), Wood);
        kit.Box("Right Skirting", new Vector3(hw - 0.02f, 0.06f, 0), new Vector3(0.04f, 0.12f, 2 * hd), Wood);
    }

    /// <summary>A low bench of dark wood with two flat cushions.</summary>
    static void BuildBench(RoomKit kit, Vector3 at)
    {
        var b = kit.Group("Bench", at);
        // The heights stack without gaps: legs to 0.32, seat to 0.40, cushions to 0.48.
        kit.Box("Seat", new Vector3(0, 0.36f, 0), new Vector3(2.6f, 0.08f, 0.7f), Wood, GalleryArt.WoodGrain(), parent: b);
        foreach (var x in new[] { -1.15f, 1.15f }) kit.Box("Leg", new Vector3(x, 0.16f, 0), new Vector3(0.12f, 0.32f, 0.62f), Wood, parent: b);
        foreach (var x in new[] { -0.6f, 0.6f }) kit.Box("Cushion", new Vector3(x, 0.44f, 0), new Vector3(0.9f, 0.08f, 0.6f), kit.look.accent, parent: b);
        RoomKit.Obstacle(b, new Vector3(0, 0.4f, 0), new Vector3(2.7f, 0.8f, 0.8f));
    }

    /// <summary>A paper lantern hanging on a cord: glowing paper with a red band, dark caps.</summary>
    static void BuildLantern(RoomKit kit, Vector3 at)
    {
        var l = kit.Group("Paper Lantern", at);
        var h = kit.height;
        // The ceiling's height measured from the group's origin: 5.7 - 0.35 = 5.35, so the cord
        // ends at the ceiling wherever the group is hung.
        var top = h - at.Y;
        // A cylinder is 2 units tall at scale 1, so the y scale is half the cord's length, here
        // (5.35 - 4.2) / 2 = 0.575.
        kit.Part(PrimitiveType.Cylinder, "Cord", new Vector3(0, (top + 4.2f) / 2, 0), new Vector3(0.02f, (top - 4.2f) / 2, 0.02f), Wood, l);
        kit.Part(PrimitiveType.Cylinder, "Top Cap", new Vector3(0, 4.15f, 0), new Vector3(0.34f, 0.04f, 0.34f), Wood, l);
        kit.Glow(PrimitiveType.Sphere, "Paper", new Vector3(0, 3.75f, 0), new Vector3(0.62f, 0.78f, 0.62f), Color.FromHtml("#FFF3DC"), l);
        // Slightly wider than the paper (0.635 against 0.62), or the sphere would swallow it.
        kit.Glow(PrimitiveType.Cylinder, "Band", new Vector3(0, 3.75f, 0), new Vector3(0.635f, 0.09f, 0.635f), Color.FromHtml("#C8302A"), l);
        kit.Part(PrimitiveType.Cylinder, "Bottom Cap", new Vector3(0, 3.36f, 0), new Vector3(0.3f, 0.04f, 0.3f), Wood, l);
    }

    /// <summary>A bonsai pine on a low stand: a twisting trunk and flat pads of needles.</summary>
    static void BuildBonsai(RoomKit kit, Vector3 at)
    {
        var b = kit.Group("Bonsai", at);
        kit.Box("Stand", new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.6f, 0.7f), Wood, parent: b);
        kit.Box("Pot", new Vector3(0, 0.7f, 0), new Vector3(0.7f, 0.2f, 0.45f), Color.FromHtml("#3A4E6A"), parent: b);
        kit.Part(PrimitiveType.Cylinder, "Trunk", new Vector3(-0.05f, 1.0f, 0), new Vector3(0.1f, 0.3f, 0.1f), Color.FromHtml("#5A4636"), b, new Vector3(0, 0, 25));
        kit.Part(PrimitiveType.Cylinder, "Trunk", new Vector3(0.1f, 1.35f, 0), new Vector3(0.08f, 0.2f, 0.08f), Color.FromHtml("#5A4636"), b, new Vector3(0, 0, -30));
        // Each tuple is x, y and width; the width also sets the flattened height and depth, so 0.5
        // gives a pad of 0.5 by 0.175 by 0.4.
        foreach (var (x, y, s) in new[] { (-0.25f, 1.25f, 0.5f), (0.2f, 1.5f, 0.6f), (-0.05f, 1.7f, 0.45f) })
            kit.Part(PrimitiveType.Sphere, "Pad", new Vector3(x, y, 0), new Vector3(s, s * 0.35f, s * 0.8f), Color.FromHtml("#2F5A3A"), b);
        RoomKit.Obstacle(b, new Vector3(0, 0.5f, 0), new Vector3(1.0f, 1, 0.8f));
    }

    /// <summary>A folding screen of four gold panels standing in a zigzag, each showing its share of one painting.</summary>
    static void BuildScreen(RoomKit kit, Vector3 at)
    {
        var s = kit.Group("Folding Screen", at, -12);
        var gold = RoomArt.GoldScreen();
        const float panel = 0.55f, height = 1.7f;
        for (var i = 0; i < 4; i++)
        {
            var yaw = i % 2 == 0 ? 20f : -20f;
            // A panel turned by 20 degrees covers only 0.55 * cos 20 = 0.517 along the screen, so
            // the centres lie at about ±0.258 and ±0.775.
            var x = (i - 1.5f) * panel * MathF.Cos(20 * MathF.PI / 180);
            var z = i % 2 == 0 ? 0.09f : -0.09f;
            var q = kit.Quad("Screen Panel", new Vector3(x, height / 2 + 0.05f, z), new Vector2(panel, height), Color.white, gold, new Vector3(0, yaw, 0), s);
            // Each panel shows a quarter of the image, starting at its own quarter: panel 2 runs
            // from 0.5 to 0.75.
            q.material.mainTextureScale = new Vector2(0.25f, 1);
            q.material.mainTextureOffset = new Vector2(i * 0.25f, 0);
            // Sits just behind the picture and shows as a border of 0.02 at the sides and 0.03
            // above and below. Box takes no rotation, so the panel's yaw is set on the result.
            kit.Box("Screen Frame", new Vector3(x, height / 2 + 0.05f, z + 0.02f), new Vector3(panel + 0.04f, height + 0.06f, 0.03f), Wood, parent: s).transform.localRotation = MathEx.FromEuler(0, yaw, 0);
        }
        RoomKit.Obstacle(s, new Vector3(0, 0.8f, 0), new Vector3(2.3f, 1.6f, 0.5f));
    }
}
