namespace NimbusGM.Foundation;

/// <summary>Server timestamps to UTC date-times. A timestamp of 0 or less means "none": the minimum date-time, not the epoch.</summary>
public static class DateTimeExtensions
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Seconds since 1970-01-01 UTC.</summary>
    public static DateTime FromUnixTimestamp(this int timestamp) =>
        timestamp <= 0 ? DateTime.MinValue : Epoch.AddSeconds(timestamp);

    /// <summary>Milliseconds since 1970-01-01 UTC; a value past the last representable date gives that date.</summary>
    public static DateTime FromUnixTimestamp(this long timestamp)
    {
        if (timestamp <= 0) return DateTime.MinValue;
        // The value comes from the server; one beyond the calendar must not throw in the handshake.
        var maxMilliseconds = (DateTime.MaxValue - Epoch).Ticks / TimeSpan.TicksPerMillisecond;
        return timestamp > maxMilliseconds ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : Epoch.AddMilliseconds(timestamp);
    }
}
