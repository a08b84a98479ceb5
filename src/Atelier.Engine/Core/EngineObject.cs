using System.Diagnostics.CodeAnalysis;

namespace Atelier.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null and is
/// false as a condition, so callers "test that an instance exists" with <c>if (x)</c> or <c>x != null</c>.
/// </summary>
public abstract class EngineObject
{
    string _name = "";

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed (at the end of the frame of the Destroy call).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True from the Destroy call on; the object still works until the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => o is not null && o.IsAlive;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || !a.IsAlive;
        var bNull = b is null || !b.IsAlive;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys after a delay of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || !obj.IsAlive) return;
        if (delaySeconds <= 0) { Destroy(obj); return; }
        Runtime.Current.AddDelayed(null, () => Destroy(obj), delaySeconds, false);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy now. Engine use (scene unload, tests).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        Runtime.Current.DestroyNow(obj);
    }

    /// <summary>Marks a root object (or the root of the given object) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        var root = go.transform.root.gameObject;
        SceneManager.MoveToPersistent(root);
    }

    /// <summary>Makes a copy of a live object tree (or of the object holding the component) under a parent.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new InvalidOperationException($"cannot copy {original.name}: it has been destroyed");
        var sourceObject = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("only game objects and components can be copied", nameof(original));
        var copy = ObjectCloner.Clone(sourceObject, parent, worldPositionStays);
        if (original is GameObject) return (T)(EngineObject)copy;
        var index = Array.IndexOf(sourceObject.ComponentArray(), original);
        return (T)(EngineObject)copy.ComponentArray()[index];
    }

    /// <summary>Builds a fresh tree from a prefab under a parent.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Create(parent);

    /// <summary>Builds a fresh tree from a prefab and returns its component of type T.</summary>
    public static T Instantiate<T>(Prefab<T> prefab, Transform? parent = null) where T : Component => prefab.CreateComponent(parent);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var root in SceneManager.AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var root in SceneManager.AllRoots()) root.GetComponentsInChildren(includeInactive, list);
        return list;
    }
}

/// <summary>A named factory that builds an object tree: the game's templates.</summary>
public class Prefab
{
    readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree; its behaviours wake only once the whole tree is built and wired.</summary>
    public GameObject Create(Transform? parent = null)
    {
        using var scope = Runtime.Current.BeginBuild();
        return _build(parent);
    }

    public override string ToString() => $"prefab {Name}";
}

/// <summary>A template whose tree carries a main component of type T.</summary>
public sealed class Prefab<T> : Prefab where T : Component
{
    readonly Func<Transform?, T> _buildTyped;

    public Prefab(string name, Func<Transform?, T> build) : base(name, p => build(p).gameObject)
    {
        _buildTyped = build;
    }

    public T CreateComponent(Transform? parent = null)
    {
        using var scope = Runtime.Current.BeginBuild();
        return _buildTyped(parent);
    }
}
