using Atelier.Game.Kit;
using System.Collections;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Painting;
using Atelier.Game.Persistence;
using Atelier.Game.Shell;

namespace Atelier.Game.Gallery;

/// <summary>
/// The painter avatar of the level. It holds the gallery cash: every change of the cash goes
/// through <see cref="Money"/>, which never stores less than 0, moves the money goal, opens the win
/// screen at the target and updates the gallery screen. On the level's first frame it starts the
/// level: it draws the first market trend, or has the saved game restored.
/// </summary>
public sealed partial class Player_AI : Pathfinding
{
    public static Player_AI? Instance => Singleton<Player_AI>.Published;

    /// <summary>The gallery cash in euros.</summary>
    public int _money;

    [Digested("cash", 10)]
    public int Money
    {
        get
        {
            if (_money < 0) _money = 0;
            return _money;
        }
        set
        {
            var old = _money;
            _money = Math.Max(0, value);

            var tasks = TasksController.Instance;
            var moneyGoal = tasks && tasks.task == TasksController.TaskLevel.Money;
            if (moneyGoal) tasks!.SetCount(_money);

            var buyers = BuyersController.Instance;
            // Every write that leaves the cash at or above the target opens the win screen.
            if (buyers && moneyGoal && _money >= buyers.target && LevelUI.Instance) LevelUI.Instance.ShowWinScreen();

            var screen = InterfaceController.Instance;
            if (!screen) return;
            if (buyers && screen.targetProgressBar) screen.targetProgressBar.SetValue(GoalFraction(_money, buyers.target));
            screen.SetMoney(old, _money);
        }
    }

    public LevelUI? _controller;
    /// <summary>1 when the level was restored from a saved game.</summary>
    public int _activeLoad;
    public SavesLevel1? _load;
    public int continueCount;

    protected override void Start() => StartCoroutine(StartUp());

    IEnumerator StartUp()
    {
        while (!LevelController.Instance) yield return null;
        while (!InterfaceController.Instance) yield return null;
        while (!BuyersController.Instance) yield return null;
        _controller = LevelUI.Instance;
        _load = SavesLevel1.Instance;
        _activeLoad = PlayerPrefs.GetInt(SavesLevel1.ActiveLoadKey, 0);
        ShowCarried(false);
        if (_activeLoad != 1)
        {
            if (PaintingsRequirements.Instance) PaintingsRequirements.Instance.SetRandomTrend();
            yield break;
        }
        if (_load) yield return _load.LoadGame(this);
        else Engine.Log.Warning("This level has no saved-game keeper; the saved game is not restored.");
    }

    static float GoalFraction(int cash, int target) => target > 0 ? cash / (float)target : cash > 0 ? 1f : 0f;

    protected override void Awake() => Singleton<Player_AI>.Publish(this, longLived: false);

    protected override void OnDestroy() => Singleton<Player_AI>.Withdraw(this);
}
