using System.Numerics;

namespace Broadside.Engine.Tweening;

/// <summary>
/// Reads and writes a value tween's property through the caller's getter and setter. One shared instance per
/// state type and value type; values travel as a <see cref="Vector4"/> so one record layout serves them all.
/// </summary>
internal abstract class ValueAccess
{
    public abstract Vector4 Read(TweenRecord record);

    public abstract void Write(TweenRecord record, Vector4 value);

    public virtual void WriteWhole(TweenRecord record, int value) => throw new NotSupportedException();
}
