namespace NimbusGM.Server.Storage;

/// <summary>The device facts an initialize request carries; <see cref="AdvertiserId"/> is null when not sent.</summary>
public sealed record PlayerFacts(
    string DeviceId,
    int Platform,
    int Environment,
    int UserAge,
    string Language,
    string DeviceModel,
    string DeviceOs,
    double ClientVersion,
    string? AdvertiserId);
