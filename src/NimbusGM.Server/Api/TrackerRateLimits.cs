/*
 * Keeps two independent sets of token buckets, one bucket per client address and one per game id.
 * TrackerGate asks TryAcquireForAddress first and TryAcquireForGame later; both answer at once
 * instead of waiting for a token. A limiter whose configured rate is zero or less is not created,
 * and its method then lets every request through.
 */
using System.Net;
using System.Threading.RateLimiting;

namespace NimbusGM.Server.Api;

/// <summary>
/// The per-address limit is taken before the body is read or the secret checked, so a flood costs little;
/// the per-game limit after authentication, so nobody can spend another game's budget.
/// </summary>
public sealed class TrackerRateLimits : IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress>? _perAddress;
    private readonly PartitionedRateLimiter<int>? _perGame;

    public TrackerRateLimits(RateLimitOptions options)
    {
        if (options.PerAddressPerSecond > 0)
        {
            _perAddress = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
                RateLimitPartition.GetTokenBucketLimiter(address, _ => Bucket(options.PerAddressPerSecond, options.PerAddressBurst)));
        }

        if (options.PerGamePerSecond > 0)
        {
            _perGame = PartitionedRateLimiter.Create<int, int>(gameId =>
                RateLimitPartition.GetTokenBucketLimiter(gameId, _ => Bucket(options.PerGamePerSecond, options.PerGameBurst)));
        }
    }

    public bool TryAcquireForAddress(IPAddress? address)
    {
        if (_perAddress is null)
        {
            return true;
        }

        // Requests without a known address share the one bucket of IPAddress.None.
        address ??= IPAddress.None;
        // The same IPv4 client can show up in plain or mapped form; without this step it would
        // have two buckets.
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        // Disposing a token bucket lease gives no token back; tokens return only by replenishment.
        using var lease = _perAddress.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    public bool TryAcquireForGame(int gameId)
    {
        if (_perGame is null)
        {
            return true;
        }

        using var lease = _perGame.AttemptAcquire(gameId);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        _perAddress?.Dispose();
        _perGame?.Dispose();
    }

    /// <summary>
    /// The bucket is never smaller than one refill: 10 per second with a burst of 5 gives a limit
    /// of 10, as a limit of 5 would waste half of each refill.
    /// </summary>
    private static TokenBucketRateLimiterOptions Bucket(int perSecond, int burst) => new()
    {
        TokensPerPeriod = perSecond,
        TokenLimit = Math.Max(perSecond, burst),
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
