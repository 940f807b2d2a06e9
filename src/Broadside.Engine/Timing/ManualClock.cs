namespace Broadside.Engine.Timing;

/// <summary>A clock that only moves when told to, so tests and recorded runs control time exactly.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
