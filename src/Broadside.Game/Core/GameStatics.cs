namespace Broadside.Game.Core;

/// <summary>
/// The game keeps process-wide state where its design asks for statics (singletons, <see cref="PlayerData.Instance"/>,
/// static events). Each such type registers how to clear itself, so a test can start from a fresh process state.
/// </summary>
internal static class GameStatics
{
    private static readonly List<Action> Resets = [];

    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Clears every registered static: instances, flags and event subscriptions.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = [.. Resets];
        foreach (var reset in resets) reset();
    }
}
