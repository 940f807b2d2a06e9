using System.Globalization;

namespace NimbusGM.Session;

/// <summary>Reads numbers out of the plain values of a parsed server reply, which may come as integers, doubles or texts.</summary>
internal static class ReplyValues
{
    public static bool TryGetInt64(object? value, out long result)
    {
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case double d when Math.Floor(d) == d && d is >= long.MinValue and < 9.2233720368547758E18:
                result = (long)d;
                return true;
            case string s:
                return long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            default:
                result = 0;
                return false;
        }
    }

    /// <summary>As a 32-bit integer; a missing (null) value counts as 0, a fraction is rounded.</summary>
    public static bool TryGetInt32(object? value, out int result)
    {
        result = 0;
        switch (value)
        {
            case null:
                return true;
            case long l when l is >= int.MinValue and <= int.MaxValue:
                result = (int)l;
                return true;
            case double d when d is >= int.MinValue and <= int.MaxValue:
                result = (int)Math.Round(d, MidpointRounding.ToEven);
                return true;
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            default:
                return false;
        }
    }
}
