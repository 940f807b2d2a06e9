namespace Broadside.Engine.Logging;

/// <summary>The platform log's channels, in rising severity.</summary>
public enum LogChannel
{
    Information,
    Warning,
    Error,
    Exception,
}
