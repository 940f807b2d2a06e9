namespace NimbusGM.Tests;

/// <summary>
/// The SDK keeps process-wide statics (its entry point, routine registry, connectivity watcher, log switch),
/// so every test class that touches them runs in this one collection, one test at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkStatics
{
    public const string Name = "SDK statics";
}
