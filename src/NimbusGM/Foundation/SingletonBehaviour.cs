using Broadside.Engine.Scene;

namespace NimbusGM.Foundation;

/// <summary>
/// A component of which one per type holds the role. The first one found (by reading <see cref="Instance"/> or
/// by being created) keeps it and gets <see cref="OnAwake"/> once; a later one destroys its whole object when
/// created and never gets <see cref="OnAwake"/>. Surviving scene loads is left to the derived class.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    private static T? _instance;

    private bool _onAwakeCalled;

    /// <summary>The component holding the role, searched for in the current world when none is held; null, with an error line, when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (!IsHeld(_instance))
            {
                _instance = null;
                var found = World.Current?.FindObjectOfType<T>();
                if (found is null)
                {
                    LogMissing();
                    return null;
                }
                _instance = found;
                found.CallOnAwake();
            }
            return _instance;
        }
        set => _instance = value;
    }

    internal static void ResetForTests() => _instance = null;

    protected abstract void OnAwake();

    protected override void Awake()
    {
        var instance = Instance;
        if (instance is null)
        {
            var found = World.FindObjectOfType<T>();
            if (found is null)
            {
                LogMissing();
                return;
            }
            _instance = found;
            CallOnAwake();
            return;
        }
        if (!ReferenceEquals(instance, this)) Destroy(GameObject);
    }

    // A holder left in another world (an earlier host) does not hold the role in this one.
    private static bool IsHeld(T? instance) => instance != null && ReferenceEquals(instance.World, World.Current);

    private static void LogMissing() =>
        World.Current?.Log.Error("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");

    private void CallOnAwake()
    {
        if (_onAwakeCalled) return;
        _onAwakeCalled = true;
        OnAwake();
    }
}
