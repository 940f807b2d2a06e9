namespace NimbusGM.Server.Api;

/// <summary>Token buckets per client address and per game; a rate of 0 turns that limit off.</summary>
public sealed class RateLimitOptions
{
    public int PerAddressPerSecond { get; set; } = 100;

    public int PerAddressBurst { get; set; } = 200;

    public int PerGamePerSecond { get; set; } = 5_000;

    public int PerGameBurst { get; set; } = 10_000;
}
