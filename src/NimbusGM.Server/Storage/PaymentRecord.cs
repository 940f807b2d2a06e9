namespace NimbusGM.Server.Storage;

/// <summary>A verified purchase. The receipt is kept for audit; it is never logged.</summary>
public sealed record PaymentRecord(
    string Store,
    string TransactionId,
    string ProductId,
    bool IsSubscription,
    bool UserInitiated,
    decimal? Price,
    string? Currency,
    string Receipt);
