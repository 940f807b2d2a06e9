namespace NimbusGM.Server.Storage;

/// <summary>What the store knows of one player, for operators and tests.</summary>
public sealed record PlayerProfile(
    long PlayerId,
    int GameId,
    string DeviceId,
    int Platform,
    int Environment,
    int UserAge,
    string Language,
    string DeviceModel,
    string DeviceOs,
    double ClientVersion,
    string? AdvertiserId,
    string? PushToken,
    string? RefSource,
    string? RefCampaign,
    string? RefAdGroup,
    string? RefCreative,
    string? ConversionData,
    int ProgressResends,
    int ProgressSuspectedResends);
