namespace NimbusGM.Session;

/// <summary>
/// What the host component is placed with, read from the game's settings. Its text form leaves the secret key out,
/// so the settings can be logged.
/// </summary>
public sealed class NimGmHostSettings
{
    public int GameId { get; init; }

    public string SecretKey { get; init; } = "";

    public GameSettings GameSettings { get; init; } = new();

    public override string ToString() =>
        $"GameId: {GameId}, AppStoreId: {GameSettings.AppStoreId}, PersistentProgress: {GameSettings.PersistentProgressEnabled}, "
        + $"Subscription: {GameSettings.SubscriptionEnabled}, LegacyMarketing: {GameSettings.LegacyMarketingEnabled}";
}
