namespace Atelier.Engine;

/// <summary>A part of a game object. Components live and die with their object.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal bool IsAttached => _gameObject is not null;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("the component is not attached to an object");

    public Transform transform => gameObject.transform;

    public new string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{(_gameObject is null ? "?" : _gameObject.name)} ({GetType().Name})";

    /// <summary>
    /// Called on the copy after <see cref="EngineObject.Instantiate{T}"/> copied this component's fields;
    /// <paramref name="remap"/> maps an object of the source tree to its copy (others map to themselves).
    /// Components holding things that must not be shared (listener lists, meshes) fix them up here.
    /// </summary>
    protected internal virtual void OnCloned(Component source, Func<EngineObject?, EngineObject?> remap)
    {
    }
}
