/*
 * Turns a progress batch into the text kept in a player's last_progress_records column, and back.
 * AddProgressAsync writes each incoming batch with it and reads the previous one to detect a
 * resend. Both directions rely on the same four positions, so they must change together.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace NimbusGM.Server.Storage;

/// <summary>The player's last batch as the store keeps it: a compact JSON array of [stepName, stepCount, stepDuration, status].</summary>
internal static class ProgressBatchText
{
    public static string Write(IReadOnlyList<ProgressRecord> records)
    {
        // The size is only a starting capacity, 112 bytes for two records; the buffer grows when
        // names are longer.
        var buffer = new ArrayBufferWriter<byte>(32 + (records.Count * 40));
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            for (var i = 0; i < records.Count; i++)
            {
                var record = records[i];
                writer.WriteStartArray();
                writer.WriteStringValue(record.StepName);
                writer.WriteNumberValue(record.StepCount);
                writer.WriteNumberValue(record.StepDuration);
                writer.WriteNumberValue(record.Status);
                writer.WriteEndArray();
            }

            writer.WriteEndArray();
        }

        // The writer has to be disposed by now: disposal flushes its last bytes into the buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Null for text this server did not write: then there is no last batch to compare with.</summary>
    public static List<ProgressRecord>? Read(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            var records = new List<ProgressRecord>(root.GetArrayLength());
            foreach (var item in root.EnumerateArray())
            {
                // A null name or a number that does not fit an int ends here; a value of the wrong
                // JSON kind makes GetString or TryGetInt32 throw InvalidOperationException, caught
                // below. One bad item rejects the whole text.
                if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 4 || item[0].GetString() is not { } name
                    || !item[1].TryGetInt32(out var count) || !item[2].TryGetInt32(out var duration) || !item[3].TryGetInt32(out var status))
                {
                    return null;
                }

                records.Add(new ProgressRecord(name, count, duration, status));
            }

            return records;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
