/*
 * Drives components through Awake, OnEnable, Start, the per-frame hooks, OnDisable and the pause,
 * focus and quit notices. Refresh compares a component's flags with the hooks already run and
 * issues the missing ones; a first enable queues Start, while a later one asks directly for a
 * place in the update lists. RunStarts empties that queue and then applies list changes, so it has
 * to come before RunUpdate in a frame for new components to be updated in it. Between those points
 * the code only sets flags and fills _listAdds, which lets handlers enable, disable or destroy
 * components while a list is being walked.
 */
namespace Broadside.Engine.Scene;

// The one lifecycle driver: every hook call of every component goes through here.
public sealed partial class World
{
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _listAdds = [];
    private bool _listsDirty;

    /// <summary>
    /// Two buffers that RunStarts swaps, so queueing during a Start never touches the list being
    /// walked.
    /// </summary>
    private List<Component> _startQueue = [];
    private List<Component> _startRunning = [];

    /// <summary>
    /// Brings a component's handler state in line with its flags, one transition at a time, so a hook that
    /// changes the flags again (deactivating its object in OnEnable, say) is followed correctly.
    /// </summary>
    internal void Refresh(Component c)
    {
        // Each pass runs at most one transition and then rereads the flags. The bound ends a pair
        // of handlers that keep undoing each other, such as OnEnable disabling and OnDisable
        // enabling.
        for (var guard = 0; guard < 16; guard++)
        {
            // A destroyed component's disable and destroy handlers run when the frame flushes destructions.
            if (c.IsDestroyed) return;
            var go = c.GameObject;
            // EndConstruction clears this flag and then calls RefreshTree, so Awake waits until
            // the whole batch is built and placed.
            if (go.PendingActivation) return;

            if (!go.ActiveInHierarchy)
            {
                if (c.EnableCalled)
                {
                    Disable(c);
                    continue;
                }
                // Reached only once OnDisable has run, so routines started by that handler stop
                // too. Clearing Enabled alone on an active object does not come here and leaves
                // routines running.
                if (c.RoutineCount > 0) Routines.StopAll(c);
                return;
            }
            if (!c.Awoken)
            {
                // Set before the call, so a nested Refresh from inside Awake, or an Awake that
                // throws, does not run it twice.
                c.Awoken = true;
                Call(c, Component.Hook.Awake);
                continue;
            }
            if (c.Enabled && !c.EnableCalled)
            {
                c.EnableCalled = true;
                if (!c.Started) QueueStart(c);
                else RequestListing(c);
                Call(c, Component.Hook.OnEnable);
                continue;
            }
            if (!c.Enabled && c.EnableCalled)
            {
                Disable(c);
                continue;
            }
            return;
        }
    }

