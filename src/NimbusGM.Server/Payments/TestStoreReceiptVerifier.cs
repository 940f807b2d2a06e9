using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Payments;

/// <summary>The built-in verifier: accepts receipts of the local test store signed with the game's key.</summary>
public sealed class TestStoreReceiptVerifier : IReceiptVerifier
{
    public ValueTask<ReceiptVerification> VerifyAsync(GameCredentials game, string receipt, CancellationToken cancellationToken) =>
        ValueTask.FromResult(TestStoreReceipt.Verify(game.ReceiptPublicKey, game.GameId, receipt));
}
