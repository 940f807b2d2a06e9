/*
 * Checks how a dictionary is written to JSON as parallel key and value arrays and rebuilt from
 * them. Pairs flattens a map into a list in enumeration order, so the tests compare order as well
 * as content.
 */
using Broadside.Engine.Json;
using NimbusGM.Foundation;

namespace NimbusGM.Tests.Foundation;

public class SerializableDictionaryTests
{
    [Fact]
    public void A_map_of_records_is_written_as_two_parallel_arrays_and_read_back_in_order()
    {
        var map = new SerializableDictionary<string, Step>();
        map.Add("b", new Step { Level = 2 });
        // Added through the indexer and out of alphabetical order, so the expected JSON shows
        // insertion order and not sorting.
        map["a"] = new Step { Level = 1 };

        var json = JsonRecordSerializer.ToJson(map);
        var back = JsonRecordSerializer.FromJson<SerializableDictionary<string, Step>>(json);

        Assert.Equal("""{"m_keys":["b","a"],"m_values":[{"Level":2},{"Level":1}]}""", json);
        Assert.Equal([("b", 2), ("a", 1)], Pairs(back));
    }

    /// <summary>
    /// For the keys x, y, x with levels 1, 2, 3, the repeated x takes the last value but keeps its
    /// first position: x=3, y=2. Arrays of unequal length, or a missing one, add nothing, not even
    /// the pairs that would match.
    /// </summary>
    [Theory]
    [InlineData("""{"m_keys":[],"m_values":[]}""", new string[0])]
    [InlineData("""{"m_keys":["x","y","x"],"m_values":[{"Level":1},{"Level":2},{"Level":3}]}""", new[] { "x=3", "y=2" })]
    [InlineData("""{"m_keys":["x","y"],"m_values":[{"Level":1}]}""", new string[0])]
    [InlineData("""{"m_keys":["x"]}""", new string[0])]
    public void Reading_pairs_the_arrays_and_arrays_that_do_not_pair_leave_the_map(string json, string[] expected)
    {
        var map = JsonRecordSerializer.FromJson<SerializableDictionary<string, Step>>(json);

        Assert.Equal(expected, Pairs(map).Select(p => $"{p.Key}={p.Level}"));
    }

    [Fact]
    public void An_empty_map_round_trips_through_two_empty_arrays()
    {
        var json = JsonRecordSerializer.ToJson(new SerializableDictionary<string, Step>());

        Assert.Equal("""{"m_keys":[],"m_values":[]}""", json);
        Assert.Equal(0, JsonRecordSerializer.FromJson<SerializableDictionary<string, Step>>(json).Count);
    }

    [Fact]
    public void Mismatched_arrays_leave_a_filled_map_unchanged()
    {
        var map = new SerializableDictionary<string, Step>();
        map.Add("kept", new Step { Level = 7 });

        // PopulateObject reads into the existing map, which shows that a mismatch is detected
        // before the old entries are cleared.
        JsonRecordSerializer.PopulateObject("""{"m_keys":["x","y"],"m_values":[{"Level":1}]}""", map);

        Assert.Equal([("kept", 7)], Pairs(map));
    }

    private static List<(string Key, int Level)> Pairs(SerializableDictionary<string, Step> map)
    {
        var pairs = new List<(string, int)>();
        foreach (var (key, step) in map) pairs.Add((key, step.Level));
        return pairs;
    }

    /// <summary>
    /// The record stored as a value; its public field appears in the JSON under its own name.
    /// </summary>
    public sealed class Step
    {
        public int Level;
    }
}
