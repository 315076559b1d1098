using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// When the next daily reward is due. "NextDay" holds a day of the year (1 to 366) as it always
/// did; "NextDayYear" says which year that day belongs to, so a reward collected on New Year's
/// Eve is due again on the 1st of January instead of a year later. The reward is due once the
/// local date reaches that day. A clock set back waits until it reaches the day again (so no
/// second reward on one day); only a day further ahead than any collection could have written
/// (more than a year) is repaired.
/// </summary>
public static class DailyCalendar
{
    public const string CollectedDayKey = "CollectedDay";
    public const string NextDayKey = "NextDay";
    public const string NextDayYearKey = "NextDayYear";

    /// <summary>The calendar entry to collect next, brought back into 0..days-1 (after the last one it starts again).</summary>
    public static int NextEntry(int days)
    {
        int d = PlayerPrefs.GetInt(CollectedDayKey, 0);
        if (d < 0)
        {
            Log.Warning($"Daily rewards: saved entry {d} is below 0; starting the calendar again.");
            d = 0;
            PlayerPrefs.SetInt(CollectedDayKey, d);
        }
        else if (d >= days)
        {
            d = 0;
            PlayerPrefs.SetInt(CollectedDayKey, d);
        }
        return d;
    }

    /// <summary>The date from which the next reward is due; written as today on the first visit.</summary>
    public static DateTime DueDate(DateTime today)
    {
        today = today.Date;
        if (!PlayerPrefs.HasKey(NextDayKey)) Write(today);
        int day = PlayerPrefs.GetInt(NextDayKey);
        if (day < 1 || day > 366)
        {
            Log.Warning($"Daily rewards: saved day {day} is not a day of the year (1 to 366); the reward is due today.");
            Write(today);
            return today;
        }
        int year;
        if (PlayerPrefs.HasKey(NextDayYearKey)) year = PlayerPrefs.GetInt(NextDayYearKey);
        else
        {
            // Saved before the year was kept: a day later than tomorrow can only be last year's.
            year = day <= today.DayOfYear + 1 ? today.Year : today.Year - 1;
            PlayerPrefs.SetInt(NextDayYearKey, year);
        }
        DateTime due;
        if (year < 1 || year > 9998) due = DateTime.MaxValue;
        else due = new DateTime(year, 1, 1).AddDays(day - 1);
        if (due > today.AddDays(366))
        {
            Log.Warning($"Daily rewards: the next reward was saved for day {day} of {year}, more than a year ahead; it is due today.");
            Write(today);
            return today;
        }
        return due;
    }

    public static bool IsDue(DateTime today) => today.Date >= DueDate(today);

    /// <summary>After a collection on <paramref name="today"/>: the next one is due tomorrow.</summary>
    public static void Collected(DateTime today)
    {
        Write(today.Date.AddDays(1));
        PlayerPrefs.SetInt(CollectedDayKey, PlayerPrefs.GetInt(CollectedDayKey, 0) + 1);
    }

    static void Write(DateTime day)
    {
        PlayerPrefs.SetInt(NextDayKey, day.DayOfYear);
        PlayerPrefs.SetInt(NextDayYearKey, day.Year);
    }
}
