/*
 * Builds the nodes of the scene tree, holds their components and active state, and answers lookups
 * over them. A new object joins a live parent or a scene's roots; queries then walk down through
 * the transform's children or up through its parents. Structural edits go through
 * Hierarchy.Changed, which invalidates data cached against its version, and then SetActive and
 * AddComponent inform Runtime. The transform occupies index 0 of the component list from
 * construction on, and replacing it relies on that.
 */
namespace Atelier.Engine;

/// <summary>
/// A node of a scene: a name, a tag, an own active flag, one parent, ordered children (through its
/// <see cref="Transform"/>) and ordered components. Only objects active in the tree update and draw.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Combined result of the own flag and the ancestors' flags, stored so that reads need no walk
    /// up the tree.
    /// </summary>
    internal bool ActiveInTree;
    internal Scene? OwnerScene;

    public GameObject() : this("GameObject")
    {
    }

    public GameObject(string name, Transform? parent = null)
    {
        this.name = name;
        var t = new Transform();
        t.Attach(this);
        Components.Add(t);
        transform = t;
        var rt = Runtime.Current;
        // A null or destroyed parent makes this object a root; otherwise it takes the parent's
        // scene and is not added to Roots here.
        if (parent is not null && parent.IsAlive)
        {
            t.SetParentInternal(parent, false, notify: false);
            OwnerScene = parent.gameObject.OwnerScene;
        }
        else
        {
            OwnerScene = SceneManager.SceneForNewObjects();
            OwnerScene.Roots.Add(this);
        }
        // Looking one level up is enough, because the parent's stored value already covers its own
        // ancestors: under an inactive parent this is false although _activeSelf is true.
        ActiveInTree = _activeSelf && (parent is null || parent.gameObject.ActiveInTree);
        Hierarchy.Changed();
    }

    /// <summary>Creates an object with the given components (a Transform subtype replaces the plain transform).</summary>
    public GameObject(string name, params Type[] components) : this(name, (Transform?)null)
    {
        foreach (var c in components) AddComponent(c);
    }

    public Transform transform { get; internal set; }

    public string tag { get; set; } = "Untagged";

    public GameObject gameObject => this;

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// The liveness test makes a destroyed object read as inactive whatever ActiveInTree still
    /// holds.
    /// </summary>
    public bool activeInHierarchy => IsAlive && ActiveInTree;

    public Scene? scene => OwnerScene;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        // Setting the same value returns early, so it neither moves the Hierarchy version nor
        // triggers a refresh.
        if (_activeSelf == value || !IsAlive) return;
        _activeSelf = value;
        Hierarchy.Changed();
        Runtime.Current.RefreshActive(this);
    }

    /// <summary>
    /// Returns a snapshot in list order; Instantiate finds a copied component by its index here, so
    /// order matters.
    /// </summary>
    internal Component[] ComponentArray() => Components.ToArray();

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!IsAlive) throw new InvalidOperationException($"cannot add a component to {name}: it has been destroyed");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        // An object has one transform. Its exact current type returns the existing instance, a
        // subtype replaces a plain Transform, and any other transform type throws once a subtype
        // is in place.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == transform.GetType()) return transform;
            if (transform.GetType() != typeof(Transform))
                throw new InvalidOperationException($"{name} already has a {transform.GetType().Name}");
            var replacement = (Transform)Activator.CreateInstance(type)!;
            // Attached before the move because gameObject throws on an unattached component.
            replacement.Attach(this);
            transform.MoveInto(replacement);
            Components[0] = replacement;
            transform = replacement;
            Hierarchy.Changed();
            return replacement;
        }
        // Creation by reflection needs a public parameterless constructor, and throws without one.
        // Attach comes before ComponentAdded so that the component's gameObject is usable by then.
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        Components.Add(c);
        Hierarchy.Changed();
        Runtime.Current.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first live match in list order wins; T may be an interface. The type pattern ignores
        // destruction, hence the separate IsAlive test.
        foreach (var c in Components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole subtree, since nothing below it can be
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, so one list gathers the whole recursion, and FindObjectsOfType can
    /// pass the same list for every root.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in Components)
            if (c is T t && c.IsAlive) into.Add(t);
        foreach (var child in transform.Children) child.gameObject.GetComponentsInChildren(includeInactive, into);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Skips rather than stops: with this object switched off under an active parent, the
            // parent is still searched.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>An active object by name, or by a path of names from a root ("Canvas/Panel/Title").</summary>
    public static GameObject? Find(string nameOrPath)
    {
        // Empty segments are dropped, so "/Canvas//Title" equals "Canvas/Title", while "" and "/"
        // give null.
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in SceneManager.AllRoots())
        {
            if (parts.Length > 1)
            {
                // For "Canvas/Panel/Title" the root must be named Canvas and its transform looks
                // up "Panel/Title". A failed lookup moves on to the next root, which may share the
                // name.
                if (root.name != parts[0] || !root.activeInHierarchy) continue;
                var t = root.transform.Find(string.Join('/', parts.Skip(1)));
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                continue;
            }
            // A single name matches at any depth, not just among roots.
            var found = FindInTree(root, parts[0]);
            if (found is not null) return found;
        }
        return null;
    }

    static GameObject? FindInTree(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var child in go.transform.Children)
        {
            var f = FindInTree(child.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in SceneManager.AllRoots()) CollectTagged(root, tag, list);
        return list.ToArray();
    }

    static void CollectTagged(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.activeInHierarchy) return;
        if (go.CompareTag(tag)) into.Add(go);
        foreach (var child in go.transform.Children) CollectTagged(child.gameObject, tag, into);
    }

    /// <summary>Every object of the tree below (and including) this one, depth first, active or not.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        // The children are copied when enumeration gets past this object, so a caller may move or
        // remove them between steps.
        foreach (var child in transform.Children.ToArray())
            foreach (var d in child.gameObject.SelfAndDescendants())
                yield return d;
    }
}
