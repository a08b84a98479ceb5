using Atelier.Game.Kit;
using System.Collections;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Telemetry;

namespace Atelier.Game.Gallery;

/// <summary>
/// The painter avatar of the level. Its <see cref="Money"/> is the gallery cash, kept by the level's
/// <see cref="GalleryLedger"/>. On the level's first frame it starts the level: it draws the first
/// market trend, or has the saved game restored.
/// </summary>
public sealed partial class Player_AI : Pathfinding, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public static Player_AI? Instance => Singleton<Player_AI>.Published;

    // A finished level's report to analytics carries the continues of the painter that is up.
    static Player_AI() => Analytics.continuesOfLevel = () => Instance ? Instance.continueCount : 0;

    /// <summary>The level's money and goal; the scene hands the painter the one the level shares.</summary>
    public GalleryLedger ledger = new();

    /// <summary>The gallery cash in euros; every write goes through the level's ledger, which announces it.</summary>
    [Digested("cash", 10)]
    public int Money
    {
        get => ledger.Cash;
        set => ledger.SetCash(value);
    }

    /// <summary>The cash under its stored name; the same as <see cref="Money"/>.</summary>
    public int _money
    {
        get => ledger.Cash;
        set => ledger.SetCash(value);
    }

    public LevelUI? _controller;
    /// <summary>1 when the level was restored from a saved game.</summary>
    public int _activeLoad;
    public SavesLevel1? _load;
    /// <summary>Continues taken in this game.</summary>
    public int continueCount
    {
        get => ledger.Continues;
        set => ledger.Continues = value;
    }

    protected override void Start() => StartCoroutine(StartUp());

    IEnumerator StartUp()
    {
        // The scene's builder has handed over the level, the screen and the market before the first frame.
        _controller = parts.levelScreen;
        _load = parts.saves;
        _activeLoad = PlayerPrefs.GetInt(SavesLevel1.ActiveLoadKey, 0);
        ShowCarried(false);
        if (_activeLoad != 1)
        {
            if (parts.trends) parts.trends.SetRandomTrend();
            yield break;
        }
        if (_load) yield return _load.LoadGame(this);
        else Engine.Log.Warning("This level has no saved-game keeper; the saved game is not restored.");
    }

    protected override void Awake() => Singleton<Player_AI>.Publish(this, longLived: false);

    protected override void OnDestroy() => Singleton<Player_AI>.Withdraw(this);
}
