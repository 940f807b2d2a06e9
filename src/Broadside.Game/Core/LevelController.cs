using System.Collections;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using Broadside.Game.Core.Levels;
using Broadside.Game.Ui;
using NimbusGM.Session;

namespace Broadside.Game.Core;

/// <summary>
/// Loads the level resource for the player's level number behind the fade, lets it start, and removes it again.
/// Level n plays "Levels/Level_" + the list's entry (n - 1) modulo its length, so levels repeat in a cycle.
/// </summary>
public sealed class LevelController : Singleton<LevelController>
{
    public const string LevelResourcePrefix = "Levels/Level_";

    private static readonly WaitForSeconds EndGameWait = new(1f);

    static LevelController() => GameStatics.Register(static () => LevelLoadFailed = null);

    /// <summary>A level resource could not be loaded; the message names the file and the field. The first level plays instead.</summary>
    public static event Action<string>? LevelLoadFailed;

    private List<string> _levelList = [];

    /// <summary>The level now in the scene; a destroyed object between <see cref="Dispose"/> and the next fade to opaque.</summary>
    public LevelBehaviour? CurrentLevel { get; private set; }

    public IReadOnlyList<string> Levels => _levelList;

    // Registered by its first lookup, not here.
    protected override void Awake() => LevelBehaviour.Completed += OnLevelCompleted;

    protected override void OnDisable() => LevelBehaviour.Completed -= OnLevelCompleted;

    protected override void Start() => LoadLevel(PlayerData.Instance.PlayerLevel);

    /// <summary>Scene configuration: the level names in play order.</summary>
    internal void SetLevels(IEnumerable<string> names) => _levelList = [.. names];

    public void LoadLevel(int levelNo)
    {
        // The SDK is absent when the game runs without its host component (tests, the bot player).
        NimGm.PlayerProgress?.StartProgress();
        PlayerData.Instance.PlayerLevel = levelNo;
        World.Log.Info("level set to " + levelNo);
        CrossfadeBehaviour.Instance!.BeginTransition(() => Initialize(static () => CrossfadeBehaviour.Instance?.EndTransition(null)));
    }

    /// <summary>Removes the current level and loads <paramref name="levelNo"/>; anything below 2 loads level 1.</summary>
    public void ChangeLevelTo(int levelNo)
    {
        Dispose();
        LoadLevel(levelNo < 2 ? 1 : levelNo);
    }

    public void Dispose()
    {
        if (CurrentLevel == null) return;
        CurrentLevel.Dispose();
        Destroy(CurrentLevel.GameObject);
    }

    private void Initialize(Action callback)
    {
        var template = GetLevelToLoad(PlayerData.Instance.PlayerLevel);
        var level = template is null ? null : TryInstantiate(template);
        CurrentLevel = level?.GetComponent<LevelBehaviour>();
        if (CurrentLevel is null)
        {
            // Nothing could be shown: clear the screen anyway rather than leave it covered.
            if (level is not null) Destroy(level);
            callback();
            LoadingPanel.instance?.Close();
            return;
        }
        CurrentLevel.Initialize(() =>
        {
            callback();
            LoadingPanel.instance?.Close();
        });
    }

    /// <summary>The level resource for a level number; a level that cannot be loaded is reported and the first one given instead.</summary>
    private Template? GetLevelToLoad(int playerLevel)
    {
        if (_levelList.Count == 0)
        {
            ReportLoadFailure("The level list is empty.");
            return null;
        }
        var index = (playerLevel - 1) % _levelList.Count;
        if (index >= 0 && TryLoad(_levelList[index], out var template)) return template;
        if (index < 0) ReportLoadFailure($"There is no level {playerLevel}; levels count from 1.");
        return index != 0 && TryLoad(_levelList[0], out var first) ? first : null;
    }

    private GameObject? TryInstantiate(Template template)
    {
        try
        {
            return Instantiate(template);
        }
        catch (Exception e)
        {
            World.Log.Exception(e);
            ReportLoadFailure($"The level \"{template.Name}\" could not be built: {e.Message}");
            return null;
        }
    }

    private bool TryLoad(string name, out Template? template)
    {
        var path = LevelResourcePrefix + name;
        var asset = World.Resources.Load<object>(path);
        template = asset as Template;
        if (template is not null) return true;
        ReportLoadFailure(asset is LevelLoadError error ? error.Message : $"The level resource \"{path}\" does not exist.");
        return false;
    }

    private void ReportLoadFailure(string message)
    {
        World.Log.Error(message);
        LevelLoadFailed?.Invoke(message);
    }

    private void OnLevelCompleted(bool isSuccess) => StartCoroutine(EndGameRoutine(isSuccess));

    private void EndGame(bool success) => StartCoroutine(EndGameRoutine(success));

    private IEnumerator EndGameRoutine(bool success)
    {
        yield return EndGameWait;
        World.Log.Info("GameoverPanel");
        PanelManager.instance?.OpenGameOverPanelWithFade(success);
    }
}
