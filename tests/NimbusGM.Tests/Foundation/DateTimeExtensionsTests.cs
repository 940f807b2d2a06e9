/*
 * Checks the conversion of Unix timestamps in seconds and in milliseconds to DateTime, including
 * values at or below zero and beyond the calendar.
 */
using NimbusGM.Foundation;

namespace NimbusGM.Tests.Foundation;

public class DateTimeExtensionsTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(int.MinValue, false)]
    [InlineData(1, true)]
    public void Seconds_of_zero_or_less_give_the_minimum_date_time(int seconds, bool afterEpoch)
    {
        var expected = afterEpoch ? new DateTime(1970, 1, 1, 0, 0, seconds, DateTimeKind.Utc) : DateTime.MinValue;

        Assert.Equal(expected, seconds.FromUnixTimestamp());
    }

    /// <summary>
    /// The "O" format also exposes the kind: UTC results end in "Z", while the minimum value
    /// returned for zero and below has no suffix.
    /// </summary>
    [Theory]
    [InlineData(0L, "0001-01-01T00:00:00.0000000")]
    [InlineData(-1000L, "0001-01-01T00:00:00.0000000")]
    [InlineData(1000L, "1970-01-01T00:00:01.0000000Z")]
    [InlineData(1_700_000_000_123L, "2023-11-14T22:13:20.1230000Z")]
    [InlineData(long.MaxValue, "9999-12-31T23:59:59.9999999Z")]
    public void Milliseconds_give_a_utc_date_time_and_values_beyond_the_calendar_give_its_last_moment(long milliseconds, string expected)
    {
        Assert.Equal(expected, milliseconds.FromUnixTimestamp().ToString("O"));
    }
}
