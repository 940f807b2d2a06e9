/*
 * Moves a step through three holders: StartProgress opens it in the non-finalized dictionary,
 * StopProgress takes it out and puts it in the finalized dictionary, or in the waiting list while
 * a send is running. The send routine posts the finalized dictionary as one JSON array, clears it
 * on delivery, then merges in what waited and sends again. Storage follows the same path, because
 * finalized steps are written before each send and deleted after delivery. The constructor reloads
 * stored steps, and a send made before initialization is repeated once NimGm is ready. Pause and
 * focus events stop and restart the clocks of the open steps.
 */
using System.Collections;
using System.Globalization;
using Broadside.Engine.Json;
using Broadside.Engine.Preferences;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;
using NimbusGM.Session;

namespace NimbusGM.Telemetry;

/// <summary>
/// Times the player's steps ("GameStart" once per install, then one per level, named by its own level counter),
/// merges finalized steps by name and outcome, and delivers them to the server, one send at a time. Finalized
/// steps stay in the preference "gmPlayerProgress" until a send is delivered and are sent again every 10 real
/// seconds after a failure and after a restart. Time paused or without focus is not counted. Main thread only.
/// </summary>
public sealed class NimGmPlayerProgress
{
    public const string PlayerProgressKey = "gmPlayerProgress";
    public const string NonFinalizedPlayerProgressKey = "gmNonFinalizedPlayerProgress";
    public const string GameStartKey = "gmProgressGameStart";
    public const string ProgressLevel = "gmProgressLevel";
    public const string SendCoroutineKey = "gmSendProgress";
    public const string RetryCoroutineKey = "gmRetrySendProgress";
    public const float RetryInterval = 10.0f;

    private const string GameStartStepName = "GameStart";
    private const string LevelErrorText = "Level can NOT be lower than 1!";
    private const string InvalidStatusText =
        "Stop progress could not be initiated. Please send one of the following options as status parameter:\n- 0: Player failed the level.\n- 1: Player succeeded the level.\n- 2: Player failed the level, but still increase the player's level in GM.";
    private const int SendTimeoutSeconds = 30;

    private readonly NimLog Log;
    /// <summary>
    /// Keyed by the bare step name, so a level has at most one open attempt. The finalized
    /// dictionary below is keyed by PlayerProgress.Key instead, and its entries add up several
    /// attempts.
    /// </summary>
    private SerializableDictionary<string, PlayerProgress> _nonFinalizedProgressDictionary;
    private SerializableDictionary<string, PlayerProgress> _finalizedPlayerProgressDictionary;
    /// <summary>
    /// Steps stopped while a send is in flight. They stay out of the finalized dictionary until the
    /// reply has been handled, because a delivery clears that dictionary whole.
    /// </summary>
    private readonly List<PlayerProgress> _waitingToBeSentProgressList;
    /// <summary>
    /// False until initialization copies the game setting into it. A send that finds NimGm
    /// initialized and this still false discards every step, in memory and in storage.
    /// </summary>
    private bool _isTrackProgressActive;
    /// <summary>
    /// When true, open steps are also stored on pause or focus loss and restored by the
    /// constructor. When false, only finalized steps outlive the process.
    /// </summary>
    private readonly bool _isPersistent;
    private readonly PlayerProgressCollection _playerProgressCollection;

    private readonly IPreferences _preferences;
    /// <summary>
    /// True while a send is already registered to run after initialization, so several steps
    /// stopped before then lead to one deferred send.
    /// </summary>
    private bool _sendDeferredToInitialization;

