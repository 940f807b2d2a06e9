using Broadside.Engine.Hosting;

namespace Broadside.Engine.Scene;

public sealed partial class World
{
    private readonly IFrameSystem[][] _stageSystems = new IFrameSystem[Enum.GetValues<FrameStage>().Length][];
    private readonly List<object> _systems = [];

    /// <summary>
    /// Plugs a system into a frame stage; it runs there every frame after the systems added before it. A system
    /// may be added to several stages. It is also found by <see cref="GetSystem{T}"/>.
    /// </summary>
    public void AddSystem(FrameStage stage, IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        ref var systems = ref _stageSystems[(int)stage];
        if (Array.IndexOf(systems, system) < 0) systems = [.. systems, system];
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    /// <summary>Registers a service that runs at no stage (preferences, an HTTP client) so <see cref="GetSystem{T}"/> finds it.</summary>
    public void AddSystem(object system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    /// <summary>The first registered system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        for (var i = 0; i < _systems.Count; i++)
            if (_systems[i] is T match) return match;
        return null;
    }

    public bool RemoveSystem(object system)
    {
        for (var i = 0; i < _stageSystems.Length; i++)
        {
            if (system is IFrameSystem frameSystem && Array.IndexOf(_stageSystems[i], frameSystem) >= 0)
                _stageSystems[i] = Array.FindAll(_stageSystems[i], s => !ReferenceEquals(s, frameSystem));
        }
        return _systems.Remove(system);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> on a component unless it is destroyed, logging what it throws; for
    /// systems that deliver their own per-component callbacks (trigger enter, pointer events).
    /// </summary>
    public void Dispatch<TComponent, TState>(TComponent target, Action<TComponent, TState> callback, TState state)
        where TComponent : Component
    {
        if (target is null || target.IsDestroyed) return;
        try
        {
            callback(target, state);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void RunStage(FrameStage stage)
    {
        // The array is replaced, not changed, when systems are added, so adding during a stage is safe.
        var systems = _stageSystems[(int)stage];
        for (var i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].Run(this, stage);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
