using Broadside.Engine.Logging;

namespace Broadside.Game.Bot;

/// <summary>What a headless bot run did: every try, the log's error and exception lines, and how long it took.</summary>
public sealed class BotRunResult
{
    public required IReadOnlyList<LevelAttempt> Attempts { get; init; }

    /// <summary>Lines logged on the error or exception channel.</summary>
    public required IReadOnlyList<(LogChannel Channel, string Message)> Errors { get; init; }

    /// <summary>Why the run stopped before the last level was done, or null when it finished.</summary>
    public string? StoppedEarly { get; init; }

    public int Frames { get; init; }

    public double GameSeconds { get; init; }

    public TimeSpan WallTime { get; init; }

    /// <summary>One line per level played, in level order.</summary>
    public IReadOnlyList<LevelSummary> Levels => LevelSummary.Of(Attempts);
}
