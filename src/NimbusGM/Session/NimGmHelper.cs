using System.Globalization;
using Broadside.Engine.Json;
using NimbusGM.Foundation;

namespace NimbusGM.Session;

public static class NimGmHelper
{
    private const string ServerReturnCodeKey = "ServerReturnCode";

    private static readonly NimLog Log = new("NimGmHelper", DebugLevels.Info);

    /// <summary>
    /// Reads the server's result envelope: true when the reply is a JSON object whose "ServerReturnCode", as text,
    /// is the integer 0. <paramref name="result"/> is the object whenever the text is one, so a failed reply can still be read.
    /// </summary>
    public static bool GetServerResult(string response, out Dictionary<string, object?>? result)
    {
        object? parsed;
        try
        {
            parsed = JsonReader.Parse(response);
        }
        catch (Exception e) when (e is JsonFormatException or ArgumentNullException)
        {
            Log.Warning("Response CAN NOT be parsed: " + response);
            result = null;
            return false;
        }

        result = parsed as Dictionary<string, object?>;
        var code = -1;
        string? codeText = null;
        if (result is not null && result.TryGetValue(ServerReturnCodeKey, out var value))
        {
            codeText = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            if (int.TryParse(codeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out code) && code == 0) return true;
            // The code keeps what the parse left: 0 for a text that is not an integer.
        }
        Log.Error("Server Error! ServerReturnCode: " + code.ToString(CultureInfo.InvariantCulture)
            + (codeText is null ? "" : " result[\"ServerReturnCode\"] = " + codeText));
        return false;
    }
}
