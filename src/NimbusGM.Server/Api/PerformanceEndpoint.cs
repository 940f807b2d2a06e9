/*
 * Stores a device's frame-rate report under the authenticated game. No player id is read, so there
 * is no unknown-player refusal; missing device texts become empty, while the quality setting and
 * both frame rates are required.
 */
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Api;

public static class PerformanceEndpoint
{
    public static RouteHandlerBuilder MapPerformance(this RouteGroupBuilder tracker) => tracker.MapPost("/performance", HandleAsync);

    private static async Task<TrackerReply> HandleAsync(TrackerForm form, IGameStore store, CancellationToken cancellationToken)
    {
        var report = new PerformanceReport(
            form.OptionalText("deviceModel", 256) ?? string.Empty,
            form.OptionalText("deviceOs", 256) ?? string.Empty,
            form.RequireInt("qualitySetting"),
            form.RequireInt("initialFps"),
            form.RequireInt("finalFps"));
        await store.AddPerformanceReportAsync(form.GameId, report, cancellationToken);
        return TrackerReply.Ok();
    }
}
