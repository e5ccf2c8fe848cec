/*
 * Turns changes in one host's object tree into component hooks, in the order Awake, OnEnable,
 * Start, the per-frame hooks, OnDisable, OnDestroy. RefreshActivation and RefreshComponent compare
 * the wanted state with the stored one and act only on a difference. Enabling puts a component
 * into the update lists and the start queue, and the lists skip it until RunStarts has started it.
 * Destroy only marks and queues; ProcessDestroys later runs the closing hooks. Hooks may call back
 * into this class, so flags are set before each hook and loops tolerate lists that change.
 */
namespace Quelvarin.Engine;

/// <summary>
/// Runs the component hooks of one host: activation, enabling, the per-frame lists, and deferred destruction.
/// </summary>
internal sealed class ObjectLifecycle
{
    private readonly Host host;
    private readonly UpdateList updates = new();
    private readonly UpdateList lateUpdates = new();
    private readonly UpdateList fixedUpdates = new();
    private readonly List<Component> startQueue = new();
    private readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// The batch being finalized. It is kept apart from destroyQueue so that a hook which destroys
    /// something more does not alter the list being walked.
    /// </summary>
    private readonly List<EngineObject> destroyBatch = new();
    private readonly List<(EngineObject Target, double Due)> delayed = new();

    public ObjectLifecycle(Host host)
    {
        this.host = host;
    }

    public int UpdateCount => updates.LiveCount;

    /// <summary>
    /// Moves whenever the shape of the hierarchy changes: a component enabled, disabled, added or
    /// destroyed, an object shown, hidden, created, destroyed, moved to another parent or among its
    /// siblings. Whoever keeps something built from the hierarchy (the interface's drawing order)
    /// rebuilds it when this has moved, and otherwise may keep it.
    /// </summary>
    public int StructureVersion { get; private set; }

    public void StructureChanged() => StructureVersion++;

    public void ComponentAdded(Component c)
    {
        // Under an inactive object Awake is put off until RefreshActivation first finds the object
        // active. It has to come before the refresh, which enables only awakened components.
        if (c.GameObject.ActiveInHierarchy)
        {
            Awaken(c);
        }

        RefreshComponent(c);
    }

    public void RefreshComponent(Component c)
    {
        // All four conditions must hold for a component to receive per-frame hooks. Comparing with
        // the stored state makes repeated calls harmless, so OnEnable and OnDisable alternate.
        var want = c.Enabled && c.Awakened && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;
        if (want == c.EffectivelyEnabled)
        {
            return;
        }

        if (want)
        {
            EnableNow(c);
        }
        else
        {
            DisableNow(c);
        }
    }

