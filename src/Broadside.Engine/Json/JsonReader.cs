using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Broadside.Engine.Json;

/// <summary>
/// Reads JSON text into plain values: objects as <see cref="Dictionary{TKey,TValue}"/> of string to
/// value in the text's member order (a repeated name keeps its last value at its first place),
/// arrays as <see cref="List{T}"/> of values, integers as <see cref="long"/>, every other number
/// (fractions, exponents, integers beyond 64 bits) as <see cref="double"/>, strings, booleans and
/// null. Strict JSON only: no comments, no trailing commas, nothing after the value.
/// </summary>
public static class JsonReader
{
    private const int MaxDepth = 128;

    /// <exception cref="JsonFormatException">The text is not one well-formed JSON value.</exception>
    public static object? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(Encoding.UTF8.GetBytes(json));
    }

    /// <exception cref="JsonFormatException">The text is not one well-formed JSON value.</exception>
    public static object? Parse(ReadOnlySpan<byte> utf8Json)
    {
        var reader = new Utf8JsonReader(utf8Json, new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read()) throw Malformed("the text holds no JSON value", utf8Json, reader.TokenStartIndex);
            var value = ReadValue(ref reader, utf8Json);
            // A second value, or anything but white space, after the first makes the reader throw.
            reader.Read();
            return value;
        }
        catch (JsonException e)
        {
            throw new JsonFormatException(e.Message, (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1, e);
        }
    }

    private static object? ReadValue(ref Utf8JsonReader reader, ReadOnlySpan<byte> text)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = ReadString(ref reader, text);
                    reader.Read();
                    map[name] = ReadValue(ref reader, text);
                }
                return map;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(ReadValue(ref reader, text));
                return list;
            case JsonTokenType.String:
                return ReadString(ref reader, text);
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out var integer)) return integer;
                if (reader.TryGetDouble(out var number)) return number;
                // Beyond the double range: the reader refuses, the parser gives an infinity.
                return double.Parse(Encoding.UTF8.GetString(reader.ValueSpan), NumberStyles.Float, CultureInfo.InvariantCulture);
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw Malformed($"unexpected {reader.TokenType}", text, reader.TokenStartIndex);
        }
    }

    private static string ReadString(ref Utf8JsonReader reader, ReadOnlySpan<byte> text)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            // An escaped lone surrogate, such as \ud800, is no text.
            throw Malformed(e.Message, text, reader.TokenStartIndex);
        }
    }

    private static JsonFormatException Malformed(string message, ReadOnlySpan<byte> text, long offset)
    {
        var line = 1L;
        var lineStart = 0L;
        for (var i = 0; i < offset && i < text.Length; i++)
        {
            if (text[i] != '\n') continue;
            line++;
            lineStart = i + 1;
        }
        return new JsonFormatException(message, line, offset - lineStart + 1);
    }
}
