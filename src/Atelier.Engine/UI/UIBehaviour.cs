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

    /// <summary>True while the component is enabled on an object active in the tree.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    protected internal override void OnCloned(Component source, Func<EngineObject?, EngineObject?> remap)
    {
        base.OnCloned(source, remap);
        UIEventBase.CloneListsOf(this, source, remap);
    }
}
