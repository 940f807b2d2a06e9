/*
 * Creates key pairs for the test store, signs receipts with the private key and checks them with
 * the public one. Sign and Verify must agree on the payload's member names, the encoding and the
 * hash. Verify takes a receipt through splitting, decoding, the signature check and then the
 * content checks, and reports each of these failures as a rejected ReceiptVerification with its
 * own reason.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace NimbusGM.Server.Payments;

/// <summary>
/// Receipts of the local test store, so the payment flow can be run end to end without a real store:
/// base64url(payload JSON) "." base64url(ECDSA P-256 SHA-256 signature). Each game has its own key pair;
/// the server keeps only the public key, the private key is shown once when the game is created.
/// </summary>
public static class TestStoreReceipt
{
    public const string StoreName = "nimbus-test";

    /// <summary>A new key pair: the public key (SubjectPublicKeyInfo) and the private key (PKCS#8), both base64.</summary>
    public static (string PublicKey, string PrivateKey) CreateKeys()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), Convert.ToBase64String(key.ExportPkcs8PrivateKey()));
    }

    /// <summary>
    /// The private key is the base64 PKCS#8 text that CreateKeys returns; the payload is signed as
    /// the exact UTF-8 bytes that are then encoded into the receipt.
    /// </summary>
    public static string Sign(string privateKey, int gameId, string transactionId, string productId, DateTimeOffset purchasedAt)
    {
        using var key = ECDsa.Create();
        key.ImportPkcs8PrivateKey(Convert.FromBase64String(privateKey), out _);
        // Verify reads these members by name, so renaming one here alone would make new receipts
        // fail as incomplete.
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["store"] = StoreName,
            ["gameId"] = gameId,
            ["transactionId"] = transactionId,
            ["productId"] = productId,
            ["purchasedAt"] = purchasedAt.ToUnixTimeMilliseconds(),
        });
        var signature = key.SignData(payload, HashAlgorithmName.SHA256);
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(signature);
    }

    /// <summary>
    /// Public key and game id come from the caller's game record, not from the receipt, so the
    /// receipt cannot choose the key it is checked with.
    /// </summary>
    internal static ReceiptVerification Verify(string publicKey, int gameId, string receipt)
    {
        var dot = receipt.IndexOf('.', StringComparison.Ordinal);
        // Both halves must be non-empty: "abc" gives -1, ".abc" gives 0, and "abc." gives 3, the
        // last index. A second dot ends up in the signature half, where decoding fails.
        if (dot <= 0 || dot == receipt.Length - 1)
        {
            return ReceiptVerification.Rejected("The receipt is not a test store receipt.");
        }

        byte[] payload;
        byte[] signature;
        try
        {
            payload = Base64Url.DecodeFromChars(receipt.AsSpan(0, dot));
            signature = Base64Url.DecodeFromChars(receipt.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            return ReceiptVerification.Rejected("The receipt is not a test store receipt.");
        }

        using (var key = ECDsa.Create())
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            // The signature covers the decoded bytes, so the JSON needs no canonical form, and
            // nothing in the payload is read before this check passes.
            if (!key.VerifyData(payload, signature, HashAlgorithmName.SHA256))
            {
                return ReceiptVerification.Rejected("The receipt's signature does not match this game's test store key.");
            }
        }

        try
        {
            using var document = JsonDocument.Parse(payload);
            var root = document.RootElement;
            // The order of the conditions matters: TryGetProperty needs an object, and each
            // value's kind is tested before its text is used.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("store", out var store) || store.ValueKind != JsonValueKind.String || store.GetString() != StoreName
                || !root.TryGetProperty("gameId", out var game) || !game.TryGetInt32(out var receiptGameId)
                || !root.TryGetProperty("transactionId", out var transaction) || transaction.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("productId", out var product) || product.ValueKind != JsonValueKind.String)
            {
                return ReceiptVerification.Rejected("The receipt's content is incomplete.");
            }

            // A correct signature is not enough; the signed game id must also match the game being
            // served.
            if (receiptGameId != gameId)
            {
                return ReceiptVerification.Rejected("The receipt belongs to another game.");
            }

            var transactionId = transaction.GetString()!;
            var productId = product.GetString()!;
            // Lengths count UTF-16 characters, so 256 is accepted and 257 rejected.
            if (transactionId.Length is 0 or > 256 || productId.Length is 0 or > 256)
            {
                return ReceiptVerification.Rejected("The receipt's transaction or product is empty or too long.");
            }

            return new ReceiptVerification(true, StoreName, transactionId, productId, null);
        }
        catch (JsonException)
        {
            return ReceiptVerification.Rejected("The receipt's content is not JSON.");
        }
    }
}
