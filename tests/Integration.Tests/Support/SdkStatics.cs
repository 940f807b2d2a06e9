namespace NimbusGM.Integration.Tests.Support;

/// <summary>
/// The SDK keeps process-wide statics (its entry point, routine registry, connectivity watcher, log switch),
/// so every test that brings it up runs in this one collection, one test at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkStatics
{
    public const string Name = "SDK statics";
}
