using System.Globalization;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;

namespace Broadside.Game.Ui;

/// <summary>
/// The HUD during a level: the level number, the battle button (shown once the battle view is reached, hidden
/// when the battle starts) and a restart button. Opened once and kept for the whole run.
/// </summary>
public sealed class InGamePanel : Component
{
    static InGamePanel() => GameStatics.Register(static () => LevelRestarted = null);

    /// <summary>The HUD's restart button was pressed, after every tween was stopped.</summary>
    public static event Action<bool>? LevelRestarted;

    internal TextLabel _levelText = null!;

    /// <summary>The HUD's upgrade area; the panel does not show or hide it.</summary>
    internal GameObject? _upgradeContainer;

    /// <summary>Holds the battle button.</summary>
    internal GameObject _battleButtonContainer = null!;

    public Button battleButton = null!;

    /// <summary>Not read by the panel.</summary>
    public bool isUpgradeAvailable;

    private readonly Action _activateBattleButton;
    private readonly Action _disableBattleButton;
    private readonly Action _updateLevelText;
    private readonly Action _onBattleButtonClicked;

    public InGamePanel()
    {
        _activateBattleButton = ActivateBattleButton;
        _disableBattleButton = DisableBattleButton;
        _updateLevelText = UpdateLevelText;
        _onBattleButtonClicked = OnBattleButtonClicked;
    }

    public void Open()
    {
        UpdateLevelText();
        CameraController.BattleCameraPlaced += _activateBattleButton;
        FightController.BattleStarted += _disableBattleButton;
        LevelBehaviour.Started += _updateLevelText;
        GameObject.SetActive(true);
    }

    public void Close()
    {
        CameraController.BattleCameraPlaced -= _activateBattleButton;
        FightController.BattleStarted -= _disableBattleButton;
        LevelBehaviour.Started -= _updateLevelText;
        GameObject.SetActive(false);
    }

    /// <summary>Wired to the HUD's restart button: stops every tween, without completing them, then raises <see cref="LevelRestarted"/>.</summary>
    public void RestartButtonOnClick()
    {
        World.Tweens.KillAll(complete: false);
        LevelRestarted?.Invoke(false);
    }

    private void ActivateBattleButton()
    {
        _battleButtonContainer.SetActive(true);
        battleButton.OnClick.RemoveAllListeners();
        battleButton.OnClick.AddListener(_onBattleButtonClicked);
    }

    private void DisableBattleButton() => _battleButtonContainer.SetActive(false);

    private void OnBattleButtonClicked() => FightController.instance?.StartBattle();

    private void UpdateLevelText() =>
        _levelText.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", PlayerData.Instance.PlayerLevel);
}
