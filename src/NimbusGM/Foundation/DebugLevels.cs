namespace NimbusGM.Foundation;

/// <summary>Severity of a logger line. The gaps are deliberate: thresholds compare numerically.</summary>
public enum DebugLevels
{
    None = 0,
    Debug = 5,
    Info = 10,
    Warning = 20,
    Exception = 30,
    Error = 40,
    Special = 50,
}
