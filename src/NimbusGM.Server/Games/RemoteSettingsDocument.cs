namespace NimbusGM.Server.Games;

/// <summary>A game's remote settings: any JSON object, sent as the text of "settings".</summary>
public static class RemoteSettingsDocument
{
    public const string Empty = "{}";

    public static string Validate(string json) => GameSettingsDocument.ParseObject(json, "The remote settings").ToJsonString();
}
