/*
 * Maps four reports that each read a player id and a value from the form and have the store write
 * it for that player within the game. The store returns false when it has no such player, which
 * becomes the unknown-player refusal shared with the progress endpoint. Attribution takes an extra
 * step: its JSON is parsed into a few fields first, and the reply returns them to the client.
 */
using System.Text.Json;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Api;

/// <summary>The one-off reports about a player: attribution, push token, A/B test membership, advertising id.</summary>
public static class PlayerReportEndpoints
{
    private const string Organic = "Organic";

    public static RouteGroupBuilder MapPlayerReports(this RouteGroupBuilder tracker)
    {
        tracker.MapPost("/updatePlayerAppsFlyerAttributes", UpdateAttributionAsync);
        tracker.MapPost("/updatePlayerPushAttributes", UpdatePushTokenAsync);
        tracker.MapPost("/updatePlayerAbTestAttributes", UpdateAbTestAsync);
        tracker.MapPost("/updatePlayerAdvertiserId", UpdateAdvertiserIdAsync);
        return tracker;
    }

    private static async Task<TrackerReply> UpdateAttributionAsync(TrackerForm form, IGameStore store, CancellationToken cancellationToken)
    {
        var playerId = form.RequirePlayerId();
        var conversionData = form.RequireText("conversionData", TrackerLimits.MaxEmbeddedJsonLength);
        // Parsing comes before the store call, so unreadable conversion data is refused without
        // writing anything.
        var attribution = ReadAttribution(conversionData);
        if (!await store.SetAttributionAsync(form.GameId, playerId, attribution, cancellationToken))
        {
            return ProgressEndpoint.UnknownPlayer();
        }

        // The client gets back the attribution as the server understood it. The source is always
        // written; campaign, ad group and creative are omitted when null.
        return TrackerReply.Ok(attribution, static (writer, a) =>
        {
            writer.WriteString("refSource", a.RefSource);
            WriteIfPresent(writer, "refCampaign", a.RefCampaign);
            WriteIfPresent(writer, "refAdGroup", a.RefAdGroup);
            WriteIfPresent(writer, "refCreative", a.RefCreative);
        });
    }

    private static async Task<TrackerReply> UpdatePushTokenAsync(TrackerForm form, IGameStore store, CancellationToken cancellationToken)
    {
        var playerId = form.RequirePlayerId();
        var token = form.RequireText("pushToken", 4096);
        return await store.SetPushTokenAsync(form.GameId, playerId, token, cancellationToken) ? TrackerReply.Ok() : ProgressEndpoint.UnknownPlayer();
    }

    private static async Task<TrackerReply> UpdateAbTestAsync(TrackerForm form, IGameStore store, CancellationToken cancellationToken)
    {
        var playerId = form.RequirePlayerId();
        var abTestId = form.RequireInt("abTestId");
        var abTestGroup = form.RequireInt("abTestGroup");
        return await store.SetAbTestMembershipAsync(form.GameId, playerId, abTestId, abTestGroup, cancellationToken)
            ? TrackerReply.Ok()
            : ProgressEndpoint.UnknownPlayer();
    }

    private static async Task<TrackerReply> UpdateAdvertiserIdAsync(TrackerForm form, IGameStore store, CancellationToken cancellationToken)
    {
        var playerId = form.RequirePlayerId();
        var advertiserId = form.RequireText("advertiserId", 128);
        return await store.SetAdvertiserIdAsync(form.GameId, playerId, advertiserId, cancellationToken) ? TrackerReply.Ok() : ProgressEndpoint.UnknownPlayer();
    }

    /// <summary>
    /// The attribution service's conversion data: its media source, campaign, ad set and ad become the
    /// player's ref source, campaign, ad group and creative; an organic install has the source "Organic".
    /// </summary>
    internal static Attribution ReadAttribution(string conversionData)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(conversionData);
        }
        catch (JsonException)
        {
            // Rethrown as a form error so that broken JSON counts as a bad field of the request
            // and the message names that field.
            throw new FormFieldException("The field \"conversionData\" is not valid JSON.");
        }

        // The document rents pooled memory and must be disposed. The strings taken from it are
        // separate copies, so the returned attribution stays valid afterwards.
        using (document)
        {
            var root = document.RootElement;
            // Looking up a property on anything but an object would throw, so arrays, numbers and
            // a bare null are turned away first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormFieldException("The field \"conversionData\" must be a JSON object.");
            }

            var status = Text(root, "af_status");
            var source = Text(root, "media_source");
            // The source falls back to "Organic" when the status says so in any letter case, and
            // also when the media source is missing or empty. For example, status "Non-organic"
            // with source "ads1" gives "ads1", but the same status without a source gives
            // "Organic".
            var refSource = string.Equals(status, Organic, StringComparison.OrdinalIgnoreCase) || string.IsNullOrEmpty(source) ? Organic : source;
            // The raw text is kept beside the extracted fields. Campaign, ad set and ad are passed
            // on even for an organic install.
            return new Attribution(conversionData, refSource, Text(root, "campaign"), Text(root, "af_adset"), Text(root, "af_ad"));
        }
    }

    /// <summary>
    /// A missing property and one that is not a string both give null, so an oddly typed field does
    /// not fail the report.
    /// </summary>
    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static void WriteIfPresent(Utf8JsonWriter writer, string name, string? value)
    {
        if (value is not null)
        {
            writer.WriteString(name, value);
        }
    }
}
