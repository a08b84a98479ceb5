using Atelier.Engine;
using Atelier.Game.Shell;

namespace Atelier.Game.Gallery;

/// <summary>
/// The painter avatar of the level. This part holds the gallery cash: every change of the cash goes
/// through <see cref="Money"/>, which never stores less than 0, moves the money goal, opens the win
/// screen at the target and updates the gallery screen.
/// </summary>
public sealed partial class Player_AI : Pathfinding
{
    public static Player_AI? Instance { get; private set; }

    /// <summary>The gallery cash in euros.</summary>
    public int _money;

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

    static float GoalFraction(int cash, int target) => target > 0 ? cash / (float)target : cash > 0 ? 1f : 0f;

    protected override void Awake() => Instance = this;

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
