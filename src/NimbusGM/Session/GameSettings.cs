namespace NimbusGM.Session;

/// <summary>The game's local switches, set in the scene on the SDK's host component.</summary>
public sealed class GameSettings
{
    public string AppStoreId = "";

    public bool PersistentProgressEnabled;

    public bool SubscriptionEnabled;

    public bool LegacyMarketingEnabled;
}
