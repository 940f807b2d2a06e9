using NimbusGM.Server.Api;

namespace NimbusGM.Server.Hosting;

/// <summary>The server's settings, section "Nimbus" (command-line flags and NIMBUS__… environment variables map onto it).</summary>
public sealed class NimbusServerOptions
{
    public const string Section = "Nimbus";

    /// <summary>SQLite file, used when no PostgreSQL connection string is set.</summary>
    public string Database { get; set; } = "nimbusgm.db";

    /// <summary>PostgreSQL connection string; when set, the server uses PostgreSQL instead of SQLite.</summary>
    public string? Postgres { get; set; }

    public string? PostgresSchema { get; set; }

    public int PostgresWriters { get; set; } = 4;

    /// <summary>SQLite commit durability: FULL (survives power loss) or NORMAL (survives a killed process, faster).</summary>
    public string SqliteSynchronous { get; set; } = "FULL";

    public int MaxWriteBatch { get; set; } = 512;

    public int WriteQueueCapacity { get; set; } = 20_000;

    public int ProgressResendWindowSeconds { get; set; } = 600;

    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>Allows plain HTTP on non-loopback addresses, for a TLS-terminating proxy in front. Off by default.</summary>
    public bool AllowPlainHttpOnAnyAddress { get; set; }
}
