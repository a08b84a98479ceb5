using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;

namespace Atelier.Game.Scenes;

/// <summary>
/// Developer scenes that show a location in full swing, for screenshots and frame-rate runs: the
/// level as the player gets it, with a sample picture in every frame and every visitor walking from
/// picture to picture; or the same level with the drawing panel open on a painted canvas. The guide
/// stays off and the market sends nobody of its own, so that every run looks the same.
/// </summary>
public static class ShowcaseScene
{
    public const string Prefix = "Showcase_";

    /// <summary>The drawing panel over the first location, with a picture on the canvas.</summary>
    public const string Drawing = Prefix + "Drawing";

    /// <summary>The first location won after three sales, its win screen open.</summary>
    public const string Win = Prefix + "Win";

    /// <summary>The showcase scene of a location, named after its id.</summary>
    public static string NameOf(LevelData level) => Prefix + level.id;

    public static void Build(LevelData level, Scene scene, bool drawing, bool win = false)
    {
        var parts = LevelScene.Build(level, scene);
        var controller = GameObject.FindObjectOfType<LevelController>();
        if (controller) controller.tutorial = null;
        var showcase = new GameObject("Showcase").AddComponent<Showcase>();
        showcase.parts = parts;
        showcase.openDrawing = drawing;
        showcase.openWin = win;
    }
}

/// <summary>Dresses a level scene once it has started, then keeps its visitors walking, each showing its feeling as it passes a picture.</summary>
public sealed class Showcase : Behaviour
{
    /// <summary>The level this runs in, as its builder made it.</summary>
    public LevelParts parts = new();

    public bool openDrawing;
    public bool openWin;
    public int canvasPicture;

    [NotCopied] readonly Random _random = new(7);
    [NotCopied] readonly List<NavAgent> _walkers = new();
    [NotCopied] bool _dressed;

    protected override void Update()
    {
        var level = parts.level;
        if (!level) return;
        if (!_dressed)
        {
            _dressed = true;
            Dress(level!);
        }
        KeepWalking(level!);
        // The privacy question waits for a real start: a showcase shows the game, not a first run.
        if (parts.consent is { isOpen: true } consent) consent.Close();
    }

    void Dress(LevelController level)
    {
        if (parts.market is { } market) market.TimeFlowStop();
        for (var i = 0; i < level.pictureLinks.Count; i++) Hang(level.pictureLinks[i], SamplePaintings.Get(i));
        if (level.mainPictureLink) Hang(level.mainPictureLink, SamplePaintings.Get(level.pictureLinks.Count));
        if (openDrawing && parts.screen is { } screen && screen.drawingCanvas is { } canvas)
        {
            PaintCanvas(canvas);
            screen.ShowPanelDrawing();
        }
        StartWalkers();
        if (openWin) Win(level);
    }

    /// <summary>Three pictures sold from the walls, the best of them in the middle, and the goal reached.</summary>
    void Win(LevelController level)
    {
        if (parts.story is not { } story || parts.levelScreen is not { } screen) return;
        string[] titles = ["Meadow in June", "Harbour at Dusk", "Still Life with Fruit"];
        int[] prices = [240, 410, 180];
        for (var i = 0; i < titles.Length && i < level.pictureLinks.Count; i++)
        {
            var frame = level.pictureLinks[i];
            frame.name = titles[i];
            story.RecordSale(prices[i], frame);
        }
        screen.ShowWinScreen();
    }

    void Hang(Picture frame, IReadOnlyList<PaintedLayer> layers)
    {
        foreach (var layer in layers) frame.SetRendererTexture(layer.Tool, layer.Image);
        frame.SetOrientation(Picture.Orientation.Horizontal);
        frame.SetActive(true);
    }

    void PaintCanvas(DrawingCanvas canvas)
    {
        _ = canvas.drawingLayers;
        SamplePaintings.Paint(canvas.board, canvasPicture);
        if (canvas.standartBrush) canvas.SetBrush(canvas.standartBrush);
        canvas.drawColor = new Color(0, 0, 0, 1);
        canvas.ApplyTexture();
    }

    void StartWalkers()
    {
        var market = parts.market;
        if (!market) return;
        var doors = new[] { market.leftPoint, market.rightPoint };
        var everyone = market.buyers.Append(market.critic).Where(b => b).Select(b => b!).ToList();
        for (var i = 0; i < everyone.Count; i++)
        {
            var buyer = everyone[i];
            buyer.RandomizeSkin();
            buyer.gameObject.SetActive(true);
            if (buyer.navMeshAgent is not { } agent) continue;
            if (doors[i % 2] is { } door) agent.Warp(door.position);
            _walkers.Add(agent);
            SendOn(agent);
        }
    }

    void KeepWalking(LevelController level)
    {
        _ = level;
        foreach (var agent in _walkers)
        {
            if (!agent || (agent.hasPath && agent.remainingDistance >= 0.3f)) continue;
            // At a picture a visitor shows what it thinks on the way to the next one.
            if (agent.hasPath && agent.GetComponent<Buyer>() is { } buyer && !(buyer.emote && buyer.emote!.showing))
            {
                buyer.mood = (Buyer.Mood)_random.Next(3);
                buyer.ShowFeeling(parts.market is { } market && market.critic == buyer);
            }
            SendOn(agent);
        }
    }

    /// <summary>On to a picture drawn at random (its visitor spot), now and then back to a door.</summary>
    void SendOn(NavAgent agent)
    {
        var level = parts.level;
        var market = parts.market;
        if (!level || level.pictureLinks.Count == 0) return;
        Transform? spot = level.pictureLinks[_random.Next(level.pictureLinks.Count)].transform;
        if (_random.Next(5) == 0 && market) spot = _random.Next(2) == 0 ? market.leftPoint : market.rightPoint;
        if (spot is not null) agent.SetDestination(spot.position);
    }
}
