using System.Collections;
using System.Globalization;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;
using NimbusGM.Session;

namespace NimbusGM.LiveTune;

/// <summary>
/// Chooses this device's quality level (1 lowest to 10 highest) so the game runs near its frame-rate goal: a level
/// stored by an earlier tuning, else the server's "qualitySetting", else a two-second quick measurement; snapshots
/// the game takes may refine it until a rule makes it final. A level is applied by raising
/// <see cref="QualitySettingsApplied"/> (the host scales the render resolution) and setting the frame-rate cap; the
/// final one is stored, capped to the frame rate reached, and reported. Starts once <see cref="NimGm"/> has
/// initialized. Main thread only.
/// </summary>
public partial class NimGmLiveTune
{
    public const int SampleRate = 10;
    public const string QualitySettingKey = "qualitySetting";

    /// <summary>The local switch; absent counts as on.</summary>
    public const string LiveTuneEnabledKey = "LiveTuneEnabled";

    private const int MaxQualitySetting = 10;
    private const int QuickTuneSampleCount = 30;
    private const int QuickTuneSampleRate = 15;
    private const int WeakDeviceTargetFps = 30;

    public bool IsTuningCompleted;

    private int _isLiveTuneEnabled = -1;
    private bool _isLiveTuneEnabledFromGameSettings;
    private LiveTuneSource _source = LiveTuneSource.None;
    private int _receivedQualitySetting;
    private int _targetFps = 60;
    // Insertion-ordered: the loop rule scans the samples in the order they were taken.
    private readonly Dictionary<int, float> _previousSamples = [];
    private readonly NimGmFpsSampler _fpsSampler = new();
    private int _initialWidth;
    private int _initialHeight;
    private int _initialFps = -1;
    private float _fpsOnPreviousSnapshot = -1f;
    private float _fpsOnlastSnapshot = -1f;
    private bool _waitingForApplyResult;
    private bool _isConfigApplied;
    private int _previousQualitySetting = MaxQualitySetting;
    private int _currentQualitySetting = MaxQualitySetting;
    private readonly int _minInitialFpsLimit = 20;

    private readonly NimLog Log = new("NimGmLiveTune", DebugLevels.Debug);

    public NimGmLiveTune()
    {
        NimGm.DoAfterInitialized(Start);
        AddDebugPage();
    }

    public enum LiveTuneSource
    {
        /// <summary>The level did not come from the server, or was not tuned at run time.</summary>
        None = 0,

        /// <summary>The level was received from the server.</summary>
        Remote = 1,

        /// <summary>The final level differs from the one received.</summary>
        Runtime = 2,
    }

    /// <summary>Raised with the level whenever one is applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    /// <summary>Raised with the level, the frame rate reached and where the level came from when a level becomes final.</summary>
    public event Action<int, int, LiveTuneSource>? TuningCompleted;

    /// <summary>On only when the local switch ("LiveTuneEnabled", absent counts as 1) is 1 and the server's game setting is on. Writing stores the local switch.</summary>
    public bool IsLiveTuneEnabled
    {
        get
        {
            if (_isLiveTuneEnabled == -1) _isLiveTuneEnabled = Preferences?.GetInt(LiveTuneEnabledKey, 1) ?? 1;
            return _isLiveTuneEnabled == 1 && _isLiveTuneEnabledFromGameSettings;
        }
        set
        {
            _isLiveTuneEnabled = value ? 1 : 0;
            Preferences?.SetInt(LiveTuneEnabledKey, _isLiveTuneEnabled);
        }
    }

    /// <summary>The rendering resolution when tuning started; the host scales from these.</summary>
    public int InitialWidth => _initialWidth;

    public int InitialHeight => _initialHeight;

    private static Application? Application => World.Current?.Application;

    private static Broadside.Engine.Preferences.IPreferences? Preferences => World.Current?.Preferences;

