using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;

namespace Atelier.Game.Tests.Gallery;

/// <summary>
/// A first gallery on the headless host with its market held still: no visit comes by itself until a
/// test sets the pace. Helpers hang pictures made with chosen tools, paint on the canvas, and wait
/// for buyers.
/// </summary>
internal sealed class Market : IDisposable
{
    public Market(int seed = 1234, Action? prepare = null, string? dataFolder = null, int width = 1920, int height = 1080, string scene = "Lev_1", float frameStep = 0.02f)
    {
        Game = new GameDriver(scene, frameStep: frameStep, seed: seed, prepare: prepare, dataFolder: dataFolder, width: width, height: height);
        if (prepare is not null)
        {
            // The start scene was built before the preferences were prepared: build it again.
            var first = LevelController.Instance;
            SceneManager.LoadSceneAsync(scene);
            Assert.True(Game.Host.StepUntil(() => LevelController.Instance != first, 10));
        }
        Game.Step(2);
        Buyers.timeflow = false;
        Buyers.additionalProbability = 0;
    }

    public GameDriver Game { get; }

    public static BuyersController Buyers => BuyersController.Instance!;
    public static InterfaceController Screen => InterfaceController.Instance!;
    public static PaintingsRequirements Trends => PaintingsRequirements.Instance!;
    public static Player_AI Painter => Player_AI.Instance!;
    public static TasksController Goal => TasksController.Instance!;
    public static LevelController Level => LevelController.Instance!;
    public static Picture Frame(int i) => Level.pictureLinks[i];

    /// <summary>The drawing panel's tool of that name.</summary>
    public static BrushShortcut Tool(string name) =>
        Screen.drawingCanvas!.brushesParent!.GetComponentsInChildren<BrushShortcut>(true).Single(t => t.toolname == name);

    /// <summary>Puts a picture painted with <paramref name="tools"/> into a frame, as a restored game does.</summary>
    public static void Hang(Picture frame, params string[] tools)
    {
        foreach (var tool in tools)
        {
            var paint = new Texture2D(16, 16) { name = "paint " + tool };
            paint.Fill(new Color(0.8f, 0.2f, 0.3f, 1));
            paint.Apply();
            frame.SetRendererTexture(tool, paint);
        }
        frame.SetActive(true);
    }

    /// <summary>With the drawing panel open: for each tool, takes it from the chooser and draws a stroke across the canvas.</summary>
    public void Paint(params string[] tools)
    {
        var area = (RectTransform)Screen.drawingCanvas!.transform;
        var centre = GameDriver.Centre(area);
        var shift = 0f;
        foreach (var tool in tools)
        {
            Game.Press("Drawing Panel", "Button_Tool");
            Game.Press(Tool(tool).GetComponent<Button>()!);
            Game.Host.Drag(centre + new System.Numerics.Vector2(-250, shift), centre + new System.Numerics.Vector2(250, shift + 60), 12);
            shift -= 120;
        }
    }

    /// <summary>
    /// The player's way to a finished painting: the paint control walks the painter to the easel and
    /// opens the drawing panel; the tools paint; saving puts the painting on the easel.
    /// </summary>
    public void PaintAndSave(params string[] tools)
    {
        Game.Press("Button_Paint");
        Assert.True(Game.Host.StepUntil(() => Screen.drawingCanvasFade!.active, 1500), "the drawing panel never opened");
        Paint(tools);
        Game.Press("Drawing Panel", "Button_Save");
        Game.Step(15);
    }

    /// <summary>Taps the button over a wall frame.</summary>
    public void TapFrame(int i) => Press(Frame(i).button!.GetComponent<Button>()!);

    /// <summary>Fixes the fashion to these tools, whatever was drawn.</summary>
    public static void Fashion(string[] inTrend, string[] notInTrend)
    {
        Trends.isActive = true;
        Trends.currentTrend.brushesInTrend.Clear();
        Trends.currentTrend.brushesInTrend.AddRange(inTrend.Select(Tool));
        Trends.currentTrend.brushesNotInTrend.Clear();
        Trends.currentTrend.brushesNotInTrend.AddRange(notInTrend.Select(Tool));
    }

    /// <summary>Lets the visit cycle run once, one second from now, and returns the buyer it sent (or none).</summary>
    public Buyer? NextVisit()
    {
        var before = All().Where(b => b.gameObject.activeSelf).ToHashSet();
        Buyers.intervalMin = Buyers.intervalMax = 1;
        Buyers.timeflow = true;
        Buyers.StartBuyersVisits();
        Game.Advance(1.01f);
        Buyers.timeflow = false;
        return All().FirstOrDefault(b => b.gameObject.activeSelf && !before.Contains(b));
    }

    public static IEnumerable<Buyer> All() => Buyers.buyers.Append(Buyers.critic!);

    /// <summary>Steps until the buyer has posted its notice at its frame.</summary>
    public Notification WaitForNotice(Buyer buyer, int maxFrames = 3000)
    {
        Assert.True(Game.Host.StepUntil(() => Screen.notifications.Any(n => n.buyer == buyer), maxFrames), $"{buyer.name} never reached its picture");
        Game.Step(2);
        return Screen.notifications.Single(n => n.buyer == buyer);
    }

    public void Press(Button button) => Game.Press(button);

    /// <summary>A whole sale: a picture hung in a frame, a buyer's offer at it, its notice tapped and the offer accepted.</summary>
    public void Sell(int frame, int price)
    {
        Hang(Frame(frame), "brush");
        var buyer = Buyers.buyers.First(b => !b.gameObject.activeSelf);
        buyer.SetVisit(price, Buyer.Mood.Buy, Buyers.leftPoint!.position, Frame(frame).transform);
        Press(WaitForNotice(buyer).button!);
        Game.Press("Offer Dialog", "Button_Accept");
        Game.Step(2);
    }

    public void Dispose() => Game.Dispose();
}
