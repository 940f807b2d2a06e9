namespace NimbusGM.Server.Storage;

public sealed class StoreOptions
{
    /// <summary>Most writes committed in one transaction.</summary>
    public int MaxWriteBatch { get; set; } = 512;

    /// <summary>Writes waiting for a writer before new ones are answered as retryable.</summary>
    public int WriteQueueCapacity { get; set; } = 20_000;

    /// <summary>How long a batch identical to the player's last one counts as a resend of it rather than new progress.</summary>
    public TimeSpan ProgressResendWindow { get; set; } = TimeSpan.FromMinutes(10);
}
