using Broadside.Engine.Camera;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Art;
using Broadside.Game.Ui;

namespace Broadside.Game.Core;

/// <summary>
/// Builds the game scene from the content's scene values: the managers first (the game controller loads the saved
/// values as the scene wakes), then the sea, the main camera (its brain blends to the level's live view) and the
/// interface. The level controller loads the player's level on its first frame.
/// </summary>
public static class GameScene
{
    /// <summary>Seconds the camera takes to blend to a newly live view: the stage changes' announcement waits.</summary>
    public const float CameraBlendSeconds = CameraController.TransitionSeconds;

    public static void Build(World world, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        var values = content.Scene;
        var upgrades = values.Upgrades!;

        var managers = new GameObject(world, "Managers");
        var game = Manager<GameController>(managers);
        game.winningReward = values.WinningReward;
        var upgradeController = Manager<UpgradeController>(managers);
        upgradeController.income = [.. upgrades.Income!];
        upgradeController.startingLevel = [.. upgrades.StartingLevel!];
        upgradeController.boatAmountLevel = [.. upgrades.BoatAmountLevel!];
        Manager<InLevelManager>(managers);
        Manager<LevelController>(managers).SetLevels(values.Levels!);

        SceneProps.Sea(world);
        var camera = new GameObject(world, "Main Camera") { Tag = RenderCamera.MainCameraTag };
        camera.AddComponent<RenderCamera>();
        camera.AddComponent<CameraBrain>().DefaultBlendSeconds = CameraBlendSeconds;

        var fadeColor = new Color(content.FadeColor.X, content.FadeColor.Y, content.FadeColor.Z, content.FadeColor.W);
        var panelsUi = new LevelPanels();
        var ui = GameInterface.Build(world, fadeColor, canvas => panelsUi.Build(canvas, values.ResultPanel));
        var fade = ui.Fade.GetComponent<CrossfadeBehaviour>()!;
        fade.CrossfadeIn = values.CrossfadeIn;
        fade.CrossfadeOut = values.CrossfadeOut;

        var panels = Manager<PanelManager>(managers);
        panels.upgradePanel = ui.Upgrades;
        panels.compliment = ui.Compliment;
        panels.inGamePanel = panelsUi.Hud;
        panels.gameOverPanel = panelsUi.Result;
        Manager<TutorialController>(managers).Tutorials[TutorialType.Swipe] = panelsUi.SwipeHint!;
    }

    private static T Manager<T>(GameObject parent) where T : Component, new()
    {
        var go = new GameObject(parent.World, typeof(T).Name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go.AddComponent<T>();
    }
}
