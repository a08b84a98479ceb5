/*
 * Turns a FigureLook into a tree of primitive shapes and hands back the rig that holds its movable
 * joints. Build is the one way in: it makes the root, then legs, trunk, arms, head, carried item
 * and floor shadow, storing each joint in the rig as it goes. The order matters, because carried
 * things hang on arms the rig must already hold, and the head's builder fills in the rig's mouth
 * and brows. Joints are empty objects placed where the turning happens, with the visible shapes
 * offset beneath them. Nearly every shape goes through Part, which makes its colour opaque.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>
/// Selects the shapes HairOn adds; None adds none, and Face then tints the brows from the skin
/// instead of the hair colour.
/// </summary>
public enum Hair { None, Short, Long, Bun, Curly }

/// <summary>
/// Selects the shapes HatOn adds. A hat does not replace the hair: both are built, so a new hat has
/// to cover or clear every hair style.
/// </summary>
public enum Headwear { None, Cap, Fedora, Beret, TopHat, SunHat }

/// <summary>
/// Selects what Carried adds and where it hangs: the bag and scarf on the trunk, the cane on the
/// right arm, the notebook on the left, and the palette on the left with its brush on the right.
/// </summary>
public enum Carry { None, Bag, Cane, Notebook, Scarf, Palette }

/// <summary>
/// One look of a gallery figure: who it is (for the voice), its colours from head to shoes, its hair,
/// what it wears on its head and what it carries. Height and girth scale the whole figure and its
/// trunk.
/// </summary>
public sealed record FigureLook(
    string Name,
    bool Female,
    Color Skin,
    Color Top,
    Color Bottom,
    Color Shoes,
    Color HairColour,
    Hair Hair = Hair.Short,
    Headwear Hat = Headwear.None,
    Color HatColour = default,
    bool Dress = false,
    bool Glasses = false,
    Carry Carry = Carry.None,
    Color CarryColour = default,
    float Height = 1f,
    float Girth = 1f,
    bool Beard = false,
    bool Monocle = false);

/// <summary>
/// Builds gallery figures from primitives: legs on hip pivots, a trunk with arms on shoulder pivots
/// and a head on a neck pivot, so that <see cref="FigureRig"/> can swing them. The figure stands on
/// its origin and faces +z; it is about 1.9 units tall at height 1.
/// </summary>
public static class Figures
{
    /// <summary>
    /// Skin tones to choose from for a look; the same tone also feeds the mixes for nose, lips and
    /// a hairless figure's brows.
    /// </summary>
    public static readonly Color Fair = new(0.96f, 0.80f, 0.67f);
    public static readonly Color Olive = new(0.84f, 0.66f, 0.48f);
    public static readonly Color Brown = new(0.62f, 0.43f, 0.30f);
    public static readonly Color Deep = new(0.40f, 0.27f, 0.19f);

    /// <summary>A look under <paramref name="parent"/>: an object with the figure's parts, its animator and its rig.</summary>
    public static FigureRig Build(Transform parent, FigureLook look)
    {
        var root = new GameObject(look.Name, parent);
        // Scales all three axes alike, so the offsets below are written for height 1 and the
        // shadow grows with the figure. At height 1.1 the hips, placed at 0.88, end up at 0.968.
        root.transform.localScale = new Vector3(look.Height);
        root.AddComponent<Animator>();
        var rig = root.AddComponent<FigureRig>();
        // Girth widens the trunk, skirt or belt and moves the limbs apart, but leaves the neck,
        // head and limb thickness as they are. With girth 1.5 the hips sit at ±0.18 instead of
        // ±0.12.
        var g = look.Girth;

        rig.leftLeg = Leg(root.transform, "Left Leg", -0.12f * g, look);
        rig.rightLeg = Leg(root.transform, "Right Leg", 0.12f * g, look);

        // The arms, neck and head hang under the body while the legs hang under the root, so
        // moving the body carries the upper figure along and leaves the legs where they stand.
        var body = new GameObject("Body", root.transform).transform;
        rig.body = body;
        Part(PrimitiveType.Capsule, "Torso", body, new Vector3(0, 1.22f, 0), new Vector3(0.5f * g, 0.40f, 0.32f * g), look.Top);
        if (look.Dress)
        {
            // The skirt is two stacked cylinders, the lower one wider, fixed to the body and not
            // to the legs, so swinging legs move inside it.
            Part(PrimitiveType.Cylinder, "Skirt Top", body, new Vector3(0, 0.86f, 0), new Vector3(0.52f * g, 0.12f, 0.40f * g), look.Bottom);
            Part(PrimitiveType.Cylinder, "Skirt", body, new Vector3(0, 0.62f, 0), new Vector3(0.68f * g, 0.16f, 0.54f * g), look.Bottom);
        }
        else
        {
            // The trouser colour darkened: seven tenths of it mixed with three tenths of black, so
            // a channel of 0.5 becomes 0.35.
            Part(PrimitiveType.Cylinder, "Belt", body, new Vector3(0, 0.86f, 0), new Vector3(0.46f * g, 0.05f, 0.30f * g), look.Bottom * 0.7f + Color.black * 0.3f);
        }
        Part(PrimitiveType.Cylinder, "Neck", body, new Vector3(0, 1.64f, 0), new Vector3(0.12f, 0.05f, 0.12f), look.Skin);

        rig.leftArm = Arm(body, "Left Arm", -0.3f * g, look, left: true);
        rig.rightArm = Arm(body, "Right Arm", 0.3f * g, look, left: false);
        rig.head = Head(body, look, rig);
        // Must follow both Arm calls, since the cane, notebook, palette and brush are parented to
        // the arms read back from the rig.
        Carried(body, rig, look);
        // Gives each name its own repeatable offset, so figures with different names need not idle
        // in step. The hash starts at 17 and takes h * 31 + c per character; the mask keeps the
        // low 16 bits, which also drops the sign after an overflow. The result lies between 0 and
        // about 65.7. For "Al": 17 * 31 + 65 = 592, then 592 * 31 + 108 = 18460, and 18460 / 997
        // is about 18.5. Figures that share a name share the offset.
        rig.idleOffset = (look.Name.Aggregate(17, (h, c) => h * 31 + c) & 0xFFFF) / 997f;
        Shadow(root.transform, look);
        return rig;
    }

    /// <summary>A soft shadow on the floor under the figure, wider for a skirt or a broad figure.</summary>
    static void Shadow(Transform root, FigureLook look)
    {
        // Only the width follows dress and girth; the depth below stays 0.065. A dress at girth
        // 1.2 gives 0.114, where trousers give 0.096.
        var width = (look.Dress ? 0.095f : 0.08f) * look.Girth;
        // Raised 0.03 above the floor so that the two surfaces do not fight for the same depth. It
        // hangs on the root, so it stays put when the body moves.
        var shadow = Renderer.Create(PrimitiveType.Plane, "Shadow", root, new Vector3(0, 0.03f, 0.02f), new Vector3(width, 1, 0.065f), Color.white);
        shadow.texture = RoomArt.FigureShadow();
        // Unlit, so the room's lights do not shade the shadow itself and its look comes from the
        // texture.
        shadow.material.lit = false;
    }

    /// <summary>
    /// Returns the hip and not the leg shape: turning the hip swings leg and shoe together about
    /// the top of the leg.
    /// </summary>
    static Transform Leg(Transform root, string name, float x, FigureLook look)
    {
        var hip = new GameObject(name, root).transform;
        hip.localPosition = new Vector3(x, 0.88f, 0);
        // The leg's centre lies half the hip's height below it, so the leg reaches from hip to
        // floor; changing the 0.88 above means changing the 0.44 here and the shoe's offset too.
        // Under a dress the legs are bare and take the skin colour.
        Part(PrimitiveType.Cylinder, "Leg", hip, new Vector3(0, -0.44f, 0), new Vector3(0.16f, 0.44f, 0.16f), look.Dress ? look.Skin : look.Bottom);
        Part(PrimitiveType.Cube, "Shoe", hip, new Vector3(0, -0.85f, 0.05f), new Vector3(0.17f, 0.08f, 0.28f), look.Shoes);
        return hip;
    }

    /// <summary>
    /// Returns the shoulder, with sleeve and hand below it. Anything parented to the shoulder
    /// swings with the arm, which is how held items follow the hand at y -0.64.
    /// </summary>
    static Transform Arm(Transform body, string name, float x, FigureLook look, bool left)
    {
        var shoulder = new GameObject(name, body).transform;
        shoulder.localPosition = new Vector3(x, 1.55f, 0);
        Part(PrimitiveType.Cylinder, "Sleeve", shoulder, new Vector3(0, -0.3f, 0), new Vector3(0.12f, 0.3f, 0.12f), look.Top);
        Part(PrimitiveType.Sphere, "Hand", shoulder, new Vector3(0, -0.64f, 0), new Vector3(0.11f, 0.11f, 0.11f), look.Skin);
        _ = left;
        return shoulder;
    }

    /// <summary>
    /// All positions here are measured from the neck pivot at y 1.68, so the features, hair and hat
    /// turn with the head. The rig is passed along only for Face to store its pivots in.
    /// </summary>
    static Transform Head(Transform body, FigureLook look, FigureRig rig)
    {
        var neck = new GameObject("Head", body).transform;
        neck.localPosition = new Vector3(0, 1.68f, 0);
        Part(PrimitiveType.Sphere, "Face", neck, new Vector3(0, 0.15f, 0), new Vector3(0.3f, 0.32f, 0.3f), look.Skin);
        var eyes = new Color(0.12f, 0.10f, 0.10f);
        Part(PrimitiveType.Sphere, "Left Eye", neck, new Vector3(-0.06f, 0.17f, 0.13f), new Vector3(0.04f, 0.045f, 0.03f), eyes);
        Part(PrimitiveType.Sphere, "Right Eye", neck, new Vector3(0.06f, 0.17f, 0.13f), new Vector3(0.04f, 0.045f, 0.03f), eyes);
        // Slightly redder than the face, so that the nose stands out against skin of the same
        // colour.
        Part(PrimitiveType.Cube, "Nose", neck, new Vector3(0, 0.13f, 0.15f), new Vector3(0.045f, 0.06f, 0.05f), look.Skin * 0.92f + Color.red * 0.08f);
        Face(neck, look, rig);
        HairOn(neck, look);
        HatOn(neck, look);
        if (look.Glasses)
        {
            var frame = new Color(0.1f, 0.1f, 0.12f);
            Part(PrimitiveType.Cube, "Left Lens", neck, new Vector3(-0.065f, 0.17f, 0.145f), new Vector3(0.08f, 0.05f, 0.02f), frame);
            Part(PrimitiveType.Cube, "Right Lens", neck, new Vector3(0.065f, 0.17f, 0.145f), new Vector3(0.08f, 0.05f, 0.02f), frame);
            Part(PrimitiveType.Cube, "Bridge", neck, new Vector3(0, 0.175f, 0.15f), new Vector3(0.05f, 0.012f, 0.01f), frame);
        }
        if (look.Monocle)
        {
            var ring = Part(PrimitiveType.Cylinder, "Monocle", neck, new Vector3(0.065f, 0.17f, 0.15f), new Vector3(0.085f, 0.006f, 0.085f), new Color(0.95f, 0.78f, 0.25f));
            // A quarter turn about x points the thin cylinder's axis forward, so its round side
            // faces the viewer as a ring over the right eye.
            ring.transform.localRotation = MathEx.FromEuler(90, 0, 0);
            Part(PrimitiveType.Cube, "Monocle Chain", neck, new Vector3(0.1f, 0.06f, 0.12f), new Vector3(0.008f, 0.2f, 0.008f), new Color(0.95f, 0.78f, 0.25f));
        }
        // Takes the hair colour even when the hair is None, so a bald, bearded look still needs
        // HairColour set.
        if (look.Beard)
            Part(PrimitiveType.Sphere, "Beard", neck, new Vector3(0, 0.04f, 0.08f), new Vector3(0.24f, 0.18f, 0.2f), look.HairColour);
        return neck;
    }

    /// <summary>
    /// A mouth and brows that <see cref="FigureRig"/> can move: the mouth a short line with its two
    /// corners on pivots, the brows on pivots at their inner ends.
    /// </summary>
    static void Face(Transform head, FigureLook look, FigureRig rig)
    {
        // Mixes 55% skin with 45% of a dark red, so the lips suit each skin tone. For Fair the red
        // channel is 0.96 * 0.55 + 0.45 * 0.45, about 0.73.
        var lips = look.Skin * 0.55f + new Color(0.45f, 0.12f, 0.12f) * 0.45f;
        Part(PrimitiveType.Cube, "Mouth", head, new Vector3(0, 0.085f, 0.142f), new Vector3(0.036f, 0.012f, 0.012f), lips);
        // The corner piece is 0.03 wide and centred 0.014 outward, so it runs from 0.001 inside
        // its pivot to 0.029 outside. It therefore overlaps the middle piece, which ends at 0.018,
        // by 0.002, and no gap shows at rest. Keep that overlap when resizing either piece.
        rig.mouthLeft = Pivot(head, "Mouth Left", new Vector3(-0.017f, 0.085f, 0.14f), new Vector3(-0.014f, 0, 0), new Vector3(0.03f, 0.012f, 0.012f), lips);
        rig.mouthRight = Pivot(head, "Mouth Right", new Vector3(0.017f, 0.085f, 0.14f), new Vector3(0.014f, 0, 0), new Vector3(0.03f, 0.012f, 0.012f), lips);
        var brows = look.Hair == Hair.None ? look.Skin * 0.6f : look.HairColour * 0.85f;
        // The brow's centre lies 0.024 outward of the pivot, nearly half its 0.05 width, so
        // turning the pivot raises or lowers the outer end while the inner end stays in place.
        rig.leftBrow = Pivot(head, "Left Brow", new Vector3(-0.035f, 0.215f, 0.132f), new Vector3(-0.024f, 0, 0), new Vector3(0.05f, 0.013f, 0.012f), brows);
        rig.rightBrow = Pivot(head, "Right Brow", new Vector3(0.035f, 0.215f, 0.132f), new Vector3(0.024f, 0, 0), new Vector3(0.05f, 0.013f, 0.012f), brows);
    }

    /// <summary>
    /// Makes an empty joint with one cube beside it and returns the joint, so a caller turns the
    /// cube about that point and not about its own centre. Both objects carry the same name.
    /// </summary>
    static Transform Pivot(Transform parent, string name, Vector3 at, Vector3 partOffset, Vector3 partScale, Color colour)
    {
        var pivot = new GameObject(name, parent).transform;
        pivot.localPosition = at;
        Part(PrimitiveType.Cube, name, pivot, partOffset, partScale, colour);
        return pivot;
    }

    static void HairOn(Transform head, FigureLook look)
    {
        var c = look.HairColour;
        switch (look.Hair)
        {
            case Hair.Short:
                // Set higher and further back than the face sphere, at y 0.2 against 0.15 and z
                // -0.03, so it covers the crown and back and leaves the lower face showing.
                Part(PrimitiveType.Sphere, "Hair", head, new Vector3(0, 0.2f, -0.03f), new Vector3(0.32f, 0.26f, 0.32f), c);
                break;
            case Hair.Long:
                Part(PrimitiveType.Sphere, "Hair", head, new Vector3(0, 0.2f, -0.03f), new Vector3(0.33f, 0.27f, 0.33f), c);
                Part(PrimitiveType.Capsule, "Hair Back", head, new Vector3(0, 0.02f, -0.1f), new Vector3(0.3f, 0.2f, 0.14f), c);
                break;
            case Hair.Bun:
                Part(PrimitiveType.Sphere, "Hair", head, new Vector3(0, 0.2f, -0.03f), new Vector3(0.32f, 0.26f, 0.32f), c);
                Part(PrimitiveType.Sphere, "Bun", head, new Vector3(0, 0.33f, -0.12f), new Vector3(0.15f, 0.15f, 0.15f), c);
                break;
            case Hair.Curly:
                // Six overlapping balls, mirrored left and right: two on top in front, one at the
                // crown, two at the sides and one behind.
                foreach (var (x, y, z) in new[] { (-0.09f, 0.27f, 0f), (0.09f, 0.27f, 0f), (0f, 0.31f, -0.05f), (-0.12f, 0.18f, -0.06f), (0.12f, 0.18f, -0.06f), (0f, 0.2f, -0.12f) })
                    Part(PrimitiveType.Sphere, "Curl", head, new Vector3(x, y, z), new Vector3(0.15f, 0.15f, 0.15f), c);
                break;
        }
    }

    /// <summary>
    /// HatColour left at its default comes out black, because its channels are zero and Part makes
    /// it opaque.
    /// </summary>
    static void HatOn(Transform head, FigureLook look)
    {
        var c = look.HatColour;
        var band = new Color(0.78f, 0.12f, 0.15f);
        switch (look.Hat)
        {
            case Headwear.Cap:
                Part(PrimitiveType.Sphere, "Cap", head, new Vector3(0, 0.26f, 0), new Vector3(0.33f, 0.17f, 0.33f), c);
                Part(PrimitiveType.Cube, "Visor", head, new Vector3(0, 0.23f, 0.17f), new Vector3(0.22f, 0.02f, 0.14f), c * 0.8f);
                break;
            case Headwear.Fedora:
                Part(PrimitiveType.Cylinder, "Crown", head, new Vector3(0, 0.33f, 0), new Vector3(0.28f, 0.07f, 0.28f), c);
                Part(PrimitiveType.Cylinder, "Hat Band", head, new Vector3(0, 0.28f, 0), new Vector3(0.285f, 0.02f, 0.285f), Color.black * 0.8f);
                Part(PrimitiveType.Cylinder, "Brim", head, new Vector3(0, 0.265f, 0), new Vector3(0.46f, 0.01f, 0.46f), c);
                break;
            case Headwear.Beret:
                Part(PrimitiveType.Cylinder, "Beret", head, new Vector3(0.03f, 0.3f, 0), new Vector3(0.38f, 0.04f, 0.38f), c);
                Part(PrimitiveType.Sphere, "Beret Tip", head, new Vector3(0.03f, 0.345f, 0), new Vector3(0.05f, 0.05f, 0.05f), c);
                break;
            case Headwear.TopHat:
                Part(PrimitiveType.Cylinder, "Crown", head, new Vector3(0, 0.45f, 0), new Vector3(0.26f, 0.17f, 0.26f), c);
                Part(PrimitiveType.Cylinder, "Hat Band", head, new Vector3(0, 0.31f, 0), new Vector3(0.265f, 0.03f, 0.265f), band);
                Part(PrimitiveType.Cylinder, "Brim", head, new Vector3(0, 0.285f, 0), new Vector3(0.42f, 0.012f, 0.42f), c);
                break;
            case Headwear.SunHat:
                Part(PrimitiveType.Sphere, "Crown", head, new Vector3(0, 0.27f, 0), new Vector3(0.3f, 0.18f, 0.3f), c);
                Part(PrimitiveType.Cylinder, "Brim", head, new Vector3(0, 0.26f, 0), new Vector3(0.62f, 0.01f, 0.62f), c);
                // The ribbon borrows CarryColour whether or not anything is carried. A colour left
                // at its default has alpha 0, which marks it as not given, and the red band is
                // used instead.
                Part(PrimitiveType.Cylinder, "Ribbon", head, new Vector3(0, 0.285f, 0), new Vector3(0.31f, 0.03f, 0.31f), look.CarryColour.a > 0 ? look.CarryColour : band);
                break;
        }
    }

    static void Carried(Transform body, FigureRig rig, FigureLook look)
    {
        var c = look.CarryColour;
        switch (look.Carry)
        {
            case Carry.Bag:
                // Hangs at the right hip on the body, so it stays still while the arm swings, and
                // moves outward with girth to clear a broader trunk.
                Part(PrimitiveType.Cube, "Bag", body, new Vector3(0.36f * look.Girth, 1.0f, 0), new Vector3(0.1f, 0.26f, 0.32f), c);
                Part(PrimitiveType.Cube, "Bag Strap", body, new Vector3(0.2f, 1.38f, 0), new Vector3(0.04f, 0.5f, 0.04f), c * 0.8f).transform.localRotation = MathEx.FromEuler(0, 0, 35);
                break;
            case Carry.Cane:
                // Held items are offset from the shoulder, so they swing with the arm. The
                // null-forgiving marks rely on Build having set both arms first.
                Part(PrimitiveType.Cylinder, "Cane", rig.rightArm!, new Vector3(0, -0.98f, 0.06f), new Vector3(0.035f, 0.42f, 0.035f), c);
                Part(PrimitiveType.Sphere, "Cane Knob", rig.rightArm!, new Vector3(0, -0.6f, 0.06f), new Vector3(0.07f, 0.07f, 0.07f), new Color(0.95f, 0.78f, 0.25f));
                break;
            case Carry.Notebook:
                Part(PrimitiveType.Cube, "Notebook", rig.leftArm!, new Vector3(0, -0.66f, 0.08f), new Vector3(0.05f, 0.22f, 0.16f), c);
                break;
            case Carry.Scarf:
                Part(PrimitiveType.Cylinder, "Scarf", body, new Vector3(0, 1.6f, 0), new Vector3(0.27f, 0.05f, 0.27f), c);
                Part(PrimitiveType.Cube, "Scarf End", body, new Vector3(0.07f, 1.4f, 0.16f), new Vector3(0.09f, 0.32f, 0.03f), c);
                Part(PrimitiveType.Cube, "Scarf Back", body, new Vector3(-0.05f, 1.36f, -0.17f), new Vector3(0.09f, 0.4f, 0.03f), c);
                break;
            case Carry.Palette:
                // Palette and brush have fixed wood colours; CarryColour is not used for them. The
                // 70 degree turns tip the palette up on its edge and lean the brush forward.
                var palette = Part(PrimitiveType.Cylinder, "Palette", rig.leftArm!, new Vector3(-0.05f, -0.62f, 0.14f), new Vector3(0.34f, 0.02f, 0.26f), new Color(0.78f, 0.60f, 0.40f));
                palette.transform.localRotation = MathEx.FromEuler(0, 0, 70);
                Part(PrimitiveType.Cylinder, "Brush", rig.rightArm!, new Vector3(0, -0.7f, 0.1f), new Vector3(0.02f, 0.16f, 0.02f), new Color(0.45f, 0.3f, 0.2f)).transform.localRotation = MathEx.FromEuler(70, 0, 0);
                break;
        }
    }

    /// <summary>
    /// Returns the renderer so that callers can turn the shape afterwards; position and scale are
    /// relative to the parent joint.
    /// </summary>
    static Renderer Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color colour)
    {
        // Tints such as c * 0.8f, and colours left at their default, can arrive with an alpha
        // below 1; resetting it here keeps the figure from turning see-through.
        colour.a = 1;
        return Renderer.Create(type, name, parent, position, scale, colour);
    }
}
