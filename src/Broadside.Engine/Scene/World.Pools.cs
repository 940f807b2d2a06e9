namespace Broadside.Engine.Scene;

public sealed partial class World
{
    private readonly Dictionary<Template, TemplatePool> _pools = new(ReferenceEqualityComparer.Instance);
    private GameObject? _poolHolder;

    /// <summary>The pool of copies of <paramref name="template"/>; made on first use, one per template.</summary>
    public TemplatePool Pool(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_pools.TryGetValue(template, out var pool)) _pools.Add(template, pool = new TemplatePool(this, template));
        return pool;
    }

    /// <summary>Puts a pooled copy back into its pool and destroys any other object: the end of an object that may be pooled.</summary>
    public void Release(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        // A copy already free stays in its pool rather than being destroyed under it.
        if (go.GetComponent<PooledObject>() is { } marker && (marker.Pool?.Return(go) == true || marker.IsFree)) return;
        Destroy(go);
    }

    /// <summary>The root that holds free pooled copies; kept through scene loads, made again if it was destroyed.</summary>
    internal Transform PoolHolder
    {
        get
        {
            if (_poolHolder is null || _poolHolder.Destroyed)
            {
                _poolHolder = new GameObject(this, "Pooled");
                _poolHolder.KeepOnLoad = true;
            }
            return _poolHolder.Transform;
        }
    }
}
