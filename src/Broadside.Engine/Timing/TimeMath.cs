namespace Broadside.Engine.Timing;

internal static class TimeMath
{
    // A float such as 0.1f is not 0.1; going through decimal keeps the value the caller wrote.
    public static double Exact(float value) =>
        float.IsFinite(value) && Math.Abs(value) < 1e15f ? (double)(decimal)value : value;
}
