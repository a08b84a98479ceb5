using Atelier.Engine;

namespace Atelier.Game.Progression;

/// <summary>
/// One track of the calendar: its presents are the children of its object, in day order. The regular
/// track is always there; a season runs from just after the midnight of its start date to the
/// midnight of its end date, so the end date itself is outside it.
/// </summary>
public sealed class DailyMonth : Behaviour
{
    public const string RegularName = "regular";

    public int startMonth, startDay, startYear;
    public int endMonth, endDay, endYear;
    public bool isRegular;
    /// <summary>The calendar this track belongs to, handed over by the calendar's builder.</summary>
    public DailyController? controller;
    /// <summary>Set by the status computation when at least one present of the track is open.</summary>
    public bool haveOpened;

    [NotCopied] DateTime _startDate = DateTime.MinValue;
    [NotCopied] DateTime _endDate = DateTime.MinValue;

    public DateTime startDate => Cached(ref _startDate, startMonth, startDay, startYear);

    public DateTime endDate => Cached(ref _endDate, endMonth, endDay, endYear);

    /// <summary>
    /// January 1 of year 1, plus month − 1 months, then day − 1 days, then year − 1 years, each step at
    /// least 0. The days are added in year 1, which is no leap year, so February 29 rolls over to March 1.
    /// </summary>
    public static DateTime SeasonDate(int month, int day, int year)
    {
        var date = DateTime.MinValue;
        date = date.AddMonths(Math.Clamp(month - 1, 0, 11));
        date = date.AddDays(Math.Clamp(day - 1, 0, 365));
        return date.AddYears(Math.Clamp(year - 1, 0, 9000));
    }

    static DateTime Cached(ref DateTime cache, int month, int day, int year)
    {
        if (cache == DateTime.MinValue || cache.Day != day || cache.Month != month || cache.Year != year)
            cache = SeasonDate(month, day, year);
        return cache;
    }

    /// <summary>Strictly after the start and strictly before the end.</summary>
    public bool IsActual(DateTime date) => startDate < date && date < endDate;

    public void SetActive(bool value) => gameObject.SetActive(value);

    /// <summary>The presents of the track, active or not, in day order.</summary>
    public IEnumerable<DailyPresent> presents
    {
        get
        {
            foreach (var child in transform)
                if (child.GetComponent<DailyPresent>() is { } present) yield return present;
        }
    }

    /// <summary>
    /// Every present up to the day counter is open unless its claim slot says it was claimed; the later
    /// ones are closed. A present hidden until its date still counts as a day of the track.
    /// </summary>
    public void InitDailyPresents()
    {
        haveOpened = false;
        var day = controller ? controller.day : 0;
        var record = controller ? (isRegular ? controller.daysGettedItems : controller.specialDaysGettedItems) : new string?[DailyController.Slots];
        var p = 0;
        foreach (Transform child in transform)
        {
            var present = child.GetComponent<DailyPresent>();
            p++;
            if (!present) continue;
            if (!present.inited)
            {
                present.day = p;
                present.SetStatus(DailyPresent.DailyPresentStatus.Closed);
            }
            if (present.day > day)
                present.SetStatus(DailyPresent.DailyPresentStatus.Closed);
            else if (AlreadyTaken(present.day >= 0 && present.day < record.Length ? record[present.day] : null, present))
                present.SetStatus(DailyPresent.DailyPresentStatus.Passed);
            else
            {
                present.SetStatus(DailyPresent.DailyPresentStatus.Open);
                haveOpened = true;
            }
        }
    }

    /// <summary>
    /// An empty slot (a record read back from the store) is never claimed; a missing slot (a fresh
    /// record) counts as claimed when the present's item is owned already; otherwise the slot must hold
    /// what a claim of the present writes.
    /// </summary>
    public bool AlreadyTaken(string? value, DailyPresent dailyPresent)
    {
        if (value is { Length: 0 }) return false;
        if (!string.IsNullOrEmpty(dailyPresent.id) && Engine.Storage.PlayerPrefs.GetInt(dailyPresent.id, 0) == 1) return true;
        return dailyPresent.type switch
        {
            DailyPresent.DailyPresentType.None or DailyPresent.DailyPresentType.Silver => value == DailyController.Stuff,
            _ => value is not null && value == dailyPresent.id,
        };
    }
}
