/*
 * Carries one stored progress step of a player, compared by value.
 */
namespace NimbusGM.Server.Storage;

public sealed record StoredProgressRecord(long PlayerId, string StepName, int StepCount, int StepDuration, int Status, DateTimeOffset ReceivedAt);