    /// <summary>Measures 30 readings at 15 per second and lowers the level when the device is well below the goal; normally started by the tuner itself.</summary>
    public void QuickTune()
    {
        if (!CanBeTuned()) return;
        Log.Debug("QuickTune is started. Taking sample");
        _fpsSampler.TakeSample(QuickTuneSampleCount, QuickTuneSampleRate, average =>
        {
            RecordSample(_currentQualitySetting, average);
            if (average / _targetFps > 0.75f)
            {
                Log.Debug("Average FPS: " + Text(average) + ", No need to QuickTune!");
                return;
            }
            _initialFps = (int)average;
            var qualitySetting = CalculateQualitySetting(average, _targetFps);
            Log.Debug("QuickTune is finished. Average FPS: " + Text(average) + ", QualitySetting: " + Text(qualitySetting));
            SetQualitySetting(qualitySetting);
        });
    }

    /// <summary>Measures <paramref name="duration"/> seconds at <see cref="SampleRate"/> readings per second; evaluates at once when <paramref name="applyOnCompleted"/>.</summary>
    public void TakeSnapshot(int duration, bool applyOnCompleted)
    {
        if (!CanBeTuned()) return;
        if (duration < 1)
        {
            // The sampler needs at least one reading; a game's bad argument is refused rather than thrown back.
            Log.Warning("Snapshot duration must be at least 1 second. Snapshot will NOT be taken");
            return;
        }
        Log.Debug("Taking Snapshot");
        _fpsSampler.TakeSample(duration * SampleRate, SampleRate, average =>
        {
            Log.Debug("## Average FPS: " + Text(average));
            RecordSample(_currentQualitySetting, average);
            if (_fpsOnlastSnapshot < float.Epsilon && _initialFps == -1)
            {
                _initialFps = (int)average;
                Log.Debug("Initial FPS: " + Text(_initialFps));
            }
            _fpsOnPreviousSnapshot = _fpsOnlastSnapshot;
            _fpsOnlastSnapshot = average;
            _waitingForApplyResult = true;
            if (applyOnCompleted) ApplyResult();
        });
    }

    /// <summary>Evaluates the last snapshot: moves the level, or makes it final.</summary>
    public void ApplyResult()
    {
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return;
        }
        if (!_waitingForApplyResult)
        {
            Log.Debug("No Snapshot to Apply");
            return;
        }
        if (_isConfigApplied && _fpsOnPreviousSnapshot < 0)
        {
            // After a level from the device or the server the first snapshot only sets the baseline.
            Log.Debug("Config applied but previous snapshot is NOT available. Wait for next capture.");
            _waitingForApplyResult = false;
            return;
        }
        _waitingForApplyResult = false;
        var last = _fpsOnlastSnapshot;
        if (last <= _minInitialFpsLimit || (_currentQualitySetting <= 5 && last <= 2 * _minInitialFpsLimit)) _targetFps = WeakDeviceTargetFps;

