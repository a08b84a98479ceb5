using Atelier.Engine;

namespace Atelier.Game.Kit;

/// <summary>
/// The one published copy of a component kind: the door by which outside callers reach a service
/// or a scene's manager. A kind that serves the whole run keeps its first copy (it survives scene
/// loads) and a later copy is turned away; a kind that belongs to a scene is replaced by the next
/// scene's copy. A copy that is destroyed, or a new host, leaves nothing published.
/// </summary>
public static class Singleton<T> where T : Behaviour
{
    static T? _published;

    static Singleton() => SingletonResets.Add(() => _published = null);

    /// <summary>The published copy; null when none lives.</summary>
    public static T? Published => _published ? _published : null;

    /// <summary>
    /// For a kind every scene brings and the first copy serves the whole run: the copy that serves,
    /// the one already published, or else <paramref name="fresh"/>, the scene's own, which publishes
    /// itself when it wakes. For a builder handing the copy over to what it builds.
    /// </summary>
    public static T RunCopy(T fresh) => Published ?? fresh;

    /// <summary>
    /// Publishes <paramref name="copy"/>. For a kind that serves the whole run, another living copy
    /// keeps its place and the answer is false (the caller removes itself); otherwise the copy is
    /// published, moved to survive scene loads when <paramref name="longLived"/>, and the answer is true.
    /// </summary>
    public static bool Publish(T copy, bool longLived)
    {
        if (longLived)
        {
            if (Published is { } first && !ReferenceEquals(first, copy)) return false;
            _published = copy;
            EngineObject.DontDestroyOnLoad(copy.gameObject);
            return true;
        }
        _published = copy;
        return true;
    }

    /// <summary>Takes <paramref name="copy"/> down when it is the published one.</summary>
    public static void Withdraw(T copy)
    {
        if (ReferenceEquals(_published, copy)) _published = null;
    }
}

/// <summary>
/// A component published as the one copy of its kind (<see cref="Singleton{T}"/>): it publishes
/// itself when it wakes and withdraws when destroyed. Each kind names its published handle as callers
/// know it (<c>Instance</c>, <c>instance</c>, <c>GetInstance()</c>), reading <see cref="Published"/>.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    /// <summary>The published copy; null when none lives.</summary>
    protected static T? Published => Singleton<T>.Published;

    /// <summary>
    /// True for a service of the whole run: its first copy survives scene loads and a later copy
    /// removes itself at once. False for a scene's manager, replaced by the next scene's.
    /// </summary>
    protected virtual bool LongLived => false;

    /// <summary>Publishes this copy. A kind that overrides it calls <see cref="Publish"/> first and stops when that says no.</summary>
    protected override void Awake() => Publish();

    /// <summary>
    /// Publishes this copy; false when an earlier copy of a long-lived kind serves the run, in which
    /// case this copy has removed itself (<see cref="RemoveCopy"/>) and must do nothing more.
    /// </summary>
    protected bool Publish()
    {
        if (Singleton<T>.Publish((T)this, LongLived)) return true;
        RemoveCopy();
        return false;
    }

    /// <summary>How a turned-away copy goes: with its whole object, unless a kind says otherwise.</summary>
    protected virtual void RemoveCopy() => Destroy(gameObject);

    /// <summary>Takes this copy down when it is the published one.</summary>
    protected void Withdraw() => Singleton<T>.Withdraw((T)this);

    /// <summary>Withdraws this copy. A kind that overrides it calls the base.</summary>
    protected override void OnDestroy() => Withdraw();
}

/// <summary>Every published copy is forgotten when a new host starts, so one test's services are not the next one's.</summary>
static class SingletonResets
{
    static readonly List<Action> Resets = new();

    public static void Add(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        lock (Resets)
            foreach (var reset in Resets) reset();
    }
}
