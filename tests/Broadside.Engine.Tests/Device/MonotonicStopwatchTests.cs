/*
 * Drives the stopwatch with a hand-moved clock: it reads _now through a delegate, and only Advance
 * changes that field, so elapsed times are exact and no test sleeps.
 */
using Broadside.Engine.Device;

namespace Broadside.Engine.Tests.Device;

public class MonotonicStopwatchTests
{
    private TimeSpan _now = TimeSpan.FromSeconds(100);

    [Fact]
    public void Only_running_time_accumulates()
    {
        var stopwatch = new MonotonicStopwatch(() => _now);

        stopwatch.Start();
        Advance(2);
        stopwatch.Stop();
        Advance(10);
        Assert.Equal(2, stopwatch.ElapsedSeconds);

        stopwatch.Start();
        // Starting a running stopwatch changes nothing: the earlier 2 s plus 0.5 s give 2.5, and
        // the 10 s spent stopped are left out.
        stopwatch.Start();
        Advance(0.5);
        Assert.Equal(2.5, stopwatch.ElapsedSeconds);
        Assert.True(stopwatch.IsRunning);
    }

    [Fact]
    public void Reset_stops_at_zero_and_restart_runs_from_zero()
    {
        var stopwatch = MonotonicStopwatch.StartNew(() => _now);
        Advance(3);

        stopwatch.Reset();
        Advance(1);
        Assert.Equal((TimeSpan.Zero, false), (stopwatch.Elapsed, stopwatch.IsRunning));

        stopwatch.Restart();
        Advance(1);
        Assert.Equal(1, stopwatch.ElapsedSeconds);
    }

    private void Advance(double seconds) => _now += TimeSpan.FromSeconds(seconds);
}
