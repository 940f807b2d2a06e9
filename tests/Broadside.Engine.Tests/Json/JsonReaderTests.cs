/*
 * Covers JsonReader.Parse from text to plain .NET values, and its errors. Numbers become long or
 * double, objects dictionaries, arrays lists, and null stays null. Text that breaks the grammar
 * must throw JsonFormatException with a line and column, both counted from 1.
 */
using Broadside.Engine.Json;

namespace Broadside.Engine.Tests.Json;

public class JsonReaderTests
{
    /// <summary>
    /// Whole numbers become long while they fit; one past long.MaxValue turns into a double. A
    /// fraction or exponent gives a double even for 12.0 and 1E3, and 1e400 overflows to infinity
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData("12", 12L)]
    [InlineData("-0", 0L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("9223372036854775808", 9223372036854775808.0)]
    [InlineData("1.5", 1.5)]
    [InlineData("12.0", 12.0)]
    [InlineData("-2.5e-3", -0.0025)]
    [InlineData("1E3", 1000.0)]
    [InlineData("1e400", double.PositiveInfinity)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData(" null ", null)]
    [InlineData("\"\"", "")]
    [InlineData("\"caf\\u00e9 \\ud83d\\ude00 \\\"q\\\" \\\\ \\/ \\n\\t\"", "café 😀 \"q\" \\ / \n\t")]
    [InlineData("\"Ölgaard ⛵\"", "Ölgaard ⛵")]
    public void Scalars_read_as_their_plain_types(string json, object? expected)
    {
        var value = JsonReader.Parse(json);

        Assert.Equal(expected, value);
        // Compares the types as well, since 12 must be a long and 12.0 a double.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    [Fact]
    public void Objects_are_maps_in_text_order_and_arrays_are_lists()
    {
        var value = JsonReader.Parse("""{"b":1,"a":[1,2.5,"x",{"c":null},[]],"z":{},"b2":{"b":true,"b":false}}""");

        var map = Assert.IsType<Dictionary<string, object?>>(value);
        Assert.Equal(["b", "a", "z", "b2"], map.Keys);
        var list = Assert.IsType<List<object?>>(map["a"]);
        Assert.Equal([1L, 2.5, "x"], list.Take(3));
        Assert.Equal(new Dictionary<string, object?> { ["c"] = null }, list[3]);
        Assert.Empty(Assert.IsType<List<object?>>(list[4]));
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(map["z"]));
        // The key occurs twice in the text, first true and then false; the last value wins.
        Assert.Equal(false, ((Dictionary<string, object?>)map["b2"]!)["b"]);
    }

    /// <summary>
    /// The column points at the offending character, or one past the end when text runs out: "tru"
    /// fails at 4. A lone surrogate escape is reported at the string's opening quote.
    /// </summary>
    [Theory]
    [InlineData("", 1, 1)]
    [InlineData("   ", 1, 4)]
    [InlineData("{", 1, 2)]
    [InlineData("[1,]", 1, 4)]
    [InlineData("{\"a\":1,}", 1, 8)]
    [InlineData("{'a':1}", 1, 2)]
    [InlineData("{\"a\" 1}", 1, 6)]
    [InlineData("tru", 1, 4)]
    [InlineData("01", 1, 2)]
    [InlineData("NaN", 1, 1)]
    [InlineData("1 2", 1, 3)]
    [InlineData("\"open", 1, 6)]
    [InlineData("// note\n1", 1, 1)]
    [InlineData("\"\\ud800\"", 1, 1)]
    [InlineData("{\n  \"a\": x\n}", 2, 8)]
    public void Malformed_text_fails_with_its_position(string json, long line, long column)
    {
        var error = Assert.Throws<JsonFormatException>(() => JsonReader.Parse(json));

        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.Contains($"line {line}, column {column}", error.Message);
    }

    [Fact]
    public void Nesting_too_deep_fails_instead_of_overflowing_the_stack()
    {
        // A stack overflow would end the whole test process, so extreme depth must give an
        // ordinary exception, while 100 levels still parse.
        Assert.Throws<JsonFormatException>(() => JsonReader.Parse(new string('[', 100_000)));
        Assert.IsType<List<object?>>(JsonReader.Parse(new string('[', 100) + new string(']', 100)));
    }
}
