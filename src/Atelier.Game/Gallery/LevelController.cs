using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Persistence;

namespace Atelier.Game.Gallery;

/// <summary>
/// The anchor of a level scene: it starts the market when created, and on its first frame switches on
/// the in-level tutorial of the first location until it has been finished there.
/// </summary>
public sealed partial class LevelController : Behaviour
{
    public const string TutorialLevelId = "paris";

    public static LevelController? Instance { get; private set; }

    public BuyersController? buyersController;
    /// <summary>Where the painter stands when idle.</summary>
    public Transform? playerStart;
    /// <summary>The in-level tutorial of this scene, if it has one; it starts disabled.</summary>
    public Behaviour? tutorial;

    protected override void Awake()
    {
        Instance = this;
        if (buyersController) buyersController!.Init();
    }

    protected override void Start()
    {
        // The level start is reported to analytics here once the game has it.
        if (EncryptedPlayerPrefs.GetInt(LevelsManager.CustomKey, 0) != 1 &&
            LevelsManager.currentLevel is { } level && level && level.id == TutorialLevelId &&
            PlayerPrefs.GetInt("tutorial_" + TutorialLevelId, 0) == 0 &&
            tutorial)
        {
            tutorial!.enabled = true;
        }
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
