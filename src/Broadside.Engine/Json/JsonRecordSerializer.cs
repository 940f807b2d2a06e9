using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;

namespace Broadside.Engine.Json;

/// <summary>
/// Writes plain records to JSON and reads them back, member by member under the members' names
/// (see <see cref="JsonWriter"/> for the written form). On reading, members absent from the JSON
/// keep the value they have, JSON members the record lacks are ignored, and a nested record that
/// already exists is filled in place. Supported member types: int, long, short, byte, float,
/// double, decimal, bool, string, enums (as integers), nullable forms, nested records (classes and
/// structs with a parameterless constructor), arrays, lists, maps with string keys, and object
/// (which takes the plain value of <see cref="JsonReader"/>). A record may implement the
/// System.Text.Json callback interfaces (IJsonOnSerializing, IJsonOnDeserialized, ...) to prepare
/// itself around writing and reading.
/// </summary>
public static class JsonRecordSerializer
{
    public static string ToJson(object? value) => JsonWriter.Write(value);

    /// <exception cref="JsonFormatException">The text is malformed or does not fit <typeparamref name="T"/>.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    /// <exception cref="JsonFormatException">The text is malformed or does not fit <paramref name="type"/>.</exception>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Convert(JsonReader.Parse(json), type, existing: null, "$");
    }

    /// <summary>Fills <paramref name="target"/> from a JSON object; members the JSON lacks keep their values.</summary>
    /// <exception cref="JsonFormatException">The text is malformed, not an object, or does not fit the record.</exception>
    public static void PopulateObject(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetType().IsValueType) throw new ArgumentException("A struct cannot be filled in place; use FromJson.", nameof(target));
        if (JsonReader.Parse(json) is not Dictionary<string, object?> map) throw new JsonFormatException("expected an object", "$");
        Populate(map, target, "$");
    }

    private static object? Convert(object? value, Type type, object? existing, string path)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (value is null)
        {
            if (!type.IsValueType || nullable is not null) return null;
            throw Misfit($"null cannot be a {type.Name}", path);
        }
        type = nullable ?? type;

        if (type == typeof(object)) return value;
        if (type == typeof(string)) return value as string ?? throw Misfit($"expected a string, found {Describe(value)}", path);
        if (type == typeof(bool)) return value as bool? ?? throw Misfit($"expected true or false, found {Describe(value)}", path);
        if (type.IsEnum) return Enum.ToObject(type, Integer(value, Enum.GetUnderlyingType(type), path));
        if (type == typeof(double)) return Fraction(value, path);
        if (type == typeof(float)) return (float)Fraction(value, path);
        if (type == typeof(decimal)) return value is long l ? l : (decimal)Fraction(value, path);
        if (type.IsPrimitive) return Integer(value, type, path);
        if (type.IsArray) return ToArray(value, type.GetElementType()!, path);
        if (MapValueType(type) is { } mapValueType) return ToMap(value, type, mapValueType, path);
        if (ListElementType(type) is { } elementType) return ToList(value, type, elementType, path);

        if (value is not Dictionary<string, object?> map) throw Misfit($"expected an object for {type.Name}, found {Describe(value)}", path);
        var record = existing ?? Create(type, path);
        Populate(map, record, path);
        return record;
    }

    private static void Populate(Dictionary<string, object?> map, object record, string path)
    {
        if (record is IJsonOnDeserializing before) before.OnDeserializing();
        foreach (var member in RecordMembers.Of(record.GetType()))
        {
            if (!map.TryGetValue(member.JsonName, out var value)) continue;
            // A nested record is filled in place (a struct through its boxed copy, stored back whole).
            var current = value is Dictionary<string, object?> && IsRecordType(member.Type) ? member.Get(record) : null;
            member.Set(record, Convert(value, member.Type, current, path + "." + member.JsonName));
        }
        if (record is IJsonOnDeserialized after) after.OnDeserialized();
    }

    private static object Create(Type type, string path)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MemberAccessException)
        {
            throw Misfit($"{type.Name} cannot be created: it needs a parameterless constructor and must not be abstract", path);
        }
    }

    private static object Integer(object value, Type type, string path)
    {
        long whole;
        if (value is long l) whole = l;
        else if (value is double d && Math.Floor(d) == d && d is >= long.MinValue and < 9.2233720368547758E18) whole = (long)d;
        else throw Misfit($"expected an integer, found {Describe(value)}", path);
        try
        {
            return System.Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Misfit($"{whole} does not fit a {type.Name}", path);
        }
    }

    private static double Fraction(object value, string path) => value switch
    {
        long l => l,
        double d => d,
        // The writer's names for the values JSON numbers cannot hold.
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => throw Misfit($"expected a number, found {Describe(value)}", path),
    };

    private static Array ToArray(object value, Type elementType, string path)
    {
        if (value is not List<object?> list) throw Misfit($"expected an array, found {Describe(value)}", path);
        var array = Array.CreateInstance(elementType, list.Count);
        for (var i = 0; i < list.Count; i++) array.SetValue(Convert(list[i], elementType, null, $"{path}[{i}]"), i);
        return array;
    }

    private static object ToList(object value, Type type, Type elementType, string path)
    {
        if (value is not List<object?> list) throw Misfit($"expected an array, found {Describe(value)}", path);
        if (elementType == typeof(object) && type.IsAssignableFrom(typeof(List<object?>))) return list;
        var result = (IList)(type.IsInterface ? Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))! : Create(type, path));
        for (var i = 0; i < list.Count; i++) result.Add(Convert(list[i], elementType, null, $"{path}[{i}]"));
        return result;
    }

    private static object ToMap(object value, Type type, Type valueType, string path)
    {
        if (value is not Dictionary<string, object?> map) throw Misfit($"expected an object, found {Describe(value)}", path);
        if (valueType == typeof(object) && type.IsAssignableFrom(typeof(Dictionary<string, object?>))) return map;
        var result = (IDictionary)(type.IsInterface ? Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))! : Create(type, path));
        foreach (var (key, item) in map) result[key] = Convert(item, valueType, null, $"{path}.{key}");
        return result;
    }

    private static bool IsRecordType(Type type) =>
        type != typeof(object) && type != typeof(string) && !type.IsPrimitive && !type.IsEnum && !type.IsArray && type != typeof(decimal)
        && Nullable.GetUnderlyingType(type) is null && MapValueType(type) is null && ListElementType(type) is null;

    /// <summary>The value type of a map with string keys that can be built, or null.</summary>
    private static Type? MapValueType(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if (arguments.Length != 2 || arguments[0] != typeof(string)) return null;
        return definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>)
            ? arguments[1]
            : null;
    }

    /// <summary>The element type of a list that can be built, or null.</summary>
    private static Type? ListElementType(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    private static string Describe(object value) => value switch
    {
        string => "a string",
        bool => "a boolean",
        long or double => "a number",
        List<object?> => "an array",
        Dictionary<string, object?> => "an object",
        _ => value.GetType().Name,
    };

    private static JsonFormatException Misfit(string message, string path) => new(message, path);
}
