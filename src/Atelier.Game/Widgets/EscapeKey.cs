using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// Marks a panel that Escape closes: while its <see cref="Fade"/> is open, Escape runs
/// <see cref="onEscape"/>, the same action as the panel's own close or back control. A panel whose
/// <see cref="onEscape"/> is none keeps Escape from doing anything while it is the topmost open one
/// (the win screen, which is left only by its own buttons).
/// </summary>
public sealed class EscapePanel : Behaviour
{
    static readonly List<EscapePanel> Enabled = new();

    public Fade? fade;
    public Action? onEscape;

    /// <summary>Marks the panel of <paramref name="fade"/>; Escape then runs <paramref name="onEscape"/> (by default the panel's close).</summary>
    public static EscapePanel Mark(Fade fade, Action? onEscape)
    {
        var panel = fade.gameObject.AddComponent<EscapePanel>();
        panel.fade = fade;
        panel.onEscape = onEscape;
        return panel;
    }

    public bool IsOpen => fade && fade.active && fade.gameObject.activeInHierarchy;

    protected override void OnEnable() => Enabled.Add(this);

    protected override void OnDisable() => Enabled.Remove(this);

    /// <summary>The open marked panel drawn over all the others, or none.</summary>
    public static EscapePanel? Topmost()
    {
        EscapePanel? top = null;
        foreach (var panel in Enabled)
            if (panel.IsOpen && (top is null || DrawnAfter(panel.transform, top.transform))) top = panel;
        return top;
    }

    /// <summary>
    /// Whether <paramref name="a"/> is drawn after <paramref name="b"/>: on a canvas of a higher
    /// sorting order, or on the same canvas later in the hierarchy (a child after its parent).
    /// </summary>
    static bool DrawnAfter(Transform a, Transform b)
    {
        var orderA = SortingOrder(a);
        var orderB = SortingOrder(b);
        if (orderA != orderB) return orderA > orderB;
        var pathA = Path(a);
        var pathB = Path(b);
        for (var i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
            if (pathA[i] != pathB[i]) return pathA[i] > pathB[i];
        return pathA.Count > pathB.Count;
    }

    static int SortingOrder(Transform t) => t.gameObject.GetComponentInParent<Canvas>() is { } canvas ? canvas.rootCanvas.sortingOrder : 0;

    static List<int> Path(Transform t)
    {
        var path = new List<int>();
        for (var at = t; at is not null; at = at.parent) path.Add(at.GetSiblingIndex());
        path.Reverse();
        return path;
    }

    [ResetOnHostStart]
    static void ResetForHost() => Enabled.Clear();
}

/// <summary>
/// Listens for Escape on a screen: it closes the topmost open panel (<see cref="EscapePanel"/>), or
/// with none open runs <see cref="whenNoneOpen"/> (the level screen opens its pause panel). Escape
/// never quits the game.
/// </summary>
public sealed class EscapeKey : Behaviour
{
    public Action? whenNoneOpen;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        Input.UseKey(KeyCode.Escape);
        if (EscapePanel.Topmost() is { } top) top.onEscape?.Invoke();
        else whenNoneOpen?.Invoke();
    }
}
