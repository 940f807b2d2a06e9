/*
 * Answers a health probe by pinging the store, so the status reflects the database connection as
 * well as the running process.
 */
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Api;

public static class HealthEndpoint
{
    /// <summary>GET /health: 200 when the store answers, 503 otherwise. No authentication; it reveals nothing.</summary>
    public static IEndpointConventionBuilder MapHealth(this IEndpointRouteBuilder routes) =>
        routes.MapGet("/health", async Task<IResult> (IGameStore store, CancellationToken cancellationToken) =>
        {
            try
            {
                await store.PingAsync(cancellationToken);
                return TypedResults.Ok(new { status = "ok" });
            }
            catch (StoreUnavailableException)
            {
                // Only the store's own unavailability becomes a 503 here; another kind of
                // exception leaves this handler uncaught.
                return TypedResults.Json(new { status = "unavailable" }, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
}
