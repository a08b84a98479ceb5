using Atelier.Engine;

namespace Atelier.Game;

/// <summary>
/// What the player did, by name, and the one channel that carries it: the gameplay reports an action
/// here and whoever follows the player (the guided game today; analytics and autosave may listen too)
/// subscribes to <see cref="Reported"/>. The names are the vocabulary of the guided game's step lists
/// in the content files, so they are data as much as code: a name outside <see cref="All"/> is a fault
/// and is logged instead of reaching the listeners.
/// </summary>
public static class PlayerActions
{
    /// <summary>Three quarters of a second of painting on the canvas.</summary>
    public const string Draw = "Draw";
    /// <summary>A palette colour chosen on the canvas.</summary>
    public const string SetColor = "SetColor";
    /// <summary>The drawing panel opened from the gallery screen.</summary>
    public const string OpenDrawPanel = "OpenDrawPanel";
    /// <summary>The drawing saved onto the easel.</summary>
    public const string Save = "Save";
    /// <summary>A picture hung in a frame through the placement window.</summary>
    public const string SetPicture = "SetPicture";
    /// <summary>The edit window of a hung picture confirmed.</summary>
    public const string ConfirmEdit = "ConfirmEdit";
    /// <summary>A buyer's notice posted on the gallery screen.</summary>
    public const string Notification = "Notification";
    /// <summary>An offer dialog opened from a notice.</summary>
    public const string OpenDeal = "OpenDeal";
    /// <summary>An offer accepted: a picture sold.</summary>
    public const string SellPainting = "SellPainting";
    /// <summary>The expense breakdown opened from its notice.</summary>
    public const string SpentsClicked = "spents_clicked";
    /// <summary>A day on which the bills fall due (reported by the game clock).</summary>
    public const string Spents = "spents";

    /// <summary>Every action name the game reports, in the order the guided game meets them.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Draw, SetColor, OpenDrawPanel, Save, SetPicture, ConfirmEdit, Notification, OpenDeal, SellPainting,
        SpentsClicked, Spents,
    ];

    /// <summary>Raised for every reported action with its name. Subscribe while enabled; unsubscribe on disable.</summary>
    public static event Action<string>? Reported;

    /// <summary>True while something follows the player's actions (some reports are timed only then).</summary>
    public static bool HasListeners => Reported is not null;

    /// <summary>Whether <paramref name="name"/> is one of the game's action names (ordinal).</summary>
    public static bool IsKnown(string name) => All.Contains(name, StringComparer.Ordinal);

    /// <summary>Tells every listener that the player did <paramref name="action"/>.</summary>
    public static void Report(string action)
    {
        if (!IsKnown(action))
        {
            Log.Error($"[Actions] '{action}' is not one of the game's action names; nobody hears it");
            return;
        }
        Reported?.Invoke(action);
    }

    [ResetOnHostStart]
    static void ResetForHost() => Reported = null;
}
