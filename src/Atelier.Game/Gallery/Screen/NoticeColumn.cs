using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Gallery;

/// <summary>
/// The notice column in the lower right corner of the gallery. Notices pile up from its foot, each
/// newcomer on top of the pile, so that a notice arriving never moves one already shown. A notice
/// that goes leaves a gap of its height while the pointer is at the pile, so that nothing moves
/// under a pointer about to click: a click opens the notice it was aimed at. The gaps close once
/// the pointer has left the pile or a window covers it.
/// </summary>
/// <remarks>
/// The pile keeps inside the column, whose room reaches from the corner up to the trends window at
/// any window size. The unread bills are one notice, and the pool of visitors is small, so it fits;
/// should it not, the gaps close first and then the oldest views (a visitor's opinion without an
/// offer) leave. An offer is never pushed out of sight.
/// </remarks>
public sealed class NoticeColumn : Behaviour
{
    public const string GapName = "Gap";

    /// <summary>How far round the pile, in canvas units, the pointer keeps it still.</summary>
    public float holdMargin = 60;
    /// <summary>The space between two notices, as the column's layout keeps it.</summary>
    public float spacing = 10;

    [NotCopied] readonly List<RectTransform> _gaps = new();

    /// <summary>The gaps left by notices that went while the pointer was at the pile, top to foot.</summary>
    public IReadOnlyList<RectTransform> gaps => _gaps;

    /// <summary>A new notice goes on top of the pile.</summary>
    public void Arrive(Notification notice) => notice.transform.SetAsFirstSibling();

    /// <summary>A notice goes: a gap of its height keeps its place until the pile may settle.</summary>
    public void Leave(Notification notice)
    {
        if (notice.transform is not RectTransform card || card.parent != transform || !card.gameObject.activeSelf) return;
        var gap = UIFactory.CreateRect(GapName, transform, card.sizeDelta);
        gap.SetSiblingIndex(card.GetSiblingIndex());
        _gaps.Add(gap);
        _gaps.Sort((a, b) => a.GetSiblingIndex().CompareTo(b.GetSiblingIndex()));
        // Out of the pile at once: the gap stands in for it in this very frame's layout.
        card.gameObject.SetActive(false);
        if (!Held()) CloseGaps();
    }

    protected override void LateUpdate()
    {
        if (_gaps.Count > 0)
        {
            _gaps.RemoveAll(static g => !g);
            if (!Held()) CloseGaps();
            else CloseGapsOnTop();
        }
        Fit();
    }

    /// <summary>
    /// The pile stays still while the pointer is over it or near it and no window covers it; a
    /// window over the gallery (a dialog, the drawing panel, the pause) takes the clicks meanwhile.
    /// </summary>
    bool Held()
    {
        if (EscapePanel.Topmost() is not null) return false;
        var pile = Pile();
        if (pile is not { } rect) return false;
        var scale = gameObject.GetComponentInParent<Canvas>() is { } canvas ? canvas.rootCanvas.scaleFactor : 1f;
        var margin = holdMargin * scale;
        var near = Rect.MinMaxRect(rect.xMin - margin, rect.yMin - margin, rect.xMax + margin, rect.yMax + margin);
        return near.Contains(Input.mousePosition);
    }

    /// <summary>The screen rectangle round the shown notices and gaps, or none when the pile is empty.</summary>
    Rect? Pile()
    {
        Rect? all = null;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeSelf || child is not RectTransform rt) continue;
            var r = rt.GetWorldRect();
            all = all is { } a ? Rect.MinMaxRect(MathF.Min(a.xMin, r.xMin), MathF.Min(a.yMin, r.yMin), MathF.Max(a.xMax, r.xMax), MathF.Max(a.yMax, r.yMax)) : r;
        }
        return all;
    }

    void CloseGaps()
    {
        foreach (var gap in _gaps) Remove(gap);
        _gaps.Clear();
    }

    /// <summary>Gaps above every notice hold nothing up: the pile stands on its foot, so they go without moving a notice.</summary>
    void CloseGapsOnTop()
    {
        while (_gaps.Count > 0)
        {
            var top = _gaps[0];
            if (Cards().Any(c => c.GetSiblingIndex() < top.GetSiblingIndex())) break;
            Remove(top);
            _gaps.RemoveAt(0);
        }
    }

    IEnumerable<RectTransform> Cards()
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.gameObject.activeSelf && child is RectTransform rt && child.gameObject.GetComponent<Notification>() is not null)
                yield return rt;
        }
    }

    static void Remove(RectTransform gap)
    {
        if (!gap) return;
        gap.gameObject.SetActive(false);
        Destroy(gap.gameObject);
    }

    /// <summary>The height the pile takes, in canvas units.</summary>
    public float PileHeight()
    {
        var height = 0f;
        var count = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeSelf || child is not RectTransform rt) continue;
            height += rt.sizeDelta.Y;
            count++;
        }
        return count == 0 ? 0 : height + spacing * (count - 1);
    }

    /// <summary>The pile is brought inside the column's room: gaps close, then the oldest views go.</summary>
    void Fit()
    {
        var room = ((RectTransform)transform).rect.height;
        if (room <= 0) return;
        while (PileHeight() > room + 0.5f)
        {
            if (_gaps.Count > 0)
            {
                Remove(_gaps[0]);
                _gaps.RemoveAt(0);
                continue;
            }
            var screen = InterfaceController.Instance;
            var view = screen ? screen.notifications.FirstOrDefault(n => n && n.buyer && n.buyer.mood != Buyer.Mood.Buy && n.transform.parent == transform) : null;
            if (!view) return;
            view.Close();
            CloseGaps();
        }
    }
}
