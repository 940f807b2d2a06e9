/*
 * Records a purchase in two steps: the verifier judges the receipt, and only a valid one reaches
 * the store, which ties its transaction to the player. Each outcome maps to its own reply, and
 * success echoes the verified store, transaction and product.
 */
using NimbusGM.Server.Payments;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Api;

public static class PaymentEndpoint
{
    private const int MaxReceiptLength = 64 * 1024;

    public static RouteHandlerBuilder MapPayment(this RouteGroupBuilder tracker) => tracker.MapPost("/payment", HandleAsync);

    private static async Task<TrackerReply> HandleAsync(TrackerForm form, IGameStore store, IReceiptVerifier verifier, CancellationToken cancellationToken)
    {
        var playerId = form.RequirePlayerId();
        var isSubscription = form.RequireFlag("isSubscription");
        var receipt = form.RequireText("receipt", MaxReceiptLength);
        var price = form.OptionalDecimal("price");
        var currency = form.OptionalText("currency", 16);
        var userInitiated = form.RequireFlag("userInitiated");

        // The whole form is read before this call, so verification starts only once the required
        // fields are in hand.
        var verdict = await verifier.VerifyAsync(form.Game, receipt, cancellationToken);
        if (!verdict.IsValid)
        {
            return TrackerReply.Refused(StatusCodes.Status422UnprocessableEntity, ServerReturnCode.ReceiptRejected, verdict.Reason ?? "The receipt was rejected.");
        }

        // Store, transaction and product come from the verdict, not from the form; price, currency
        // and the two flags are the client's own statements.
        var payment = new PaymentRecord(verdict.Store, verdict.TransactionId, verdict.ProductId, isSubscription, userInitiated, price, currency, receipt);
        var outcome = await store.AddPaymentAsync(form.GameId, playerId, payment, cancellationToken);
        // Every outcome other than the two refusals is answered as success, so a newly added
        // outcome would count as Ok unless it gets an arm here.
        return outcome switch
        {
            PaymentOutcome.UnknownPlayer => ProgressEndpoint.UnknownPlayer(),
            PaymentOutcome.ClaimedByAnotherPlayer => TrackerReply.Refused(StatusCodes.Status409Conflict, ServerReturnCode.ReceiptAlreadyUsed,
                "This receipt's transaction was already claimed by another player."),
            _ => TrackerReply.Ok(verdict, static (writer, v) =>
            {
                writer.WriteString("store", v.Store);
                writer.WriteString("transactionId", v.TransactionId);
                writer.WriteString("productId", v.ProductId);
            }),
        };
    }
}
