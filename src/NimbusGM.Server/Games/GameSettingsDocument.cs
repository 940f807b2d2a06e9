using System.Text.Json;
using System.Text.Json.Nodes;

namespace NimbusGM.Server.Games;

/// <summary>
/// A game's settings, the object sent as "gameSettings": the client reads each member into the field of
/// the same name. Files are checked member by member; the reply always carries every switch, so a
/// switch nobody set reads as off rather than keeping a stale client value.
/// </summary>
public static class GameSettingsDocument
{
    private static readonly string[] TextMembers =
    [
        "adjustFirstOpenEvent", "adjustFirstLevelCompletedEvent", "adjustInterstitialAttemptEvent", "adjustInterstitialShowEvent",
        "adjustRewardedShowEvent", "adjustPaymentInitEvent", "adjustGiftEvent", "appStoreId",
    ];

    private static readonly string[] SwitchMembers =
    [
        "trackProgress", "pushEnabled", "liveTuneEnabled", "subscriptionEnabled", "leaderboardEnabled", "legacyMarketingEnabled",
        "PersistentProgressEnabled",
    ];

    private const string MinClientVersion = "minClientVersion";

    /// <summary>What a new game starts with: progress tracking and live tuning on.</summary>
    public const string NewGameDefaults = """{"trackProgress":true,"liveTuneEnabled":true}""";

    /// <summary>Checks a settings file and returns it in compact form; throws <see cref="GameConfigurationException"/> naming the member at fault.</summary>
    public static string Validate(string json)
    {
        var root = ParseObject(json, "The game settings");
        foreach (var (name, value) in root)
        {
            var kind = value?.GetValueKind() ?? JsonValueKind.Null;
            if (Array.IndexOf(TextMembers, name) >= 0)
            {
                if (kind is not (JsonValueKind.String or JsonValueKind.Null))
                {
                    throw new GameConfigurationException($"The game setting \"{name}\" must be a text or null.");
                }
            }
            else if (Array.IndexOf(SwitchMembers, name) >= 0)
            {
                if (kind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw new GameConfigurationException($"The game setting \"{name}\" must be true or false.");
                }
            }
            else if (name == MinClientVersion)
            {
                if (kind != JsonValueKind.Number || !float.IsFinite(value!.GetValue<float>()))
                {
                    throw new GameConfigurationException($"The game setting \"{MinClientVersion}\" must be a number.");
                }
            }
            else
            {
                throw new GameConfigurationException($"\"{name}\" is not a game setting.");
            }
        }

        return root.ToJsonString();
    }

    /// <summary>The "gameSettings" text of a reply: the stored members, with every switch and the minimum version present.</summary>
    public static string Compose(string stored)
    {
        var source = JsonNode.Parse(stored) as JsonObject ?? [];
        var reply = new JsonObject();
        foreach (var name in TextMembers)
        {
            if (source[name] is JsonValue text)
            {
                reply[name] = text.GetValue<string>();
            }
        }

        reply[MinClientVersion] = source[MinClientVersion] is JsonValue version ? version.GetValue<double>() : 0;
        foreach (var name in SwitchMembers)
        {
            reply[name] = source[name] is JsonValue value && value.GetValue<bool>();
        }

        return reply.ToJsonString();
    }

    internal static JsonObject ParseObject(string json, string what)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new GameConfigurationException($"{what} are not valid JSON: {e.Message}");
        }

        return node as JsonObject ?? throw new GameConfigurationException($"{what} must be a JSON object.");
    }
}