    /// <summary>
    /// Needs a running world, since the preferences come from it and the GameStart flag is read
    /// from them. The dictionaries must exist before the first StartProgress and before stored
    /// steps are sent.
    /// </summary>
    public NimGmPlayerProgress(bool persistentProgressEnabled)
    {
        Log = new NimLog("NimGm", DebugLevels.Debug);
        _playerProgressCollection = new PlayerProgressCollection();
        _isPersistent = persistentProgressEnabled;
        _preferences = (World.Current ?? throw new InvalidOperationException("NimGmPlayerProgress is created inside a running world.")).Preferences;

        NimGm.DoAfterInitialized(() => _isTrackProgressActive = NimGm.GameSettings.TrackProgress);
        NimGmControllerBase.PauseStateChanged += OnPauseStateChanged;
        NimGmControllerBase.FocusStateChanged += OnFocusStateChanged;

        _nonFinalizedProgressDictionary = new SerializableDictionary<string, PlayerProgress>();
        _finalizedPlayerProgressDictionary = new SerializableDictionary<string, PlayerProgress>();
        _waitingToBeSentProgressList = [];

        // The flag is set when the first level starts, not here, so an install that ends before
        // any level begins GameStart again on the next run.
        if (!_gameStartTracked) StartProgress(GameStartStepName);

        if (_preferences.HasKey(PlayerProgressKey) && Read(PlayerProgressKey) is { } stored)
        {
            _finalizedPlayerProgressDictionary = stored;
            SendProgress();
        }

        // The stored dictionary replaces the fresh one whole rather than being merged into it, so
        // a restored GameStart keeps its earlier time instead of restarting from the one begun
        // above.
        if (_isPersistent && _preferences.HasKey(NonFinalizedPlayerProgressKey) && Read(NonFinalizedPlayerProgressKey) is { } open)
            _nonFinalizedProgressDictionary = open;
    }

    private bool _gameStartTracked
    {
        get => _preferences.GetInt(GameStartKey, 0) == 1;
        set => _preferences.SetInt(GameStartKey, value ? 1 : 0);
    }

    /// <summary>
    /// The stored level counter, 1 on a new install. The overloads without a level read it at each
    /// call, and only StopProgress changes it, so start, pause, resume and stop address the same
    /// step.
    /// </summary>
    private int _progressLevel
    {
        get => _preferences.GetInt(ProgressLevel, 1);
        set => _preferences.SetInt(ProgressLevel, value);
    }

    /// <summary>Begins the step of the tracker's current level.</summary>
    public void StartProgress() => StartProgress(_progressLevel);

    /// <summary>Begins the step of <paramref name="level"/>; the first one also closes "GameStart" as won.</summary>
    public void StartProgress(int level)
    {
        if (level <= 0)
        {
            Log.Error(LevelErrorText);
            return;
        }
        // Closes the GameStart step opened by the constructor. This happens on the first valid
        // level only, and status 1 sends it as succeeded without moving the level counter.
        if (!_gameStartTracked)
        {
            _gameStartTracked = true;
            StopProgress(GameStartStepName, 1);
        }
        StartProgress(LevelStepName(level));
    }

    public void PauseProgress() => PauseProgress(_progressLevel);

    public void PauseProgress(int level)
    {
        if (level <= 0)
        {
            Log.Warning(LevelErrorText);
            return;
        }
        PauseProgress(LevelStepName(level));
    }

    public void ResumeProgress() => ResumeProgress(_progressLevel);

    public void ResumeProgress(int level)
    {
        if (level <= 0)
        {
            Log.Error(LevelErrorText);
            return;
        }
        ResumeProgress(LevelStepName(level));
    }

    /// <summary>Finalizes the current level's step: status 0 failed, 1 succeeded, 2 failed but the level counter advances.</summary>
    public void StopProgress(int status) => StopProgress(_progressLevel, status);

    public void StopProgress(int level, int status)
    {
        if (status is < 0 or > 2)
        {
            Log.Error(InvalidStatusText);
            return;
        }
        if (level <= 0)
        {
            Log.Error(LevelErrorText);
            return;
        }
        StopProgress(LevelStepName(level), status);
    }

    /// <summary>
    /// Pads to at least three digits: 7 gives "L007" and 1234 gives "L1234". The capital L also
    /// matters to StopProgress, which uses it to tell level steps from GameStart.
    /// </summary>
    private static string LevelStepName(int level) => "L" + level.ToString("D3", CultureInfo.InvariantCulture);

