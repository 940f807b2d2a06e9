using System.Numerics;
using System.Runtime.CompilerServices;

namespace Broadside.Engine.Tweening;

// A whole-number tween has no getter: its start is given, and each step hands the rounded value to the callback.
internal sealed class WholeAccess<TState> : ValueAccess where TState : class
{
    public static readonly WholeAccess<TState> Instance = new();

    public override Vector4 Read(TweenRecord record) => default;

    public override void Write(TweenRecord record, Vector4 value) => WriteWhole(record, (int)MathF.Round(value.X));

    public override void WriteWhole(TweenRecord record, int value) =>
        Unsafe.As<Action<TState, int>>(record.Setter!)(Unsafe.As<TState>(record.State!), value);
}
