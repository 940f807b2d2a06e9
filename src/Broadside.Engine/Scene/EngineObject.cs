using System.Runtime.CompilerServices;

namespace Broadside.Engine.Scene;

/// <summary>
/// The base of everything that lives in a scene. A destroyed object compares equal to <c>null</c> and is false
/// in a condition, from the moment it is destroyed, so code that keeps a reference to it sees "none" the way
/// a Unity-style engine shows it. Test with <c>== null</c> or <c>if (obj)</c>; <c>is null</c> and <c>?.</c>
/// see only real null references. The static helpers act on <see cref="World.Current"/>.
/// </summary>
public abstract class EngineObject
{
    public abstract string Name { get; set; }

    /// <summary>Set the moment the object (or the object that carries it) is destroyed.</summary>
    internal abstract bool IsDestroyed { get; }

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftNone = left is null || left.IsDestroyed;
        var rightNone = right is null || right.IsDestroyed;
        if (leftNone || rightNone) return leftNone && rightNone && (left is null || right is null || ReferenceEquals(left, right));
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => IsDestroyed ? "null" : $"{Name} ({GetType().FullName})";

    /// <summary>Builds a fresh copy of the template's tree in the current world, under <paramref name="parent"/> if given, and activates it.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        (parent is not null ? parent.GameObject.World : World.RequireCurrent()).Instantiate(template, parent);

    /// <summary>As <see cref="Instantiate(Template, Transform?)"/>, then places the root at a world position and rotation.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        (parent is not null ? parent.GameObject.World : World.RequireCurrent()).Instantiate(template, position, rotation, parent);

    /// <summary>
    /// Destroys a game object with its children, or one component. It counts as none at once and gets no more
    /// per-frame calls; its disable and destroy handlers run at the end of the frame. Destroying twice is harmless.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case GameObject go:
                go.World.Destroy(go);
                break;
            case Component c:
                c.World.Destroy(c);
                break;
            case Transform t:
                t.GameObject.World.Destroy(t.GameObject);
                break;
        }
    }

    /// <summary>Keeps the object's whole tree (from its root) alive through scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                go.World.DontDestroyOnLoad(go);
                break;
            case Component c:
                c.World.DontDestroyOnLoad(c.GameObject);
                break;
            case Transform t:
                t.GameObject.World.DontDestroyOnLoad(t.GameObject);
                break;
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of the current world, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.RequireCurrent().FindObjectOfType<T>();

    /// <summary>Every component of type <typeparamref name="T"/> on active objects of the current world.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => World.RequireCurrent().FindObjectsOfType<T>();
}
