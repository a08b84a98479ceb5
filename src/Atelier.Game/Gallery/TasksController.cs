/*
 * Keeps the level's goal and progress; Awake publishes the controller through Instance, replacing
 * any earlier one, and accepting an offer counts only under Pictures.
 */
using Atelier.Engine;

namespace Atelier.Game.Gallery;

/// <summary>The level's goal: its kind, its picture target and the progress towards it.</summary>
public sealed partial class TasksController : Behaviour
{
    public enum TaskLevel
    {
        Money = 0,
        Pictures = 1,
        Infinite = 2,
    }

    public static TasksController? Instance { get; private set; }

    public TaskLevel task = TaskLevel.Money;
    public int countTarget = 10;
    public int countCurrent;
    public int lastValue;

    protected override void Awake() => Instance = this;

    /// <summary>
    /// Overwrites the progress, not adds: from countCurrent 3, SetCount(5) leaves lastValue 3 and
    /// countCurrent 5.
    /// </summary>
    public void SetCount(int i)
    {
        lastValue = countCurrent;
        countCurrent = i;
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
