using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// Texts of any length in a label of a fixed size: a text the label cannot hold whole, even at the
/// smallest size its best fit may take, ends with an ellipsis after the last whole word that fits,
/// rather than being cut off in the middle of a word.
/// </summary>
public static class TextFit
{
    public const string Ellipsis = "…";

    /// <summary>Shows <paramref name="text"/> in <paramref name="label"/>, shortened at a word with an ellipsis if it does not fit.</summary>
    public static void Show(Text label, string text)
    {
        label.text = text;
        if (Fits(label)) return;
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var n = words.Length - 1; n >= 1; n--)
        {
            label.text = string.Join(' ', words.Take(n)).TrimEnd(',', ';', ':', '.', '-', '—') + Ellipsis;
            if (Fits(label)) return;
        }
        // A single word longer than the label: as many of its letters as fit.
        var word = words.Length > 0 ? words[0] : text;
        for (var n = word.Length - 1; n >= 1; n--)
        {
            label.text = word[..n] + Ellipsis;
            if (Fits(label)) return;
        }
    }

    /// <summary>Whether the whole text, as laid out, stays inside the label's rectangle.</summary>
    public static bool Fits(Text label)
    {
        var bounds = label.textBounds;
        var box = label.rectTransform.rect;
        return bounds.xMin >= box.xMin - 0.5f && bounds.xMax <= box.xMax + 0.5f && bounds.yMin >= box.yMin - 0.5f && bounds.yMax <= box.yMax + 0.5f;
    }
}
