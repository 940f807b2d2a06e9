namespace NimbusGM.Server.Payments;

/// <summary>A verifier's verdict. A valid receipt names its store, transaction and product.</summary>
public sealed record ReceiptVerification(bool IsValid, string Store, string TransactionId, string ProductId, string? Reason)
{
    public static ReceiptVerification Rejected(string reason) => new(false, string.Empty, string.Empty, string.Empty, reason);
}
