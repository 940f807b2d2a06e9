using System.Text.Json.Serialization;

namespace NimbusGM.Telemetry;

/// <summary>The session records not yet delivered, written as {"impressionDataList":[{"k":…,"d":…,"i":…}, …]}.</summary>
public struct SentSessionDataContainer
{
    [JsonInclude]
    private List<SentSessionData>? impressionDataList;

    public SentSessionDataContainer(List<SentSessionData> records) => impressionDataList = records;

    public List<SentSessionData> SentImpressionDataList => impressionDataList ??= [];
}
