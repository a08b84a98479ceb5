/*
 * Creates the gallery's visitors from tables of looks and hands them to the market. Build makes
 * one Buyer for each row of Looks and a separate one for the critic, all through Figure, which
 * puts movement, voice, phrases, skins and an emote bubble on one root object. Each look in a row
 * becomes a BuyerSkin under that root, so a single buyer can appear as different people. ScarfOn
 * then adds to the critic what its look cannot describe.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>
/// The gallery's visitors: four buyer figures with three looks each, men and women in their own
/// colours, hats and hair, and the critic in black with a top hat, a red scarf, a monocle and a cane.
/// All start inactive at the left door, free for the market to send in.
/// </summary>
public static class BuyerPool
{
    /// <summary>What buyers say when the localization has no numbered phrase; their count is how many are used.</summary>
    public static readonly string[] PositivePhrases =
    [
        "What a wonderful piece!",
        "I could look at this all day.",
        "Such bold colours. I love it.",
        "This one speaks to me.",
        "Now that is real talent.",
        "It would look perfect in my salon.",
    ];

    /// <summary>
    /// Copied whole into each buyer, critic included, so adding or removing a line here changes the
    /// number for all of them.
    /// </summary>
    public static readonly string[] NegativePhrases =
    [
        "Hmm. Not quite my taste.",
        "That is so last season.",
        "I expected something more modern.",
        "The colours leave me cold.",
        "Nobody paints like that any more.",
        "I'm afraid it does nothing for me.",
    ];

    /// <summary>
    /// These three colours must stay above Looks and CriticLook: static fields are initialised in
    /// the order they are written, and a table placed earlier would pick up default colours
    /// instead.
    /// </summary>
    static readonly Color Straw = new(0.93f, 0.84f, 0.55f);
    static readonly Color Black = new(0.10f, 0.09f, 0.10f);
    static readonly Color Leather = new(0.36f, 0.22f, 0.14f);

    /// <summary>Each row is one figure's looks.</summary>
    static readonly FigureLook[][] Looks =
    [
        [
            new("Gent In Tweed", false, Figures.Fair, new(0.33f, 0.47f, 0.28f), new(0.80f, 0.72f, 0.55f), Leather, new(0.42f, 0.27f, 0.15f),
                Hat: Headwear.Cap, HatColour: new(0.24f, 0.33f, 0.22f), Carry: Carry.Bag, CarryColour: Leather),
            new("Lady In Red", true, Figures.Olive, new(0.82f, 0.16f, 0.20f), new(0.70f, 0.10f, 0.16f), Black, Black,
                Hair: Hair.Bun, Dress: true, Glasses: true, Height: 0.95f),
            new("Grey Beard", false, Figures.Brown, new(0.16f, 0.22f, 0.42f), new(0.45f, 0.46f, 0.50f), Black, new(0.75f, 0.75f, 0.74f),
                Hair: Hair.None, Beard: true, Girth: 1.12f),
        ],
        [
            new("Summer Visitor", true, Figures.Fair, new(0.98f, 0.82f, 0.22f), new(0.25f, 0.38f, 0.66f), new(0.9f, 0.9f, 0.9f), new(0.95f, 0.80f, 0.45f),
                Hair: Hair.Long, Hat: Headwear.SunHat, HatColour: Straw, Carry: Carry.Bag, CarryColour: new(0.85f, 0.35f, 0.45f), Height: 0.96f),
            new("Student", false, Figures.Deep, new(0.50f, 0.28f, 0.62f), new(0.15f, 0.15f, 0.17f), new(0.85f, 0.85f, 0.85f), Black,
                Hair: Hair.Curly, Glasses: true),
            new("Teal Dress", true, Figures.Brown, new(0.10f, 0.55f, 0.55f), new(0.08f, 0.45f, 0.46f), Leather, new(0.60f, 0.25f, 0.12f),
                Hair: Hair.Short, Hat: Headwear.Beret, HatColour: new(0.95f, 0.55f, 0.20f), Dress: true, Height: 0.94f),
        ],
        [
            new("Orange Jacket", false, Figures.Olive, new(0.93f, 0.50f, 0.16f), new(0.22f, 0.20f, 0.24f), Black, Black,
                Hat: Headwear.Fedora, HatColour: new(0.45f, 0.45f, 0.48f), Carry: Carry.Scarf, CarryColour: new(0.20f, 0.45f, 0.85f)),
            new("Pink Coat", true, Figures.Fair, new(0.95f, 0.58f, 0.70f), new(0.95f, 0.94f, 0.90f), new(0.55f, 0.20f, 0.30f), new(0.45f, 0.30f, 0.20f),
                Hair: Hair.Long, Carry: Carry.Notebook, CarryColour: new(0.20f, 0.30f, 0.60f), Height: 0.97f),
            new("Sky Shirt", false, Figures.Fair, new(0.55f, 0.75f, 0.95f), new(0.70f, 0.62f, 0.42f), Leather, new(0.95f, 0.85f, 0.50f),
                Hat: Headwear.Cap, HatColour: new(0.85f, 0.15f, 0.15f), Height: 1.03f),
        ],
        [
            new("Emerald Lady", true, Figures.Olive, new(0.10f, 0.55f, 0.32f), new(0.12f, 0.12f, 0.14f), Black, new(0.70f, 0.70f, 0.72f),
                Hair: Hair.Bun, Dress: true, Glasses: true, Height: 0.93f),
            new("Brown Suit", false, Figures.Deep, new(0.45f, 0.30f, 0.18f), new(0.38f, 0.25f, 0.15f), Black, Black,
                Hat: Headwear.Fedora, HatColour: new(0.30f, 0.20f, 0.12f), Beard: true, Girth: 1.08f),
            new("Lavender", true, Figures.Brown, new(0.70f, 0.60f, 0.90f), new(0.15f, 0.20f, 0.40f), new(0.9f, 0.9f, 0.9f), Black,
                Hair: Hair.Curly, Carry: Carry.Scarf, CarryColour: new(0.98f, 0.80f, 0.20f), Height: 0.95f),
        ],
    ];

    /// <summary>
    /// Taller and thinner than the standard figure. A look has one Carry, taken here by the cane,
    /// which is why the scarf is added separately by ScarfOn.
    /// </summary>
    static readonly FigureLook CriticLook = new("The Critic", false, Figures.Fair, Black, new(0.18f, 0.17f, 0.19f), Black, new(0.80f, 0.80f, 0.80f),
        Hair: Hair.Short, Hat: Headwear.TopHat, HatColour: Black, Carry: Carry.Cane, CarryColour: Black, Height: 1.1f, Girth: 0.92f,
        Beard: true, Monocle: true);

    /// <summary>Fills the market's pool and its critic, standing inactive at <paramref name="door"/>.</summary>
    public static void Build(BuyersController market, Transform door)
    {
        // The rows become "Buyer 1" to "Buyer 4", in the order of the table. A further row adds a
        // further buyer with no other change here.
        for (var i = 0; i < Looks.Length; i++)
            market.buyers.Add(Figure($"Buyer {i + 1}", Looks[i], door));
        // The critic goes through the same steps as the others but with a single look, and is kept
        // in its own field rather than in the market's list of buyers.
        var critic = Figure("Critic", [CriticLook], door);
        // The critic wears the scarf over the tailcoat.
        ScarfOn(critic);
        market.critic = critic;
    }

    /// <summary>
    /// Assembles one visitor with a skin for each look, in the given order, and returns it
    /// inactive. Everything sits on or under one root, so switching that root on or off affects the
    /// whole figure.
    /// </summary>
    static Buyer Figure(string name, FigureLook[] looks, Transform door)
    {
        var root = new GameObject(name);
        // Only the door's position is taken, not its rotation, and it is set before the agent is
        // added so that the agent begins at the door.
        root.transform.position = door.position;
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 1.8f;
        agent.acceleration = 6;
        agent.angularSpeed = 360;
        var voice = root.AddComponent<AudioSource>();
        // The source is there for the buyer's murmurs and must not sound by itself when the figure
        // is switched on.
        voice.playOnAwake = false;
        var buyer = root.AddComponent<Buyer>();
        buyer.stopDistance = 0.4f;
        buyer.walkThreshold = 0.4f;
        // AddRange copies the entries into the buyer's own lists, so a change to one buyer's
        // phrases leaves the shared arrays and the other buyers alone.
        buyer.positivePhrases.AddRange(PositivePhrases);
        buyer.negativePhrases.AddRange(NegativePhrases);
        // Both the male and the female clips are given to every buyer, because the skins of one
        // buyer can differ in sex: the first row holds two men and a woman. The written phrases
        // are common to both.
        buyer.positivePhrasesClip.AddRange(GalleryVoices.Lines(MurmurVoice.Male, MurmurMood.Like));
        buyer.negativePhrasesClip.AddRange(GalleryVoices.Lines(MurmurVoice.Male, MurmurMood.Dislike));
        buyer.positiveWomanPhrasesClip.AddRange(GalleryVoices.Lines(MurmurVoice.Female, MurmurMood.Like));
        buyer.negativeWomanPhrasesClip.AddRange(GalleryVoices.Lines(MurmurVoice.Female, MurmurMood.Dislike));
        foreach (var look in looks)
        {
            var rig = Figures.Build(root.transform, look);
            var skin = rig.gameObject.AddComponent<BuyerSkin>();
            // The sex is stored on the skin rather than on the buyer, since it changes with the
            // look.
            skin.sex = look.Female ? Sex.Female : Sex.Male;
            buyer.skins.Add(skin);
        }
        // The bubble hangs from the root at a height of 2.5, not from a rig, so it serves
        // whichever skin is in use.
        var bubble = Renderer.Create(PrimitiveType.Quad, "Emote", root.transform, new Vector3(0, 2.5f, 0), new Vector3(0.72f, 0.72f, 1), Color.white);
        // Unlit, so the picture keeps its own colours whatever the light in the room.
        bubble.material.lit = false;
        bubble.gameObject.SetActive(false);
        // The Emote component sits on the root and not on the bubble, which is inactive until
        // there is something to show.
        buyer.emote = root.AddComponent<Emote>();
        buyer.emote.bubble = bubble;
        // Done last, when the skins and the bubble are already attached.
        root.SetActive(false);
        return buyer;
    }

    /// <summary>
    /// Dresses the critic in three red pieces: a ring round the neck, one end hanging in front and
    /// one behind. It needs a buyer with at least one skin and changes only the first; a rig
    /// without a "Body" child is left without a scarf.
    /// </summary>
    static void ScarfOn(Buyer critic)
    {
        var body = critic.skins[0].transform.Find("Body");
        if (body is null) return;
        var red = new Color(0.82f, 0.08f, 0.12f);
        foreach (var (name, position, scale) in new[]
                 {
                     ("Scarf", new Vector3(0, 1.6f, 0), new Vector3(0.27f, 0.05f, 0.27f)),
                     ("Scarf End", new Vector3(0.08f, 1.38f, 0.16f), new Vector3(0.09f, 0.36f, 0.03f)),
                     ("Scarf Back", new Vector3(-0.04f, 1.34f, -0.17f), new Vector3(0.1f, 0.44f, 0.03f)),
                 })
        {
            // The pieces are children of the body, so they move with it, and their positions and
            // scales are in the body's own space. The ring is a cylinder and the ends are flat
            // boxes: the front one, 0.36 high and centred at 1.38, hangs from 1.56 down to 1.20.
            var r = Renderer.Create(name == "Scarf" ? PrimitiveType.Cylinder : PrimitiveType.Cube, name, body);
            r.transform.localPosition = position;
            r.transform.localScale = scale;
            r.color = red;
        }
    }
}
