using Broadside.Engine.DebugConsole;
using Broadside.Engine.Scene;

namespace Broadside.Game.Core;

/// <summary>The game's page of the in-game debug console: load a level, add coins, set the drag clamp, clear the preferences.</summary>
public sealed class DeveloperOptions
{
    private readonly World _world;
    private int _targetLevelNo;
    private int _coinAmount;
    private float _targetInputCoef;

    public DeveloperOptions(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public const string PageName = "Developer Options";

    /// <summary>Shows the three values as fields and the four operations as buttons.</summary>
    public DebugPage RegisterWith(DeveloperConsole console)
    {
        ArgumentNullException.ThrowIfNull(console);
        return console.AddPage(PageName)
            .AddInt(nameof(TargetLevelNo), () => TargetLevelNo, v => TargetLevelNo = v)
            .AddInt(nameof(coinAmount), () => coinAmount, v => coinAmount = v)
            .AddFloat(nameof(targetInputCoef), () => targetInputCoef, v => targetInputCoef = v)
            .AddButton(nameof(LoadLevel), LoadLevel)
            .AddButton(nameof(AddCoin), AddCoin)
            .AddButton(nameof(SetInputCoef), SetInputCoef)
            .AddButton(nameof(ResetPlayerPrefs), ResetPlayerPrefs);
    }

    public int TargetLevelNo
    {
        get => _targetLevelNo;
        set => _targetLevelNo = value;
    }

    public int coinAmount
    {
        get => _coinAmount;
        set => _coinAmount = value;
    }

    public float targetInputCoef
    {
        get => _targetInputCoef;
        set => _targetInputCoef = value;
    }

    /// <summary>Removes the current level and loads the chosen one; below 2 gives level 1.</summary>
    public void LoadLevel()
    {
        using var current = _world.MakeCurrent();
        LevelController.instance?.ChangeLevelTo(TargetLevelNo);
    }

    public void AddCoin()
    {
        using var current = _world.MakeCurrent();
        PlayerData.Instance.ChangeCurrencyAmount(coinAmount);
    }

    public void SetInputCoef() => PlayerData.Instance.inputOffset = targetInputCoef;

    /// <summary>Deletes every preference of the application, the game's and the SDK's; the live values stay until the next start.</summary>
    public void ResetPlayerPrefs() => _world.Preferences.DeleteAll();
}
