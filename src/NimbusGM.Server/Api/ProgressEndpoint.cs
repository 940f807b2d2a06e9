/*
 * Stores batches of step records for a player. The handler parses the whole JSON array first and
 * makes a single store call afterwards, so one bad record refuses the batch before anything is
 * written. The unknown-player reply defined here is also used by the other endpoints that take a
 * player id.
 */
using System.Text.Json;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Api;

public static class ProgressEndpoint
{
    public static RouteHandlerBuilder MapProgress(this RouteGroupBuilder tracker) => tracker.MapPost("/updatePlayerProgress", HandleAsync);

    private static async Task<TrackerReply> HandleAsync(TrackerForm form, IGameStore store, CancellationToken cancellationToken)
    {
        var playerId = form.RequirePlayerId();
        var progress = form.RequireText("progress", TrackerLimits.MaxFormBytes);
        var records = Parse(progress);
        // An empty array succeeds without touching the store, so the player id is not checked
        // against the game in that case.
        if (records.Count == 0)
        {
            return TrackerReply.Ok();
        }

        var outcome = await store.AddProgressAsync(form.GameId, playerId, records, cancellationToken);
        return outcome == ProgressOutcome.UnknownPlayer ? UnknownPlayer() : TrackerReply.Ok();
    }

    /// <summary>
    /// Kept in one place so that the status, code and message are the same wherever a player is not
    /// found.
    /// </summary>
    internal static TrackerReply UnknownPlayer() =>
        TrackerReply.Refused(StatusCodes.Status404NotFound, ServerReturnCode.UnknownPlayer, "There is no player with this \"playerId\" in this game.");

    /// <summary>Reads the array of step records [{"stepName":…,"stepCount":…,"stepDuration":…,"status":…}, …].</summary>
    internal static List<ProgressRecord> Parse(string progress)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(progress);
        }
        catch (JsonException)
        {
            throw new FormFieldException("The field \"progress\" is not valid JSON.");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                throw new FormFieldException("The field \"progress\" must be a JSON array of step records.");
            }

            // The count is checked before the list is allocated and before any record is read.
            if (root.GetArrayLength() > TrackerLimits.MaxRecordsPerRequest)
            {
                throw new FormFieldException($"The field \"progress\" holds more than {TrackerLimits.MaxRecordsPerRequest} records.");
            }

            var records = new List<ProgressRecord>(root.GetArrayLength());
            // Zero-based position in the array, used in the error messages to point at the faulty
            // record.
            var index = 0;
            foreach (var item in root.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new FormFieldException($"Progress record {index} is not an object.");
                }

                // A missing or non-string name becomes null and fails the same check as an empty
                // or overlong one.
                var name = item.TryGetProperty("stepName", out var nameElement) && nameElement.ValueKind == JsonValueKind.String ? nameElement.GetString() : null;
                if (string.IsNullOrEmpty(name) || name.Length > TrackerLimits.MaxStepNameLength)
                {
                    throw new FormFieldException($"Progress record {index} needs \"stepName\", a text of 1 to {TrackerLimits.MaxStepNameLength} characters.");
                }

                // Count and duration must be zero or more, while the status may be any 32-bit
                // integer, including a negative one.
                records.Add(new ProgressRecord(
                    name,
                    ReadCount(item, "stepCount", index),
                    ReadCount(item, "stepDuration", index),
                    ReadInt(item, "status", index)));
                index++;
            }

            return records;
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on an element that is not a number. It
    /// returns false for a fraction or an overflow, so 1.5 and 2147483648 are both refused, as is
    /// the quoted text "5".
    /// </summary>
    private static int ReadInt(JsonElement item, string name, int index) =>
        item.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var value)
            ? value
            : throw new FormFieldException($"Progress record {index} needs \"{name}\", a 32-bit integer.");

    private static int ReadCount(JsonElement item, string name, int index)
    {
        var value = ReadInt(item, name, index);
        return value >= 0 ? value : throw new FormFieldException($"Progress record {index} has a negative \"{name}\".");
    }
}
