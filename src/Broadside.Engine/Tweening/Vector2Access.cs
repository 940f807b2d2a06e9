using System.Numerics;
using System.Runtime.CompilerServices;

namespace Broadside.Engine.Tweening;

// The record's getter, setter and state were stored with these exact types when the tween was made.
internal sealed class Vector2Access<TState> : ValueAccess where TState : class
{
    public static readonly Vector2Access<TState> Instance = new();

    public override Vector4 Read(TweenRecord record) => new Vector4(Unsafe.As<Func<TState, Vector2>>(record.Getter!)(Unsafe.As<TState>(record.State!)), 0f, 0f);

    public override void Write(TweenRecord record, Vector4 value) =>
        Unsafe.As<Action<TState, Vector2>>(record.Setter!)(Unsafe.As<TState>(record.State!), new Vector2(value.X, value.Y));
}
