using System.Numerics;
using System.Runtime.CompilerServices;

namespace Broadside.Engine.Tweening;

// The record's getter, setter and state were stored with these exact types when the tween was made.
internal sealed class Vector3Access<TState> : ValueAccess where TState : class
{
    public static readonly Vector3Access<TState> Instance = new();

    public override Vector4 Read(TweenRecord record) => new Vector4(Unsafe.As<Func<TState, Vector3>>(record.Getter!)(Unsafe.As<TState>(record.State!)), 0f);

    public override void Write(TweenRecord record, Vector4 value) =>
        Unsafe.As<Action<TState, Vector3>>(record.Setter!)(Unsafe.As<TState>(record.State!), new Vector3(value.X, value.Y, value.Z));
}
