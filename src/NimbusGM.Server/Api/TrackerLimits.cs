/*
 * Holds compile-time caps for one request; TrackerForm quotes MaxFormBytes, 1,048,576, in the text
 * of its 413 reply.
 */
namespace NimbusGM.Server.Api;

/// <summary>Size limits of tracker requests.</summary>
public static class TrackerLimits
{
    public const int MaxFormBytes = 1024 * 1024;

    public const int MaxFormFields = 64;

    public const int MaxRecordsPerRequest = 10_000;

    public const int MaxStepNameLength = 64;

    public const int MaxSessionKeyLength = 128;

    public const int MaxEmbeddedJsonLength = 64 * 1024;
}
