/*
 * Reads and writes one member of a record by reflection, hiding whether it is a field or a
 * property.
 */
using System.Reflection;

namespace Broadside.Engine.Json;

/// <summary>One serialized field or property of a record type.</summary>
internal sealed class RecordMember(string jsonName, Type type, MemberInfo member)
{
    public string JsonName { get; } = jsonName;

    public Type Type { get; } = type;

    public object? Get(object record) => member is FieldInfo field ? field.GetValue(record) : ((PropertyInfo)member).GetValue(record);

    /// <summary>
    /// A struct must be passed boxed, and the caller must keep that box, because the change is made
    /// inside it.
    /// </summary>
    public void Set(object record, object? value)
    {
        if (member is FieldInfo field) field.SetValue(record, value);
        else ((PropertyInfo)member).SetValue(record, value);
    }
}
