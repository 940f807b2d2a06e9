namespace Broadside.Engine.Scene;

/// <summary>Marks a copy made by a <see cref="TemplatePool"/>: which pool it goes back to, and whether it is there now.</summary>
public sealed class PooledObject : Component
{
    public TemplatePool? Pool { get; internal set; }

    /// <summary>In its pool, inactive, waiting to be rented.</summary>
    public bool IsFree { get; internal set; }
}
