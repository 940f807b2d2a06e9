using Broadside.Engine.Scene;

namespace Broadside.Engine.Effects;

/// <summary>
/// Named boolean parameters ("isDancing") that game code sets and animation components on the same object
/// read each frame to choose what to play. A parameter never set reads false.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var value) && value;
}
