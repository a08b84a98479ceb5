using Atelier.Game.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The level's game calendar. Every 0.1 s of game time it advances the in-game date by a fixed step,
/// turns the clock hands, and at the start of each in-game day shows the day number and lets the
/// bills fall due every <see cref="spentsEveryDays"/> days. It stands still while the game is paused,
/// and while a question waits for the player's answer (<see cref="questions"/>).
/// </summary>
/// <remarks>
/// The first day the clock processes is the day the game starts on, or the saved day of a continued
/// game: a new game owes nothing yet, and a saved day's bills were charged before it was saved, so
/// that day never charges; continuing a game however often charges each day's bills once.
/// </remarks>
public sealed class TimeManager : SingletonBehaviour<TimeManager>, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    /// <summary>The step factor, as a single-precision value: a day lasts about 1.0125 × dayDuration seconds.</summary>
    public const float StepFactor = 8533.3f;
    public const float StepSeconds = 0.1f;
    public const string DayKey = "gameui.time.day";

    public static TimeManager? Instance => Published;

    /// <summary>The in-game date and time, from 1 January of year 1.</summary>
    public DateTime gameDateTime = DateTime.MinValue;
    public Transform? minutesArrow, hoursArrow;
    public Text? dayText;
    /// <summary>About the seconds of game time one in-game day lasts; must be positive.</summary>
    public float dayDuration = 60;
    public float minutesAngle, hoursAngle;
    /// <summary>Day of year at the last new-day processing; -1 before the first.</summary>
    [Digested("day", 20)] public int lastDayInYear = -1;
    /// <summary>The days between bills; 0 never charges, -1 charges every day.</summary>
    public int spentsEveryDays = 7;
    public bool init;
    /// <summary>
    /// The level's questions that hold the game's time while one is open: the placement window,
    /// where the player types a picture's title. The questions every scene shares, the yes-or-no
    /// question and the privacy question, hold it too.
    /// </summary>
    public List<Fade> questions = new();

    /// <summary>A question is open: the calendar stands still and no visitor comes in until it is answered.</summary>
    public bool held =>
        questions.Exists(static q => q && q.active) ||
        parts.dialog && parts.dialog.fade is { active: true } ||
        parts.consent && parts.consent.isOpen;

    protected override void Awake()
    {
        base.Awake();
        if (EncryptedPlayerPrefs.GetInt(LevelsManager.CustomKey, 0) == 1)
            spentsEveryDays = EncryptedPlayerPrefs.GetInt("custom_spent_period", 0);
    }

    protected override void Start() => StartCoroutine(Clock());

    IEnumerator Clock()
    {
        while (true)
        {
            yield return new WaitForSeconds(StepSeconds);
            if (!held) Step();
        }
    }

    /// <summary>The in-game seconds one step adds; the product is formed in single precision, as the day length depends on it.</summary>
    public static float StepGameSeconds(float dayDuration) => 1f / dayDuration * StepFactor;

    /// <summary>
    /// Whether a clock of this speed moves: its step must be positive, add at least one tick of the
    /// calendar, and not run past the calendar's end at once. A speed too slow rounds to a step of
    /// nothing and the clock would stand for ever, as with 0.
    /// </summary>
    public static bool ClockMoves(float dayDuration)
    {
        var seconds = StepGameSeconds(dayDuration);
        return float.IsFinite(seconds) && seconds > 0 &&
               seconds * (double)TimeSpan.TicksPerSecond >= 1 &&
               seconds < (DateTime.MaxValue - DateTime.MinValue).TotalSeconds;
    }

    void Step()
    {
        var seconds = StepGameSeconds(dayDuration);
        // A clock set to no speed or to an endless one stays where it is rather than failing.
        if (!float.IsFinite(seconds) || seconds < 0 || seconds >= (DateTime.MaxValue - gameDateTime).TotalSeconds) return;
        gameDateTime = gameDateTime.AddSeconds(seconds);

        var day = gameDateTime.DayOfYear;
        if (day != lastDayInYear)
        {
            lastDayInYear = day;
            if (init && spentsEveryDays != 0 && day % spentsEveryDays == 0)
            {
                PlayerActions.Report(PlayerActions.Spents);
                if (parts.expenses) parts.expenses.CallRent();
            }
            // The fashion ages, as the bills fall due, on every day after the first one processed.
            if (parts.trends && init)
            {
                var trends = parts.trends!;
                trends.currentTrend.duration -= 1;
                if (trends.currentTrend.duration <= 0) trends.SetRandomTrend();
            }
            if (dayText) dayText.text = DayLabel(day);
            init = true;
        }
        ComputeAngles();
    }

    public static string DayLabel(int day)
    {
        var word = LocalizationManager.GetLocalizedString(DayKey);
        return word + ": " + day.ToString(CultureInfo.InvariantCulture);
    }

    void ComputeAngles()
    {
        minutesAngle = gameDateTime.Minute / 60f * -360f;
        var minutesSinceMidnight = (float)gameDateTime.TimeOfDay.TotalMinutes;
        hoursAngle = minutesSinceMidnight / 1440f * -360f;
    }

    protected override void Update()
    {
        var k = MathF.Min(1f, 10f * Time.deltaTime);
        TurnTowards(minutesArrow, minutesAngle, k);
        TurnTowards(hoursArrow, hoursAngle, k);
    }

    /// <summary>Turns a hand the shorter way towards its angle, by the fraction <paramref name="k"/>.</summary>
    static void TurnTowards(Transform? hand, float target, float k)
    {
        if (!hand) return;
        var current = hand.localEulerAngles.Z;
        var delta = DeltaAngle(current, target);
        if (delta == 0) return;
        SetAngle(hand, current + delta * k);
    }

    static void SetAngle(Transform? hand, float angle)
    {
        if (!hand) return;
        var e = hand.localEulerAngles;
        hand.localEulerAngles = new Vector3(e.X, e.Y, angle);
    }

    public static float DeltaAngle(float current, float target)
    {
        var d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Puts the calendar at <paramref name="newDateTime"/> and the hands at its angles at once.</summary>
    public void SetTime(DateTime newDateTime)
    {
        gameDateTime = newDateTime;
        ComputeAngles();
        SetAngle(minutesArrow, minutesAngle);
        SetAngle(hoursArrow, hoursAngle);
    }

    /// <summary>Puts the calendar <paramref name="time"/> seconds after its start; the hands follow on the next step.</summary>
    public void SetTime(float time) => gameDateTime = DateTime.MinValue.AddSeconds(time);

    public void SetDayDuration(float duration) => dayDuration = duration;

    public void LogTime() => Log.Info(gameDateTime.ToString(CultureInfo.InvariantCulture));
}
