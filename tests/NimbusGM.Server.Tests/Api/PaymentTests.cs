/*
 * Checks how the "payment" call treats test store receipts: a valid one is approved, a repeat by
 * the same player succeeds without a second record, and anyone else's use of it is refused.
 * Receipts are signed in the test with TestStoreReceipt and sent through PayAsync, and the store's
 * payment count then shows what was kept.
 */
using System.Net;
using NimbusGM.Server.Api;
using NimbusGM.Server.Payments;
using NimbusGM.Server.Tests.Support;

namespace NimbusGM.Server.Tests.Api;

public sealed class PaymentTests
{
    [Fact]
    public async Task A_signed_test_store_receipt_is_approved_stored_once_and_refused_to_another_player()
    {
        await using var server = await TrackerTestServer.StartAsync();
        var buyer = (await server.InitializeAsync("device-1")).ToString();
        var other = (await server.InitializeAsync("device-2")).ToString();
        // The receipt is signed with the game's own key and names its id. Both must match, as the
        // rejected cases of the other test show.
        var receipt = TestStoreReceipt.Sign(server.Game.TestStorePrivateKey, server.GameId, "t-1", "coins_100", DateTimeOffset.UtcNow);

        // The buyer must pay first, because the first accepted use ties the receipt to that
        // player; the same text then gives success for the buyer and a conflict for the other
        // player.
        var approved = await PayAsync(server, buyer, receipt);
        var resent = await PayAsync(server, buyer, receipt);
        var stolen = await PayAsync(server, other, receipt);

        Assert.Equal((0, "coins_100"), (approved.ReturnCode, approved.Json.GetProperty("productId").GetString()));
        Assert.Equal(0, resent.ReturnCode);
        Assert.Equal((HttpStatusCode.Conflict, ServerReturnCode.ReceiptAlreadyUsed), (stolen.Status, stolen.ReturnCode));
        Assert.Equal(1, await server.Store.CountPaymentsAsync(server.GameId));
    }

    [Theory]
    [InlineData("forged")]
    [InlineData("other game")]
    [InlineData("garbage")]
    public async Task A_receipt_that_fails_verification_is_rejected_and_not_stored(string kind)
    {
        await using var server = await TrackerTestServer.StartAsync();
        var buyer = (await server.InitializeAsync()).ToString();
        var (_, strangerKey) = TestStoreReceipt.CreateKeys();
        // "forged" has the right game id but a foreign key, "other game" has the right key but an
        // id one too high, and "garbage" takes the default arm with text that is no receipt.
        var receipt = kind switch
        {
            "forged" => TestStoreReceipt.Sign(strangerKey, server.GameId, "t-1", "coins", DateTimeOffset.UtcNow),
            "other game" => TestStoreReceipt.Sign(server.Game.TestStorePrivateKey, server.GameId + 1, "t-1", "coins", DateTimeOffset.UtcNow),
            _ => "not a receipt",
        };

        var reply = await PayAsync(server, buyer, receipt);

        Assert.Equal((HttpStatusCode.UnprocessableEntity, ServerReturnCode.ReceiptRejected), (reply.Status, reply.ReturnCode));
        Assert.Equal(0, await server.Store.CountPaymentsAsync(server.GameId));
    }

    private static Task<TrackerTestServer.Reply> PayAsync(TrackerTestServer server, string playerId, string receipt) =>
        server.PostAsync("payment", ("playerId", playerId), ("isSubscription", "0"), ("receipt", receipt), ("price", "1.99"),
            ("currency", "EUR"), ("userInitiated", "1"));
}
