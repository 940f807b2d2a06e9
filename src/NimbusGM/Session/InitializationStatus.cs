namespace NimbusGM.Session;

/// <summary>Where the SDK's connection to the game-management server stands; the one place that says it.</summary>
public enum InitializationStatus
{
    Failed = -1,
    NotStarted = 0,
    Initializing = 1,
    RetryingToSolveConnectionProblems = 2,
    WaitingToConnectInternet = 3,
    Initialized = 5,
}
