namespace NimbusGM.Server.Storage;

/// <summary>Everything an initialize reply needs, read in the same transaction that found or created the player.</summary>
public sealed record PlayerHandshake(
    long PlayerId,
    string GameSettings,
    string RemoteSettings,
    int? AbTestId,
    int? AbTestGroup,
    int? QualitySetting);
