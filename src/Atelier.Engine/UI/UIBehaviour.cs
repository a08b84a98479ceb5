namespace Atelier.Engine.UI;

/// <summary>
/// Base of the toolkit's components: every one of them lives on a UI rectangle, which is added on
/// first need (as adding a UI component to a plain object does in the common toolkits).
/// Copies of a live object get fresh callback lists: scene-set listeners, no run-time ones.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    public RectTransform rectTransform => EnsureRect(gameObject);

    internal static RectTransform EnsureRect(GameObject go) =>
        go.transform as RectTransform ?? go.AddComponent<RectTransform>();

    /// <summary>
    /// Something this element tells the layout (a size it prefers) changed: the layout is due when
    /// a group above or a size fitter beside it reads that.
    /// </summary>
    internal void LayoutInputChanged()
    {
        if (!IsAttached || !IsAlive) return;
        var go = gameObject;
        if (go.GetComponent<ContentSizeFitter>() is not null || go.transform.parent?.gameObject.GetComponent<LayoutGroup>() is not null)
            LayoutRebuilder.InputsChanged();
    }

    /// <summary>Sets a field that feeds the element's preferred size, telling the layout when it changes.</summary>
    internal void SetLayoutInput<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        LayoutInputChanged();
    }

    /// <summary>True while the component is enabled on an object active in the tree.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    protected internal override void OnCloned(Component source, Func<EngineObject?, EngineObject?> remap)
    {
        base.OnCloned(source, remap);
        UIEventBase.CloneListsOf(this, source, remap);
    }
}
