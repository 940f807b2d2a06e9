using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Physics;

/// <summary>
/// A world's trigger physics, run at the start of each fixed step (before the FixedUpdate handlers); reached
/// through <see cref="World.Physics"/>, which plugs it in on first use. Each step:
/// <list type="number">
/// <item>Colliders disabled, deactivated or destroyed since the last step are dropped with their contacts.</item>
/// <item>Every live collider's world shape is taken from its transform as it stands (moves made since the last step count).</item>
/// <item>Broadphase: sweep and prune along z, the track's axis. Colliders are kept sorted by the near end of their
/// world bounding box; the order barely changes between steps, so an insertion sort keeps it in linear time, and
/// each collider is paired only with those whose z ranges reach it, then filtered on x and y.</item>
/// <item>A candidate pair counts when at least one of the two is a trigger, they sit on different objects and
/// their exact shapes overlap (touching counts).</item>
/// <item>Pairs new since the last step are entered; pairs of two still-live colliders that no longer overlap are exited.
/// All enters of the step are then delivered, then all exits.</item>
/// </list>
/// Delivery goes to both objects, to every component that overrides <c>OnTriggerEnter</c> (or <c>OnTriggerExit</c>),
/// enabled or not, with the other collider. Before each call both colliders must still be live: a callback that
/// disables, deactivates or destroys one of them ends that pair's delivery, and a collider added by a callback
/// joins at the next step. A collider taken out never gets an exit; it simply forgets its contacts.
/// Overlap is sampled once per step: a collider that moves further than its own length plus the other's within
/// one step (0.02 s) can pass through without an enter. The game's movers stay well under that.
/// Nothing is allocated per step once the arrays have grown to the scene's size.
/// </summary>
public sealed class PhysicsSystem : IFrameSystem
{
    // Beyond this many colliders added since the last step, a full sort beats the insertion sort.
    private const int InsertionSortLimit = 32;

    private static readonly Action<Component, Collider> EnterCallback = static (c, other) => c.InvokeTriggerEnter(other);
    private static readonly Action<Component, Collider> ExitCallback = static (c, other) => c.InvokeTriggerExit(other);

    private readonly World _world;
    private readonly List<Contact> _entered = [];
    private readonly List<Contact> _exited = [];
    private Proxy[] _proxies = new Proxy[64];
    private int _count;
    private int _addedSinceStep;
    private int _nextId = 1;
    private bool _stepping;
    private Dictionary<long, Contact> _contacts = [];
    private Dictionary<long, Contact> _nextContacts = [];

    internal PhysicsSystem(World world) => _world = world;

    /// <summary>Colliders currently taking part (enabled, on active objects, not destroyed).</summary>
    public int ColliderCount
    {
        get
        {
            var live = 0;
            for (var i = 0; i < _count; i++)
                if (IsLive(_proxies[i].Collider, _proxies[i].Id)) live++;
            return live;
        }
    }

    /// <summary>Pairs overlapping as of the last step.</summary>
    public int ContactCount => _contacts.Count;

    public void Run(World world, FrameStage stage)
    {
        if (stage == FrameStage.FixedStep) Step();
    }

    internal void Register(Collider collider)
    {
        // A fresh id each time: contacts recorded under the old one are forgotten, so re-enabling enters again.
        collider.PhysicsId = _nextId++;
        if (_count == _proxies.Length) Array.Resize(ref _proxies, _count * 2);
        _proxies[_count++] = new Proxy { Collider = collider, Id = collider.PhysicsId };
        _addedSinceStep++;
    }

    internal static void Unregister(Collider collider) => collider.PhysicsId = 0;

