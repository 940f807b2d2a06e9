using Broadside.Engine.Timing;

namespace Broadside.Desktop.Hosting;

/// <summary>A clock that moves by a fixed step each time the host calls <see cref="Step"/>: repeatable screenshots.</summary>
internal sealed class FrameStepClock(double step) : IClock
{
    public double Seconds { get; private set; }

    public void Step() => Seconds += step;
}
