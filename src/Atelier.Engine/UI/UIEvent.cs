using System.Reflection;

namespace Atelier.Engine.UI;

/// <summary>
/// One listener of a callback list: the call, the scene object it acts on (when known) and how to
/// build the same call for another object. Knowing the target lets a copy of a live tree point its
/// scene-set calls at the copy's own components.
/// </summary>
internal readonly record struct UIListener(Delegate Call, EngineObject? Target, Func<EngineObject, Delegate>? Rebind);

/// <summary>
/// Shared part of the callback lists. Scene-set (persistent) listeners are kept apart from run-time
/// ones: the game clears only its own with <c>RemoveAllListeners</c>, the scene's wiring stays.
/// Persistent listeners run first, then run-time ones, each in the order they were added.
/// </summary>
public abstract class UIEventBase
{
    internal readonly List<UIListener> Persistent = new();
    internal readonly List<UIListener> Runtime = new();

    /// <summary>Number of scene-set listeners.</summary>
    public int GetPersistentEventCount() => Persistent.Count;

    /// <summary>Number of run-time listeners.</summary>
    public int GetRuntimeEventCount() => Runtime.Count;

    /// <summary>Removes the run-time listeners; scene-set ones stay.</summary>
    public void RemoveAllListeners() => Runtime.Clear();

    /// <summary>Removes the scene-set listeners too (a scene builder rewiring a copied template).</summary>
    public void RemoveAllPersistentListeners() => Persistent.Clear();

    private protected void AddRuntime(Delegate call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Runtime.Add(new UIListener(call, null, null));
    }

    private protected void RemoveRuntime(Delegate call)
    {
        for (var i = Runtime.Count - 1; i >= 0; i--)
            if (Runtime[i].Call.Equals(call)) { Runtime.RemoveAt(i); return; }
    }

    private protected void AddPersistent(Delegate call, EngineObject? target, Func<EngineObject, Delegate>? rebind)
    {
        ArgumentNullException.ThrowIfNull(call);
        Persistent.Add(new UIListener(call, target, rebind));
    }

    /// <summary>The method's own object when the call is a method of a scene object (a method group), else null.</summary>
    private protected static EngineObject? MethodTarget(Delegate call) =>
        !call.Method.IsStatic && call.Target is EngineObject eo && call.Method.DeclaringType!.IsInstanceOfType(eo) ? eo : null;

    /// <summary>The listeners of one call, persistent first; a copy so that listeners may change the list.</summary>
    private protected UIListener[] Snapshot()
    {
        if (Persistent.Count == 0 && Runtime.Count == 0) return Array.Empty<UIListener>();
        var all = new UIListener[Persistent.Count + Runtime.Count];
        Persistent.CopyTo(all);
        Runtime.CopyTo(all, Persistent.Count);
        return all;
    }

    /// <summary>A listener whose scene target has been destroyed is skipped, as a dangling scene binding is.</summary>
    private protected static bool TargetGone(in UIListener l) => l.Target is not null && !l.Target.IsAlive;

    /// <summary>A fresh list for a copy: persistent listeners re-aimed at the copied tree, no run-time ones.</summary>
    internal UIEventBase CloneForCopy(Func<EngineObject?, EngineObject?> remap)
    {
        var copy = (UIEventBase)Activator.CreateInstance(GetType(), nonPublic: true)!;
        foreach (var l in Persistent)
        {
            var target = l.Target is null ? null : remap(l.Target);
            if (target is null || ReferenceEquals(target, l.Target) || l.Rebind is null) copy.Persistent.Add(l);
            else copy.Persistent.Add(new UIListener(l.Rebind(target), target, l.Rebind));
        }
        return copy;
    }

    /// <summary>
    /// Replaces every callback-list field of a copied component by a fresh list (see <see cref="CloneForCopy"/>).
    /// Components outside the toolkit that hold callback lists call this from their <c>OnCloned</c>.
    /// </summary>
    public static void CloneListsOf(Component copy, Component source, Func<EngineObject?, EngineObject?> remap)
    {
        for (var t = source.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!typeof(UIEventBase).IsAssignableFrom(f.FieldType)) continue;
                if (f.GetValue(source) is UIEventBase list) f.SetValue(copy, list.CloneForCopy(remap));
            }
        }
    }
}

/// <summary>A callback list without an argument (a button's tap, a panel's open and close).</summary>
public class UIEvent : UIEventBase
{
    public void AddListener(Action call) => AddRuntime(call);

    public void RemoveListener(Action call) => RemoveRuntime(call);

    /// <summary>
    /// A scene-set listener: survives <see cref="UIEventBase.RemoveAllListeners"/> and is copied with the
    /// object. A method of a scene object (<c>AddPersistentListener(fade.Open)</c>) is re-aimed at the
    /// copy's counterpart when that object is part of the copied tree.
    /// </summary>
    public void AddPersistentListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var target = MethodTarget(call);
        var method = call.Method;
        AddPersistent(call, target, target is null ? null : t => Delegate.CreateDelegate(typeof(Action), t, method));
    }

    /// <summary>A scene-set listener acting on a scene object, re-aimed like a method group when copied.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        AddPersistent(new Action(() => call(target)), target, t =>
        {
            var typed = (TTarget)t;
            return new Action(() => call(typed));
        });
    }

    public void Invoke()
    {
        foreach (var l in Snapshot())
            if (!TargetGone(l)) ((Action)l.Call)();
    }
}

/// <summary>A callback list with one argument (a slider's value, a field's text).</summary>
public class UIEvent<T> : UIEventBase
{
    public void AddListener(Action<T> call) => AddRuntime(call);

    public void RemoveListener(Action<T> call) => RemoveRuntime(call);

    public void AddPersistentListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var target = MethodTarget(call);
        var method = call.Method;
        AddPersistent(call, target, target is null ? null : t => Delegate.CreateDelegate(typeof(Action<T>), t, method));
    }

    /// <summary>A scene-set listener that ignores the argument (a change bound to a parameterless operation).</summary>
    public void AddPersistentListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var target = MethodTarget(call);
        var method = call.Method;
        AddPersistent(new Action<T>(_ => call()), target, target is null ? null : t =>
        {
            var bound = (Action)Delegate.CreateDelegate(typeof(Action), t, method);
            return new Action<T>(_ => bound());
        });
    }

    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        AddPersistent(new Action<T>(v => call(target, v)), target, t =>
        {
            var typed = (TTarget)t;
            return new Action<T>(v => call(typed, v));
        });
    }

    public void Invoke(T value)
    {
        foreach (var l in Snapshot())
            if (!TargetGone(l)) ((Action<T>)l.Call)(value);
    }
}
