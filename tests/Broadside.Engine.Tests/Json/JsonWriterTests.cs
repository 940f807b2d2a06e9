/*
 * Checks the JSON text that JsonWriter.Write gives for nested maps and lists, enums, doubles and
 * floats, with doubles also parsed back by JsonReader, and that maps with non-string keys are
 * refused.
 */
using System.Globalization;
using Broadside.Engine.Json;

namespace Broadside.Engine.Tests.Json;

public class JsonWriterTests
{
    [Fact]
    public void Plain_values_are_written_compactly_in_map_order()
    {
        var value = new Dictionary<string, object?>
        {
            ["z"] = 1L,
            ["a"] = new List<object?> { 2.5, "é\"\n<>", true, null },
            ["empty"] = new Dictionary<string, object?>(),
            ["level"] = DayOfWeek.Tuesday,
        };

        // The enum is written as its number, 2 for Tuesday. The quote and line break are escaped,
        // while é, < and > stay as they are.
        Assert.Equal("""{"z":1,"a":[2.5,"é\"\n<>",true,null],"empty":{},"level":2}""", JsonWriter.Write(value));
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0 / 3.0)]
    [InlineData(-1e-300)]
    [InlineData(double.MaxValue)]
    [InlineData(double.Epsilon)]
    [InlineData(123456789.125)]
    public void Doubles_round_trip_under_any_culture(double number)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would turn 0.1 into
        // 0,1 and break the JSON.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var json = JsonWriter.Write(number);

            Assert.DoesNotContain(",", json);
            Assert.Equal(number, Convert.ToDouble(JsonReader.Parse(json), CultureInfo.InvariantCulture));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Widening 0.1f to double before writing would give 0.10000000149011612 instead of 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1.5f, "1.5")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void Floats_are_written_in_their_shortest_form(float number, string expected) =>
        Assert.Equal(expected, JsonWriter.Write(number));

    [Fact]
    public void Maps_without_string_keys_are_refused() =>
        Assert.Throws<InvalidOperationException>(() => JsonWriter.Write(new Dictionary<int, string> { [1] = "a" }));
}
