/*
 * Decides when the hooks of behaviours run and keeps the work that is put off until later in a
 * frame. ComponentAdded wakes a new behaviour through RefreshBehaviour, at once or when the
 * outermost build scope closes; enabling it queues its Start, RunStarts makes that call, and
 * RunUpdates skips whatever has not started. Delayed calls, posted work and destroys wait in their
 * own collections until the matching Run method is called. Only the posted queue may be filled
 * from another thread; the others are plain lists without a lock.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Atelier.Engine;

internal sealed record DelayedCall(Behaviour? Owner, Action Action, bool RealTime)
{
    /// <summary>
    /// Seconds on the clock that RealTime selects, not a remaining time.
    /// </summary>
    public double Due;
    public float Repeat;
    /// <summary>
    /// Only marks the entry; RunDelayed removes it at the end of its pass.
    /// </summary>
    public bool Cancelled;
}

/// <summary>
/// The live state of the engine: lifecycle bookkeeping, the sequences, delayed calls and the queue
/// of deferred destroys. One per host; a new host starts a new one.
/// </summary>
internal sealed class Runtime
{
    public static Runtime Current { get; private set; } = new();

    public readonly CoroutineScheduler Coroutines = new();
    readonly List<DelayedCall> _delayed = new();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<Behaviour> _deferred = new();
    readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    int _buildDepth;

    internal static void Reset() => Current = new Runtime();

    // ---------------------------------------------------------------- build scopes

    /// <summary>
    /// While a build scope is open, new behaviours do not wake: the builder sets their fields and
    /// wires them first, as an editor-made scene would be, and they wake when the outermost scope closes.
    /// </summary>
    public IDisposable BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    sealed class BuildScope(Runtime owner) : IDisposable
    {
        bool _closed;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or the hooks would run while an
            // outer scope is still open.
            if (_closed) return;
            _closed = true;
            owner.EndBuild();
        }
    }

    void EndBuild()
    {
        // With two scopes open, closing the inner one takes the depth from 2 to 1 and wakes
        // nothing; closing the outer one reaches 0 and goes on.
        if (--_buildDepth > 0) return;
        while (_deferred.Count > 0)
        {
            // Copied and cleared before any hook runs, because a hook may open a scope of its own
            // and fill the list again.
            var batch = _deferred.ToArray();
            _deferred.Clear();
            // The flags of the whole batch are cleared first: RefreshBehaviour ignores a deferred
            // behaviour, so a refresh caused by an earlier Awake would otherwise pass over the
            // later ones.
            foreach (var b in batch) b.Deferred = false;
            foreach (var b in batch)
                if (b.IsAlive) RefreshBehaviour(b);
        }
    }

    public void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (_buildDepth > 0)
        {
            b.Deferred = true;
            _deferred.Add(b);
            return;
        }
        RefreshBehaviour(b);
    }

    // ---------------------------------------------------------------- activation

    /// <summary>Brings one behaviour's hooks in line with its object's state: Awake, OnEnable, OnDisable, Start queue.</summary>
    public void RefreshBehaviour(Behaviour b)
    {
        if (b.Deferred || !b.IsAlive) return;
        var go = b.gameObject;
        // On an inactive object not even Awake runs; it waits for the first refresh with the
        // object active. A disabled behaviour on an active object does get Awake, but no OnEnable.
        if (!go.ActiveInTree)
        {
            if (b.EnabledState)
            {
                b.EnabledState = false;
                Call(b, static x => x.OnDisable());
            }
            return;
        }
        if (!b.Awoken)
        {
            // Set before the call, so that a refresh from within Awake does not run Awake a second
            // time. EnabledState below follows the same order.
            b.Awoken = true;
            Call(b, static x => x.Awake());
            // Awake may have destroyed the behaviour or switched its object off, and then OnEnable
            // must not follow.
            if (!b.IsAlive || !go.ActiveInTree) return;
        }
        // Read after Awake, so a behaviour that disables itself there gets no OnEnable.
        var shouldRun = b.enabled;
        if (shouldRun && !b.EnabledState)
        {
            b.EnabledState = true;
            Call(b, static x => x.OnEnable());
            // Started keeps Start to one call in a lifetime; StartQueued prevents a double entry
            // when the behaviour is turned off and on again before RunStarts.
            if (!b.Started && !b.StartQueued && b.IsAlive)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
        }
        else if (!shouldRun && b.EnabledState)
        {
            b.EnabledState = false;
            Call(b, static x => x.OnDisable());
        }
    }

    /// <summary>Recomputes "active in the tree" below an object after its own flag or its parent changed.</summary>
    public void RefreshActive(GameObject go)
    {
        // An object without a parent counts as having an active one, so its own flag alone
        // decides.
        var parentActive = go.transform.parent is not { } p || p.gameObject.ActiveInTree;
        Propagate(go, parentActive);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        if (!go.IsAlive) return;
        var now = go.activeSelf && parentActive;
        var was = go.ActiveInTree;
        go.ActiveInTree = now;
        if (now != was)
        {
            // Walks a copy, as hooks may add or remove components.
            foreach (var c in go.Components.ToArray())
            {
                if (c is not Behaviour b || !b.IsAlive) continue;
                // Switching the object off ends its coroutines. RefreshBehaviour does not do this,
                // so disabling only the behaviour does not stop them here.
                if (!now) b.StopAllCoroutines();
                RefreshBehaviour(b);
                if (go.ActiveInTree != now) return; // a hook flipped the object again; that call finished the job
            }
        }
        foreach (var child in go.transform.Children.ToArray())
            if (child.IsAlive) Propagate(child.gameObject, go.ActiveInTree);
    }

    static void Call(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e) when (!EngineHost.RethrowHookExceptions)
        {
            Log.Error($"{b}: {e}");
        }
    }

    // ---------------------------------------------------------------- frame phases

    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // A Start queued by a hook of this batch goes into the emptied list and waits for the next
        // RunStarts.
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var b in batch)
        {
            // Cleared before the checks, so that a behaviour skipped as inactive can be queued
            // again.
            b.StartQueued = false;
            if (!b.IsAlive || b.Started) continue;
            if (!b.isActiveAndEnabled) continue; // queued again by its next OnEnable
            b.Started = true;
            Call(b, static x => x.Start());
        }
    }

    // The behaviours to call, in hierarchy order, gathered again only at the start of a pass after
    // the structure changed, never during one. A behaviour turned on during the pass waits for the
    // next frame, as it did when the list was gathered at the start of every pass.
    readonly List<Behaviour> _updateList = new();
    readonly List<Behaviour> _lateList = new();
    readonly List<GameObject> _roots = new();
    /// <summary>
    /// Each pass remembers the version its own list was gathered for, so a change seen by one pass
    /// still makes the other gather anew.
    /// </summary>
    int _updateVersion = -1;
    int _lateVersion = -1;

    public void RunUpdates(bool late)
    {
        var list = late ? _lateList : _updateList;
        // A reference to the field itself, so the assignment below updates the stored version and
        // not a local copy.
        ref var version = ref late ? ref _lateVersion : ref _updateVersion;
        if (version != Hierarchy.Version)
        {
            version = Hierarchy.Version;
            list.Clear();
            SceneManager.CollectRoots(_roots);
            foreach (var root in _roots) Collect(root, late, list);
            _roots.Clear();
        }
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // Checked at each call, because a hook earlier in the pass may have destroyed or
            // disabled an entry that is still in the list.
            if (!b.IsAlive || !b.Started || !b.isActiveAndEnabled) continue;
            if (late) Call(b, static x => x.LateUpdate());
            else Call(b, static x => x.Update());
        }
    }

    static void Collect(GameObject go, bool late, List<Behaviour> into)
    {
        // Below an inactive object nothing is active, so the whole branch is left out. Otherwise
        // an object's own behaviours come before those of its children.
        if (!go.ActiveInTree) return;
        foreach (var c in go.Components)
            if (c is Behaviour b && b.enabled && HookTable.Overrides(b.GetType(), late)) into.Add(b);
        foreach (var child in go.transform.Children) Collect(child.gameObject, late, into);
    }

    public void BroadcastPause(bool paused)
    {
        foreach (var b in AllBehaviours()) Call(b, x => x.OnApplicationPause(paused));
    }

    public void BroadcastQuit()
    {
        foreach (var b in AllBehaviours()) Call(b, static x => x.OnApplicationQuit());
    }

    /// <summary>
    /// Completes the list before any hook is called, so a hook can change the tree without
    /// disturbing the walk.
    /// </summary>
    static List<Behaviour> AllBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (var root in SceneManager.AllRoots())
            foreach (var go in root.SelfAndDescendants())
                if (go.ActiveInTree)
                    foreach (var c in go.Components)
                        if (c is Behaviour b && b.isActiveAndEnabled) list.Add(b);
        return list;
    }

    // ---------------------------------------------------------------- delayed calls

    public void AddDelayed(Behaviour? owner, Action action, float delaySeconds, bool realTime, float repeat = 0)
    {
        var now = realTime ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
        // A negative delay counts as zero: asked for at 10 with a delay of -2, the call is due at
        // 10 and runs in the next RunDelayed that reaches it.
        _delayed.Add(new DelayedCall(owner, action, realTime) { Due = now + Math.Max(0, delaySeconds), Repeat = repeat });
    }

    public void CancelDelayed(Behaviour owner)
    {
        foreach (var d in _delayed)
            if (ReferenceEquals(d.Owner, owner)) d.Cancelled = true;
    }

    public bool HasDelayed(Behaviour owner) => _delayed.Any(d => ReferenceEquals(d.Owner, owner) && !d.Cancelled);

    public void RunDelayed()
    {
        if (_delayed.Count == 0) return;
        // Calls added by an action are not in this copy and wait for the next RunDelayed.
        foreach (var d in _delayed.ToArray())
        {
            if (d.Cancelled) continue;
            if (d.Owner is not null && (!d.Owner.IsAlive || d.Owner.IsBeingDestroyed)) { d.Cancelled = true; continue; }
            var now = d.RealTime ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
            // The small margin absorbs rounding: a call due at 2 runs at 1.9999995 and not a whole
            // frame later.
            if (now + 1e-6 < d.Due) continue;
            // Counted from the old due time, so lateness does not add up: with a repeat of 0.5, a
            // call due at 2.0 but run at 2.1 is next due at 2.5. A single call is marked before it
            // runs, so HasDelayed no longer counts it inside its own action.
            if (d.Repeat > 0) d.Due += d.Repeat;
            else d.Cancelled = true;
            try
            {
                d.Action();
            }
            catch (Exception e) when (!EngineHost.RethrowHookExceptions)
            {
                Log.Error($"A delayed call of {d.Owner?.ToString() ?? "the engine"} failed: {e}");
            }
        }
        _delayed.RemoveAll(d => d.Cancelled);
    }

    /// <summary>Queues work from another thread to run on the frame thread before the next Update.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action);

    public void RunPosted()
    {
        // Work posted by one of these actions is also run before the method returns.
        while (_mainThreadQueue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception e) when (!EngineHost.RethrowHookExceptions)
            {
                Log.Error($"A posted call failed: {e}");
            }
        }
    }

    // ---------------------------------------------------------------- destruction

    public void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    /// <summary>Carries out the destroys of this frame in the order they were asked for.</summary>
    public void RunDestroys()
    {
        // Destroys asked for by the hooks of one batch form the next batch, still within this
        // call.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        // Makes repeated requests harmless, for instance a child queued after its parent.
        if (!obj.IsAlive) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            // Destroying a transform takes its object and everything below with it.
            case Transform t:
                DestroyTree(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    void DestroyTree(GameObject go)
    {
        // Hooks first, while the whole tree still exists; then detach and mark everything gone.
        var all = go.SelfAndDescendants().ToList();
        foreach (var g in all)
        {
            foreach (var c in g.Components.ToArray())
            {
                if (c is not Behaviour b || !b.IsAlive) continue;
                b.StopAllCoroutines();
                if (b.EnabledState)
                {
                    b.EnabledState = false;
                    Call(b, static x => x.OnDisable());
                }
            }
        }
        // Runs after the loop above, so each OnDisable of the tree comes before the first
        // OnDestroy. Behaviours that never woke get no OnDestroy.
        foreach (var g in all)
            foreach (var c in g.Components.ToArray())
                if (c is Behaviour { Awoken: true, IsAlive: true } b) Call(b, static x => x.OnDestroy());
        var t = go.transform;
        Hierarchy.Changed();
        if (t.parent is { } p && p.IsAlive)
        {
            p.Children.Remove(t);
        }
        else
        {
            go.OwnerScene?.Roots.Remove(go);
        }
        // Marked last, so the hooks above still saw live objects. Delayed calls of these
        // behaviours are dropped by RunDelayed, which checks that the owner is alive.
        foreach (var g in all)
        {
            g.ActiveInTree = false;
            foreach (var c in g.Components)
            {
                c.IsAlive = false;
                c.IsDestroyRequested = true;
            }
            g.IsAlive = false;
            g.IsDestroyRequested = true;
        }
    }

    void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            b.StopAllCoroutines();
            if (b.EnabledState)
            {
                b.EnabledState = false;
                Call(b, static x => x.OnDisable());
            }
            if (b.Awoken) Call(b, static x => x.OnDestroy());
            CancelDelayed(b);
        }
        // Only after the hooks, so they still ran on a live component that was attached to its
        // object.
        c.IsAlive = false;
        c.gameObject.Components.Remove(c);
        Hierarchy.Changed();
    }
}

/// <summary>Which behaviour types override Update and LateUpdate, so that others are not called for nothing.</summary>
internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> Cache = new();

    public static bool Overrides(Type t, bool late)
    {
        var entry = Cache.GetOrAdd(t, static type => (Declared(type, "Update"), Declared(type, "LateUpdate")));
        return late ? entry.Late : entry.Update;
    }

    static bool Declared(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The lookup finds the most derived version. A type that overrides nothing gets the one
        // declared in Behaviour and so yields false; an override in a class between the two
        // counts.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
