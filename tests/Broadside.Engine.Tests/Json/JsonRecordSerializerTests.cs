/*
 * Checks that records turn into JSON and back through JsonRecordSerializer, using nested types
 * that between them cover the kinds of member it handles. Tests write with ToJson, read into a new
 * object with FromJson or over an existing one with PopulateObject, then compare members or the
 * JSON text. Everything carries the broad mix of members, Step pins the member order, and
 * PairedMap shows the callbacks that run before writing and after reading. Input that does not fit
 * a member is checked through the path carried by JsonFormatException.
 */
using System.Text.Json.Serialization;
using Broadside.Engine.Json;

namespace Broadside.Engine.Tests.Json;

public class JsonRecordSerializerTests
{
    [Fact]
    public void A_record_is_written_by_member_name_in_declaration_order()
    {
        var record = new Step { stepName = "L001", stepCount = 1, stepDuration = 42, status = 1 };

        Assert.Equal("""{"stepName":"L001","stepCount":1,"stepDuration":42,"status":1}""", JsonRecordSerializer.ToJson(record));
    }

    [Fact]
    public void Every_supported_member_kind_round_trips()
    {
        // Nested is left unset, so a null object member goes through the round trip beside the
        // null Name.
        var record = new Everything
        {
            Count = -3,
            Big = long.MinValue,
            Ratio = 0.1f,
            Precise = 1.0 / 3.0,
            Flag = true,
            Name = null,
            Level = Level.Hard,
            Maybe = 5,
            Position = new Point { X = 1.5f, Y = -2 },
            Steps = [new Step { stepName = "a" }, new Step { stepName = "b", status = 1 }],
            Numbers = [3, 1, 2],
            Table = new() { ["one"] = 1.5, ["two"] = -0.25 },
            Free = new Dictionary<string, object?> { ["x"] = 1L, ["y"] = new List<object?> { "z" } },
            Renamed = "short",
        };
        // _secret is private and reaches the JSON through its JsonInclude attribute, so the test
        // needs this method to set it.
        record.SetSecret("kept");

        var json = JsonRecordSerializer.ToJson(record);
        var back = JsonRecordSerializer.FromJson<Everything>(json);

        Assert.Contains("\"r\":\"short\"", json);
        Assert.DoesNotContain("Ignored", json);
        Assert.DoesNotContain("Derived", json);
        // Writing the copy again compares the written members in one go. A member dropped from
        // both texts would slip through, which is why Secret and a few others are checked on the
        // object itself.
        Assert.Equal(json, JsonRecordSerializer.ToJson(back));
        Assert.Equal("kept", back.Secret);
        Assert.Equal(0.1f, back.Ratio);
        Assert.Equal(Level.Hard, back.Level);
        Assert.Equal(["a", "b"], back.Steps.Select(s => s.stepName));
    }

    [Fact]
    public void Absent_members_keep_their_values_and_unknown_members_are_ignored()
    {
        var target = new Everything { Count = 9, Name = "local", Position = new Point { X = 1, Y = 2 }, Nested = new Step { stepName = "keep", stepCount = 4 } };

        // Position names just Y and Nested just stepCount, so X = 1 and stepName "keep" survive
        // only if both are filled in place rather than replaced by new values.
        JsonRecordSerializer.PopulateObject("""{"Count":10,"Unknown":{"deep":[1,2]},"Position":{"Y":5},"Nested":{"stepCount":5}}""", target);

        Assert.Equal(10, target.Count);
        Assert.Equal("local", target.Name);
        Assert.Equal(new Point { X = 1, Y = 5 }, target.Position);
        Assert.Equal(("keep", 5), (target.Nested!.stepName, target.Nested.stepCount));
        Assert.Equal(Everything.FreshFlag, target.Flag);
    }

    [Fact]
    public void Reading_calls_the_record_callbacks_around_it()
    {
        var map = new PairedMap();
        map.Live["a"] = 1;
        map.Live["b"] = 2;

        var json = JsonRecordSerializer.ToJson(map);
        var back = JsonRecordSerializer.FromJson<PairedMap>(json);

        // Live is ignored by the serializer, so this text can come only from the arrays that
        // OnSerializing fills.
        Assert.Equal("""{"m_keys":["a","b"],"m_values":[1,2]}""", json);
        Assert.Equal(map.Live, back.Live);
    }

