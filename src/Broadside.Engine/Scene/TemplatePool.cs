using System.Numerics;
using Broadside.Engine.Tweening;

namespace Broadside.Engine.Scene;

/// <summary>
/// Inactive copies of one template, kept for re-use so that objects made again and again (effects, numbers,
/// boats) cost nothing once the pool holds enough. A copy wakes and starts once, when first made (a prewarmed
/// copy wakes while prewarming); after that renting it runs its enable handlers and returning it its disable
/// handlers, which stops its routines. Returning also ends the tweens of its root. Free copies sit inactive under
/// the world's pool holder, which survives scene loads; a copy destroyed while rented (with its level, say) is
/// simply gone, and destroyed copies are never handed out. Get a world's pool with <see cref="World.Pool"/>.
/// </summary>
public sealed class TemplatePool
{
    private readonly World _world;
    private readonly Stack<GameObject> _free = new();

    internal TemplatePool(World world, Template template)
    {
        _world = world;
        Template = template;
    }

    public Template Template { get; }

    /// <summary>Copies waiting to be rented.</summary>
    public int FreeCount => _free.Count;

    /// <summary>Makes copies until at least <paramref name="count"/> are free; each wakes and is put away at once.</summary>
    public void Prewarm(int count)
    {
        while (_free.Count < count)
        {
            var go = Make(_world.PoolHolder);
            go.SetActive(false);
            _free.Push(go);
        }
    }

    /// <summary>A free copy (or a new one) under <paramref name="parent"/>, at its origin, active.</summary>
    public GameObject Rent(Transform? parent = null) => Rent(parent, placement: null);

    /// <summary>A free copy (or a new one) under <paramref name="parent"/>, placed at a world position and rotation before it activates.</summary>
    public GameObject Rent(Vector3 position, Quaternion rotation, Transform? parent = null) => Rent(parent, (position, rotation));

    /// <summary>
    /// Puts a copy this pool made back, inactive under the pool holder. A copy of another pool, an object no pool
    /// made, one already free or one destroyed is left alone; false then.
    /// </summary>
    public bool Return(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.Destroyed || go.GetComponent<PooledObject>() is not { } marker || !ReferenceEquals(marker.Pool, this) || marker.IsFree) return false;
        marker.IsFree = true;
        go.Transform.KillTweens();
        go.SetActive(false);
        go.Transform.SetParent(_world.PoolHolder, worldPositionStays: false);
        _free.Push(go);
        return true;
    }

    private GameObject Rent(Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        while (_free.Count > 0)
        {
            var go = _free.Pop();
            if (go.Destroyed) continue;
            go.GetComponent<PooledObject>()!.IsFree = false;
            go.Transform.SetParent(parent, worldPositionStays: false);
            if (placement is { } at)
            {
                go.Transform.Position = at.Position;
                go.Transform.Rotation = at.Rotation;
            }
            else
            {
                go.Transform.LocalPosition = Vector3.Zero;
                go.Transform.LocalRotation = Quaternion.Identity;
            }
            go.SetActive(true);
            return go;
        }
        return Make(parent, placement);
    }

    private GameObject Make(Transform? parent, (Vector3 Position, Quaternion Rotation)? placement = null)
    {
        var go = placement is { } at ? _world.Instantiate(Template, at.Position, at.Rotation, parent) : _world.Instantiate(Template, parent);
        go.AddComponent<PooledObject>().Pool = this;
        return go;
    }
}
