using System.Diagnostics;

namespace Broadside.Engine.Timing;

/// <summary>Real time from the high-resolution stopwatch; what the desktop host runs on.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
