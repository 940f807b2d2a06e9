using Broadside.Engine.Interface;
using Broadside.Game.Core;

namespace Broadside.Game.Ui;

/// <summary>The level's own panels on the game's canvas: the HUD, the swipe hint and the result panel, which flies its coins to the coin counter.</summary>
internal sealed class LevelPanels
{
    public InGamePanel? Hud { get; private set; }

    public DragTutorial? SwipeHint { get; private set; }

    public GameOverPanel? Result { get; private set; }

    public void Build(Canvas canvas, ResultPanelValues? layout)
    {
        var coinTarget = canvas.Transform.Find("CoinCounter/CoinContainer/CoinIcon")?.GameObject
            ?? throw new InvalidOperationException("The coin counter must be built before the result panel.");
        Hud = InGamePanelInterface.Build(canvas, canvas.Transform.Find("UpgradePanel")?.GameObject);
        SwipeHint = SwipeHintInterface.Build(canvas);
        Result = GameOverPanelInterface.Build(canvas, layout?.AdsAvailable ?? false, layout?.Multipliers ?? [], coinTarget);
    }
}
