using System.Globalization;
using Broadside.Engine.Device;
using NimbusGM.Foundation;

namespace NimbusGM.Telemetry;

/// <summary>
/// One progress step: "GameStart" or a level ("L" and at least three digits). Its four fields are what is stored
/// and sent; the stopwatch that times it is not, so a step read back has a stopped one.
/// </summary>
public sealed class PlayerProgress
{
    public string stepName = "";

    public int stepCount;

    public int stepDuration;

    public int status;

    private readonly MonotonicStopwatch _stopwatch;

    public PlayerProgress()
    {
        _stopwatch = NimStopwatch.Create();
    }

    /// <summary>A step of that name, timed from now.</summary>
    public PlayerProgress(string stepName)
        : this()
    {
        this.stepName = stepName;
        _stopwatch.Start();
    }

    /// <summary>The name followed by the status: "L0011" for a won level 1.</summary>
    public string Key => stepName + status.ToString(CultureInfo.InvariantCulture);

    public void Pause() => _stopwatch.Stop();

    public void Resume() => _stopwatch.Start();

    /// <summary>Moves the timed seconds, rounded half to even, into <see cref="stepDuration"/> and leaves the stopwatch stopped at zero.</summary>
    public void SaveDuration()
    {
        _stopwatch.Stop();
        var seconds = (float)_stopwatch.ElapsedSeconds;
        stepDuration += (int)MathF.Round(seconds, MidpointRounding.ToEven);
        _stopwatch.Reset();
    }

    public void Finalize(int targetStatus)
    {
        status = targetStatus;
        stepCount = 1;
        SaveDuration();
    }
}
