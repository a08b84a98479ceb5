using System.Numerics;

namespace Atelier.Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale under a parent. World space is y up and
/// left-handed (a camera looks along its local +z); rotations compose as parent × local.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    internal readonly List<Transform> Children = new();
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    // Every change of a placement takes the next number of one clock, so that a drawing host tells a
    // still object from a moving one by one comparison instead of recomputing its matrices.
    static long _placementClock;
    long _placedAt = ++_placementClock;

    /// <summary>Notes that this transform's own placement changed (its children's world placement with it).</summary>
    private protected void Moved() => _placedAt = ++_placementClock;

    /// <summary>The clock's next number, for placements that follow from something other than a transform's own fields.</summary>
    private protected static long NextPlacementStamp() => ++_placementClock;

    /// <summary>
    /// Grows whenever this transform's place in the world may have changed: it or an ancestor was
    /// moved, turned, scaled or given another parent (under an interface rectangle, any change of the
    /// layout counts). Equal values mean the world matrix is the same.
    /// </summary>
    public long placementVersion
    {
        get
        {
            var v = 0L;
            for (var t = this; t is not null; t = t._parent) v = Math.Max(v, t.OwnPlacementStamp);
            return v;
        }
    }

    private protected virtual long OwnPlacementStamp => _placedAt;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => Children.Count;

    public Transform GetChild(int index) => Children[index];

    /// <summary>
    /// Enumerates a copy, so a loop body may reparent children while it runs.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)Children.ToArray()).GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value) Moved();
            _localPosition = value;
            OnPlacementChanged();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var r = Quaternion.Normalize(value);
            if (_localRotation != r) Moved();
            _localRotation = r;
            OnPlacementChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value) Moved();
            _localScale = value;
            OnPlacementChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => localRotation = MathEx.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = LocalMatrix();
            // System.Numerics treats points as row vectors, so the left matrix applies first. A
            // child at x = 1 under a parent at x = 10 with scale 2 lands at 1 × 2 + 10 = 12.
            return _parent is null ? local : local * _parent.localToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale on an axis leaves no inverse; identity is used then, and InverseTransformPoint
    /// returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// Scale, then rotation, then translation, so an object's own scale and rotation do not move
    /// its origin. Reads the localPosition property, not the field, so an override takes part.
    /// </summary>
    protected virtual Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        // Converts into the parent's space: world x = 12 under a parent at 10 with scale 2 is
        // stored as 1.
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        // Solves parent × local = world for local, hence the inverse on the left.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation, so it is not exact under a rotated parent with
    /// uneven scale.
    /// </summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Applies rotation alone, so the length is kept and neither position nor scale counts.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// Multiplying on the right turns the object about its own axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathEx.FromEuler(eulerDegrees);

    /// <summary>Turns the object so that its +z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => rotation = MathEx.LookRotation(target - position, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public int GetSiblingIndex() => _parent is null
        ? gameObject.OwnerScene?.Roots.IndexOf(gameObject) ?? 0
        : _parent.Children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        Hierarchy.Changed();
        if (_parent is null)
        {
            var roots = gameObject.OwnerScene?.Roots;
            if (roots is null) return;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
        else
        {
            var list = _parent.Children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            _parent.OnChildrenChanged();
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or by a path of names ("Panel/Title"), active or not.</summary>
    public Transform? Find(string nameOrPath)
    {
        var t = this;
        // Goes down one level per part, so a single name matches direct children. The first
        // sibling with the name is taken without backtracking: if a second "Panel" holds the
        // "Title", the result is null.
        foreach (var part in nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.Children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        // A path with no parts, such as "/", never leaves this transform and gives null.
        return t == this ? null : t;
    }

    /// <summary>A descendant at any depth with the given name, active or not.</summary>
    public Transform? FindDeep(string childName)
    {
        // Searches depth first, so a match deep under the first child wins over a later direct
        // child.
        foreach (var c in Children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, which thus counts as its own child; SetParent relies on that
        // to refuse a self-parent.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Copied because SetParent removes the child from Children.
        foreach (var c in Children.ToArray()) c.SetParent(null, true);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (!IsAlive) return;
        // A dead parent is treated as none, making this a root. This precedes the same-parent test
        // so that a root stays where it is in the list.
        if (newParent is not null && !newParent.IsAlive) newParent = null;
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot put {name} under its own descendant {newParent.name}");
        SetParentInternal(newParent, worldPositionStays, notify: true);
        Runtime.Current.RefreshActive(gameObject);
    }

    internal void SetParentInternal(Transform? newParent, bool worldPositionStays, bool notify)
    {
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        var go = gameObject;
        Hierarchy.Changed();
        Moved();
        if (_parent is not null)
        {
            _parent.Children.Remove(this);
            if (notify) _parent.OnChildrenChanged();
        }
        else
        {
            go.OwnerScene?.Roots.Remove(go);
        }
        _parent = newParent;
        if (newParent is not null)
        {
            newParent.Children.Add(this);
            var scene = newParent.gameObject.OwnerScene;
            foreach (var d in go.SelfAndDescendants()) d.OwnerScene = scene;
            if (notify) newParent.OnChildrenChanged();
        }
        else
        {
            var scene = go.OwnerScene ?? SceneManager.SceneForNewObjects();
            scene.Roots.Add(go);
            foreach (var d in go.SelfAndDescendants()) d.OwnerScene = scene;
        }
        if (worldPositionStays)
        {
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            position = worldPos;
        }
        OnParentChanged();
    }

    /// <summary>
    /// A zero parent scale keeps the world value instead of giving infinity: Div(6, 0) is 6.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Moves this transform's placement, parent and children into its replacement (a RectTransform).</summary>
    internal void MoveInto(Transform replacement)
    {
        replacement._localPosition = _localPosition;
        replacement._localRotation = _localRotation;
        replacement._localScale = _localScale;
        replacement.Moved();
        replacement._parent = _parent;
        if (_parent is not null)
        {
            var i = _parent.Children.IndexOf(this);
            _parent.Children[i] = replacement;
        }
        foreach (var c in Children)
        {
            c._parent = replacement;
            replacement.Children.Add(c);
        }
        Children.Clear();
        _parent = null;
        IsAlive = false;
    }

    /// <summary>Copies the placement (not the parent or children) from another transform of the same kind.</summary>
    internal virtual void CopyPlacementFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        Moved();
    }

    protected virtual void OnPlacementChanged() { }
    /// <summary>
    /// Called last in SetParentInternal, when links, scene and any kept world placement are already
    /// in place.
    /// </summary>
    protected virtual void OnParentChanged() { }
    /// <summary>
    /// Also called when SetSiblingIndex reorders children, not just when one joins or leaves.
    /// </summary>
    protected virtual void OnChildrenChanged() { }
}
