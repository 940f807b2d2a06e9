namespace NimbusGM.Telemetry;

/// <summary>The impressions of a run, written as {"impressionDataList":[…]}.</summary>
public struct ImpressionDataContainer
{
    public List<ImpressionData>? impressionDataList;
}
