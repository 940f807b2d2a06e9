using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Broadside.Engine.Json;

/// <summary>
/// The serialized members of a record type, found once per type: public writable fields, then
/// public properties with a getter and a setter, each in declaration order, base type first.
/// [JsonInclude] adds a non-public field or property, [JsonIgnore] drops a member and
/// [JsonPropertyName] renames it in the JSON.
/// </summary>
internal static class RecordMembers
{
    private static readonly ConcurrentDictionary<Type, RecordMember[]> Cache = new();

    public static RecordMember[] Of(Type type) => Cache.GetOrAdd(type, Find);

    private static RecordMember[] Find(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);

        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var fields = new List<RecordMember>();
        var properties = new List<RecordMember>();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(declared).OrderBy(f => f.MetadataToken))
            {
                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) || !Included(field, field.IsPublic && !field.IsInitOnly)) continue;
                fields.Add(new RecordMember(JsonName(field), field.FieldType, field));
            }
            foreach (var property in t.GetProperties(declared).OrderBy(p => p.MetadataToken))
            {
                if (property.GetIndexParameters().Length != 0 || property.GetMethod is null || property.SetMethod is null) continue;
                if (!Included(property, property.GetMethod.IsPublic && property.SetMethod.IsPublic)) continue;
                properties.Add(new RecordMember(JsonName(property), property.PropertyType, property));
            }
        }
        return [.. fields, .. properties];
    }

    private static bool Included(MemberInfo member, bool isPublic) =>
        !member.IsDefined(typeof(JsonIgnoreAttribute)) && (isPublic || member.IsDefined(typeof(JsonIncludeAttribute)));

    private static string JsonName(MemberInfo member) =>
        member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? member.Name;
}
