/*
 * Handles the client's opening call: it gathers device facts from the form, has the store
 * initialize the player within the game, and replies with the player id, settings and server time.
 * The player id returned here is what the reports about a player need later.
 */
using NimbusGM.Server.Games;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Api;

public static class InitializeEndpoint
{
    public static RouteHandlerBuilder MapInitialize(this RouteGroupBuilder tracker) => tracker.MapPost("/initialize", HandleAsync);

    private static async Task<TrackerReply> HandleAsync(TrackerForm form, IGameStore store, TimeProvider clock, CancellationToken cancellationToken)
    {
        // Only the device id is required. Absent numbers become 0 and absent texts become empty,
        // except the advertiser id, where absent and empty both become null.
        var facts = new PlayerFacts(
            DeviceId: form.RequireText("deviceId", 256),
            Platform: form.OptionalInt("platform") ?? 0,
            Environment: form.OptionalInt("environment") ?? 0,
            UserAge: form.OptionalInt("userAge") ?? 0,
            Language: form.OptionalText("lang", 64) ?? string.Empty,
            DeviceModel: form.OptionalText("deviceModel", 256) ?? string.Empty,
            DeviceOs: form.OptionalText("deviceOs", 256) ?? string.Empty,
            ClientVersion: form.OptionalDouble("clientVersion") ?? 0,
            AdvertiserId: NullIfEmpty(form.OptionalText("advertiserId", 128)));

        var handshake = await store.InitializePlayerAsync(form.GameId, facts, cancellationToken);
        // The values travel in one tuple because the static writer below cannot capture locals.
        // Server time is in Unix milliseconds, UTC.
        var reply = (Handshake: handshake, Settings: GameSettingsDocument.Compose(handshake.GameSettings), ServerTime: clock.GetUtcNow().ToUnixTimeMilliseconds());
        return TrackerReply.Ok(reply, static (writer, state) =>
        {
            writer.WriteNumber("playerId", state.Handshake.PlayerId);
            writer.WriteString("gameSettings", state.Settings);
            writer.WriteNumber("serverTime", state.ServerTime);
            writer.WriteString("settings", state.Handshake.RemoteSettings);
            // The test fields are left out when the player has no test; a test without a group is
            // reported as group 0.
            if (state.Handshake.AbTestId is { } abTestId)
            {
                writer.WriteNumber("abTestId", abTestId);
                writer.WriteNumber("abTestGroup", state.Handshake.AbTestGroup ?? 0);
            }

            if (state.Handshake.QualitySetting is { } quality)
            {
                writer.WriteNumber("qualitySetting", quality);
            }
        });
    }

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
