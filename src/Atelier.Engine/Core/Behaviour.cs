using System.Collections;

namespace Atelier.Engine;

/// <summary>
/// A component with per-frame hooks. Hooks fire once per real change: <see cref="Awake"/> once when
/// the object is first active in the tree, <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever
/// "active and enabled" flips, <see cref="Start"/> once before the first <see cref="Update"/>.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledState;   // OnEnable has run and OnDisable has not since
    internal bool Deferred;       // created inside a build scope: wakes when the scope closes
    internal bool StartQueued;
    internal readonly List<Coroutine> Running = new();

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Hierarchy.Changed();
            if (IsAlive) Runtime.Current.RefreshBehaviour(this);
        }
    }

    /// <summary>True once a Destroy of this behaviour, its object or an ancestor has been asked for.</summary>
    internal bool IsBeingDestroyed
    {
        get
        {
            if (IsDestroyRequested) return true;
            for (var t = gameObject.transform; t is not null; t = t.parent)
                if (t.gameObject.IsDestroyRequested) return true;
            return false;
        }
    }

    public bool isActiveAndEnabled => IsAlive && _enabled && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed sequence hosted by this behaviour; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive || IsDestroyRequested && !gameObject.IsAlive)
            throw new InvalidOperationException($"cannot start a sequence on {this}: it has been destroyed");
        if (!gameObject.activeInHierarchy)
            throw new InvalidOperationException($"cannot start a sequence on {this}: its object is not active");
        return Runtime.Current.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle is null) return;
        handle.Stop();
    }

    public void StopAllCoroutines()
    {
        foreach (var c in Running.ToArray()) c.Stop();
        Running.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless this behaviour is destroyed first.</summary>
    public void Invoke(Action action, float delaySeconds) => Runtime.Current.AddDelayed(this, action, delaySeconds, false);

    /// <summary>Calls <paramref name="action"/> after a delay and then every <paramref name="repeatSeconds"/> of game time.</summary>
    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds) =>
        Runtime.Current.AddDelayed(this, action, delaySeconds, false, repeatSeconds);

    /// <summary>Cancels every delayed call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Current.CancelDelayed(this);

    public bool IsInvoking() => Runtime.Current.HasDelayed(this);
}