    private void StartProgress(string stepName)
    {
        var progress = new PlayerProgress(stepName);
        Log.Debug("Progress Started: " + stepName);
        AddProgressToNonFinalizedDictionary(progress);
    }

    private void PauseProgress(string stepName)
    {
        var progress = GetNonFinalizedProgress(stepName);
        if (progress is null)
        {
            Log.Warning(MissingStepText(stepName), "PauseProgress");
            return;
        }
        progress.Pause();
    }

    private void ResumeProgress(string stepName)
    {
        var progress = GetNonFinalizedProgress(stepName);
        if (progress is null)
        {
            Log.Warning(MissingStepText(stepName), "ResumeProgress");
            return;
        }
        progress.Resume();
    }

    private void StopProgress(string stepName, int status)
    {
        var progress = GetNonFinalizedProgress(stepName);
        if (progress is null)
        {
            Log.Warning(MissingStepText(stepName), "StopProgress");
            return;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Progress Stopped.Name:{0} Status:{1}", stepName, status));
        // Status 2 is reported as a plain failure; its difference lies only in the counter below.
        // At level 5, status 0 sends 0 and stays at 5, status 1 sends 1 and moves to 6, and status
        // 2 sends 0 and moves to 6.
        progress.status = status == 1 ? 1 : 0;
        progress.stepCount = 1;
        progress.SaveDuration();
        _nonFinalizedProgressDictionary.Remove(stepName);
        // A stored open copy of the step would come back after a restart and add its time to a later attempt.
        if (_isPersistent && _preferences.HasKey(NonFinalizedPlayerProgressKey))
            _preferences.SetString(NonFinalizedPlayerProgressKey, JsonRecordSerializer.ToJson(_nonFinalizedProgressDictionary));
        SendProgress(progress);
        // "GameStart" has no capital L, so closing it leaves the counter alone. A new step name
        // containing one would advance the level.
        if (status is 1 or 2 && stepName.Contains('L', StringComparison.Ordinal)) _progressLevel += 1;
    }

    private void SendProgress(PlayerProgress progress)
    {
        // The running send carries JSON made earlier. Merging this step into the finalized
        // dictionary now would let the delivery clear it unsent, so it waits, but it is stored at
        // once.
        if (CoroutineController.IsCoroutineRunning(SendCoroutineKey))
        {
            _waitingToBeSentProgressList.Add(progress);
            SaveProgress();
            return;
        }
        AddProgressToFinalizedDictionary(progress);
        SaveProgress();
        SendProgress();
    }

    private void SendProgress()
    {
        _playerProgressCollection.ProgressList = GetPlayerProgressList();
        // A retry timer can fire after another send has already delivered everything; there is
        // then nothing to post.
        if (_playerProgressCollection.ProgressList.Count == 0)
        {
            Log.Error("PlayerProgressCollection is EMPTY", "SendProgress");
            return;
        }
        SendProgress(JsonRecordSerializer.ToJson(_playerProgressCollection));
    }

    private void SendProgress(string json) => SendProgressRoutine(json).StartCoroutine(SendCoroutineKey, false, null);

    private IEnumerator SendProgressRoutine(string json)
    {
        // Ends without posting. The steps stay in the finalized dictionary, where later ones join
        // them, and the single deferred callback sends them all together.
        if (!NimGm.IsInitialized)
        {
            Log.Warning("NimGm is NOT Initialized yet!");
            if (!_sendDeferredToInitialization)
            {
                _sendDeferredToInitialization = true;
                NimGm.DoAfterInitialized(SendAfterInitialization);
            }
            SaveProgress();
            yield break;
        }
        if (!_isTrackProgressActive)
        {
            Log.Warning("Player Progress is disabled in GM. Please enable it.");
            _waitingToBeSentProgressList.Clear();
            _nonFinalizedProgressDictionary.Clear();
            _finalizedPlayerProgressDictionary.Clear();
            DeleteProgress();
            yield break;
        }

        // Unwraps the array from its object: {"ProgressList":[a,b]} becomes {[a,b]}, and cutting
        // the first and last characters leaves [a,b]. This holds only while ProgressList is the
        // collection's sole serialized member.
        var progress = json.Replace("\"ProgressList\":", "", StringComparison.Ordinal);
        progress = progress[1..^1];
        var form = NimGm.CreateRequest()
            .Add("playerId", NimGm.PlayerId)
            .Add("progress", progress);
        var request = World.Current!.Http.PostForm(
            string.Format(CultureInfo.InvariantCulture, "{0}/updatePlayerProgress", NimGm.NimGmTrackerUrl), form, SendTimeoutSeconds);
        Log.Debug("Sending UpdatePlayerProgress request");
        yield return new WaitUntil(() => request.IsDone);

        NimGmHelper.GetServerResult(request.Text, out var result);
        // A reply that yields no result, or whose ServerReturnCode is -1 as number or text, counts
        // as a failure. A result without that key counts as delivered.
        var failed = result is null
            || (result.TryGetValue("ServerReturnCode", out var code) && Convert.ToString(code, CultureInfo.InvariantCulture) == "-1");
        if (failed || request.StatusCode != 200)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerProgress REJECTED! responseCode: {0} errorCode: {1}",
                request.StatusCode, request.Text));
        }
        if (failed)
        {
            SaveProgress();
            // The finalized dictionary is kept, so the retry builds fresh JSON that also includes
            // the steps merged in below and any stopped meanwhile. The key with override keeps a
            // single retry timer.
            CoroutineController.DoAfterGivenTime(RetryInterval, SendProgress, RetryCoroutineKey, overrideIfExists: true, ignoreTimeScale: true);
        }
        else
        {
            _finalizedPlayerProgressDictionary.Clear();
            DeleteProgress();
        }

        foreach (var waiting in _waitingToBeSentProgressList)
        {
            Log.Debug("Adding Waiting Progress: " + waiting.Key + " to Finalized Dictionary");
            AddProgressToFinalizedDictionary(waiting);
        }
        _waitingToBeSentProgressList.Clear();

        if (!failed && _finalizedPlayerProgressDictionary.Count > 0)
        {
            // The steps that waited were removed from storage with the delivered ones; they are stored again.
            SaveProgress();
            // Deferred rather than called here, because this routine is still running under the
            // send key and the next send uses the same one.
            CoroutineController.DoAfterFixedUpdate(SendProgress, null, ignoreTimeScale: true);
        }
    }

    /// <summary>
    /// Lowers the flag before sending, so that a later deferral could register again.
    /// </summary>
    private void SendAfterInitialization()
    {
        _sendDeferredToInitialization = false;
        SendProgress();
    }

    private void PauseAllProgresses()
    {
        // Saving comes first and brings each duration up to date, so the stored copy includes the
        // time up to this pause even if the process never resumes.
        if (_isPersistent) SaveNonFinalizedProgress();
        foreach (var progress in _nonFinalizedProgressDictionary.Values) progress.Pause();
    }

    private void ResumeAllProgresses()
    {
        foreach (var progress in _nonFinalizedProgressDictionary.Values) progress.Resume();
    }

    private List<PlayerProgress> GetPlayerProgressList() => new(_finalizedPlayerProgressDictionary.Values);

    private void AddProgressToNonFinalizedDictionary(PlayerProgress progress)
    {
        if (!_nonFinalizedProgressDictionary.TryGetValue(progress.stepName, out var existing))
        {
            _nonFinalizedProgressDictionary.Add(progress.stepName, progress);
            return;
        }
        // With persistence, an open step of the same name is usually one restored after a restart,
        // so its clock continues and the new object is dropped. Without it, the first attempt also
        // stays and the second start is only logged.
        if (_isPersistent)
        {
            existing.Resume();
            return;
        }
        Log.Warning("Same progress with key: " + progress.stepName + "is ALREADY being tracked!");
    }

    private void AddProgressToFinalizedDictionary(PlayerProgress progress) => Merge(_finalizedPlayerProgressDictionary, progress);

    /// <summary>
    /// The first step under a key is stored as the object itself and later ones are added into it.
    /// Two failures of L003 lasting 20 and 15 become one entry with stepCount 2 and stepDuration
    /// 35.
    /// </summary>
    private static void Merge(SerializableDictionary<string, PlayerProgress> dictionary, PlayerProgress progress)
    {
        if (!dictionary.TryGetValue(progress.Key, out var existing))
        {
            dictionary.Add(progress.Key, progress);
            return;
        }
        existing.stepCount += progress.stepCount;
        existing.stepDuration += progress.stepDuration;
    }

    private PlayerProgress? GetNonFinalizedProgress(string stepName)
    {
        if (_nonFinalizedProgressDictionary.TryGetValue(stepName, out var progress)) return progress;
        Log.Warning(MissingStepText(stepName), "GetNonFinalizedProgress");
        return null;
    }

    private static string MissingStepText(string stepName) => "Player progress with key " + stepName + " does NOT exist!";

    /// <summary>
    /// Stores every finalized step not yet delivered, those waiting for the send in flight included (merged in
    /// as they will be), so a process that ends during a send loses none of them.
    /// </summary>
    private void SaveProgress()
    {
        SerializableDictionary<string, PlayerProgress> stored = _finalizedPlayerProgressDictionary;
        if (_waitingToBeSentProgressList.Count > 0)
        {
            stored = new SerializableDictionary<string, PlayerProgress>();
            // Merge changes the entry it adds to, so copies are needed. With a finalized count of
            // 2 and one step waiting, storage gets 3 while the live entry stays 2; without copies
            // the routine's later merge would make it 4.
            foreach (var progress in _finalizedPlayerProgressDictionary.Values) Merge(stored, Copy(progress));
            foreach (var progress in _waitingToBeSentProgressList) Merge(stored, Copy(progress));
        }
        _preferences.SetString(PlayerProgressKey, JsonRecordSerializer.ToJson(stored));
    }

    private void SaveNonFinalizedProgress()
    {
        foreach (var progress in _nonFinalizedProgressDictionary.Values) progress.SaveDuration();
        _preferences.SetString(NonFinalizedPlayerProgressKey, JsonRecordSerializer.ToJson(_nonFinalizedProgressDictionary));
    }

    /// <summary>
    /// Also drops the stored open steps when persistence is on. Those in memory are untouched by
    /// this and are written again at the next pause or focus loss.
    /// </summary>
    private void DeleteProgress()
    {
        if (_preferences.HasKey(PlayerProgressKey)) _preferences.DeleteKey(PlayerProgressKey);
        if (_isPersistent && _preferences.HasKey(NonFinalizedPlayerProgressKey)) _preferences.DeleteKey(NonFinalizedPlayerProgressKey);
    }

    /// <summary>
    /// Returns null for unreadable text, which makes the constructor keep its empty dictionary
    /// instead of failing.
    /// </summary>
    private SerializableDictionary<string, PlayerProgress>? Read(string key)
    {
        try
        {
            return JsonRecordSerializer.FromJson<SerializableDictionary<string, PlayerProgress>>(_preferences.GetString(key, ""));
        }
        catch (JsonFormatException e)
        {
            Log.Error("Stored progress under " + key + " can NOT be read and is ignored: " + e.Message);
            return null;
        }
    }

    private static PlayerProgress Copy(PlayerProgress progress) => new()
    {
        stepName = progress.stepName,
        stepCount = progress.stepCount,
        stepDuration = progress.stepDuration,
        status = progress.status,
    };

    private void OnPauseStateChanged(bool paused)
    {
        if (paused) PauseAllProgresses();
        else ResumeAllProgresses();
    }

    private void OnFocusStateChanged(bool hasFocus)
    {
        if (hasFocus) ResumeAllProgresses();
        else PauseAllProgresses();
    }
}
