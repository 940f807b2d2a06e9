using Broadside.Engine.Scene;

namespace NimbusGM.LiveTune;

public partial class NimGmLiveTune
{
    public const string DebugPageName = "NimGM LiveTune";

    private int _debugSnapshotDuration = 5;

    /// <summary>
    /// The tuner's state on a page of the developer console, with a snapshot button, so a tester can watch and
    /// drive the tuning on a real machine. State fields ignore edits; a newer tuner replaces an older one's page.
    /// </summary>
    private void AddDebugPage()
    {
        var console = World.Current?.DeveloperConsole;
        if (console is null) return;
        var old = console.FindPage(DebugPageName);
        if (old is not null) console.RemovePage(old);
        console.AddPage(DebugPageName)
            .AddBool("LiveTuneEnabled", () => IsLiveTuneEnabled, value => IsLiveTuneEnabled = value)
            .AddInt("SnapshotDuration", () => _debugSnapshotDuration, value => _debugSnapshotDuration = value)
            .AddInt("QualitySetting", () => _currentQualitySetting, static _ => { })
            .AddInt("PreviousQualitySetting", () => _previousQualitySetting, static _ => { })
            .AddInt("TargetFps", () => _targetFps, static _ => { })
            .AddInt("InitialFps", () => _initialFps, static _ => { })
            .AddFloat("FpsOnPreviousSnapshot", () => _fpsOnPreviousSnapshot, static _ => { })
            .AddFloat("FpsOnLastSnapshot", () => _fpsOnlastSnapshot, static _ => { })
            .AddBool("WaitingForApplyResult", () => _waitingForApplyResult, static _ => { })
            .AddBool("IsTuningCompleted", () => IsTuningCompleted, static _ => { })
            .AddText("Source", () => _source.ToString(), static _ => { })
            .AddButton("TakeSnapshot", () => TakeSnapshot(_debugSnapshotDuration, true))
            .AddButton("ApplyResult", ApplyResult);
    }
}
