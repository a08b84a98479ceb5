namespace Atelier.Game.Gallery;

/// <summary>
/// The gallery's money and its goal for one level: the cash, the goal with its target and count, and
/// the continues taken after bankruptcy. It is the one owner of these values: the painter, the
/// market, the goal display, the screen, the expenses and the saved game read it, and change it
/// through <see cref="Pay"/>, <see cref="Charge"/>, <see cref="SetCash"/> and
/// <see cref="SetCount"/> / <see cref="AddCount"/>, each of which announces what it changed.
/// </summary>
/// <remarks>
/// Every write of the cash is announced, also one that leaves it as it was: the screen shows the
/// amount afresh and a money goal is checked again (a restored game at its target is won at once).
/// </remarks>
public sealed class GalleryLedger
{
    int _cash;

    /// <summary>The gallery cash in euros; never below 0.</summary>
    public int Cash => _cash;

    /// <summary>What the level asks for: a sum, a number of pictures, or nothing.</summary>
    public TasksController.TaskLevel Goal { get; set; } = TasksController.TaskLevel.Money;

    /// <summary>The sum a money goal asks for (the market draws it when the level starts).</summary>
    public int MoneyTarget { get; set; }

    /// <summary>The number of pictures a picture goal asks for.</summary>
    public int CountTarget { get; set; } = 10;

    /// <summary>
    /// The goal's count: pictures sold, or the cash under a money goal. Setting it here is a quiet
    /// restore; <see cref="SetCount"/> announces.
    /// </summary>
    public int Count { get; set; }

    /// <summary>Continues taken in this game: adverts watched to go on after bankruptcy.</summary>
    public int Continues { get; set; }

    /// <summary>The number the count is measured against.</summary>
    public int Target => Goal == TasksController.TaskLevel.Money ? MoneyTarget : CountTarget;

    /// <summary>The cash changed, from the first value to the second (they may be equal).</summary>
    public event Action<int, int>? CashChanged;

    /// <summary>The goal's count changed, from the first value to the second.</summary>
    public event Action<int, int>? CountChanged;

    /// <summary>The goal is met: announced by every write that leaves it met.</summary>
    public event Action? GoalReached;

    /// <summary>Sets the cash (less than 0 is kept as 0); under a money goal the count follows it and the goal is checked.</summary>
    public void SetCash(int value)
    {
        var old = _cash;
        _cash = Math.Max(0, value);
        var moneyGoal = Goal == TasksController.TaskLevel.Money;
        if (moneyGoal) SetCount(_cash);
        if (moneyGoal && _cash >= MoneyTarget) GoalReached?.Invoke();
        CashChanged?.Invoke(old, _cash);
    }

    /// <summary>Money coming in: a sale, the reward of a continue.</summary>
    public void Pay(int amount) => SetCash(_cash + amount);

    /// <summary>
    /// Money going out: bills. True when this leaves the gallery bankrupt: the cash is gone and the
    /// level ends then (<paramref name="endsAtNothing"/>); a level that goes on is never bankrupt.
    /// </summary>
    public bool Charge(int amount, bool endsAtNothing)
    {
        SetCash(_cash - amount);
        return endsAtNothing && _cash <= 0;
    }

    /// <summary>Sets the goal's count and announces it; a restore, so it checks no goal.</summary>
    public void SetCount(int value)
    {
        var old = Count;
        Count = value;
        CountChanged?.Invoke(old, value);
    }

    /// <summary>A picture sold under a counting goal: the count grows and the goal is checked.</summary>
    public void AddCount(int amount)
    {
        SetCount(Count + amount);
        if (Goal != TasksController.TaskLevel.Money && Count >= CountTarget) GoalReached?.Invoke();
    }
}
