namespace NimbusGM.Server.Api;

public static class TrackerApi
{
    /// <summary>Maps every tracker path under "/tracker", behind the gate that limits, reads and authenticates once.</summary>
    public static RouteGroupBuilder MapTracker(this IEndpointRouteBuilder routes)
    {
        var tracker = routes.MapGroup("/tracker");
        tracker.AddEndpointFilter<TrackerGate>();
        tracker.MapInitialize();
        tracker.MapProgress();
        tracker.MapSessions();
        tracker.MapPayment();
        tracker.MapPlayerReports();
        tracker.MapPerformance();
        return tracker;
    }
}
