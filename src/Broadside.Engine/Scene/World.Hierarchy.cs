using System.Numerics;

namespace Broadside.Engine.Scene;

public sealed partial class World
{
    private readonly List<GameObject> _roots = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<EngineObject> _destroyRunning = [];
    private readonly Stack<List<GameObject>> _objectListPool = new();
    private readonly Stack<List<Component>> _componentListPool = new();
    private List<GameObject> _constructed = [];
    private int _constructionDepth;

    /// <summary>Objects without a parent, in creation order.</summary>
    public int RootCount => _roots.Count;

    public GameObject GetRoot(int index) => _roots[index];

    /// <summary>Builds a fresh copy of the template's tree under <paramref name="parent"/> (keeping its local placement) and activates it.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => Instantiate(template, parent, placement: null);

    /// <summary>As <see cref="Instantiate(Template, Transform?)"/>, with the root placed at a world position and rotation before it activates.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, parent, (position, rotation));

    private GameObject Instantiate(Template template, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        ArgumentNullException.ThrowIfNull(template);
        using var current = MakeCurrent();
        BeginConstruction();
        try
        {
            var root = template.Build(this);
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            if (placement is { } at)
            {
                root.Transform.Position = at.Position;
                root.Transform.Rotation = at.Rotation;
            }
            return root;
        }
        finally
        {
            EndConstruction();
        }
    }

    /// <summary>See <see cref="EngineObject.Destroy"/>.</summary>
    public void Destroy(GameObject go)
    {
        if (go.Destroyed) return;
        MarkDestroyed(go);
        _destroyQueue.Add(go);
    }

    /// <summary>See <see cref="EngineObject.Destroy"/>.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        component.SelfDestroyed = true;
        Unlist(component);
        if (component.RoutineCount > 0) Routines.StopAll(component);
        _destroyQueue.Add(component);
    }

    /// <summary>Keeps the tree of <paramref name="go"/>, from its root, through <see cref="LoadScene"/>.</summary>
    public void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.KeepOnLoad = true;

    /// <summary>
    /// Destroys every root not kept with <see cref="DontDestroyOnLoad"/> (their disable and destroy handlers run
    /// now), then runs the named scene's builder and activates what it built. False, with an error logged, for an unknown name.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.TryGet(name, out var build))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return false;
        }
        using var current = MakeCurrent();
        for (var i = _roots.Count - 1; i >= 0; i--)
            if (!_roots[i].KeepOnLoad) Destroy(_roots[i]);
        FlushDestroyed();
        ActiveSceneName = name;
        BeginConstruction();
        try
        {
            build(this);
        }
        finally
        {
            EndConstruction();
        }
        return true;
    }

    /// <summary>The first <typeparamref name="T"/> on an active object, in tree order, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        for (var i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results);
        return [.. results];
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void OnObjectCreated(GameObject go)
    {
        if (_constructionDepth == 0) return;
        go.PendingActivation = true;
        _constructed.Add(go);
    }

    internal void BeginConstruction() => _constructionDepth++;

    /// <summary>At the end of the outermost build, activates what was built, topmost objects first.</summary>
    internal void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        var batch = _constructed;
        _constructed = RentObjects();
        var roots = RentObjects();
        for (var i = 0; i < batch.Count; i++)
        {
            var parent = batch[i].Transform.Parent;
            if (parent is null || !parent.GameObject.PendingActivation) roots.Add(batch[i]);
        }
        for (var i = 0; i < batch.Count; i++) batch[i].PendingActivation = false;
        for (var i = 0; i < roots.Count; i++)
            if (!roots[i].Destroyed) RefreshTree(roots[i]);
        ReturnObjects(batch);
        ReturnObjects(roots);
    }

    /// <summary>Frame step 7: runs the disable and destroy handlers of what was destroyed, and removes it from the scene.</summary>
    internal void FlushDestroyed()
    {
        // Handlers may destroy more; those are handled in the same flush.
        while (_destroyQueue.Count > 0)
        {
            _destroyRunning.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (var i = 0; i < _destroyRunning.Count; i++)
            {
                switch (_destroyRunning[i])
                {
                    case GameObject go:
                        FinalizeTree(go);
                        go.Transform.DetachFromParentForDestroy();
                        break;
                    case Component c:
                        FinalizeComponent(c);
                        c.GameObject.Components.Remove(c);
                        break;
                }
            }
            _destroyRunning.Clear();
        }
    }

    /// <summary>Destroys every object at once; the host's last act after the quit handlers.</summary>
    internal void DestroyAll()
    {
        for (var i = _roots.Count - 1; i >= 0; i--) Destroy(_roots[i]);
        FlushDestroyed();
    }

    private void MarkDestroyed(GameObject go)
    {
        go.Destroyed = true;
        go.Transform.Destroyed = true;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            Unlist(components[i]);
            if (components[i].RoutineCount > 0) Routines.StopAll(components[i]);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).GameObject);
    }

    private void FinalizeTree(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) FinalizeComponent(components[i]);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) FinalizeTree(t.GetChild(i).GameObject);
    }

    private void FinalizeComponent(Component c)
    {
        if (c.Finalized) return;
        c.Finalized = true;
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, Component.Hook.OnDisable);
        }
        if (c.Awoken) Call(c, Component.Hook.OnDestroy);
    }

    private List<GameObject> RentObjects() => _objectListPool.Count > 0 ? _objectListPool.Pop() : [];

    private void ReturnObjects(List<GameObject> list)
    {
        list.Clear();
        _objectListPool.Push(list);
    }

    private List<Component> RentScratch() => _componentListPool.Count > 0 ? _componentListPool.Pop() : [];

    private void ReturnScratch(List<Component> list)
    {
        list.Clear();
        _componentListPool.Push(list);
    }
}
