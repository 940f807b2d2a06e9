using Broadside.Engine.Scene;
using Broadside.Game.Core;
using NimbusGM.Session;
using Broadside.Game.Runner;

namespace Broadside.Game.Ui;

/// <summary>
/// Owns the interface panels and opens and closes them on the level's stage events: the upgrade panel and the
/// swipe hint at every level start (the first press on the play area closes the panel), the result panel when the
/// level is won or lost (with <see cref="GameController.winningReward"/> either way), the HUD on the first frame.
/// The HUD's restart button reloads the level as the result panel's restart does.
/// </summary>
public sealed class PanelManager : Singleton<PanelManager>
{
    public GameOverPanel? gameOverPanel;
    public InGamePanel? inGamePanel;
    public Compliment? compliment;
    public UpgradePanel? upgradePanel;

    private readonly Action _openGameOverPanelWithSuccess;
    private readonly Action _openGameOverPanelWithFailure;
    private readonly Action _closeUpgradePanel;
    private readonly Action _openUpgradePanel;
    private readonly Action _playTutorial;
    private readonly Action<bool> _restartLevel;
    private InLevelParams? _successParams;
    private InLevelParams? _failureParams;

    public PanelManager()
    {
        _openGameOverPanelWithSuccess = OpenGameOverPanelWithSuccess;
        _openGameOverPanelWithFailure = OpenGameOverPanelWithFailure;
        _closeUpgradePanel = CloseUpgradePanel;
        _openUpgradePanel = OpenUpgradePanel;
        _playTutorial = PlayTutorial;
        _restartLevel = RestartLevel;
    }

    // Registered by its first lookup, not here.
    protected override void Awake()
    {
        InLevelManager.LevelSucceed += _openGameOverPanelWithSuccess;
        InLevelManager.LevelFailed += _openGameOverPanelWithFailure;
        InputController.PointerDown += _closeUpgradePanel;
        LevelBehaviour.Started += _openUpgradePanel;
        LevelBehaviour.Started += _playTutorial;
        InGamePanel.LevelRestarted += _restartLevel;
    }

    protected override void OnDisable()
    {
        InLevelManager.LevelSucceed -= _openGameOverPanelWithSuccess;
        InLevelManager.LevelFailed -= _openGameOverPanelWithFailure;
        InputController.PointerDown -= _closeUpgradePanel;
        LevelBehaviour.Started -= _openUpgradePanel;
        LevelBehaviour.Started -= _playTutorial;
        InGamePanel.LevelRestarted -= _restartLevel;
    }

    protected override void Start() => inGamePanel?.Open();

    /// <summary>The result panel behind a full fade: the end-game route of the level controller.</summary>
    public void OpenGameOverPanelWithFade(bool isSuccess) =>
        CrossfadeBehaviour.Instance?.FullTransition(isSuccess ? _openGameOverPanelWithSuccess : _openGameOverPanelWithFailure);

    private void OpenGameOverPanelWithSuccess() => gameOverPanel?.Open(Params(ref _successParams, true));

    // A lost level offers the same reward as a won one.
    private void OpenGameOverPanelWithFailure() => gameOverPanel?.Open(Params(ref _failureParams, false));

    // The records never change, so one per outcome serves every opening until the reward changes.
    private static InLevelParams Params(ref InLevelParams? kept, bool isSuccess)
    {
        var reward = GameController.instance!.winningReward;
        if (kept is null || kept.EarnedCoin != reward) kept = new InLevelParams(isSuccess, reward, null);
        return kept;
    }

    private void OpenUpgradePanel() => upgradePanel?.Open();

    private void CloseUpgradePanel() => upgradePanel?.Close();

    private void PlayTutorial() => TutorialController.instance?.Play(TutorialType.Swipe, null, "", 1f);

    private void ShowCompliment() => compliment?.ShootRandomWord(null, null);

    /// <summary>The HUD's restart: the same level again, as the result panel's restart loads it; nothing is credited.</summary>
    private void RestartLevel(bool isSuccess)
    {
        var levels = LevelController.instance;
        if (levels is null) return;
        levels.Dispose();
        gameOverPanel?.Close();
        NimGm.PlayerProgress?.StopProgress(0);
        levels.LoadLevel(PlayerData.Instance.PlayerLevel);
    }
}
