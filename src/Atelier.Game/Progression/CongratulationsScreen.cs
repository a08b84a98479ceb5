/*
 * Builds the item window once, hidden, as a tree of UI objects under the given canvas, and returns
 * the BuyComplete component that drives it. Build creates the parts from back to front, hands
 * those that change with the item to that component's fields, then switches everything off. The
 * returned window must still be published through its Init, since Open does nothing while no
 * instance is published. From then on OpenPanel fills in texts, colours and icon, picks the effect
 * for the rarity and opens the Fade placed on the root.
 */
using Atelier.Game.Art;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Kit;
using Atelier.Game.Widgets;

namespace Atelier.Game.Progression;

/// <summary>The window that congratulates the player on an item received, in the game's own look.</summary>
public static class CongratulationsScreen
{
    /// <summary>
    /// The congratulations window: a plate in the rarity's colour around a cream card with the
    /// item's icon on its own tinted plate, the title, the text (the plate grows with it) and OK.
    /// </summary>
    public static BuyComplete Build(Transform canvas)
    {
        var root = UIFactory.CreateStretched("Congratulations", canvas);
        UiKit.Dimmer(root);
        var fade = root.gameObject.AddComponent<Fade>();
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.9f, 0.9f);
        fade.time = 0.12f;
        fade.disableOnFade = true;
        var window = root.gameObject.AddComponent<BuyComplete>();
        EscapePanel.Mark(fade, fade.Close);

        // Created before the plate so that, in sibling order, the full-screen effect draws behind
        // it.
        var fireworks = UIFactory.CreateStretched("Legendary Effects", root);
        fireworks.gameObject.AddComponent<FireworksEffect>().spark = GalleryArt.Spark();

        // Sprite and colour stay white because OpenPanel tints the image with the item's colour,
        // and a tint multiplies what is there.
        var plate = UIFactory.CreateImage("Plate", root, SpriteFactory.RoundedPanel(30, Color.white), Color.white, new Vector2(820, 600));
        UiKit.Place(plate, UiKit.Centre, Vector2.Zero, new Vector2(820, 600));
        var plateLayout = plate.gameObject.AddComponent<VerticalLayoutGroup>();
        plateLayout.padding = new RectOffset(16, 16, 16, 16);
        plateLayout.childForceExpandHeight = false;
        // Only the height follows the content, so 600 is just a starting value. The width stays
        // 820, which leaves the texts 820 - 2*16 - 2*48 = 692 to wrap in.
        var fitter = plate.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var card = UIFactory.CreateImage("Card", plate.transform, SpriteFactory.RoundedPanel(22, UiKit.Paper with { a = 1 }, 3, UiKit.PaperEdge));
        var cardLayout = card.gameObject.AddComponent<VerticalLayoutGroup>();
        cardLayout.padding = new RectOffset(48, 48, 40, 44);
        cardLayout.spacing = 22;
        cardLayout.childAlignment = TextAnchor.UpperCenter;
        cardLayout.childForceExpandHeight = false;
        cardLayout.childForceExpandWidth = true;

        var iconHolder = UIFactory.CreateRect("Icon Holder", card.transform);
        // The holder has no layout group to report a height from its children, so this reserves
        // room for the 240 high icon plate. The sparkle rings may overhang it without pushing the
        // text down.
        iconHolder.gameObject.AddComponent<LayoutElement>().preferredHeight = 250;
        var iconPanel = UiKit.Place(UIFactory.CreateImage("Icon Panel", iconHolder, SpriteFactory.Circle(256, Color.white, 6, new Color(1, 1, 1, 0.9f))),
            UiKit.Centre, Vector2.Zero, new Vector2(240, 240));
        // Made between the icon plate and the icon, so sparks draw over the first and under the
        // second. Both radii exceed the plate's 120, which keeps the sparks around its rim.
        var sparkles = new[]
        {
            Sparkles(iconHolder, "Rare Effects", 4, 150, 40),
            Sparkles(iconHolder, "Epic Effects", 8, 160, 70),
        };
        var icon = UiKit.Place(UIFactory.CreateImage("Icon", iconHolder, null, Color.white), UiKit.Centre, Vector2.Zero, new Vector2(230, 230));
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var header = UiKit.Label("Header", card.transform, "", 58, UiKit.Cherry, bold: true);
        header.horizontalOverflow = HorizontalWrapMode.Wrap;
        var description = UiKit.Label("Description", card.transform, "", 34, UiKit.Ink);
        description.horizontalOverflow = HorizontalWrapMode.Wrap;
        description.lineSpacing = 1.1f;

        var okRow = UIFactory.CreateRect("OK Row", card.transform);
        okRow.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        UiKit.Place(UiKit.Button("Button_OK", okRow, UiKit.Text("buycomplete.ok", "Wonderful!"), default, fade.Close, primary: true),
            UiKit.Centre, Vector2.Zero, new Vector2(380, 96));

        // OpenPanel skips a field that is null, so a part not assigned here would keep its built
        // look without any error.
        window.image = plate;
        window.header = header;
        window.description = description;
        window.iconPanel = iconPanel;
        window.icon = icon;
        window.rareEffects = sparkles[0];
        window.epicEffects = sparkles[1];
        window.legendaryEffects = fireworks.gameObject;
        foreach (var effect in new[] { sparkles[0], sparkles[1], fireworks.gameObject }) effect.SetActive(false);
        root.gameObject.SetActive(false);
        return window;
    }

    /// <summary>A ring of sparks turning round the icon.</summary>
    static GameObject Sparkles(Transform parent, string name, int count, float radius, float size)
    {
        var ring = UiKit.Place(UIFactory.CreateRect(name, parent), UiKit.Centre, Vector2.Zero, new Vector2(radius * 2, radius * 2));
        var spin = ring.gameObject.AddComponent<GUIAnimation>();
        spin.anim = GUIAnimation.Animation.RotateClockwise;
        spin.speed = 40;
        for (var i = 0; i < count; i++)
        {
            // Spreads the sparks evenly: a count of 4 gives 0, 90, 180 and 270 degrees. Positions
            // are relative to the ring's centre, so turning the ring carries them round.
            var a = MathF.PI * 2 * i / count;
            var spark = UiKit.Place(UIFactory.CreateImage("Spark", ring, GalleryArt.Spark(), new Color(1f, 0.93f, 0.6f, 1)),
                UiKit.Centre, new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius), new Vector2(size, size));
            spark.raycastTarget = false;
            var pulse = spark.gameObject.AddComponent<GUIAnimation>();
            pulse.anim = GUIAnimation.Animation.Pulse;
            // Speeds cycle through 3, 4 and 5 to keep the ring from pulsing as one; four sparks
            // get 3, 4, 5, 3.
            pulse.speed = 3 + i % 3;
            pulse.magnitude = 0.25f;
        }
        return ring.gameObject;
    }
}
