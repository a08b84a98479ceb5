/*
 * Builds a plain picture gallery out of coloured boxes, cylinders and spheres placed through a
 * RoomKit. Build sets the scene-wide ambient light, then adds the sun and lamps, then the floor,
 * walls, ceiling and furniture. The static helpers keep no state of their own: they take sizes and
 * the LevelLook from the kit. Images lists texture factories for the same look, so a texture newly
 * used in Build belongs there as well.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>
/// The plain gallery, for a look that names no place of its own (a custom location): parquet floor,
/// plastered walls with skirting and cornice, a ceiling with two lamps, a rug, a bench and two plants,
/// all in the look's colours.
/// </summary>
public sealed class ClassicRoom : RoomStyle
{
    public const string Name = RoomStyles.Classic;

    /// <summary>
    /// These are factories, so listing them draws nothing until a caller runs them. The rug needs a
    /// lambda because it takes the accent colour, which has to match the one BuildRug passes.
    /// </summary>
    public override IEnumerable<Func<Texture2D>> Images(LevelLook look, IReadOnlyList<FramePlace> frames) =>
        [GalleryArt.DoorPanels, GalleryArt.Parquet, GalleryArt.Plaster, () => GalleryArt.Rug(look.accent), GalleryArt.WoodGrain];

    public override void Build(RoomKit kit)
    {
        var look = kit.look;
        // Mixes 95% fixed warm grey with 5% of the look's light, so a strong colour only tints the
        // room: a light red of 1 gives 0.42 * 0.95 + 0.05 = 0.449.
        RenderSettings.ambientLight = new Color(0.42f, 0.39f, 0.37f) * 0.95f + look.light * 0.05f;
        kit.Sun(new Vector3(42, 20, 0), look.light, 0.55f);
        kit.Lamp("Ceiling Lamp Left", new Vector3(-4.5f, 5.0f, 1.0f), look.light, 0.55f, 13);
        kit.Lamp("Ceiling Lamp Right", new Vector3(4.5f, 5.0f, 1.0f), look.light, 0.55f, 13);
        kit.Lamp("Wall Wash", new Vector3(0, 4.2f, 3.2f), look.light, 0.5f, 11);
        kit.Lamp("Front Fill", new Vector3(0, 3.5f, -5.5f), look.light, 0.35f, 14);

        kit.Floor(GalleryArt.Parquet(), Vector2.One, look.floor);
        BuildWalls(kit);
        kit.Ceiling(GalleryArt.Plaster(), look.trim);
        // Same x and z as the two ceiling lamps above, so move both together. A cylinder is two
        // units tall before scaling: the cord's 0.12 covers the top 0.24 of the room and just
        // enters the shade, which starts at Height - 0.23.
        foreach (var x in new[] { -4.5f, 4.5f })
        {
            kit.Part(PrimitiveType.Cylinder, "Lamp Shade", new Vector3(x, Height - 0.35f, 1.0f), new Vector3(0.9f, 0.12f, 0.9f), look.accent);
            kit.Glow(PrimitiveType.Sphere, "Lamp Glow", new Vector3(x, Height - 0.5f, 1.0f), new Vector3(0.55f, 0.25f, 0.55f), new Color(1f, 0.96f, 0.85f));
            kit.Part(PrimitiveType.Cylinder, "Lamp Cord", new Vector3(x, Height - 0.12f, 1.0f), new Vector3(0.03f, 0.12f, 0.03f), new Color(0.15f, 0.13f, 0.12f));
        }
        BuildRug(kit);
        BuildBench(kit);
        BuildPlants(kit);
    }

    static void BuildWalls(RoomKit kit)
    {
        var look = kit.look;
        const float w = RoomKit.Wall, hw = RoomKit.HalfWidth, hd = RoomKit.HalfDepth;
        var h = kit.height;
        var plaster = GalleryArt.Plaster();
        // WithAlpha keeps the darker side walls opaque, whatever the scaling does to alpha.
        var side = (look.wall * 0.93f).WithAlpha(1);
        // Centres lie half a thickness outside the room, which puts the inner faces exactly on hw
        // and hd. The back wall is two thicknesses wider to close the corners, because the side
        // walls stop at hd.
        kit.Box("Back Wall", new Vector3(0, h / 2, hd + w / 2), new Vector3(2 * hw + 2 * w, h, w), look.wall, plaster);
        kit.Box("Left Wall", new Vector3(-hw - w / 2, h / 2, 0), new Vector3(w, h, 2 * hd), side, plaster);
        kit.Box("Right Wall", new Vector3(hw + w / 2, h / 2, 0), new Vector3(w, h, 2 * hd), side, plaster);

        // Skirting and cornice in the trim colour frame the walls.
        var skirting = look.floor * 0.7f;
        // Skirting and cornice reach 0.01 into the wall, so no two faces share a plane and
        // flicker.
        kit.Box("Back Skirting", new Vector3(0, 0.12f, hd - 0.03f), new Vector3(2 * hw, 0.24f, 0.08f), skirting);
        kit.Box("Left Skirting", new Vector3(-hw + 0.03f, 0.12f, 0), new Vector3(0.08f, 0.24f, 2 * hd), skirting);
        kit.Box("Right Skirting", new Vector3(hw - 0.03f, 0.12f, 0), new Vector3(0.08f, 0.24f, 2 * hd), skirting);
        kit.Box("Back Cornice", new Vector3(0, h - 0.15f, hd - 0.06f), new Vector3(2 * hw, 0.3f, 0.14f), look.trim);
        kit.Box("Left Cornice", new Vector3(-hw + 0.06f, h - 0.15f, 0), new Vector3(0.14f, 0.3f, 2 * hd), look.trim);
        kit.Box("Right Cornice", new Vector3(hw - 0.06f, h - 0.15f, 0), new Vector3(0.14f, 0.3f, 2 * hd), look.trim);
        // A picture rail in the accent colour runs along the back wall above the frames.
        kit.Box("Picture Rail", new Vector3(0, 4.1f, hd - 0.04f), new Vector3(2 * hw, 0.07f, 0.06f), look.accent);
    }

    static void BuildRug(RoomKit kit)
    {
        var rug = kit.Plane("Rug", new Vector3(0.8f, 0.01f, 0.8f), new Vector2(5.5f, 9f), Color.white, GalleryArt.Rug(kit.look.accent));
        // The quarter turn lays the 9 metre side along x, across the room.
        rug.transform.localRotation = MathEx.FromEuler(0, 90, 0);
    }

    static void BuildBench(RoomKit kit)
    {
        var look = kit.look;
        var bench = kit.Group("Bench", new Vector3(1.2f, 0, 0.4f));
        // Clamped by channel, since a pale floor would overshoot: 0.9 * 1.15 is 1.035.
        var wood = new Color(Math.Min(1, look.floor.r * 1.15f), Math.Min(1, look.floor.g * 1.15f), Math.Min(1, look.floor.b * 1.15f));
        kit.Box("Seat", new Vector3(0, 0.48f, 0), new Vector3(2.6f, 0.14f, 0.7f), wood, GalleryArt.WoodGrain(), parent: bench);
        kit.Box("Cushion", new Vector3(0, 0.58f, 0), new Vector3(2.4f, 0.08f, 0.6f), look.accent, parent: bench);
        foreach (var x in new[] { -1.1f, 1.1f })
            kit.Box("Bench Leg", new Vector3(x, 0.21f, 0), new Vector3(0.12f, 0.42f, 0.6f), new Color(0.16f, 0.13f, 0.12f), parent: bench);
        // One box stands for the whole bench, 0.05 wider than the seat on each side.
        RoomKit.Obstacle(bench, new Vector3(0, 0.4f, 0), new Vector3(2.7f, 0.8f, 0.8f));
    }

    static void BuildPlants(RoomKit kit)
    {
        foreach (var (x, z) in new[] { (-8.1f, 5.6f), (8.1f, 5.6f) })
        {
            var plant = kit.Group("Potted Plant", new Vector3(x, 0, z));
            kit.Part(PrimitiveType.Cylinder, "Pot", new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.35f, 0.7f), new Color(0.72f, 0.42f, 0.28f), plant);
            // The foliage starts at 0.55, inside the 0.7 tall pot, so no trunk is needed.
            kit.Part(PrimitiveType.Sphere, "Leaves", new Vector3(0, 1.25f, 0), new Vector3(1.3f, 1.4f, 1.3f), new Color(0.24f, 0.50f, 0.28f), plant);
            kit.Part(PrimitiveType.Sphere, "Leaves Top", new Vector3(0.15f, 1.95f, -0.1f), new Vector3(0.8f, 0.9f, 0.8f), new Color(0.30f, 0.58f, 0.32f), plant);
            RoomKit.Obstacle(plant, new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1, 1.2f));
        }
    }
}
