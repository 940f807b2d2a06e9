/*
 * Works out which hooks a component type overrides and keeps the answer as bit flags per type.
 * GameObject.AddComponent asks For and stores the mask on the new component; on a cache miss
 * Compute tests each hook through Overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Broadside.Engine.Physics;

namespace Broadside.Engine.Scene;

/// <summary>Which of the optional hooks a component type overrides; found by reflection once per type.</summary>
internal static class ComponentHooks
{
    public const HookMask FrameHooks = HookMask.Update | HookMask.LateUpdate | HookMask.FixedUpdate;

    // Shared by every world: a type's overrides never change, and parallel tests may look them up at once.
    private static readonly ConcurrentDictionary<Type, HookMask> Masks = new();

    /// <summary>
    /// Two threads missing at once may both run Compute; that is harmless, since both get the same
    /// mask.
    /// </summary>
    public static HookMask For(Type type) => Masks.GetOrAdd(type, static t => Compute(t));

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        // Names and parameter types must match the virtual methods in Component; a mismatch sets
        // no bit and raises no error.
        if (Overrides(type, "Update", Type.EmptyTypes)) mask |= HookMask.Update;
        if (Overrides(type, "LateUpdate", Type.EmptyTypes)) mask |= HookMask.LateUpdate;
        if (Overrides(type, "FixedUpdate", Type.EmptyTypes)) mask |= HookMask.FixedUpdate;
        if (Overrides(type, "OnApplicationPause", [typeof(bool)])) mask |= HookMask.Pause;
        if (Overrides(type, "OnApplicationFocus", [typeof(bool)])) mask |= HookMask.Focus;
        if (Overrides(type, "OnApplicationQuit", Type.EmptyTypes)) mask |= HookMask.Quit;
        if (Overrides(type, "OnTriggerEnter", [typeof(Collider)])) mask |= HookMask.TriggerEnter;
        if (Overrides(type, "OnTriggerExit", [typeof(Collider)])) mask |= HookMask.TriggerExit;
        return mask;
    }

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // An override inherited from an intermediate base class counts. A method that hides the
        // hook with new is its own base definition, so it does not: a virtual call through
        // Component would never reach it.
        return method is not null && method.DeclaringType != typeof(Component) && method.GetBaseDefinition().DeclaringType == typeof(Component);
    }

    [Flags]
    public enum HookMask
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
        Pause = 8,
        Focus = 16,
        Quit = 32,
        TriggerEnter = 64,
        TriggerExit = 128,
    }
}
