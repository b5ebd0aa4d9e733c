/*
 * Pins down the library's own DateTime, whose calendar arithmetic uses years of 365 days and
 * months of 30. Plain DateTime here is the type under test, so the platform's type has to be
 * written as System.DateTime. The tests go from seconds to parts and back, then cover text,
 * conversion, difference and the day comparisons.
 */
namespace Vexa.Tests;

public class UtilDateTimeTests
{
    /// <summary>
    /// Columns are total seconds, then year, month, day, hour, minute and second. 90061 is 86400 +
    /// 3600 + 60 + 1, one of each from day to second. Since 12 months cover just 360 days, the end
    /// of a year reads as month 12, day 4. For -10 the year floors to -1 and the remaining 31535990
    /// seconds count forward from there.
    /// </summary>
    public static TheoryData<double, int, int, int, int, int, int> FromSeconds => new()
    {
        { 90061, 0, 0, 1, 1, 1, 1 },
        { 90061.9, 0, 0, 1, 1, 1, 1 },
        { 0, 0, 0, 0, 0, 0, 0 },
        { 31536000, 1, 0, 0, 0, 0, 0 },
        // A second short of year 69: float would round the year up and leave a negative remainder.
        { 69 * 31536000.0 - 1, 68, 12, 4, 23, 59, 59 },
        // Past 2^24 seconds into a year float drops odd seconds.
        { 20000001, 0, 7, 21, 11, 33, 21 },
        { -10, -1, 12, 4, 23, 59, 50 },
    };

    [Theory]
    [MemberData(nameof(FromSeconds))]
    public void A_record_from_seconds_splits_into_years_of_365_and_months_of_30_days(
        double total, int year, int month, int day, int hour, int minute, int second)
    {
        var d = new DateTime(total);
        Assert.Equal(new DateTime(year, month, day, hour, minute, second), d);
        Assert.Equal(Math.Floor(total), d.TotalSeconds);
    }

    [Fact]
    public void Totals_of_real_dates_do_not_overflow()
    {
        var d = new DateTime(2025, 6, 1, 12, 30, 15);
        // Day and month count in full, with no one subtracted: 1 June adds six months and one day.
        // The sum is above 63 billion, far past int. The round trip below holds because 181 days
        // stay under 365.
        double expected = 2025 * 31536000.0 + 6 * 2592000.0 + 86400 + 12 * 3600 + 30 * 60 + 15;
        Assert.Equal(expected, d.TotalSeconds);
        Assert.Equal(expected / 60, d.TotalMinutes);
        Assert.Equal(expected / 3600, d.TotalHour);
        Assert.Equal(d, new DateTime(d.TotalSeconds));
    }

    [Fact]
    public void Text_equality_conversion_and_difference()
    {
        Assert.Equal("1/0/0/1:1:1", new DateTime(90061).ToString());
        Assert.Equal("31/12/2025/23:5:9", new DateTime(2025, 12, 31, 23, 5, 9).ToString());

        DateTime fromPlatform = new System.DateTime(2024, 2, 29, 7, 8, 9);
        Assert.True(fromPlatform == new DateTime(2024, 2, 29, 7, 8, 9));
        Assert.True(fromPlatform != new DateTime(2024, 2, 29, 7, 8, 10));

        var gap = new DateTime(2025, 3, 10, 12, 0, 0) - new DateTime(2025, 3, 9, 10, 58, 59);
        Assert.Equal(new DateTime(0, 0, 1, 1, 1, 1), gap);
    }

    /// <summary>
    /// Midnight gives hour 24 and day 0, whereas building the value from 86400 seconds would give
    /// day 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 24, 0, 0)]
    [InlineData(23, 59, 59, 0, 0, 1)]
    [InlineData(12, 30, 15, 11, 29, 45)]
    public void TimeUntilNextDay_counts_to_midnight(int hour, int minute, int second, int h, int m, int s) =>
        Assert.Equal(new DateTime(0, 0, 0, h, m, s), new DateTime(2025, 1, 1, hour, minute, second).TimeUntilNextDay());

    [Theory]
    [InlineData(2025, 3, 9, true)]
    [InlineData(2025, 3, 10, false)]
    [InlineData(2025, 3, 11, false)]
    [InlineData(2024, 12, 31, true)]
    [InlineData(2025, 2, 28, true)]
    [InlineData(2026, 1, 1, false)]
    [InlineData(2025, 4, 1, false)]
    public void IsTheDayPassed_compares_whole_dates(int year, int month, int day, bool expected)
    {
        // One second into the day, against candidates at 23:59:59, so 9 March counts as passed
        // after only two seconds. 31 December 2024 has the larger month and day, yet its year
        // decides.
        var today = new System.DateTime(2025, 3, 10, 0, 0, 1);
        Assert.Equal(expected, new DateTime(year, month, day, 23, 59, 59).IsTheDayPassed(today));
    }

    [Fact]
    public void IsTheDayPassed_reads_the_device_date()
    {
        // Yesterday and the day after tomorrow keep their answers even if midnight falls between
        // this reading and the calls.
        var now = System.DateTime.Now;
        Assert.True(new DateTime(now.AddDays(-1)).IsTheDayPassed());
        Assert.False(new DateTime(now.AddDays(2)).IsTheDayPassed());
    }
}
