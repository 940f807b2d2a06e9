using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Runner;

namespace Broadside.Game.Ui;

/// <summary>
/// Owns the interface panels and opens and closes them on the level's stage events: the upgrade panel opens at
/// every level start and closes at the first press on the play area. The result panel and the in-level HUD join it
/// with their own work.
/// </summary>
public sealed class PanelManager : Singleton<PanelManager>
{
    public Compliment? compliment;
    public UpgradePanel? upgradePanel;

    // Registered by its first lookup, not here.
    protected override void Awake()
    {
        InputController.PointerDown += CloseUpgradePanel;
        LevelBehaviour.Started += OpenUpgradePanel;
    }

    protected override void OnDisable()
    {
        InputController.PointerDown -= CloseUpgradePanel;
        LevelBehaviour.Started -= OpenUpgradePanel;
    }

    /// <summary>The result panel behind a full fade: the end-game route of the level controller.</summary>
    public void OpenGameOverPanelWithFade(bool isSuccess) =>
        CrossfadeBehaviour.Instance?.FullTransition(isSuccess ? OpenGameOverPanelWithSuccess : OpenGameOverPanelWithFailure);

    // The result panel opens here with these values once it exists.
    private void OpenGameOverPanelWithSuccess() => OpenGameOverPanel(new InLevelParams(true, GameController.instance?.winningReward ?? 0, null));

    private void OpenGameOverPanelWithFailure() => OpenGameOverPanel(new InLevelParams(false, GameController.instance?.winningReward ?? 0, null));

    private void OpenGameOverPanel(InLevelParams parameters) =>
        World.Log.Info($"result panel: {(parameters.IsSuccess ? "won" : "lost")}, reward {parameters.EarnedCoin}");

    private void OpenUpgradePanel() => upgradePanel?.Open();

    private void CloseUpgradePanel() => upgradePanel?.Close();

    private void ShowCompliment() => compliment?.ShootRandomWord(null, null);
}
