/*
 * Sums the count and seconds of steps sharing a name and status.
 */
namespace NimbusGM.Server.Storage;

public sealed record ProgressRecord(string StepName, int StepCount, int StepDuration, int Status);
