/*
 * Takes session reports in two forms: a single session sent as plain form fields, and batches of
 * keyed records sent as JSON. Batches have a second step, in which the client sends back a
 * comma-separated list of record keys and the store confirms them. A record's key therefore links
 * the two calls, and the parser enforces the rules that let it survive the list. Parsing finishes
 * before the store is called, so a bad record or key refuses the whole request.
 */
using System.Text.Json;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Api;

public static class SessionEndpoints
{
    public static RouteGroupBuilder MapSessions(this RouteGroupBuilder tracker)
    {
        tracker.MapPost("/updateSession", UpdateSessionAsync);
        tracker.MapPost("/updateSessionData", UpdateSessionDataAsync);
        tracker.MapPost("/updateSessionDataSuccess", UpdateSessionDataSuccessAsync);
        return tracker;
    }

    private static async Task<TrackerReply> UpdateSessionAsync(TrackerForm form, IGameStore store, CancellationToken cancellationToken)
    {
        var playerId = form.RequirePlayerId();
        // Only the duration is required; each ad counter and revenue estimate that is absent
        // counts as 0.
        var session = new LegacySession(
            form.RequireInt("duration"),
            form.OptionalInt("rewardedWatched") ?? 0,
            form.OptionalInt("interstitialWatched") ?? 0,
            form.OptionalInt("bannerWatched") ?? 0,
            form.OptionalInt("estBannerRevenue") ?? 0,
            form.OptionalInt("estInterstitialRevenue") ?? 0,
            form.OptionalInt("estRewardedRevenue") ?? 0);
        return await store.AddLegacySessionAsync(form.GameId, playerId, session, cancellationToken)
            ? TrackerReply.Ok()
            : ProgressEndpoint.UnknownPlayer();
    }

    private static async Task<TrackerReply> UpdateSessionDataAsync(TrackerForm form, IGameStore store, CancellationToken cancellationToken)
    {
        var playerId = form.RequirePlayerId();
        var records = ParseSessionData(form.RequireText("sessionData", TrackerLimits.MaxFormBytes));
        // Null from the store means the player is unknown, while a number, even 0, means success.
        // An empty batch takes 0 without asking the store, so its player id is not looked up.
        var added = records.Count == 0 ? 0 : await store.AddSessionRecordsAsync(form.GameId, playerId, records, cancellationToken);
        return added is null ? ProgressEndpoint.UnknownPlayer() : TrackerReply.Ok();
    }

    private static async Task<TrackerReply> UpdateSessionDataSuccessAsync(TrackerForm form, IGameStore store, CancellationToken cancellationToken)
    {
        var keysText = form.RequireText("keys", TrackerLimits.MaxFormBytes);
        // Blank entries are dropped and spaces trimmed before counting, so "a, b,,c" gives three
        // keys and a trailing comma does no harm.
        var keys = keysText.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (keys.Length > TrackerLimits.MaxRecordsPerRequest)
        {
            throw new FormFieldException($"The field \"keys\" holds more than {TrackerLimits.MaxRecordsPerRequest} keys.");
        }

        // All keys are checked before any is confirmed, using the same length limit as the parser
        // applies to incoming records.
        foreach (var key in keys)
        {
            if (key.Length > TrackerLimits.MaxSessionKeyLength)
            {
                throw new FormFieldException($"A key in \"keys\" is longer than {TrackerLimits.MaxSessionKeyLength} characters.");
            }
        }

        // A list of nothing but commas and spaces leaves no keys; it is answered with Ok and the
        // store is not called.
        if (keys.Length > 0)
        {
            // No player id is read here, so the keys are looked up under the game alone. The reply
            // is Ok whatever the store finds, as no result is inspected.
            await store.ConfirmSessionRecordsAsync(form.GameId, keys, cancellationToken);
        }

        return TrackerReply.Ok();
    }

    /// <summary>Reads {"impressionDataList":[{"k":…,"d":…,"i":"…"}, …]}; the client's empty container "{}" holds no records.</summary>
    internal static List<SessionRecord> ParseSessionData(string sessionData)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(sessionData);
        }
        catch (JsonException)
        {
            throw new FormFieldException("The field \"sessionData\" is not valid JSON.");
        }

        using (document)
        {
            var root = document.RootElement;
            // Property lookup below needs an object; any other JSON value would make it throw.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormFieldException("The field \"sessionData\" must be a JSON object.");
            }

            var records = new List<SessionRecord>();
            // A missing list and an explicit null both mean no records, which the handler treats
            // as success; any other value that is not an array is an error.
            if (!root.TryGetProperty("impressionDataList", out var list) || list.ValueKind == JsonValueKind.Null)
            {
                return records;
            }

            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new FormFieldException("\"impressionDataList\" in \"sessionData\" must be an array.");
            }

            if (list.GetArrayLength() > TrackerLimits.MaxRecordsPerRequest)
            {
                throw new FormFieldException($"\"sessionData\" holds more than {TrackerLimits.MaxRecordsPerRequest} records.");
            }

            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new FormFieldException($"Session record {index} is not an object.");
                }

                var key = item.TryGetProperty("k", out var keyElement) && keyElement.ValueKind == JsonValueKind.String ? keyElement.GetString() : null;
                // Commas are refused because the confirmation call separates keys by them: a key
                // "a,b" would come back as the two keys "a" and "b" and match neither.
                if (string.IsNullOrEmpty(key) || key.Length > TrackerLimits.MaxSessionKeyLength || key.Contains(','))
                {
                    throw new FormFieldException($"Session record {index} needs \"k\", a text of 1 to {TrackerLimits.MaxSessionKeyLength} characters without commas.");
                }

                // The kind test must precede TryGetInt32, which throws on non-numbers. Zero
                // passes; -1, 2.5 and values beyond 2147483647 do not.
                if (!item.TryGetProperty("d", out var durationElement) || durationElement.ValueKind != JsonValueKind.Number
                    || !durationElement.TryGetInt32(out var duration) || duration < 0)
                {
                    throw new FormFieldException($"Session record {index} needs \"d\", a non-negative 32-bit integer.");
                }

                // A record without impressions, or with null, gets the text of an empty JSON
                // object, so the field is never null.
                var impressions = "{}";
                if (item.TryGetProperty("i", out var impressionsElement) && impressionsElement.ValueKind != JsonValueKind.Null)
                {
                    // The value must be a string holding the impressions, not a nested object. Its
                    // content is passed on without being parsed here.
                    impressions = impressionsElement.ValueKind == JsonValueKind.String
                        ? impressionsElement.GetString()!
                        : throw new FormFieldException($"Session record {index} has an \"i\" that is not a text.");
                }

                records.Add(new SessionRecord(key, duration, impressions));
                index++;
            }

            return records;
        }
    }
}
