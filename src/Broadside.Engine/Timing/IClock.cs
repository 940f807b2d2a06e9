namespace Broadside.Engine.Timing;

/// <summary>A monotonic source of real seconds. A host owns one and reads it once per frame.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin; never goes backwards.</summary>
    double Seconds { get; }
}
