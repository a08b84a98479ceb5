using Atelier.Engine;
using Atelier.Game.Painting;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The parts of one level scene that its components work with: the market, the screen, the painter,
/// the clock, the goal and its money, the saved game and the rest. The level's builder fills it as it
/// makes them and hands it to every component of the scene that uses it (<see cref="ILevelPart"/>),
/// so that a component meets its neighbours here rather than looking them up; a part the scene does
/// not have stays empty. The published <c>Instance</c> handles remain for outside callers.
/// </summary>
public sealed class LevelParts
{
    public GalleryLedger ledger = new();
    public LevelController? level;
    public InterfaceController? screen;
    public Player_AI? painter;
    public BuyersController? market;
    public PaintingsRequirements? trends;
    public TasksController? goal;
    public SpentsController? expenses;
    public TimeManager? clock;
    public LevelUI? levelScreen;
    public SavesLevel1? saves;
    public DrawingCanvas? canvas;
    public LevelStory? story;
    public PortraitCamera? portraits;
    public SketchSheet? sketch;
    public SoundFX? soundFX;
    /// <summary>The run's yes-or-no question and its toast of short notices, which every scene shares.</summary>
    public DialogWindow? dialog;
    public NotificationsService? notices;
    /// <summary>The run's rewarded adverts and analytics.</summary>
    public Ads.RewardedAdManager? rewarded;
    public Telemetry.Analytics? analytics;
    /// <summary>The run's privacy question, which holds the level's time while it is open.</summary>
    public Telemetry.ConsentPanel? consent;

    /// <summary>Hands these parts to every component under <paramref name="roots"/> that uses them.</summary>
    public void HandTo(IEnumerable<GameObject> roots)
    {
        foreach (var root in roots)
            foreach (var part in root.GetComponentsInChildren<ILevelPart>(true))
                part.parts = this;
    }
}

/// <summary>A component of a level scene that works with the level's other parts, handed to it by the scene's builder.</summary>
public interface ILevelPart
{
    LevelParts parts { get; set; }
}
