using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Payments;

/// <summary>Checks a purchase receipt. Register another implementation to accept a real store's receipts.</summary>
public interface IReceiptVerifier
{
    /// <summary>Must not log the receipt: it is a bearer proof of purchase.</summary>
    ValueTask<ReceiptVerification> VerifyAsync(GameCredentials game, string receipt, CancellationToken cancellationToken);
}