    private void Step()
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            UpdateProxies();
            Sort();
            FindPairs();
            CollectExits();
            Deliver(_entered, EnterCallback, ComponentHooks.HookMask.TriggerEnter);
            Deliver(_exited, ExitCallback, ComponentHooks.HookMask.TriggerExit);
        }
        finally
        {
            _entered.Clear();
            _exited.Clear();
            _stepping = false;
        }
    }

    private void UpdateProxies()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var proxy = ref _proxies[i];
            if (!IsLive(proxy.Collider, proxy.Id)) continue;
            proxy.Collider.ComputeWorldShape(out proxy.Shape);
            proxy.IsTrigger = proxy.Collider.IsTrigger;
            proxy.Owner = proxy.Collider.GameObject;
            if (kept != i) _proxies[kept] = proxy;
            kept++;
        }
        // Clear the vacated slots so dropped colliders can be collected.
        Array.Clear(_proxies, kept, _count - kept);
        _count = kept;
    }

    private void Sort()
    {
        if (_addedSinceStep > InsertionSortLimit)
        {
            Array.Sort(_proxies, 0, _count, ProxyOrder.Instance);
        }
        else
        {
            for (var i = 1; i < _count; i++)
            {
                var key = _proxies[i].Shape.Min.Z;
                if (_proxies[i - 1].Shape.Min.Z <= key) continue;
                var moving = _proxies[i];
                var j = i - 1;
                while (j >= 0 && _proxies[j].Shape.Min.Z > key)
                {
                    _proxies[j + 1] = _proxies[j];
                    j--;
                }
                _proxies[j + 1] = moving;
            }
        }
        _addedSinceStep = 0;
    }

    private void FindPairs()
    {
        for (var i = 0; i < _count; i++)
        {
            ref var a = ref _proxies[i];
            var reach = a.Shape.Max.Z;
            for (var j = i + 1; j < _count; j++)
            {
                ref var b = ref _proxies[j];
                if (b.Shape.Min.Z > reach) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (ReferenceEquals(a.Owner, b.Owner)) continue;
                if (a.Shape.Min.X > b.Shape.Max.X || b.Shape.Min.X > a.Shape.Max.X) continue;
                if (a.Shape.Min.Y > b.Shape.Max.Y || b.Shape.Min.Y > a.Shape.Max.Y) continue;
                if (!ShapeOverlap.Test(a.Shape, b.Shape)) continue;

                var contact = a.Id < b.Id ? new Contact(a.Collider, a.Id, b.Collider, b.Id) : new Contact(b.Collider, b.Id, a.Collider, a.Id);
                var key = contact.Key;
                if (!_contacts.Remove(key)) _entered.Add(contact);
                _nextContacts[key] = contact;
            }
        }
    }

    private void CollectExits()
    {
        // What is left of the previous step's contacts no longer overlaps, or lost a collider.
        foreach (var contact in _contacts.Values)
            if (IsLive(contact.A, contact.IdA) && IsLive(contact.B, contact.IdB)) _exited.Add(contact);
        _contacts.Clear();
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
    }

    private void Deliver(List<Contact> contacts, Action<Component, Collider> callback, ComponentHooks.HookMask hook)
    {
        for (var i = 0; i < contacts.Count; i++)
        {
            var contact = contacts[i];
            DeliverTo(contact.A, contact.IdA, contact.B, contact.IdB, callback, hook);
            DeliverTo(contact.B, contact.IdB, contact.A, contact.IdA, callback, hook);
        }
    }

    private void DeliverTo(Collider receiver, int receiverId, Collider other, int otherId, Action<Component, Collider> callback, ComponentHooks.HookMask hook)
    {
        var components = receiver.GameObject.Components;
        var count = components.Count;
        for (var k = 0; k < count && k < components.Count; k++)
        {
            if (!IsLive(receiver, receiverId) || !IsLive(other, otherId)) return;
            var c = components[k];
            if ((c.Hooks & hook) == 0 || !c.Awoken) continue;
            _world.Dispatch(c, callback, other);
        }
    }

    private static bool IsLive(Collider collider, int id) => collider.PhysicsId == id && !collider.IsDestroyed;

    private struct Proxy
    {
        public Collider Collider;
        public int Id;
        public GameObject Owner;
        public bool IsTrigger;
        public WorldShape Shape;
    }

    private readonly struct Contact(Collider a, int idA, Collider b, int idB)
    {
        public Collider A { get; } = a;

        public int IdA { get; } = idA;

        public Collider B { get; } = b;

        public int IdB { get; } = idB;

        public long Key => ((long)IdA << 32) | (uint)IdB;
    }

    private sealed class ProxyOrder : IComparer<Proxy>
    {
        public static readonly ProxyOrder Instance = new();

        public int Compare(Proxy x, Proxy y) => x.Shape.Min.Z.CompareTo(y.Shape.Min.Z);
    }
}
