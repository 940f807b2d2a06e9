namespace Broadside.Game.Core;

/// <summary>Loads the player's saved values when the scene is created and saves them at every pause change and at quit.</summary>
public sealed class GameController : Singleton<GameController>
{
    /// <summary>The coin reward the result panel offers, for a won and a lost level alike.</summary>
    public int winningReward = 50;

    // Runs while the scene is built, before any first frame, so every start step sees the loaded values.
    protected override void Awake()
    {
        base.Awake();
        PlayerStat.Instance.InitiliazeStats();
        PlayerData.Instance.SetStats();
    }

    // Going to the background and coming back both save.
    protected override void OnApplicationPause(bool pauseStatus) => PlayerData.Instance.SaveStats();

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        PlayerData.Instance.SaveStats();
    }
}
