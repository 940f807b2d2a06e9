namespace Broadside.Engine.Preferences;

/// <summary>The kind of value a preference key holds. The numbers are stored on disk; never renumber.</summary>
public enum PreferenceKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
