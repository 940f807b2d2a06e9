namespace Broadside.Engine.Preferences;

/// <summary>Thrown when another process (or another store in this one) already has the data folder's preferences open.</summary>
public sealed class PreferencesInUseException(string lockPath, Exception inner)
    : IOException($"The preferences are already open in another process (lock file \"{lockPath}\" is held). Close the other instance or use another data folder.", inner)
{
    public string LockPath { get; } = lockPath;
}
