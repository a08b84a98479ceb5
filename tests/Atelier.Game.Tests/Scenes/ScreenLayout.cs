using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;

namespace Atelier.Game.Tests.Scenes;

/// <summary>
/// Reads a laid-out screen the way a player sees it: which rectangles are shown, whether two of them
/// overlap, and whether a label's text stays inside its box. Rectangles are in screen pixels.
/// </summary>
internal static class ScreenLayout
{
    public static Rect ScreenRect => new(0, 0, Screen.width, Screen.height);

    public static Rect WorldRect(Transform t) => ((RectTransform)t).GetWorldRect();

    /// <summary>Canvas units to screen pixels: the scale of the root canvas above <paramref name="t"/>.</summary>
    public static float Scale(Transform t) => t.gameObject.GetComponentInParent<Canvas>() is { } c ? c.rootCanvas.scaleFactor : 1f;

    /// <summary>Whether the element is drawn: active, and every group above it (its own too) at some opacity.</summary>
    public static bool Shown(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true } group && group.alpha < 0.02f) return false;
        return true;
    }

    static bool Inside(Rect inner, Rect outer, float marginX, float marginY) =>
        inner.xMin >= outer.xMin + marginX - 0.5f && inner.xMax <= outer.xMax - marginX + 0.5f &&
        inner.yMin >= outer.yMin + marginY - 0.5f && inner.yMax <= outer.yMax - marginY + 0.5f;

    static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    /// <summary>The shown text of a label in screen pixels.</summary>
    public static Rect TextRect(Text label)
    {
        var local = label.textBounds;
        var m = label.transform.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0), m);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The box a label is read in: the nearest element above it that draws an image (a card, a button, a notice), else the screen.</summary>
    static (Rect Rect, string Name) Box(Text label)
    {
        for (var t = label.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Image>() is { enabled: true, sprite: not null } && t is RectTransform)
                return (WorldRect(t), t.name);
        return (ScreenRect, "the screen");
    }

    /// <summary>
    /// Every shown label under <paramref name="roots"/> whose text leaves its own rectangle, comes
    /// closer than a few units to the edges of its box, or whose box leaves the screen. A floating note
    /// drifts inside a clipping card, so it only has to start inside it (checked when <paramref name="notes"/>).
    /// </summary>
    public static List<string> TextFaults(bool notes, params GameObject[] roots)
    {
        var faults = new List<string>();
        foreach (var root in roots)
        {
            foreach (var label in root.GetComponentsInChildren<Text>())
            {
                if (!label.enabled || label.text.Length == 0 || !Shown(label.gameObject) || label.color.a < 0.02f) continue;
                var k = Scale(label.transform);
                var text = TextRect(label);
                var own = WorldRect(label.transform);
                var (box, boxName) = Box(label);
                var what = $"\"{label.text}\" ({label.name} in {boxName})";
                if (label.GetComponent<FadingText>() is not null)
                {
                    if (!notes) continue;
                    if (!Inside(text, box, 4 * k, 0) || !box.Contains(text.center)) faults.Add($"{what} floats out of its box: {text} in {box}");
                    continue;
                }
                if (!Inside(text, own, -1 * k, -1 * k)) faults.Add($"{what} leaves its label: {text} in {own}");
                if (!Inside(text, box, 8 * k, 4 * k)) faults.Add($"{what} touches or leaves its box: {text} in {box}");
                if (!Inside(box, ScreenRect, 0, 0)) faults.Add($"{what}: its box {box} leaves the screen");
            }
        }
        return faults;
    }

    /// <summary>
    /// The controls of a card by the groups they are laid out in: each shown control placed on the
    /// card is a group of its own, and the shown controls of a layout group on it (a column of
    /// buttons, a row of links) are one group.
    /// </summary>
    static List<List<(string Name, Rect Rect)>> ControlGroups(GameObject card)
    {
        var groups = new List<List<(string, Rect)>>();
        static bool IsControl(Transform t) => Shown(t.gameObject) && t.gameObject.GetComponent<Selectable>() is not null;
        foreach (var child in card.transform)
        {
            if (child.gameObject.GetComponent<LayoutGroup>() is not null)
            {
                if (!Shown(child.gameObject)) continue;
                var members = new List<(string, Rect)>();
                foreach (var inner in child)
                    if (IsControl(inner)) members.Add((inner.name, WorldRect(inner)));
                if (members.Count > 0) groups.Add(members);
            }
            else if (IsControl(child)) groups.Add([(child.name, WorldRect(child))]);
        }
        return groups;
    }

    /// <summary>
    /// Every two controls of <paramref name="card"/> in different groups, one above the other, that
    /// come closer than <paramref name="gap"/> canvas units: rows of controls so near read as one
    /// cramped block. Controls within one layout group keep the group's own spacing.
    /// </summary>
    public static List<string> CrowdedRows(GameObject card, float gap)
    {
        var groups = ControlGroups(card);
        var k = Scale(card.transform);
        var faults = new List<string>();
        for (var g = 0; g < groups.Count; g++)
            for (var h = g + 1; h < groups.Count; h++)
                foreach (var (nameA, a) in groups[g])
                    foreach (var (nameB, b) in groups[h])
                    {
                        if (a.xMin >= b.xMax - 0.5f || b.xMin >= a.xMax - 0.5f) continue;
                        var apart = MathF.Max(a.yMin - b.yMax, b.yMin - a.yMax);
                        if (apart >= 0 && apart < gap * k - 0.5f)
                            faults.Add($"{nameA} and {nameB} are {apart / k:0} units apart, less than {gap:0}");
                    }
        return faults;
    }

    /// <summary>Every pair of the shown rectangles that overlap, and each one that leaves the screen.</summary>
    public static List<string> Collisions(IEnumerable<(string Name, Rect Rect)> panels)
    {
        var list = panels.ToList();
        var faults = new List<string>();
        for (var i = 0; i < list.Count; i++)
        {
            if (!Inside(list[i].Rect, ScreenRect, 0, 0)) faults.Add($"{list[i].Name} {list[i].Rect} leaves the screen");
            for (var j = i + 1; j < list.Count; j++)
                if (Overlap(list[i].Rect, list[j].Rect)) faults.Add($"{list[i].Name} {list[i].Rect} overlaps {list[j].Name} {list[j].Rect}");
        }
        return faults;
    }

    /// <summary>The named shown element found below <paramref name="root"/> at any depth, as a panel of the check.</summary>
    public static (string, Rect) Panel(GameObject root, string name)
    {
        var t = root.transform.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"no {name} under {root.name}");
        return (name, WorldRect(t));
    }

    /// <summary>The smallest rectangle around the shown children of a container (a column of notices).</summary>
    public static (string, Rect)? Occupied(GameObject root, string name)
    {
        var t = root.transform.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"no {name} under {root.name}");
        Rect? all = null;
        foreach (var child in t)
        {
            if (!Shown(child.gameObject)) continue;
            var r = WorldRect(child);
            all = all is { } a ? Rect.MinMaxRect(MathF.Min(a.xMin, r.xMin), MathF.Min(a.yMin, r.yMin), MathF.Max(a.xMax, r.xMax), MathF.Max(a.yMax, r.yMax)) : r;
        }
        return all is { } found ? (name, found) : null;
    }
}