    /// <summary>
    /// 3000000000 is above int.MaxValue (2147483647), and null cannot go into the struct Position.
    /// Indexes in paths count from zero, so the second step is $.Steps[1], and a wrong root is
    /// plain $.
    /// </summary>
    [Theory]
    [InlineData("""{"Count":"12"}""", "$.Count")]
    [InlineData("""{"Count":1.5}""", "$.Count")]
    [InlineData("""{"Count":3000000000}""", "$.Count")]
    [InlineData("""{"Flag":1}""", "$.Flag")]
    [InlineData("""{"Position":null}""", "$.Position")]
    [InlineData("""{"Steps":[{"stepName":"a"},{"stepCount":"x"}]}""", "$.Steps[1].stepCount")]
    [InlineData("""{"Table":{"one":"x"}}""", "$.Table.one")]
    [InlineData("""[1]""", "$")]
    public void Values_that_do_not_fit_fail_with_the_member_path(string json, string path)
    {
        var error = Assert.Throws<JsonFormatException>(() => JsonRecordSerializer.FromJson<Everything>(json));

        Assert.Equal(path, error.Path);
    }

    /// <summary>
    /// 2.0 has no fraction and so fits the int Count, while 1.5 is refused in the test above. NaN
    /// has no JSON number form and arrives as a string.
    /// </summary>
    [Theory]
    [InlineData("""{"Count":2.0,"Ratio":3,"Precise":"NaN","Maybe":null}""")]
    public void Whole_fractions_and_integers_cross_over_between_number_members(string json)
    {
        var record = JsonRecordSerializer.FromJson<Everything>(json);

        Assert.Equal((2, 3f, null), (record.Count, record.Ratio, record.Maybe));
        Assert.True(double.IsNaN(record.Precise));
    }

    public enum Level
    {
        Easy,
        /// <summary>
        /// The value 7 differs from the position 1, so mixing up the two would not give Hard back.
        /// </summary>
        Hard = 7,
    }

    public class Step
    {
        public string? stepName;
        public int stepCount;
        public int stepDuration;
        public int status;

        /// <summary>
        /// Computed and without a setter; the exact text in the first test shows that it is not
        /// written.
        /// </summary>
        public string Key => stepName + status;
    }

    /// <summary>
    /// A record struct compares by value, which lets the tests compare a whole Position in one
    /// assert.
    /// </summary>
    public record struct Point
    {
        public float X;
        public float Y;
    }

    /// <summary>
    /// Gives Everything an inherited field, so the tests on Count also cover members declared in a
    /// base class.
    /// </summary>
    public class Base
    {
        public int Count;
    }

    public class Everything : Base
    {
        /// <summary>
        /// Shared by the initializer of Flag and the test on absent members, so the two cannot
        /// drift apart.
        /// </summary>
        public const bool FreshFlag = true;

        public long Big;
        public float Ratio;
        public double Precise;
        public bool Flag = FreshFlag;
        /// <summary>
        /// The non-null default makes a skipped null visible: the round trip writes Name as null,
        /// and the copy must not fall back to "fresh".
        /// </summary>
        public string? Name = "fresh";
        public Level Level;
        public int? Maybe;
        public Point Position;
        public Step? Nested;
        public List<Step> Steps = [];
        public int[] Numbers = [];
        public Dictionary<string, double> Table = [];
        public object? Free;

        [JsonPropertyName("r")]
        public string? Renamed;

        [JsonIgnore]
        public int Ignored = 1;

        [JsonInclude]
        private string? _secret;

        public string? Secret => _secret;

        public int Derived => Count * 2;

        public void SetSecret(string secret) => _secret = secret;
    }

    /// <summary>A map kept as two parallel arrays on disk, like the SDK's persisted dictionaries.</summary>
    public class PairedMap : IJsonOnSerializing, IJsonOnDeserialized
    {
        [JsonIgnore]
        public Dictionary<string, int> Live = [];

        public string[]? m_keys;
        public int[]? m_values;

        public void OnSerializing()
        {
            // Keys and Values of an unchanged dictionary enumerate in the same order, so index i
            // in both arrays belongs to one entry.
            m_keys = [.. Live.Keys];
            m_values = [.. Live.Values];
        }

        public void OnDeserialized()
        {
            // Missing arrays or arrays of unequal length leave Live as it was.
            if (m_keys is null || m_values is null || m_keys.Length != m_values.Length) return;
            Live.Clear();
            for (var i = 0; i < m_keys.Length; i++) Live[m_keys[i]] = m_values[i];
            // Live is now the one copy of the data; OnSerializing builds the arrays anew before
            // the next write.
            m_keys = null;
            m_values = null;
        }
    }
}
