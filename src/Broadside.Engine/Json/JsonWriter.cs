/*
 * Turns an object graph into JSON text by recursion over a UTF-8 writer. Write sets up the buffer
 * and the writer, and WriteValue picks the output form from the value's runtime type. Scalars are
 * written at once, while sequences, maps and records call WriteValue again for each child with a
 * depth one higher. Records get their members and names from RecordMembers, which finds them by
 * reflection.
 */
using System.Buffers;
using System.Collections;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Broadside.Engine.Json;

/// <summary>
/// Writes values as compact JSON, culture-free: null, booleans, strings, numbers (doubles and floats
/// in their shortest round-trip form; NaN and the infinities as the strings "NaN", "Infinity" and
/// "-Infinity"), enums as their integers, maps with string keys as objects, other sequences as
/// arrays, and any other object as a record (see <see cref="JsonRecordSerializer"/>).
/// Non-ASCII text is written as is, not escaped.
/// </summary>
public static class JsonWriter
{
    private const int MaxDepth = 128;

    private static readonly JsonWriterOptions Options = new()
    {
        // The output goes into form fields and preferences, never into HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxDepth,
    };

    /// <summary>
    /// The writer holds bytes back until it is flushed, so it must be disposed before the buffer is
    /// read; otherwise the end of the text would be missing.
    /// </summary>
    public static string Write(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, Options)) WriteValue(writer, value, 0);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The outermost value has depth 0 and each container adds one, so a cycle of references ends
    /// in an exception instead of exhausting the stack.
    /// </summary>
    internal static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"Values nest deeper than {MaxDepth} levels; is there a cycle?");
        // Case order matters: a string is also a sequence of chars and a dictionary a sequence of
        // entries, so both are matched before IEnumerable. A boxed enum does not match its integer
        // type and needs its own case.
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            case string text:
                writer.WriteStringValue(text);
                return;
            case bool flag:
                writer.WriteBooleanValue(flag);
                return;
            case char character:
                writer.WriteStringValue(character.ToString());
                return;
            case Enum:
                WriteEnum(writer, value);
                return;
            case int n:
                writer.WriteNumberValue(n);
                return;
            case long n:
                writer.WriteNumberValue(n);
                return;
            // Kept apart from double because widening would expose extra digits: 0.1f is written
            // as 0.1, but as a double it would be 0.10000000149011612.
            case float n:
                if (float.IsFinite(n)) writer.WriteNumberValue(n);
                else writer.WriteStringValue(NonFiniteName(n));
                return;
            case double n:
                if (double.IsFinite(n)) writer.WriteNumberValue(n);
                else writer.WriteStringValue(NonFiniteName(n));
                return;
            case decimal n:
                writer.WriteNumberValue(n);
                return;
            case byte or sbyte or short or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong n:
                writer.WriteNumberValue(n);
                return;
            case IDictionary map:
                WriteMap(writer, map, depth);
                return;
            case IEnumerable sequence:
                writer.WriteStartArray();
                foreach (var item in sequence) WriteValue(writer, item, depth + 1);
                writer.WriteEndArray();
                return;
            default:
                WriteRecord(writer, value, depth);
                return;
        }
    }

    /// <summary>
    /// Call only with NaN or an infinity, since a finite value would also get an infinity's name.
    /// NaN is tested first because it fails every comparison and would end up as "-Infinity".
    /// </summary>
    internal static string NonFiniteName(double n) => double.IsNaN(n) ? "NaN" : n > 0 ? "Infinity" : "-Infinity";

    private static void WriteEnum(Utf8JsonWriter writer, object value)
    {
        // A ulong-backed enum can hold values above long.MaxValue, on which Convert.ToInt64 would
        // throw an OverflowException.
        var underlying = Enum.GetUnderlyingType(value.GetType());
        if (underlying == typeof(ulong)) writer.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteMap(Utf8JsonWriter writer, IDictionary map, int depth)
    {
        writer.WriteStartObject();
        var entries = map.GetEnumerator();
        while (entries.MoveNext())
        {
            if (entries.Key is not string key) throw new InvalidOperationException($"Only maps with string keys can be written as JSON, not {map.GetType()}.");
            writer.WritePropertyName(key);
            WriteValue(writer, entries.Value, depth + 1);
        }
        writer.WriteEndObject();
    }

    private static void WriteRecord(Utf8JsonWriter writer, object record, int depth)
    {
        // Runs before any member is read, so values the callback sets are the ones written. A
        // struct is boxed here, so its callbacks change the box and not the caller's copy.
        if (record is IJsonOnSerializing before) before.OnSerializing();
        writer.WriteStartObject();
        foreach (var member in RecordMembers.Of(record.GetType()))
        {
            writer.WritePropertyName(member.JsonName);
            WriteValue(writer, member.Get(record), depth + 1);
        }
        writer.WriteEndObject();
        if (record is IJsonOnSerialized after) after.OnSerialized();
    }
}
