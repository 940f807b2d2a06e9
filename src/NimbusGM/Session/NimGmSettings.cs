namespace NimbusGM.Session;

/// <summary>
/// The SDK's addresses, from the host application's settings; none is built into the code. The tracker
/// address must be https, except on a loopback host (the locally embedded server), where plain http is allowed.
/// </summary>
public sealed class NimGmSettings
{
    /// <summary>The game-management server's base address, such as "https://gm.example.com/tracker".</summary>
    public string TrackerUrl { get; init; } = "";

    /// <summary>The Google Play details page; the store id is appended in the query key "id".</summary>
    public string GooglePlayStoreUrl { get; init; } = "";

    /// <summary>The Apple App Store's address; "/app/id" and the store id are appended.</summary>
    public string AppleAppStoreUrl { get; init; } = "";
}
