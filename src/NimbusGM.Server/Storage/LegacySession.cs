/*
 * Carries one legacy session's figures to AddLegacySessionAsync, which stores each unchanged.
 */
namespace NimbusGM.Server.Storage;

public sealed record LegacySession(
    int Duration,
    int RewardedWatched,
    int InterstitialWatched,
    int BannerWatched,
    int EstBannerRevenue,
    int EstInterstitialRevenue,
    int EstRewardedRevenue);