    /// <summary>Recomputes the effective activity of an object and its subtree after SetActive or a parent change.</summary>
    public void RefreshActivation(GameObject go)
    {
        var parent = go.Transform.Parent;
        // Reads the parent's stored flag, so a parent must be updated before its children; the
        // recursion below does that.
        var active = go.ActiveSelfFlag && !go.IsDestroyed && (parent == null || parent.GameObject.ActiveInHierarchyFlag);
        // Descendants depend on this object only through its flag, so an unchanged flag ends the
        // walk.
        if (active == go.ActiveInHierarchyFlag)
        {
            return;
        }

        go.ActiveInHierarchyFlag = active;
        StructureVersion++;
        var components = go.Components;
        // Indexed, with the count read again each turn, because a hook may add components; foreach
        // would throw then.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The flag is read again because an earlier hook in this loop may have hidden the
            // object, and the remaining components must not awaken then.
            if (active && !c.Awakened && go.ActiveInHierarchyFlag)
            {
                Awaken(c);
            }

            RefreshComponent(c);
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshActivation(children[i].GameObject);
        }
    }

    public void NotifyParentChanged(GameObject go)
    {
        // Works on a copy, since a hook may add or remove components.
        foreach (var c in go.Components.ToArray())
        {
            if (c.Awakened && !c.IsDestroyed)
            {
                Invoke(c, static x => x.CallOnTransformParentChanged(), "OnTransformParentChanged");
            }
        }
    }

    private void Awaken(Component c)
    {
        if (c.Awakened || c.IsDestroyed)
        {
            return;
        }

        // Set before the hook so that a call back from Awake cannot run it a second time. It stays
        // set if the hook throws.
        c.Awakened = true;
        Invoke(c, static x => x.CallAwake(), "Awake");
    }

    private void EnableNow(Component c)
    {
        c.EffectivelyEnabled = true;
        StructureVersion++;
        if ((c.Hooks & ComponentHooks.Update) != 0)
        {
            // The component keeps its own index in the list, so disabling it needs no search.
            c.UpdateSlot = updates.Add(c);
        }

        if ((c.Hooks & ComponentHooks.LateUpdate) != 0)
        {
            c.LateUpdateSlot = lateUpdates.Add(c);
        }

        if ((c.Hooks & ComponentHooks.FixedUpdate) != 0)
        {
            c.FixedUpdateSlot = fixedUpdates.Add(c);
        }

        // A component disabled and enabled again before its Start is still queued; StartPending
        // stops a second entry.
        if (!c.Started && !c.StartPending)
        {
            c.StartPending = true;
            startQueue.Add(c);
        }

        // Comes last, so a component that disables itself in OnEnable already has its slots and
        // DisableNow can clear them.
        Invoke(c, static x => x.CallOnEnable(), "OnEnable");
    }

    private void DisableNow(Component c)
    {
        c.EffectivelyEnabled = false;
        StructureVersion++;
        // No need to ask which hooks the component has: Remove ignores a negative slot.
        updates.Remove(ref c.UpdateSlot);
        lateUpdates.Remove(ref c.LateUpdateSlot);
        fixedUpdates.Remove(ref c.FixedUpdateSlot);
        if (c is Behaviour b)
        {
            host.Routines.StopAll(b);
        }

        Invoke(c, static x => x.CallOnDisable(), "OnDisable");
    }

    public void RunStarts()
    {
        // The count is read each turn, so components enabled by a Start hook get their own Start
        // in this same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.StartPending = false;
            // One that is disabled now leaves the queue with StartPending cleared, so enabling it
            // later queues it again.
            if (c.IsDestroyed || c.Started || !c.EffectivelyEnabled)
            {
                continue;
            }

            c.Started = true;
            Invoke(c, static x => x.CallStart(), "Start");
        }

        startQueue.Clear();
    }

    public void RunUpdates() => updates.Run(this, static c => c.CallUpdate(), "Update");

    public void RunLateUpdates() => lateUpdates.Run(this, static c => c.CallLateUpdate(), "LateUpdate");

    public void RunFixedUpdates() => fixedUpdates.Run(this, static c => c.CallFixedUpdate(), "FixedUpdate");

    public void Destroy(EngineObject target)
    {
        switch (target)
        {
            case GameObject go:
                if (go.IsDestroyed)
                {
                    return;
                }

                go.Transform.DetachInternal();
                // The whole subtree reads as destroyed from here on, though its hooks run later.
                // Destroying a child afterwards returns early, because finalizing this object
                // reaches it.
                MarkDestroyed(go);
                destroyQueue.Add(go);
                break;
            case Transform t:
                Log.Error($"A transform cannot be destroyed on its own; destroy the object '{t.Name}' instead.");
                break;
            case Component c:
                if (c.IsDestroyed)
                {
                    return;
                }

                c.IsDestroyed = true;
                // Removed at once so that destroying its object too, before the queue is
                // processed, does not finalize it twice.
                c.GameObject.Components.Remove(c);
                StructureVersion++;
                c.GameObject.ComponentsVersion++;
                destroyQueue.Add(c);
                break;
        }
    }

    /// <summary>
    /// The due value is a point on the host's elapsed time, not a delay.
    /// </summary>
    public void DestroyLater(EngineObject target, double due) => delayed.Add((target, due));

    /// <summary>Destroys at once, hooks included (scene swaps).</summary>
    public void DestroyNow(GameObject go)
    {
        Destroy(go);
        // Drains the whole queue, so other pending destructions are completed as well.
        ProcessDestroys();
    }

    public void ProcessDelayed()
    {
        if (delayed.Count == 0)
        {
            return;
        }

        var now = host.Time.Elapsed;
        // Backwards, so RemoveAt does not shift entries still to be visited.
        for (var i = delayed.Count - 1; i >= 0; i--)
        {
            // One destroyed meanwhile (with its scene, say) is dropped at once rather than kept until it is due.
            var target = delayed[i].Target;
            if (delayed[i].Due <= now || target.IsDestroyed)
            {
                delayed.RemoveAt(i);
                if (!target.IsDestroyed)
                {
                    Destroy(target);
                }
            }
        }
    }

    public void ProcessDestroys()
    {
        // Hooks may queue further destructions; the loop repeats until none are left.
        while (destroyQueue.Count > 0)
        {
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var target in destroyBatch)
            {
                if (target is GameObject go)
                {
                    FinalizeObject(go);
                }
                else if (target is Component c)
                {
                    FinalizeComponent(c);
                }
            }

            destroyBatch.Clear();
        }
    }

    /// <summary>
    /// Call between passes only: Run walks by index, and items moved under it would be skipped.
    /// </summary>
    public void Compact()
    {
        updates.Compact(static (c, slot) => c.UpdateSlot = slot);
        lateUpdates.Compact(static (c, slot) => c.LateUpdateSlot = slot);
        fixedUpdates.Compact(static (c, slot) => c.FixedUpdateSlot = slot);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.Components)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in go.Transform.ChildList)
        {
            MarkDestroyed(child.GameObject);
        }
    }

    private void FinalizeObject(GameObject go)
    {
        // An object's own components are finalized before those of its children.
        foreach (var c in go.Components.ToArray())
        {
            FinalizeComponent(c);
        }

        foreach (var child in go.Transform.ChildList.ToArray())
        {
            FinalizeObject(child.GameObject);
        }

        go.ActiveInHierarchyFlag = false;
    }

    private void FinalizeComponent(Component c)
    {
        if (c.EffectivelyEnabled)
        {
            DisableNow(c);
        }

        // A component that never awoke gets no OnDestroy. Clearing the flag first prevents a
        // second one.
        if (c.Awakened)
        {
            c.Awakened = false;
            Invoke(c, static x => x.CallOnDestroy(), "OnDestroy");
        }

        c.Finalized();
    }

    internal static void Invoke(Component c, Action<Component> hook, string hookName)
    {
        // A throwing hook is logged and goes no further, so the remaining components still get
        // their turn.
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{hookName} on '{c.GameObject?.Name}' failed");
        }
    }

    /// <summary>An ordered list of components for one per-frame hook; removal leaves a hole until compaction.</summary>
    private sealed class UpdateList
    {
        private readonly List<Component?> items = new();
        private int holes;

        public int LiveCount => items.Count - holes;

        public int Add(Component c)
        {
            // Always appended, so the calling order is the order of enabling; a component enabled
            // again moves to the end.
            items.Add(c);
            return items.Count - 1;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0)
            {
                return;
            }

            items[slot] = null;
            slot = -1;
            holes++;
        }

        public void Run(ObjectLifecycle owner, Action<Component> hook, string hookName)
        {
            // The count is fixed at the start, so components added during the pass wait for the
            // next one.
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var c = items[i];
                if (c == null || !c.Started || c.IsDestroyed || !c.EffectivelyEnabled)
                {
                    continue;
                }

                Invoke(c, hook, hookName);
            }
        }

        public void Compact(Action<Component, int> setSlot)
        {
            if (holes == 0)
            {
                return;
            }

            var write = 0;
            // For A, hole, B the B moves from slot 2 to 1 and is told so, then the tail is cut.
            // The write index never passes the read index, so nothing unread is overwritten.
            for (var read = 0; read < items.Count; read++)
            {
                var c = items[read];
                if (c == null)
                {
                    continue;
                }

                items[write] = c;
                setSlot(c, write);
                write++;
            }

            items.RemoveRange(write, items.Count - write);
            holes = 0;
        }
    }
}
