using System.Numerics;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Battle;

/// <summary>
/// Tagged pools of pre-made objects (the cannonballs), handed out in turn. Objects are never given back: each
/// queue hands its objects out cyclically, so an object comes round again after the pool's size of further
/// requests of its tag, whether or not it is still in use.
/// </summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    /// <summary>The pools to build on the first frame; tags are unique.</summary>
    public List<Pool> pools = [];

    public Dictionary<string, Queue<GameObject>> poolDictionary = new(StringComparer.Ordinal);

    protected override void Start()
    {
        poolDictionary = new Dictionary<string, Queue<GameObject>>(StringComparer.Ordinal);
        for (var i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            var queue = new Queue<GameObject>(Math.Max(pool.size, 0));
            for (var n = 0; n < pool.size; n++)
            {
                var obj = World.Instantiate(pool.prefab);
                obj.SetActive(false);
                obj.Transform.SetParent(Transform, worldPositionStays: true);
                queue.Enqueue(obj);
            }
            poolDictionary.Add(pool.tag, queue);
        }
    }

    /// <summary>The next object of the pool <paramref name="tag"/>, activated and placed; none (with a warning) for an unknown tag.</summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            World.Log.Warning("Pool with tag" + tag + "does not exist");
            return null;
        }
        // A pool made with no objects has nothing to hand out.
        if (queue.Count == 0) return null;
        var obj = queue.Dequeue();
        obj.SetActive(true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        queue.Enqueue(obj);
        return obj;
    }

    /// <summary>One pool as the scene defines it.</summary>
    public sealed class Pool
    {
        /// <summary>The pool's name, as ships give it in <see cref="Ship.weaponName"/>.</summary>
        public string tag = "";

        /// <summary>What the pool holds copies of: a cannonball with a <see cref="BulletBehavior"/>.</summary>
        public Template prefab = null!;

        public int size;
    }
}
