using System.Globalization;

namespace Vexa;

/// <summary>
/// A calendar-like time record, used both as a date-time and as a duration; as a duration it counts
/// 365-day years and 30-day months.
/// </summary>
public struct DateTime : IEquatable<DateTime>
{
    private const long SecondsPerYear = 31536000;
    private const long SecondsPerMonth = 2592000;
    private const long SecondsPerDay = 86400;

    public int Year;
    public int Month;
    public int Day;
    public int Hour;
    public int Minute;
    public int Second;

    /// <summary>A record of the six given fields.</summary>
    public DateTime(int year, int month, int day, int hour, int minute, int second)
    {
        Year = year;
        Month = month;
        Day = day;
        Hour = hour;
        Minute = minute;
        Second = second;
    }

    /// <summary>The calendar fields of a platform date-time.</summary>
    public DateTime(System.DateTime dateTime)
        : this(dateTime.Year, dateTime.Month, dateTime.Day, dateTime.Hour, dateTime.Minute, dateTime.Second)
    {
    }

    /// <summary>
    /// A duration split into years, months, days, hours, minutes and seconds; fractions of a second are dropped.
    /// Each field is the floor of what remains, so a negative total gives a negative year and non-negative rest.
    /// </summary>
    public DateTime(double totalSeconds)
    {
        // Worked in double and long: float loses whole seconds past 2^24 s (half a year) and rounds
        // a total just short of a year boundary up to the next year.
        Year = (int)Math.Floor(totalSeconds / 60 / 60 / 24 / 365);
        long r = (long)(totalSeconds - Year * (double)SecondsPerYear);
        Month = (int)Math.Floor(r / (double)SecondsPerMonth);
        r -= Month * SecondsPerMonth;
        Day = (int)Math.Floor(r / (double)SecondsPerDay);
        r -= Day * SecondsPerDay;
        Hour = (int)Math.Floor(r / 3600.0);
        r -= Hour * 3600L;
        Minute = (int)Math.Floor(r / 60.0);
        Second = (int)(r - Minute * 60L);
    }

    public static implicit operator DateTime(System.DateTime dateTime) => new(dateTime);

    /// <summary>All fields in seconds, summed in 64 bits so that real dates do not overflow.</summary>
    public readonly double TotalSeconds =>
        Year * SecondsPerYear + Month * SecondsPerMonth + Day * SecondsPerDay + Hour * 3600L + Minute * 60L + Second;

    /// <summary><see cref="TotalSeconds"/> in minutes.</summary>
    public readonly double TotalMinutes => TotalSeconds / 60;

    /// <summary><see cref="TotalSeconds"/> in hours.</summary>
    public readonly double TotalHour => TotalSeconds / 60 / 60;

    /// <summary>True when the device's local date is later than this record's date; the time of day plays no part.</summary>
    public readonly bool IsTheDayPassed() => IsTheDayPassed(System.DateTime.Now);

    internal readonly bool IsTheDayPassed(System.DateTime today) =>
        (today.Year, today.Month, today.Day).CompareTo((Year, Month, Day)) > 0;

    /// <summary>The time left from this record's time of day to midnight; 00:00:00 gives 24 hours.</summary>
    public readonly DateTime TimeUntilNextDay()
    {
        int s = 86400 - (Hour * 3600 + Minute * 60 + Second);
        return new DateTime(0, 0, 0, s / 3600, s % 3600 / 60, s % 60);
    }

    /// <summary>Day/Month/Year/Hour:Minute:Second without leading zeros.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/{3}:{4}:{5}", Day, Month, Year, Hour, Minute, Second);

    /// <summary>The duration between two records.</summary>
    public static DateTime operator -(DateTime a, DateTime b) => new(a.TotalSeconds - b.TotalSeconds);

    public static bool operator ==(DateTime a, DateTime b) => a.Equals(b);
    public static bool operator !=(DateTime a, DateTime b) => !a.Equals(b);

    public readonly bool Equals(DateTime other) =>
        Year == other.Year && Month == other.Month && Day == other.Day && Hour == other.Hour && Minute == other.Minute && Second == other.Second;

    public override readonly bool Equals(object? obj) => obj is DateTime d && Equals(d);
    public override readonly int GetHashCode() => HashCode.Combine(Year, Month, Day, Hour, Minute, Second);
}
