/*
 * Carries one stored session record; a null ConfirmedAt means no confirmation time.
 */
namespace NimbusGM.Server.Storage;

public sealed record StoredSessionRecord(long PlayerId, string Key, int Duration, string ImpressionData, DateTimeOffset ReceivedAt, DateTimeOffset? ConfirmedAt);
