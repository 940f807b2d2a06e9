using System.Numerics;
using System.Runtime.CompilerServices;

namespace Broadside.Engine.Tweening;

// The record's getter, setter and state were stored with these exact types when the tween was made.
internal sealed class Vector4Access<TState> : ValueAccess where TState : class
{
    public static readonly Vector4Access<TState> Instance = new();

    public override Vector4 Read(TweenRecord record) => Unsafe.As<Func<TState, Vector4>>(record.Getter!)(Unsafe.As<TState>(record.State!));

    public override void Write(TweenRecord record, Vector4 value) =>
        Unsafe.As<Action<TState, Vector4>>(record.Setter!)(Unsafe.As<TState>(record.State!), value);
}