    internal void RefreshTree(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) Refresh(components[i]);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) RefreshTree(t.GetChild(i).GameObject);
    }

    /// <summary>Frame step 4a: Start for every component enabled since the last frame, then the handler lists take their changes.</summary>
    internal void RunStarts()
    {
        if (_startQueue.Count > 0)
        {
            // Components enabled by a Start get theirs next frame.
            (_startQueue, _startRunning) = (_startRunning, _startQueue);
            for (var i = 0; i < _startRunning.Count; i++)
            {
                var c = _startRunning[i];
                c.StartQueued = false;
                // A component disabled before its turn is dropped without Start; as Started is
                // still false, enabling it again queues it anew.
                if (c.Started || c.IsDestroyed || !c.EnableCalled) continue;
                c.Started = true;
                Call(c, Component.Hook.Start);
                // Start may have disabled or destroyed its own component, so the flags are checked
                // again before listing.
                if (c.EnableCalled && !c.IsDestroyed) RequestListing(c);
            }
            _startRunning.Clear();
        }
        ApplyListChanges();
    }

    internal void RunUpdate() => RunList(_updaters, Component.Hook.Update);

    internal void RunLateUpdate() => RunList(_lateUpdaters, Component.Hook.LateUpdate);

    internal void RunFixedUpdate() => RunList(_fixedUpdaters, Component.Hook.FixedUpdate);

    private void RunList(List<Component> list, Component.Hook hook)
    {
        // Entries are only flagged during the pass; the list itself changes in ApplyListChanges.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.WantsListed) Call(c, hook);
        }
    }

    private void Disable(Component c)
    {
        c.EnableCalled = false;
        Unlist(c);
        Call(c, Component.Hook.OnDisable);
    }

    private void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    private void RequestListing(Component c)
    {
        if ((c.Hooks & ComponentHooks.FrameHooks) == 0) return;
        c.WantsListed = true;
        // Disabled and enabled again between two list updates, a component is still Listed:
        // raising WantsListed is enough, it keeps its slot and gets no second entry.
        if (c.Listed || c.ListPending) return;
        c.ListPending = true;
        _listAdds.Add(c);
    }

    internal void Unlist(Component c)
    {
        if (!c.WantsListed) return;
        c.WantsListed = false;
        _listsDirty = true;
    }

    private void ApplyListChanges()
    {
        if (_listsDirty)
        {
            // Removals go first and clear Listed. All three lists are compacted together because
            // one Listed flag covers a component's membership in each.
            _listsDirty = false;
            Compact(_updaters);
            Compact(_lateUpdaters);
            Compact(_fixedUpdaters);
        }
        if (_listAdds.Count == 0) return;
        for (var i = 0; i < _listAdds.Count; i++)
        {
            var c = _listAdds[i];
            c.ListPending = false;
            if (!c.WantsListed || c.Listed) continue;
            c.Listed = true;
            if ((c.Hooks & ComponentHooks.HookMask.Update) != 0) _updaters.Add(c);
            if ((c.Hooks & ComponentHooks.HookMask.LateUpdate) != 0) _lateUpdaters.Add(c);
            if ((c.Hooks & ComponentHooks.HookMask.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        }
        _listAdds.Clear();
    }

    /// <summary>
    /// Keeps the order of the remaining entries: [A, B, C] with B unwanted becomes [A, C, C], kept
    /// is 2, and the last entry is cut off.
    /// </summary>
    private static void Compact(List<Component> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.WantsListed) list[kept++] = c;
            else c.Listed = false;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>
    /// Logs a handler's exception instead of passing it on, so the remaining components still get
    /// their hooks.
    /// </summary>
    private void Call(Component c, Component.Hook hook)
    {
        try
        {
            c.Invoke(hook);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void DeliverPause(bool paused)
    {
        var targets = CollectNotified(ComponentHooks.HookMask.Pause);
        for (var i = 0; i < targets.Count; i++)
        {
            // An earlier handler in this delivery may have destroyed a later target.
            if (targets[i].IsDestroyed) continue;
            try
            {
                targets[i].InvokePause(paused);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        ReturnScratch(targets);
    }

    internal void DeliverFocus(bool hasFocus)
    {
        var targets = CollectNotified(ComponentHooks.HookMask.Focus);
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i].IsDestroyed) continue;
            try
            {
                targets[i].InvokeFocus(hasFocus);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        ReturnScratch(targets);
    }

    internal void DeliverQuit()
    {
        var targets = CollectNotified(ComponentHooks.HookMask.Quit);
        for (var i = 0; i < targets.Count; i++)
            if (!targets[i].IsDestroyed) Call(targets[i], Component.Hook.Quit);
        ReturnScratch(targets);
    }

    // Collected first, so a handler that creates or destroys objects does not disturb the delivery.
    private List<Component> CollectNotified(ComponentHooks.HookMask hook)
    {
        var list = RentScratch();
        for (var i = 0; i < _roots.Count; i++) Collect(_roots[i], hook, list);
        return list;
    }

    private static void Collect(GameObject go, ComponentHooks.HookMask hook, List<Component> into)
    {
        // Skips the whole subtree. Enabled is not tested below, so a disabled component that has
        // had Awake is still notified.
        if (!go.ActiveInHierarchy || go.PendingActivation) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Awoken && !c.IsDestroyed && (c.Hooks & hook) != 0) into.Add(c);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, hook, into);
    }
}
