namespace Broadside.Engine.Scene;

/// <summary>
/// An object in a world's scene: a name, a tag, an active flag, one <see cref="Transform"/> and a list of
/// components. A new object starts as an active root of its world. Lookups skip destroyed components.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    internal bool Destroyed;
    internal bool PendingActivation;
    internal bool KeepOnLoad;

    /// <summary>Creates an active root object in <see cref="World.Current"/>.</summary>
    public GameObject(string name = "GameObject")
        : this(World.RequireCurrent(), name)
    {
    }

    /// <summary>Creates an active root object in <paramref name="world"/>.</summary>
    public GameObject(World world, string name = "GameObject")
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.AddRoot(this);
        world.OnObjectCreated(this);
    }

    public override string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public World World { get; }

    /// <summary>This object's own flag; it is active in the scene only if every ancestor is active too.</summary>
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !Destroyed;

    internal override bool IsDestroyed => Destroyed;

    internal List<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Activating wakes and enables the components of every object that becomes active in the hierarchy
    /// (parents first); deactivating disables them and stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateActivation();
    }

    /// <summary>Adds a new component. On an active object its Awake and OnEnable run before this returns (except while a template is being built).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.GameObject = this;
        component.Hooks = ComponentHooks.For(typeof(T));
        _components.Add(component);
        World.Refresh(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>Adds this object's components of type <typeparamref name="T"/> to <paramref name="results"/>, which is not cleared.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) results.Add(match);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return [.. results];
    }

    /// <summary>Adds the matches on this object and below it, depth first, to <paramref name="results"/>, which is not cleared.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (Destroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void OnParentChanged() => UpdateActivation();

    private void UpdateActivation()
    {
        // Settle every flag of the subtree first, so a handler sees a consistent hierarchy.
        if (!SettleActiveInHierarchy()) return;
        World.RefreshTree(this);
    }

    private bool SettleActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return false;
        _activeInHierarchy = now;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SettleActiveInHierarchy();
        return true;
    }
}
