using System.Globalization;

namespace Broadside.Game.Bot;

/// <summary>What the game-management server stored of a bot run: its progress records by step and status, and how many session records came.</summary>
public sealed class ServerView
{
    public const string GameStartStep = "GameStart";

    /// <summary>One row per step and status, "GameStart" first, then the levels in order, status 1 before 0.</summary>
    public required IReadOnlyList<ServerStep> Steps { get; init; }

    public required int SessionRecords { get; init; }

    /// <summary>The view of the records as stored (a step and status may come in several records, one per delivery).</summary>
    public static ServerView Of(IEnumerable<ServerStep> records, int sessionRecords)
    {
        ArgumentNullException.ThrowIfNull(records);
        return new ServerView { Steps = Sum(records), SessionRecords = sessionRecords };
    }

    /// <summary>
    /// The progress the tries should have produced (durations left at 0): "GameStart" once, then per level one
    /// status-0 count for each restart and one status-1 count for the try that moved on, claimed or skipped.
    /// A try that never ended produces nothing.
    /// </summary>
    public static IReadOnlyList<ServerStep> Expected(IReadOnlyList<LevelAttempt> attempts)
    {
        ArgumentNullException.ThrowIfNull(attempts);
        var records = new List<ServerStep>();
        if (attempts.Count > 0) records.Add(new ServerStep(GameStartStep, 1, 1, 0));
        for (var i = 0; i < attempts.Count; i++)
        {
            var attempt = attempts[i];
            if (attempt.Outcome == LevelOutcome.Unfinished) continue;
            var restarted = !attempt.Won && i + 1 < attempts.Count && attempts[i + 1].Level == attempt.Level && attempts[i + 1].Try == attempt.Try + 1;
            records.Add(new ServerStep(LevelStep(attempt.Level), restarted ? 0 : 1, 1, 0));
        }
        return Sum(records);
    }

    public static string LevelStep(int level) => "L" + level.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>Every step and status whose count differs from what <paramref name="attempts"/> should have produced, one line each; empty when they match.</summary>
    public IReadOnlyList<string> Differences(IReadOnlyList<LevelAttempt> attempts)
    {
        var expected = Expected(attempts);
        var lines = new List<string>();
        foreach (var step in expected)
        {
            var stored = Count(Steps, step.StepName, step.Status);
            if (stored != step.Count) lines.Add(Line(step.StepName, step.Status, step.Count, stored));
        }
        foreach (var step in Steps)
            if (Count(expected, step.StepName, step.Status) == 0) lines.Add(Line(step.StepName, step.Status, 0, step.Count));
        return lines;
    }

    private static string Line(string step, int status, int expected, int stored) =>
        string.Create(CultureInfo.InvariantCulture, $"{step} status {status}: {stored} on the server, {expected} played");

    private static int Count(IReadOnlyList<ServerStep> steps, string name, int status)
    {
        foreach (var step in steps)
            if (step.StepName == name && step.Status == status) return step.Count;
        return 0;
    }

    private static List<ServerStep> Sum(IEnumerable<ServerStep> records)
    {
        var sums = new Dictionary<(string, int), ServerStep>();
        foreach (var record in records)
        {
            var key = (record.StepName, record.Status);
            sums[key] = sums.TryGetValue(key, out var sum)
                ? sum with { Count = sum.Count + record.Count, DurationSeconds = sum.DurationSeconds + record.DurationSeconds }
                : record;
        }
        var steps = new List<ServerStep>(sums.Values);
        steps.Sort(static (a, b) =>
        {
            var first = (b.StepName == GameStartStep).CompareTo(a.StepName == GameStartStep);
            if (first != 0) return first;
            var name = string.CompareOrdinal(a.StepName, b.StepName);
            return name != 0 ? name : b.Status.CompareTo(a.Status);
        });
        return steps;
    }
}
