/*
 * Assembles the in-level HUD on a given canvas and hands the panel the objects its methods use
 * without null checks. Building subscribes to no game events; that happens in the panel's Open, so
 * the returned panel does not react to level or battle changes until Open runs.
 */
using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Game.Ui;

/// <summary>Builds the HUD: the level number under the coin counter, a restart button at the top right and the battle button, hidden until the battle view.</summary>
public static class InGamePanelInterface
{
    public static InGamePanel Build(Canvas canvas, GameObject? upgradeContainer)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rect = canvas.CreateChild("InGamePanel");
        rect.FillParent();
        var panel = rect.GameObject.AddComponent<InGamePanel>();
        // May be null, as when the canvas has no "UpgradePanel" child; the panel only keeps the
        // reference.
        panel._upgradeContainer = upgradeContainer;

        // "LEVEL 1" lasts only until Open, which writes the player's current level into this
        // label.
        var level = GameInterface.Label(rect.CreateChild("LevelText"), "LEVEL 1", 72, Color.White, TextAlignment.MiddleCenter);
        level.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 110), new Vector2(0, -190));
        level.OutlineWidth = 5f;
        panel._levelText = level;

        var restart = rect.CreateChild("RestartButton");
        restart.Place(new Vector2(1f, 1f), new Vector2(220, 96), new Vector2(-30, -77));
        GameInterface.Panel(restart, new Color(0.05f, 0.1f, 0.22f, 0.6f), GameInterface.RoundedSprite, raycast: true);
        // Attached once here and kept, unlike the battle button's listener.
        restart.GameObject.AddComponent<Button>().OnClick.AddListener(panel.RestartButtonOnClick);
        GameInterface.Label(restart.CreateChild("Text"), "RESTART", 38, Color.White, TextAlignment.MiddleCenter).RectTransform.FillParent();

        var container = rect.CreateChild("BattleButtonContainer");
        container.Place(new Vector2(0.5f, 0f), new Vector2(560, 190), new Vector2(0, 300));
        var button = container.CreateChild("BattleButton");
        button.FillParent();
        GameInterface.Panel(button, new Color(0.93f, 0.22f, 0.2f), GameInterface.RoundedSprite, raycast: true);
        // Gets no listener here: ActivateBattleButton clears the listeners and adds its own each
        // time the battle view is reached, so one added here would be lost.
        panel.battleButton = button.GameObject.AddComponent<Button>();
        var caption = GameInterface.Label(button.CreateChild("Text"), "FIGHT!", 96, Color.White, TextAlignment.MiddleCenter);
        caption.RectTransform.FillParent();
        caption.OutlineWidth = 6f;
        panel._battleButtonContainer = container.GameObject;
        // Shown when the battle view is reached.
        container.GameObject.SetActive(false);
        return panel;
    }
}
