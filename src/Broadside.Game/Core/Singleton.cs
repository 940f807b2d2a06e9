using System.Globalization;
using Broadside.Engine.Scene;

namespace Broadside.Game.Core;

/// <summary>
/// Base of the game's scene-wide managers: one per type, found from anywhere through <see cref="instance"/>.
/// The three statics exist once per <typeparamref name="T"/>.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    private static readonly object _instanceLock = new();
    private static T? _instance;
    private static bool _quitting;

    static Singleton() => GameStatics.Register(static () =>
    {
        lock (_instanceLock)
        {
            _instance = null;
            _quitting = false;
        }
    });

    /// <summary>
    /// The registered manager; when there is none, the first active one in the scene, or else a new object named
    /// after the type carrying a new one. Once the application quits it neither searches nor creates: it returns
    /// the registered manager or null.
    /// </summary>
    public static T? instance
    {
        get
        {
            lock (_instanceLock)
            {
                var world = World.Current;
                if (world is not null && world.Application.IsQuitting) _quitting = true;
                // A manager of another world (a finished host on this thread) is as good as none.
                if (_instance == null || (world is not null && !ReferenceEquals(_instance.World, world))) _instance = null;
                if (_quitting || world is null) return _instance;

                if (_instance is null)
                {
                    var found = world.FindObjectOfType<T>();
                    if (found is null)
                    {
                        var go = new GameObject(world, typeof(T).FullName ?? typeof(T).Name);
                        found = go.AddComponent<T>();
                    }
                    _instance = found;
                }
                return _instance;
            }
        }
    }

    /// <summary>
    /// Registers this manager, or removes a duplicate: the other manager stays and this object is destroyed, and
    /// the handler fails, so a derived handler's steps after the base call do not run.
    /// </summary>
    protected override void Awake()
    {
        if (_instance != null && ReferenceEquals(_instance.World, World))
        {
            if (ReferenceEquals(_instance, this)) return;
            // Described before the destroy, after which the object reads as none.
            var description = ToString();
            Destroy(GameObject);
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture, "Instance of {0} already exists, removing {1}", GetType().FullName, description));
        }
        _instance = GetComponent<T>();
    }

    protected override void OnApplicationQuit() => _quitting = true;
}
