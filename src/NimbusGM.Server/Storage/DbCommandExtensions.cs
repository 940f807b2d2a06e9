/*
 * Helpers for ADO.NET commands and readers that translate between C# null and database NULL in
 * both directions.
 */
using System.Data.Common;

namespace NimbusGM.Server.Storage;

internal static class DbCommandExtensions
{
    /// <summary>Sets a named parameter, adding it the first time; values only ever travel as parameters.</summary>
    public static DbCommand Set(this DbCommand command, string name, object? value)
    {
        var parameters = command.Parameters;
        var index = parameters.IndexOf(name);
        // Setting a name again replaces its value instead of adding a duplicate, so one command
        // can be run repeatedly with new values; returning the command allows chained calls.
        if (index >= 0)
        {
            parameters[index].Value = value ?? DBNull.Value;
            return command;
        }

        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        parameters.Add(parameter);
        return command;
    }

    /// <summary>
    /// Tests for NULL first, because GetString cannot represent it.
    /// </summary>
    public static string? GetNullableString(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