        var fpsToTarget = last / _targetFps;
        var increase = (last - _fpsOnPreviousSnapshot) / _targetFps;
        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "FpsToTarget: {0},\nIncreaseInLastTry: {1},\nFpsOnPreviousSnapshot: {2},\nCurrentQualitySetting: {3}",
            fpsToTarget, increase, _fpsOnPreviousSnapshot, _currentQualitySetting));

        if (fpsToTarget > 0.9f)
        {
            if ((double)fpsToTarget > 0.95 && (double)increase > 0.3 && _fpsOnPreviousSnapshot >= 0)
            {
                Log.Debug("Target FPS is reached. But There was too big difference try higher value");
                var mid = MidQualitySetting();
                SetQualitySetting(mid == _currentQualitySetting ? _currentQualitySetting + 1 : mid);
                return;
            }
            Log.Debug("Target FPS is reached");
        }
        else if (Math.Abs((double)increase) < 0.05)
        {
            Log.Debug("Nothing changed on last try, stay! targetFrameRate:" + Text(last));
        }
        else if ((double)increase < -0.2)
        {
            Log.Debug("Gone too bad, try lower value");
            var mid = MidQualitySetting();
            SetQualitySetting(mid == _currentQualitySetting ? _currentQualitySetting - 1 : mid);
            return;
        }
        else if ((double)increase < -0.05)
        {
            Log.Debug("Gone a little bad, go back and stay");
            SetQualitySetting(_previousQualitySetting);
        }
        else
        {
            Log.Debug("Got better");
            var calculated = CalculateQualitySetting(last, _targetFps);
            SetQualitySetting(calculated < _currentQualitySetting ? calculated : _currentQualitySetting - 1);
            return;
        }
        SetFinalQualitySetting(_currentQualitySetting);
    }

    /// <summary>Sends a performance report; refused while an earlier one is still under way.</summary>
    public void ReportPerformance(int qualitySetting, int initialFps, int finalFps) =>
        ReportPerformanceRoutine(qualitySetting, initialFps, finalFps).StartCoroutine(false, null);

    /// <summary>Applies a level clamped to 1..10. Going back to a level already sampled means the tuner circles: the best sample is taken and made final.</summary>
    protected virtual void SetQualitySetting(int qualitySetting)
    {
        if (qualitySetting > MaxQualitySetting) qualitySetting = MaxQualitySetting;
        if (qualitySetting < 2) qualitySetting = 1;
        if (qualitySetting == _currentQualitySetting)
        {
            ApplyQualitySetting(qualitySetting);
            return;
        }
        var isLoop = _previousSamples.ContainsKey(qualitySetting);
        if (isLoop)
        {
            Log.Debug("We are in a loop, choose best sample and continue");
            var bestQualitySetting = 0;
            var bestFps = 0f;
            foreach (var (level, fps) in _previousSamples)
            {
                if (fps <= bestFps) continue;
                bestQualitySetting = level;
                bestFps = fps;
            }
            Log.Debug("## BEST SAMPLE: QualitySetting: " + Text(bestQualitySetting) + ", FPS: " + Text(bestFps));
            qualitySetting = bestQualitySetting;
            _fpsOnlastSnapshot = bestFps;
        }
        Log.Debug("Set QualitySetting: " + Text(qualitySetting));
        _previousQualitySetting = _currentQualitySetting;
        _currentQualitySetting = qualitySetting;
        ApplyQualitySetting(qualitySetting);
        if (isLoop) SetFinalQualitySetting(qualitySetting);
    }

    /// <summary>average × 9 / target + 1 in single precision, rounded half to even, kept within 1..10.</summary>
    internal static int CalculateQualitySetting(float averageFps, float targetFps)
    {
        var scaled = averageFps * 9f;
        var ratio = scaled / targetFps;
        var value = ratio + 1f;
        var rounded = MathF.Round(value, MidpointRounding.ToEven);
        if (rounded > MaxQualitySetting) return MaxQualitySetting;
        if (rounded < 2) return 1;
        return (int)rounded;
    }

    private void Start()
    {
        _isLiveTuneEnabledFromGameSettings = NimGm.GameSettings.LiveTuneEnabled;
        if (!IsLiveTuneEnabled) return;
        var application = Application;
        _initialWidth = application?.ScreenWidth ?? 0;
        _initialHeight = application?.ScreenHeight ?? 0;
        _source = LiveTuneSource.None;
        CoroutineController.DoAfterFixedUpdate(LoadConfig, null, true);
    }

    private void LoadConfig()
    {
        _isConfigApplied = ApplyLocalConfig();
        if (_isConfigApplied) return;
        if (!InternetConnectionController.HasConnection)
        {
            QuickTune();
            return;
        }
        NimGm.DoAfterInitialized((parameters, _) =>
        {
            _isConfigApplied = ApplyRemoteConfig(parameters);
            if (!_isConfigApplied) QuickTune();
        });
    }

    private bool ApplyRemoteConfig(Dictionary<string, object?> parameters)
    {
        if (!parameters.TryGetValue(QualitySettingKey, out var value))
        {
            Log.Debug("Server did NOT return any QualitySetting");
            return false;
        }
        var text = Convert.ToString(value, CultureInfo.InvariantCulture);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var qualitySetting))
        {
            Log.Error("Server returned MALFORMED QualitySetting");
            return false;
        }
        _source = LiveTuneSource.Remote;
        _receivedQualitySetting = qualitySetting;
        Log.Debug("Received QualitySetting from Server. QualitySetting: " + Text(qualitySetting));
        return ApplyConfig(qualitySetting);
    }

    /// <summary>A stored level ends tuning for good: no measurement, no report, no <see cref="TuningCompleted"/>.</summary>
    private bool ApplyLocalConfig()
    {
        var qualitySetting = Preferences?.GetInt(QualitySettingKey, -1) ?? -1;
        if (qualitySetting < 0) return false;
        _receivedQualitySetting = qualitySetting;
        IsTuningCompleted = true;
        Log.Debug("Local Config will be applied. QualitySetting: " + Text(qualitySetting));
        return ApplyConfig(qualitySetting);
    }

    private bool ApplyConfig(int qualitySetting)
    {
        Log.Info("Config will be applied. QualitySetting: " + Text(qualitySetting));
        SetQualitySetting(qualitySetting);
        return true;
    }

    private bool CanBeTuned()
    {
        if (!IsLiveTuneEnabled)
        {
            Log.Debug("LiveTune is DISABLED");
            return false;
        }
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return false;
        }
        if (_waitingForApplyResult)
        {
            Log.Warning("There is unapplied results. Snapshot will NOT be taken");
            return false;
        }
        return true;
    }

    private void ApplyQualitySetting(int qualitySetting)
    {
        var application = Application;
        if (application is not null)
        {
            application.TargetFrameRate = _targetFps;
            application.VSyncCount = 0;
        }
        QualitySettingsApplied?.Invoke(qualitySetting);
    }

    private void SetFinalQualitySetting(int qualitySetting)
    {
        IsTuningCompleted = true;
        Log.Info("Best value for Quality Setting is: " + Text(qualitySetting) + ", best FPS available: " + Text(_fpsOnlastSnapshot));
        Preferences?.SetInt(QualitySettingKey, qualitySetting);
        var finalFps = (int)_fpsOnlastSnapshot;
        var application = Application;
        if (application is not null) application.TargetFrameRate = finalFps;
        if (_receivedQualitySetting != qualitySetting) _source = LiveTuneSource.Runtime;
        ReportPerformance(qualitySetting, _initialFps, finalFps);
        TuningCompleted?.Invoke(qualitySetting, finalFps, _source);
    }

    private IEnumerator ReportPerformanceRoutine(int qualitySetting, int initialFps, int finalFps)
    {
        if (!NimGm.IsInitialized)
        {
            Log.Warning("NimGm is NOT Initialized yet!");
            yield break;
        }
        var config = NimGm.Config!;
        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "PerformanceReport:\nplayerId:{0}\ngameId: {1}\nqualitySetting: {2}\ninitialFps: {3}\nfinalFps: {4}",
            NimGm.PlayerId, config.GameId, qualitySetting, initialFps, finalFps));
        var form = NimGm.CreateRequest()
            .Add("deviceModel", config.DeviceModel)
            .Add("deviceOs", config.DeviceOs)
            .Add("qualitySetting", qualitySetting.ToString(CultureInfo.InvariantCulture))
            .Add("initialFps", initialFps)
            .Add("finalFps", finalFps);
        var request = World.Current!.Http.PostForm(string.Format(CultureInfo.InvariantCulture, "{0}/performance", NimGm.NimGmTrackerUrl), form, 0);
        yield return new WaitUntil(() => request.IsDone);
        if (request.StatusCode != 200)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Performance report REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, request.Text));
            yield break;
        }
        if (NimGmHelper.GetServerResult(request.Text, out _)) Log.Info("Performance report is sent!");
    }

    private void RecordSample(int qualitySetting, float averageFps)
    {
        if (!_previousSamples.TryAdd(qualitySetting, averageFps)) Log.Warning("Sample is ALREADY recorded");
    }

    private int MidQualitySetting() => (int)Math.Round((_previousQualitySetting + _currentQualitySetting) * 0.5, MidpointRounding.ToEven);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
