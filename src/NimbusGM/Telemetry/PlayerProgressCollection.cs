namespace NimbusGM.Telemetry;

/// <summary>The steps of one send, written as {"ProgressList":[…]}.</summary>
public sealed class PlayerProgressCollection
{
    public List<PlayerProgress> ProgressList = [];
}
