using System.Collections;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// The shrinking container of a panel whose close ends with a smooth fade: it takes the panel's place
/// among its siblings, holds the faded panel, and shrinks to nothing so that the elements around it
/// close up smoothly. Then it hands the panel back to the canvas and removes itself.
/// </summary>
/// <remarks>The shrink runs on game time, so it waits while the game is paused.</remarks>
public sealed class RectFade : Behaviour
{
    /// <summary>Shrink rate per second.</summary>
    public float lerp = 10;
    public RectTransform? targetTransform;

    [NotCopied] Coroutine? _shrink;

    public const string ContainerName = "fadeRect";

    /// <summary>A new transparent container at the top of the panel's UI tree.</summary>
    internal static RectFade CreateFor(Fade panel)
    {
        var top = GetCanvas(panel.transform);
        var go = new GameObject(ContainerName, top);
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        return go.AddComponent<RectFade>();
    }

    public void FadeOut(RectTransform target, float f)
    {
        Stop();
        lerp = f;
        var rect = (RectTransform)transform;
        rect.sizeDelta = target.rect.size;
        var index = target.GetSiblingIndex();
        rect.SetParent(target.parent, false);
        rect.SetSiblingIndex(index);
        target.SetParent(rect, true);
        targetTransform = target;
        _shrink = StartCoroutine(Shrink());
    }

    public void Stop()
    {
        if (_shrink is not null) StopCoroutine(_shrink);
        _shrink = null;
    }

    IEnumerator Shrink()
    {
        var rect = (RectTransform)transform;
        var thresholdX = rect.sizeDelta.X * 0.02f;
        var thresholdY = rect.sizeDelta.Y * 0.02f;
        var elapsed = 0f;
        while (!(rect.sizeDelta.X < thresholdX && rect.sizeDelta.Y < thresholdY) && !(elapsed > 1f))
        {
            var dt = Time.deltaTime;
            elapsed += dt;
            rect.sizeDelta = Vector2.Lerp(rect.sizeDelta, Vector2.Zero, Math.Clamp(lerp * dt, 0f, 1f));
            yield return null;
        }
        if (targetTransform && GetCanvas(targetTransform) is { } canvas) targetTransform.SetParent(canvas, true);
        _shrink = null;
        Destroy(gameObject);
    }

    /// <summary>The first element from <paramref name="target"/> up that is a root canvas or has no parent.</summary>
    public static Transform? GetCanvas(Transform? target)
    {
        for (var t = target; t is not null; t = t.parent)
        {
            if (t.parent is null) return t;
            if (t.gameObject.GetComponent<Canvas>() is { isRootCanvas: true }) return t;
        }
        return null;
    }
}
