namespace Broadside.Game.Bot;

/// <summary>
/// Progress records of one step ("GameStart" or "L" and the level in three digits) and one status (1 won or
/// skipped, 0 restarted) with their counts and durations added up.
/// </summary>
public sealed record ServerStep(string StepName, int Status, int Count, int DurationSeconds);
