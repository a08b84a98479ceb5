/*
 * Turns a shape name and two tints into a small model made of primitives. One table maps each name
 * to its kind and to the method that builds it; Build looks the name up, makes the root object and
 * passes it to that method with both tints made opaque. The shape methods add their pieces through
 * Part, or through Disc for round pieces that face forward, and they set any rotation on the piece
 * afterwards or on an intermediate pivot object. Template wraps Build for callers that place
 * copies later. Nothing is kept between calls, and the table is only read after start-up.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;

namespace Atelier.Game.Art;

/// <summary>What an accessory model is made of: a shape from <see cref="Accessories.Shapes"/> and two tints.</summary>
public sealed record AccessoryLook(string shape, Color colour, Color trim);

/// <summary>
/// Hats, glasses and the other collectibles as small models of primitives. Hats and glasses are
/// built in the space of a figure's head pivot (the "Head" object of a gallery figure: the face is a
/// sphere about 0.3 across whose centre is 0.15 above the pivot, the eyes 0.17 above it and 0.13 in
/// front), so a copy placed under a figure's head sits where it belongs. Collectibles stand on their
/// origin and are about 0.4 tall. Every model is one root object with its parts as children.
/// </summary>
public static class Accessories
{
    public enum Kind { Hat, Glasses, Collectible }

    /// <summary>
    /// The single register of shapes: the name list, the checks, the kinds and Build all read it,
    /// so a new shape needs a method with this signature and one entry here. Names compare
    /// ordinally, so "Beret" does not find "beret".
    /// </summary>
    static readonly Dictionary<string, (Kind Kind, Action<Transform, Color, Color> Build)> Builders = new(StringComparer.Ordinal)
    {
        ["beret"] = (Kind.Hat, Beret),
        ["fedora"] = (Kind.Hat, Fedora),
        ["top_hat"] = (Kind.Hat, TopHat),
        ["cap"] = (Kind.Hat, Cap),
        ["sun_hat"] = (Kind.Hat, SunHat),
        ["bowler"] = (Kind.Hat, Bowler),
        ["crown"] = (Kind.Hat, Crown),
        ["beanie"] = (Kind.Hat, Beanie),
        ["boater"] = (Kind.Hat, Boater),
        ["toque"] = (Kind.Hat, Toque),
        ["round_glasses"] = (Kind.Glasses, RoundGlasses),
        ["square_glasses"] = (Kind.Glasses, SquareGlasses),
        ["aviators"] = (Kind.Glasses, Aviators),
        ["cat_eye"] = (Kind.Glasses, CatEye),
        ["sunglasses"] = (Kind.Glasses, Sunglasses),
        ["anaglyph"] = (Kind.Glasses, Anaglyph),
        ["monocle"] = (Kind.Glasses, Monocle),
        ["goggles"] = (Kind.Glasses, Goggles),
        ["half_moon"] = (Kind.Glasses, HalfMoon),
        ["trophy"] = (Kind.Collectible, Trophy),
        ["golden_brush"] = (Kind.Collectible, GoldenBrush),
        ["palette"] = (Kind.Collectible, Palette),
        ["paint_tube"] = (Kind.Collectible, PaintTube),
        ["gem"] = (Kind.Collectible, Gem),
        ["medal"] = (Kind.Collectible, Medal),
        ["gilded_frame"] = (Kind.Collectible, GildedFrame),
        ["gift"] = (Kind.Collectible, Gift),
    };

    /// <summary>
    /// Fixed, so the brush's ferrule stays gold whatever tints the look carries.
    /// </summary>
    static readonly Color Gold = new(0.95f, 0.78f, 0.25f);
    static readonly Color Dark = new(0.12f, 0.11f, 0.12f);

    /// <summary>
    /// The table's own key view, so a new entry shows up here by itself. A dictionary promises no
    /// order, so a caller that needs one must sort.
    /// </summary>
    public static IReadOnlyCollection<string> Shapes => Builders.Keys;

    /// <summary>
    /// The question to ask before KindOf or Build when a name may be unknown, since both of those
    /// throw.
    /// </summary>
    public static bool IsShape(string shape) => Builders.ContainsKey(shape);

    /// <summary>Whether the shape is worn on the head, in front of the eyes, or is not worn at all.</summary>
    public static Kind KindOf(string shape) =>
        Builders.TryGetValue(shape, out var b) ? b.Kind : throw new ArgumentException($"there is no accessory shape \"{shape}\"", nameof(shape));

    /// <summary>Builds the model under <paramref name="parent"/> (or at the top of the scene).</summary>
    public static GameObject Build(AccessoryLook look, Transform? parent = null)
    {
        // Checked before the root is made, so an unknown shape throws without leaving an empty
        // object in the scene.
        if (!Builders.TryGetValue(look.shape, out var builder))
            throw new ArgumentException($"there is no accessory shape \"{look.shape}\"", nameof(look));
        var root = new GameObject("Accessory " + look.shape, parent);
        // The second tint means something different to each shape: a hat band, a lens, a ribbon, a
        // plinth.
        builder.Build(root.transform, look.colour.WithAlpha(1), look.trim.WithAlpha(1));
        return root;
    }

    /// <summary>A template that builds the model wherever it is placed.</summary>
    public static Prefab Template(string name, AccessoryLook look) => new(name, parent => Build(look, parent));

    // ---------------------------------------------------------------- hats

    static void Beret(Transform t, Color c, Color trim)
    {
        // An extra pivot at the head's origin, so that one rotation leans disc, puff and stalk
        // together and they keep their places relative to each other.
        var tilt = new GameObject("Tilt", t).transform;
        tilt.localRotation = MathEx.FromEuler(0, 0, -9);
        Part(PrimitiveType.Cylinder, "Beret", tilt, new Vector3(0.03f, 0.3f, 0), new Vector3(0.38f, 0.04f, 0.38f), c);
        // Slightly darker than the disc, so that the soft top stands out from the edge below it.
        Part(PrimitiveType.Sphere, "Puff", tilt, new Vector3(0.03f, 0.33f, 0), new Vector3(0.36f, 0.07f, 0.36f), c * 0.94f);
        Part(PrimitiveType.Cylinder, "Stalk", tilt, new Vector3(0.03f, 0.375f, 0), new Vector3(0.03f, 0.02f, 0.03f), trim);
    }

    /// <summary>
    /// In these models a cylinder is twice as tall as its y scale, so the crown at 0.36 with 0.075
    /// runs from 0.285 to 0.435.
    /// </summary>
    static void Fedora(Transform t, Color c, Color trim)
    {
        Part(PrimitiveType.Cylinder, "Crown", t, new Vector3(0, 0.36f, 0), new Vector3(0.27f, 0.075f, 0.26f), c);
        // Its top at 0.44 is 0.005 above the crown's, so the darker crease shows instead of being
        // buried.
        Part(PrimitiveType.Cube, "Pinch", t, new Vector3(0, 0.43f, 0), new Vector3(0.05f, 0.02f, 0.2f), c * 0.8f);
        // A band is made a little wider than the crown it wraps, here 0.275 against 0.27; at equal
        // widths the two surfaces would coincide and the band could flicker or vanish.
        Part(PrimitiveType.Cylinder, "Hat Band", t, new Vector3(0, 0.305f, 0), new Vector3(0.275f, 0.025f, 0.265f), trim);
        Part(PrimitiveType.Cylinder, "Brim", t, new Vector3(0, 0.285f, 0), new Vector3(0.48f, 0.01f, 0.46f), c);
    }

    static void TopHat(Transform t, Color c, Color trim)
    {
        // Runs from 0.29 to 0.63, starting at the middle of the brim's thickness so that no gap
        // shows.
        Part(PrimitiveType.Cylinder, "Crown", t, new Vector3(0, 0.46f, 0), new Vector3(0.26f, 0.17f, 0.26f), c);
        Part(PrimitiveType.Cylinder, "Hat Band", t, new Vector3(0, 0.32f, 0), new Vector3(0.265f, 0.03f, 0.265f), trim);
        Part(PrimitiveType.Cylinder, "Brim", t, new Vector3(0, 0.29f, 0), new Vector3(0.42f, 0.012f, 0.42f), c);
    }

    static void Cap(Transform t, Color c, Color trim)
    {
        Part(PrimitiveType.Sphere, "Cap", t, new Vector3(0, 0.26f, 0), new Vector3(0.33f, 0.19f, 0.33f), c);
        // Forward is +z, the side the eyes are on. The visor runs from z 0.105, inside the cap's
        // radius of 0.165, out to 0.255, so its rear edge is hidden.
        Part(PrimitiveType.Cube, "Visor", t, new Vector3(0, 0.245f, 0.18f), new Vector3(0.24f, 0.02f, 0.15f), trim);
        Part(PrimitiveType.Sphere, "Button", t, new Vector3(0, 0.355f, 0), new Vector3(0.04f, 0.025f, 0.04f), trim);
    }

    static void SunHat(Transform t, Color c, Color trim)
    {
        Part(PrimitiveType.Sphere, "Crown", t, new Vector3(0, 0.28f, 0), new Vector3(0.3f, 0.2f, 0.3f), c);
        Part(PrimitiveType.Cylinder, "Brim", t, new Vector3(0, 0.265f, 0), new Vector3(0.66f, 0.01f, 0.66f), c * 0.96f);
        Part(PrimitiveType.Cylinder, "Ribbon", t, new Vector3(0, 0.29f, 0), new Vector3(0.305f, 0.03f, 0.305f), trim);
        // Sits about 0.153 from the axis, right at the ribbon's edge, so half of it stands out.
        // The mix lightens the trim: a channel of 0.5 becomes 0.4 + 0.2 = 0.6.
        Part(PrimitiveType.Sphere, "Flower", t, new Vector3(0.13f, 0.3f, 0.08f), new Vector3(0.07f, 0.07f, 0.05f), trim * 0.8f + Color.white * 0.2f);
    }

    static void Bowler(Transform t, Color c, Color trim)
    {
        // A full sphere from 0.19 to 0.43; the brim at 0.275 cuts across it, and the part below
        // goes into the head.
        Part(PrimitiveType.Sphere, "Dome", t, new Vector3(0, 0.31f, 0), new Vector3(0.29f, 0.24f, 0.29f), c);
        Part(PrimitiveType.Cylinder, "Hat Band", t, new Vector3(0, 0.29f, 0), new Vector3(0.295f, 0.02f, 0.295f), trim);
        Part(PrimitiveType.Cylinder, "Brim", t, new Vector3(0, 0.275f, 0), new Vector3(0.38f, 0.012f, 0.37f), c);
    }

    static void Crown(Transform t, Color c, Color trim)
    {
        Part(PrimitiveType.Cylinder, "Band", t, new Vector3(0, 0.33f, 0), new Vector3(0.27f, 0.04f, 0.27f), c);
        // Six points 60 degrees apart, beginning at the front: i = 0 lies at (0, 0.125) in x and
        // z, i = 1 at about (0.108, 0.063).
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f;
            // Sine and cosine need radians while FromEuler takes degrees, so both forms of the
            // angle are kept.
            var r = MathF.PI / 180 * a;
            var spike = Part(PrimitiveType.Cube, "Point", t, new Vector3(MathF.Sin(r) * 0.125f, 0.39f, MathF.Cos(r) * 0.125f),
                new Vector3(0.07f, 0.09f, 0.015f), c);
            // Rolling the plate by 45 degrees stands it on a corner and the turn by a faces it
            // outward. The corners reach about 0.057 up and down, so the lower one ends near
            // 0.333, sunk in the band whose top is 0.37.
            spike.transform.localRotation = MathEx.FromEuler(0, a, 45);
            // At 0.138 from the axis against the band's radius of 0.135, so roughly half of each
            // jewel shows.
            Part(PrimitiveType.Sphere, "Jewel", t, new Vector3(MathF.Sin(r) * 0.138f, 0.335f, MathF.Cos(r) * 0.138f), new Vector3(0.03f, 0.03f, 0.03f), trim);
        }
    }

    static void Beanie(Transform t, Color c, Color trim)
    {
        Part(PrimitiveType.Sphere, "Knit", t, new Vector3(0, 0.26f, -0.01f), new Vector3(0.33f, 0.27f, 0.33f), c);
        Part(PrimitiveType.Cylinder, "Cuff", t, new Vector3(0, 0.24f, -0.01f), new Vector3(0.335f, 0.04f, 0.335f), trim);
        // Starts at 0.36, below the knit's top at 0.395, so the ball looks attached and does not
        // float.
        Part(PrimitiveType.Sphere, "Pompom", t, new Vector3(0, 0.41f, -0.01f), new Vector3(0.1f, 0.1f, 0.1f), trim);
    }

    /// <summary>
    /// The crown is low and flat, from 0.295 to 0.395, and the brim is wide at 0.5; the band's
    /// lower edge at 0.293 dips into the brim.
    /// </summary>
    static void Boater(Transform t, Color c, Color trim)
    {
        Part(PrimitiveType.Cylinder, "Crown", t, new Vector3(0, 0.345f, 0), new Vector3(0.28f, 0.05f, 0.28f), c);
        Part(PrimitiveType.Cylinder, "Hat Band", t, new Vector3(0, 0.315f, 0), new Vector3(0.285f, 0.022f, 0.285f), trim);
        Part(PrimitiveType.Cylinder, "Brim", t, new Vector3(0, 0.295f, 0), new Vector3(0.5f, 0.008f, 0.5f), c * 0.95f);
    }

    static void Toque(Transform t, Color c, Color trim)
    {
        Part(PrimitiveType.Cylinder, "Band", t, new Vector3(0, 0.32f, 0), new Vector3(0.28f, 0.05f, 0.28f), trim);
        Part(PrimitiveType.Cylinder, "Body", t, new Vector3(0, 0.42f, 0), new Vector3(0.27f, 0.08f, 0.27f), c);
        // Four puffs around one in the middle. Each reaches down to 0.445, into the body that ends
        // at 0.50, and the outer ones bulge past its sides.
        foreach (var (x, z) in new[] { (-0.07f, -0.05f), (0.07f, -0.05f), (-0.07f, 0.06f), (0.07f, 0.06f), (0f, 0f) })
            Part(PrimitiveType.Sphere, "Puff", t, new Vector3(x, 0.52f, z), new Vector3(0.17f, 0.15f, 0.17f), c);
    }

    // ---------------------------------------------------------------- glasses

    const float EyeY = 0.17f;
    /// <summary>
    /// Half the distance between the lens centres; multiplied by a side of -1 or 1 it gives both,
    /// 0.13 apart.
    /// </summary>
    const float LensX = 0.065f;
    /// <summary>
    /// Just ahead of the face, whose front is about 0.15 from the head's axis. A rim 0.012 thick
    /// centred here has its back at 0.152 and so clears the skin.
    /// </summary>
    const float FrontZ = 0.158f;

    /// <summary>
    /// The side arms run from z -0.02 to 0.16, so their front ends meet the frame at FrontZ. Frames
    /// of another width pass their own x to keep the arms at their outer edge.
    /// </summary>
    static void Temples(Transform t, Color c, float x = 0.115f)
    {
        Part(PrimitiveType.Cube, "Left Temple", t, new Vector3(-x, EyeY + 0.005f, 0.07f), new Vector3(0.012f, 0.014f, 0.18f), c);
        Part(PrimitiveType.Cube, "Right Temple", t, new Vector3(x, EyeY + 0.005f, 0.07f), new Vector3(0.012f, 0.014f, 0.18f), c);
    }

    static Renderer Disc(string name, Transform t, Vector3 at, float diameter, float thickness, Color c)
    {
        // The thickness is halved because a cylinder is two units tall at scale 1: 0.012 becomes a
        // scale of 0.006.
        var disc = Part(PrimitiveType.Cylinder, name, t, at, new Vector3(diameter, thickness / 2, diameter), c);
        // A cylinder stands along y; the quarter turn about x points its flat ends along z.
        disc.transform.localRotation = MathEx.FromEuler(90, 0, 0);
        return disc;
    }

    static void RoundGlasses(Transform t, Color c, Color lens)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // The rim is a solid disc, not a ring. The smaller lens sits 0.004 further forward, so
            // its face at 0.168 covers the rim's at 0.164 and leaves a border 0.01 wide; at the
            // same depth the two faces would coincide.
            Disc("Rim", t, new Vector3(side * LensX, EyeY, FrontZ), 0.1f, 0.012f, c);
            Disc("Lens", t, new Vector3(side * LensX, EyeY, FrontZ + 0.004f), 0.08f, 0.012f, lens);
        }
        // The rims' inner edges are 0.03 apart, and 0.04 of bridge overlaps each by 0.005.
        Part(PrimitiveType.Cube, "Bridge", t, new Vector3(0, EyeY + 0.01f, FrontZ + 0.002f), new Vector3(0.04f, 0.012f, 0.01f), c);
        Temples(t, c);
    }

    static void SquareGlasses(Transform t, Color c, Color lens)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // The same layering as the round pair with boxes: the lens leaves 0.009 of rim on all
            // four sides.
            Part(PrimitiveType.Cube, "Rim", t, new Vector3(side * LensX, EyeY, FrontZ), new Vector3(0.096f, 0.066f, 0.012f), c);
            Part(PrimitiveType.Cube, "Lens", t, new Vector3(side * LensX, EyeY, FrontZ + 0.004f), new Vector3(0.078f, 0.048f, 0.012f), lens);
        }
        Part(PrimitiveType.Cube, "Bridge", t, new Vector3(0, EyeY + 0.012f, FrontZ + 0.002f), new Vector3(0.04f, 0.014f, 0.01f), c);
        Temples(t, c);
    }

    static void Aviators(Transform t, Color c, Color lens)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var drop = Part(PrimitiveType.Sphere, "Lens", t, new Vector3(side * LensX, EyeY - 0.008f, FrontZ), new Vector3(0.09f, 0.078f, 0.016f), lens);
            // Multiplying by the side mirrors the roll, so the outer end of each lens rises by the
            // same 14 degrees; one fixed angle would tilt both the same way.
            drop.transform.localRotation = MathEx.FromEuler(0, 0, side * 14);
        }
        Part(PrimitiveType.Cube, "Top Bar", t, new Vector3(0, EyeY + 0.03f, FrontZ + 0.003f), new Vector3(0.2f, 0.01f, 0.01f), c);
        Part(PrimitiveType.Cube, "Bridge", t, new Vector3(0, EyeY + 0.005f, FrontZ + 0.004f), new Vector3(0.04f, 0.008f, 0.008f), c);
        Temples(t, c, 0.112f);
    }

    static void CatEye(Transform t, Color c, Color lens)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var rim = Part(PrimitiveType.Cube, "Rim", t, new Vector3(side * LensX, EyeY, FrontZ), new Vector3(0.1f, 0.058f, 0.012f), c);
            rim.transform.localRotation = MathEx.FromEuler(0, 0, side * 9);
            var l = Part(PrimitiveType.Cube, "Lens", t, new Vector3(side * LensX, EyeY - 0.002f, FrontZ + 0.004f), new Vector3(0.08f, 0.04f, 0.012f), lens);
            // Must match the rim's 9 degrees, or the border around the lens would become uneven.
            l.transform.localRotation = MathEx.FromEuler(0, 0, side * 9);
            var wing = Part(PrimitiveType.Cube, "Wing", t, new Vector3(side * 0.112f, EyeY + 0.03f, FrontZ), new Vector3(0.04f, 0.02f, 0.012f), c);
            // Steeper than the rim and placed at its outer upper corner, which gives the swept-up
            // tip.
            wing.transform.localRotation = MathEx.FromEuler(0, 0, side * 30);
        }
        Part(PrimitiveType.Cube, "Bridge", t, new Vector3(0, EyeY + 0.012f, FrontZ + 0.002f), new Vector3(0.04f, 0.012f, 0.01f), c);
        Temples(t, c);
    }

    static void Sunglasses(Transform t, Color c, Color lens)
    {
        Part(PrimitiveType.Cube, "Frame", t, new Vector3(0, EyeY + 0.002f, FrontZ), new Vector3(0.23f, 0.07f, 0.014f), c);
        // Set at 0.06 instead of LensX so that 0.0075 of the single frame slab, which ends at
        // 0.115, remains visible outside each lens.
        foreach (var side in new[] { -1f, 1f })
            Part(PrimitiveType.Cube, "Lens", t, new Vector3(side * 0.06f, EyeY, FrontZ + 0.005f), new Vector3(0.095f, 0.052f, 0.012f), lens);
        Temples(t, c, 0.118f);
    }

    /// <summary>
    /// The second tint is accepted only because the table's signature asks for it; the lenses stay
    /// red and cyan whatever the look says.
    /// </summary>
    static void Anaglyph(Transform t, Color c, Color _)
    {
        Part(PrimitiveType.Cube, "Frame", t, new Vector3(0, EyeY, FrontZ), new Vector3(0.23f, 0.075f, 0.01f), c);
        Part(PrimitiveType.Cube, "Red Lens", t, new Vector3(-LensX, EyeY, FrontZ + 0.004f), new Vector3(0.085f, 0.05f, 0.01f), new Color(0.9f, 0.12f, 0.12f));
        Part(PrimitiveType.Cube, "Cyan Lens", t, new Vector3(LensX, EyeY, FrontZ + 0.004f), new Vector3(0.085f, 0.05f, 0.01f), new Color(0.1f, 0.75f, 0.9f));
        Temples(t, c, 0.118f);
    }

    /// <summary>
    /// One lens, on the +x side, and no side arms; the chain hangs from 0.165 to just below the
    /// head's pivot.
    /// </summary>
    static void Monocle(Transform t, Color c, Color lens)
    {
        Disc("Ring", t, new Vector3(LensX, EyeY, FrontZ), 0.095f, 0.012f, c);
        Disc("Lens", t, new Vector3(LensX, EyeY, FrontZ + 0.004f), 0.078f, 0.012f, lens);
        Part(PrimitiveType.Cube, "Chain", t, new Vector3(0.1f, 0.07f, 0.13f), new Vector3(0.008f, 0.19f, 0.008f), c);
    }

    static void Goggles(Transform t, Color c, Color lens)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // A deep cup from z 0.133 to 0.173; the lens in front ends at 0.179, so it stands
            // proud of the cup.
            Disc("Cup", t, new Vector3(side * 0.068f, EyeY, FrontZ - 0.005f), 0.1f, 0.04f, c);
            Disc("Lens", t, new Vector3(side * 0.068f, EyeY, FrontZ + 0.016f), 0.08f, 0.01f, lens);
        }
        // Takes the place of the side arms. Its width of 0.315 is just more than the head's 0.3,
        // so only a thin ring of it shows around the head.
        Part(PrimitiveType.Cylinder, "Strap", t, new Vector3(0, EyeY, 0), new Vector3(0.315f, 0.018f, 0.315f), c * 0.7f);
    }

    static void HalfMoon(Transform t, Color c, Color lens)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // The rim's top is at 0.168, just under the eye height of 0.17, so the figure looks
            // over the glasses.
            Part(PrimitiveType.Cube, "Rim", t, new Vector3(side * LensX, EyeY - 0.02f, FrontZ + 0.004f), new Vector3(0.086f, 0.036f, 0.01f), c);
            Part(PrimitiveType.Cube, "Lens", t, new Vector3(side * LensX, EyeY - 0.018f, FrontZ + 0.008f), new Vector3(0.072f, 0.024f, 0.01f), lens);
        }
        Part(PrimitiveType.Cube, "Bridge", t, new Vector3(0, EyeY - 0.01f, FrontZ + 0.006f), new Vector3(0.04f, 0.008f, 0.008f), c);
        Temples(t, c);
    }

    // ---------------------------------------------------------------- collectibles

    static void Trophy(Transform t, Color c, Color trim)
    {
        // The pieces stack from the ground: plinth 0 to 0.06, stem to 0.18, bowl 0.16 to 0.32, rim
        // 0.28 to 0.34. The later ones overlap, so a change of one height means checking its
        // neighbours.
        Part(PrimitiveType.Cube, "Plinth", t, new Vector3(0, 0.03f, 0), new Vector3(0.2f, 0.06f, 0.2f), trim);
        Part(PrimitiveType.Cylinder, "Stem", t, new Vector3(0, 0.12f, 0), new Vector3(0.05f, 0.06f, 0.05f), c);
        Part(PrimitiveType.Sphere, "Bowl", t, new Vector3(0, 0.24f, 0), new Vector3(0.22f, 0.16f, 0.22f), c);
        Part(PrimitiveType.Cylinder, "Rim", t, new Vector3(0, 0.31f, 0), new Vector3(0.23f, 0.03f, 0.23f), c);
        foreach (var side in new[] { -1f, 1f })
        {
            var handle = Part(PrimitiveType.Capsule, "Handle", t, new Vector3(side * 0.13f, 0.26f, 0), new Vector3(0.035f, 0.05f, 0.035f), c);
            handle.transform.localRotation = MathEx.FromEuler(0, 0, side * 25);
        }
    }

    static void GoldenBrush(Transform t, Color c, Color trim)
    {
        // The brush is built upright along this pivot's y axis and then leaned as a whole, so the
        // foot stays at the origin. Its length of about 0.48 stands about 0.39 tall at 35 degrees.
        var lean = new GameObject("Lean", t).transform;
        lean.localRotation = MathEx.FromEuler(0, 0, -35);
        Part(PrimitiveType.Cylinder, "Handle", lean, new Vector3(0, 0.15f, 0), new Vector3(0.045f, 0.15f, 0.045f), trim);
        Part(PrimitiveType.Cylinder, "Ferrule", lean, new Vector3(0, 0.33f, 0), new Vector3(0.055f, 0.04f, 0.055f), Gold);
        Part(PrimitiveType.Capsule, "Bristles", lean, new Vector3(0, 0.42f, 0), new Vector3(0.06f, 0.06f, 0.05f), c);
    }

    static void Palette(Transform t, Color c, Color trim)
    {
        var face = new GameObject("Face", t).transform;
        face.localPosition = new Vector3(0, 0.2f, 0);
        // Tips the flat board up so that its painted face looks towards -z, the side on which the
        // medal and the picture frame also carry their detail. Paint positions below are in the
        // board's own plane.
        face.localRotation = MathEx.FromEuler(-70, 0, 0);
        Part(PrimitiveType.Cylinder, "Board", face, Vector3.Zero, new Vector3(0.44f, 0.012f, 0.34f), c);
        // A darker disc standing slightly above the board passes for the hole; nothing is cut out.
        Part(PrimitiveType.Cylinder, "Thumb Hole", face, new Vector3(-0.12f, 0.004f, -0.06f), new Vector3(0.06f, 0.012f, 0.06f), c * 0.5f);
        // Only the first blob follows the look's trim; the other four colours are fixed.
        var blobs = new[] { trim, new Color(0.85f, 0.15f, 0.2f), new Color(0.15f, 0.45f, 0.85f), new Color(0.95f, 0.8f, 0.2f), new Color(0.25f, 0.7f, 0.3f) };
        for (var i = 0; i < blobs.Length; i++)
        {
            // Spreads the five blobs along an arc, from 27 degrees for i = 0 to about 149 for i =
            // 4, in steps of 30.6. Adding colours lengthens the arc, since the step does not
            // depend on their number.
            var a = MathF.PI * (0.15f + i * 0.17f);
            Part(PrimitiveType.Sphere, "Paint", face, new Vector3(MathF.Cos(a) * 0.13f, 0.012f, MathF.Sin(a) * 0.1f), new Vector3(0.05f, 0.02f, 0.05f), blobs[i]);
        }
    }

    /// <summary>
    /// The tints reach only the label and the cap; the metal parts keep fixed greys.
    /// </summary>
    static void PaintTube(Transform t, Color c, Color trim)
    {
        var lean = new GameObject("Lean", t).transform;
        lean.localRotation = MathEx.FromEuler(0, 0, -20);
        Part(PrimitiveType.Cube, "Crimp", lean, new Vector3(0, 0.04f, 0), new Vector3(0.14f, 0.05f, 0.02f), new Color(0.8f, 0.8f, 0.82f));
        Part(PrimitiveType.Cylinder, "Tube", lean, new Vector3(0, 0.17f, 0), new Vector3(0.12f, 0.1f, 0.1f), new Color(0.88f, 0.88f, 0.9f));
        // 0.005 wider and deeper than the tube, so it wraps it without sharing its surface.
        Part(PrimitiveType.Cylinder, "Label", lean, new Vector3(0, 0.17f, 0), new Vector3(0.125f, 0.06f, 0.105f), c);
        Part(PrimitiveType.Cylinder, "Shoulder", lean, new Vector3(0, 0.28f, 0), new Vector3(0.08f, 0.015f, 0.08f), new Color(0.88f, 0.88f, 0.9f));
        Part(PrimitiveType.Cylinder, "Cap", lean, new Vector3(0, 0.32f, 0), new Vector3(0.06f, 0.03f, 0.06f), trim);
    }

    static void Gem(Transform t, Color c, Color trim)
    {
        var body = Part(PrimitiveType.Cube, "Facets", t, new Vector3(0, 0.2f, 0), new Vector3(0.2f, 0.2f, 0.2f), c);
        body.transform.localRotation = MathEx.FromEuler(45, 0, 45);
        // The radius of 0.125 lies between the cube's face distance of 0.1 and its edge distance
        // of about 0.141, so the sphere swells through the faces while edges and corners stay
        // sharp outside it.
        Part(PrimitiveType.Sphere, "Glow", t, new Vector3(0, 0.2f, 0), new Vector3(0.25f, 0.25f, 0.25f), c * 0.7f + trim * 0.3f);
        // About 0.13 from the centre, just outside the glow's surface, so the highlight is not
        // swallowed.
        Part(PrimitiveType.Sphere, "Glint", t, new Vector3(-0.05f, 0.27f, -0.1f), new Vector3(0.04f, 0.04f, 0.04f), Color.white);
    }

    static void Medal(Transform t, Color c, Color trim)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var ribbon = Part(PrimitiveType.Cube, "Ribbon", t, new Vector3(side * 0.04f, 0.31f, 0.01f), new Vector3(0.06f, 0.16f, 0.01f), trim);
            // Mirrored so that the upper ends come together; the lower ends, at about 0.235, go
            // behind the top of the disc at 0.26.
            ribbon.transform.localRotation = MathEx.FromEuler(0, 0, side * 20);
        }
        Disc("Disc", t, new Vector3(0, 0.15f, 0), 0.22f, 0.02f, c);
        // The layers step towards -z: disc front at -0.01, emboss at -0.014, star at -0.019. Each
        // must stay ahead of the one before to be seen.
        Disc("Emboss", t, new Vector3(0, 0.15f, -0.008f), 0.14f, 0.012f, c * 0.85f);
        var star = Part(PrimitiveType.Cube, "Star", t, new Vector3(0, 0.15f, -0.016f), new Vector3(0.06f, 0.06f, 0.006f), trim);
        // A square on its corner stands in for the star.
        star.transform.localRotation = MathEx.FromEuler(0, 0, 45);
    }

    static void GildedFrame(Transform t, Color c, Color trim)
    {
        Part(PrimitiveType.Cube, "Canvas", t, new Vector3(0, 0.2f, 0.005f), new Vector3(0.26f, 0.32f, 0.01f), trim);
        // Sun and hill come out to z -0.007, ahead of the canvas front at 0 but still behind the
        // frame's front at -0.015, so the picture looks recessed.
        Part(PrimitiveType.Sphere, "Sun", t, new Vector3(0.05f, 0.26f, -0.002f), new Vector3(0.06f, 0.06f, 0.01f), new Color(0.98f, 0.85f, 0.3f));
        Part(PrimitiveType.Cube, "Hill", t, new Vector3(-0.03f, 0.1f, -0.002f), new Vector3(0.2f, 0.06f, 0.01f), new Color(0.3f, 0.6f, 0.3f));
        Part(PrimitiveType.Cube, "Top", t, new Vector3(0, 0.375f, 0), new Vector3(0.32f, 0.035f, 0.03f), c);
        Part(PrimitiveType.Cube, "Bottom", t, new Vector3(0, 0.025f, 0), new Vector3(0.32f, 0.035f, 0.03f), c);
        // The bars' inner edges lie at 0.1275 and the canvas reaches 0.13, so the overlap hides
        // the join; top and bottom overlap by the same 0.0025.
        Part(PrimitiveType.Cube, "Left", t, new Vector3(-0.145f, 0.2f, 0), new Vector3(0.035f, 0.32f, 0.03f), c);
        Part(PrimitiveType.Cube, "Right", t, new Vector3(0.145f, 0.2f, 0), new Vector3(0.035f, 0.32f, 0.03f), c);
    }

    static void Gift(Transform t, Color c, Color trim)
    {
        Part(PrimitiveType.Cube, "Box", t, new Vector3(0, 0.13f, 0), new Vector3(0.3f, 0.26f, 0.3f), c);
        Part(PrimitiveType.Cube, "Lid", t, new Vector3(0, 0.27f, 0), new Vector3(0.32f, 0.05f, 0.32f), c * 0.92f);
        // At 0.325 wide and 0.3 tall each ribbon is larger than the lid, which is 0.32 wide and
        // ends at 0.295, so one box covers the sides and the top.
        Part(PrimitiveType.Cube, "Ribbon Across", t, new Vector3(0, 0.15f, 0), new Vector3(0.325f, 0.3f, 0.06f), trim);
        Part(PrimitiveType.Cube, "Ribbon Along", t, new Vector3(0, 0.15f, 0), new Vector3(0.06f, 0.3f, 0.325f), trim);
        foreach (var side in new[] { -1f, 1f })
        {
            var loop = Part(PrimitiveType.Sphere, "Bow", t, new Vector3(side * 0.05f, 0.33f, 0), new Vector3(0.09f, 0.06f, 0.05f), trim);
            // The negative sign makes the outer end of each loop droop, the reverse of the upswept
            // glasses.
            loop.transform.localRotation = MathEx.FromEuler(0, 0, side * -30);
        }
    }

    /// <summary>
    /// Every piece is made here, and its alpha is set to 1 again because shapes pass scaled and
    /// mixed tints whose alpha may no longer be 1. It takes no rotation: a caller sets that on the
    /// returned renderer's transform.
    /// </summary>
    static Renderer Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color colour) =>
        Renderer.Create(type, name, parent, position, scale, colour.WithAlpha(1));
}
