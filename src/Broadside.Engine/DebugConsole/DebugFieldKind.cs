namespace Broadside.Engine.DebugConsole;

/// <summary>The type of value a <see cref="DebugField"/> edits, so the overlay can pick its editor.</summary>
public enum DebugFieldKind
{
    Int,
    Float,
    Bool,
    Text,
}
