using Atelier.Engine;

namespace Atelier.Game.Gallery;

/// <summary>
/// The level's expenses. The clock calls <see cref="CallRent"/> on the days the bills fall due; until
/// the gallery's bills are drawn and charged, a due day is only written to the log.
/// </summary>
public sealed partial class SpentsController : Behaviour
{
    public static SpentsController? Instance { get; private set; }

    /// <summary>Expenses on or off.</summary>
    public bool payRent = true;

    protected override void Awake() => Instance = this;

    public void CallRent()
    {
        if (!payRent || !InterfaceController.Instance) return;
        var day = TimeManager.Instance ? TimeManager.Instance.gameDateTime.DayOfYear : 0;
        Log.Info($"[Spents] Bills due on day {day}");
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
