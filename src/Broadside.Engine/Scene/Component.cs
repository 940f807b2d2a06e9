using System.Collections;
using Broadside.Engine.Physics;
using Broadside.Engine.Routines;
using Broadside.Engine.Timing;

namespace Broadside.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls the hooks below in this order, one driver
/// for all components, catching and logging whatever a hook throws:
/// <list type="number">
/// <item><see cref="Awake"/>: once, the first time the object is active in the hierarchy (even if this component is disabled).</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object, right after Awake the first time.</item>
/// <item><see cref="Start"/>: once, in the first frame after the first OnEnable, before that frame's Update.</item>
/// <item><see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/>: per fixed step and per frame while enabled, from the frame of Start on.</item>
/// <item><see cref="OnDisable"/>: when disabled or deactivated, and before OnDestroy.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which the component or its object was destroyed, if Awake ran.</item>
/// </list>
/// Objects built by a <see cref="Template"/> or a scene builder are activated when the whole tree is built,
/// so Awake sees the values the builder set. Only types that override Update, LateUpdate or FixedUpdate
/// are put on those lists; handlers added or removed during a frame take effect before the next Update pass.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Started;
    internal bool StartQueued;
    internal bool SelfDestroyed;
    internal bool Finalized;
    internal bool WantsListed;
    internal bool Listed;
    internal bool ListPending;
    internal int RoutineCount;
    internal ComponentHooks.HookMask Hooks;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    /// <summary>The world's time: scaled and unscaled frame time, fixed step, frame count.</summary>
    public FrameTime Time => GameObject.World.Time;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>Disabling calls OnDisable and stops the per-frame calls; routines keep running until the object is deactivated.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Set before the component is attached (in its constructor) there is nothing to refresh yet.
            if (GameObject is not null) GameObject.World.Refresh(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnableCalled && !IsDestroyed;

    internal override bool IsDestroyed => SelfDestroyed || (GameObject is not null && GameObject.IsDestroyed);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine owned by this component: it runs at once up to its first yield, then as its waits allow.
    /// It stops when the object is deactivated or the component destroyed. On an inactive or destroyed
    /// component nothing starts, a warning is logged and the returned handle is already finished.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            World.Log.Warning($"Routine not started: '{GameObject.Name}' is inactive or destroyed.");
            return Coroutine.Finished;
        }
        return World.Routines.Start(routine, this);
    }

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine"/> does but makes no handle, so a routine object that is
    /// reused starts without allocating; it can still be stopped by its enumerator.
    /// </summary>
    public void RunCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            World.Log.Warning($"Routine not started: '{GameObject.Name}' is inactive or destroyed.");
            return;
        }
        World.Routines.Run(routine, this);
    }

    public void StopCoroutine(Coroutine? routine) => World.Routines.Stop(routine);

    /// <summary>Stops the routine started on this component with this very enumerator.</summary>
    public void StopCoroutine(IEnumerator routine) => World.Routines.Stop(routine, this);

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    /// <summary>Once, the first time the object is active in the hierarchy. Other components of the tree exist but may not have woken yet.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Each time the component becomes enabled on an active object; subscribe to events here.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before this component's first Update, in the first frame after it was enabled.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Each frame, after the interface events and before the routines; scaled time in <see cref="Time"/>.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Each frame, after the routines and tweens; for cameras and anything that follows what moved.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Each fixed step (0.02 scaled seconds), after the fixed-step systems such as physics.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>
    /// In a fixed step, when a collider of this object starts to overlap <paramref name="other"/> and at least one
    /// of the two is a trigger. Sent to every component of the object, enabled or not, while both colliders are live.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>In a fixed step, when a collider of this object and <paramref name="other"/> stop overlapping while both stay live.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>When the component is disabled, its object deactivated, or before OnDestroy; unsubscribe here.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>At the end of the frame in which the component or its object was destroyed (only if Awake ran).</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>When the application goes to the background (true) or comes back (false); sent to every awake component on an active object.</summary>
    protected virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    /// <summary>When the application gains (true) or loses (false) the focus; sent to every awake component on an active object.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Once, when the application quits, before the objects are destroyed.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    internal void Invoke(Hook hook)
    {
        switch (hook)
        {
            case Hook.Awake: Awake(); break;
            case Hook.OnEnable: OnEnable(); break;
            case Hook.Start: Start(); break;
            case Hook.Update: Update(); break;
            case Hook.LateUpdate: LateUpdate(); break;
            case Hook.FixedUpdate: FixedUpdate(); break;
            case Hook.OnDisable: OnDisable(); break;
            case Hook.OnDestroy: OnDestroy(); break;
            case Hook.Quit: OnApplicationQuit(); break;
        }
    }

    internal void InvokePause(bool paused) => OnApplicationPause(paused);

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    internal void InvokeFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal enum Hook
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
        Quit,
    }
}
