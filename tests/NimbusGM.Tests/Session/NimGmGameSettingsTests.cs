/*
 * Pins down how NimGmGameSettings.CopyFrom merges a server record into the working one, where the
 * rule depends on the kind of field. Both records are built from JSON or the constructor, so no
 * SDK host is needed.
 */
using Broadside.Engine.Json;
using NimbusGM.Session;

namespace NimbusGM.Tests.Session;

public class NimGmGameSettingsTests
{
    /// <summary>
    /// An empty record still turns the legacy marketing switch off, because a switch absent from
    /// the JSON is false in the server record and is copied. The last column stays true even in the
    /// row that sends PersistentProgressEnabled as false.
    /// </summary>
    [Theory]
    [InlineData("""{}""", "local", 1.2f, false, false, true)]
    [InlineData("""{"appStoreId":"server","minClientVersion":1.5,"trackProgress":true}""", "server", 1.5f, true, false, true)]
    [InlineData("""{"appStoreId":"","minClientVersion":0}""", "", 1.2f, false, false, true)]
    [InlineData("""{"legacyMarketingEnabled":false,"PersistentProgressEnabled":false}""", "local", 1.2f, false, false, true)]
    [InlineData("""{"legacyMarketingEnabled":true,"subscriptionEnabled":true}""", "local", 1.2f, false, true, true)]
    public void Merging_the_servers_record_takes_texts_that_are_set_a_minimum_version_that_is_not_zero_and_every_switch(
        string serverJson, string storeId, float minVersion, bool trackProgress, bool legacyMarketing, bool persistentProgress)
    {
        var working = new NimGmGameSettings("local", legacyMarketingEnabled: true, subscriptionEnabled: true, persistentProgressEnabled: true);
        JsonRecordSerializer.PopulateObject("""{"minClientVersion":1.2}""", working);
        var server = new NimGmGameSettings();
        JsonRecordSerializer.PopulateObject(serverJson, server);

        working.CopyFrom(server);

        Assert.Equal(
            (storeId, minVersion, trackProgress, legacyMarketing, persistentProgress),
            (working.AppStoreId, working.MinClientVersion, working.TrackProgress, working.LegacyMarketingEnabled, working.PersistentProgressEnabled));
        // The working switch starts true, so it stays on only in the row whose JSON names it, with
        // the value true.
        Assert.Equal(serverJson.Contains("subscriptionEnabled"), working.SubscriptionEnabled);
    }

    [Fact]
    public void Adjust_tokens_are_copied_unless_none_and_an_empty_token_is_copied()
    {
        var working = JsonRecordSerializer.FromJson<NimGmGameSettings>("""{"adjustFirstOpenEvent":"a","adjustGiftEvent":"g"}""");

        // Four cases meet here: "a" against none stays, "g" against an empty text becomes empty,
        // none against "r" becomes "r", and none against none stays null.
        working.CopyFrom(JsonRecordSerializer.FromJson<NimGmGameSettings>("""{"adjustGiftEvent":"","adjustRewardedShowEvent":"r"}"""));

        Assert.Equal(("a", "", "r", (string?)null),
            (working.AdjustFirstOpenEventToken, working.AdjustGiftEventToken, working.AdjustRewardedShowEvent, working.AdjustPaymentInitEventToken));
    }
}
