using Atelier.Game.Kit;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Gallery;

/// <summary>
/// The win screen's story of the level: the days it took, the pictures sold and the money they
/// brought, and the best sale with a small picture of it. It is filled each time the win screen opens.
/// </summary>
public sealed class WinSummary : Behaviour, ILevelPart
{
    /// <summary>The level's parts this panel works with (its story), handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();

    public Text? days, sold, earned, bestPrice, bestTitle, noSale;
    public RawImage? bestPicture;
    public GameObject? bestCard, bestFrame;

    [NotCopied] int _shownSales = -1, _shownDay = -1;

    protected override void OnEnable() => Fill();

    // The screen may be built open but hidden; it keeps up with the story while it exists.
    protected override void Update()
    {
        var story = parts.story;
        if ((story ? story!.picturesSold : 0) != _shownSales || LevelStory.Day != _shownDay) Fill();
    }

    public void Fill()
    {
        var story = parts.story;
        _shownSales = story ? story!.picturesSold : 0;
        _shownDay = LevelStory.Day;
        Set(days, LevelStory.Day.ToString(CultureInfo.InvariantCulture));
        Set(sold, (story ? story!.picturesSold : 0).ToString(CultureInfo.InvariantCulture));
        Set(earned, Money(story ? story!.moneyEarned : 0));
        var best = story ? story!.best : null;
        if (noSale) noSale!.gameObject.SetActive(best is null);
        if (bestFrame) bestFrame!.SetActive(best is not null);
        if (best is null)
        {
            Set(bestPrice, "");
            Set(bestTitle, "");
            return;
        }
        Set(bestPrice, Money(best.Price));
        Set(bestTitle, best.Title);
        if (bestPicture)
        {
            bestPicture!.texture = story!.bestThumbnail;
            bestPicture.gameObject.SetActive(story.bestThumbnail is not null);
        }
    }

    public static string Money(int euros) => euros.ToString(CultureInfo.InvariantCulture) + "€";

    static void Set(Text? label, string text)
    {
        if (label && label!.text != text) label.text = text;
    }
}

/// <summary>Builds the win screen's summary block into its card.</summary>
public static class WinSummaryPanel
{
    /// <summary>The height the block takes below its top.</summary>
    public const float Height = 250;

    /// <summary>The summary block at <paramref name="top"/> of the card (a negative offset from its top edge).</summary>
    public static WinSummary Build(Transform card, float top, float width)
    {
        var block = UiKit.Place(UIFactory.CreateRect("Win Summary", card), UiKit.Top, new Vector2(0, top), new Vector2(width, Height));
        var summary = block.gameObject.AddComponent<WinSummary>();

        // Three figures down the left half, a label and its value on each row.
        var figures = UiKit.Place(UIFactory.CreateRect("Figures", block), UiKit.TopLeft, new Vector2(0, -10), new Vector2(width / 2 - 20, Height - 20));
        Text Row(string name, string key, string fallback, int index)
        {
            var y = -index * 76f;
            var label = UiKit.Place(UiKit.Label(name + " Label", figures, UiKit.Text(key, fallback), 32, UiKit.SoftInk, TextAnchor.MiddleLeft), UiKit.TopLeft, new Vector2(20, y), new Vector2(width / 2 - 180, 64));
            _ = label;
            return UiKit.Place(UiKit.Label(name, figures, "", 40, UiKit.Ink, TextAnchor.MiddleRight, bold: true), UiKit.TopRight, new Vector2(-10, y), new Vector2(170, 64));
        }
        summary.days = Row("Days", "gameui.win.days", "Days", 0);
        summary.sold = Row("Sold", "gameui.win.sold", "Pictures sold", 1);
        summary.earned = Row("Earned", "gameui.win.earned", "Money earned", 2);

        // The best sale on the right: its picture in a gold frame, its price and title beside.
        var best = UiKit.Place(UIFactory.CreateRect("Best Sale", block), UiKit.TopRight, new Vector2(0, 0), new Vector2(width / 2, Height));
        UiKit.Place(UiKit.Label("Best Label", best, UiKit.Text("gameui.win.best", "Best sale"), 30, UiKit.SoftInk), UiKit.Top, new Vector2(0, -4), new Vector2(width / 2, 40));
        var frame = UiKit.Place(UIFactory.CreateImage("Frame", best, SpriteFactory.RoundedPanel(6, UiKit.Gold, 0, UiKit.Gold), null, default), UiKit.TopLeft, new Vector2(10, -52), new Vector2(248, 144));
        frame.raycastTarget = false;
        var picture = UIFactory.CreateRawImage("Picture", frame.transform);
        picture.raycastTarget = false;
        picture.rectTransform.Stretch();
        picture.rectTransform.offsetMin = new Vector2(8, 8);
        picture.rectTransform.offsetMax = new Vector2(-8, -8);
        summary.bestPicture = picture;
        summary.bestPrice = UiKit.Place(UiKit.Label("Best Price", best, "", 40, UiKit.Cherry, TextAnchor.MiddleLeft, bold: true), UiKit.TopLeft, new Vector2(274, -60), new Vector2(width / 2 - 280, 60));
        summary.bestTitle = UiKit.Place(UiKit.Label("Best Title", best, "", 26, UiKit.SoftInk, TextAnchor.UpperLeft), UiKit.TopLeft, new Vector2(274, -124), new Vector2(width / 2 - 280, 80));
        summary.bestCard = best.gameObject;
        summary.bestFrame = frame.gameObject;
        var none = UiKit.Place(UiKit.Label("No Sale", best, UiKit.Text("gameui.win.nosale", "No picture sold yet"), 30, UiKit.SoftInk), UiKit.Top, new Vector2(0, -60), new Vector2(width / 2 - 20, 60));
        none.resizeTextForBestFit = true;
        none.resizeTextMaxSize = 30;
        none.resizeTextMinSize = 18;
        none.gameObject.SetActive(false);
        summary.noSale = none;
        return summary;
    }
}
