/*
 * Carries a player's attribution to SetAttributionAsync; campaign, ad group and creative may be
 * null.
 */
namespace NimbusGM.Server.Storage;

public sealed record Attribution(string ConversionData, string RefSource, string? RefCampaign, string? RefAdGroup, string? RefCreative);
