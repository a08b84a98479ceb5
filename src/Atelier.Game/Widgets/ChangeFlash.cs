using System.Collections;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// The flash of a counted value that changed (the cash, the goal's count): its labels take the
/// colour of the change for a moment and settle back to white, on real time so that it also plays
/// under a pause, and a floating note of the difference ("+250€", "-50€", "+1") is made from a copy
/// of the value's label. The sequences run on the behaviour that shows the value.
/// </summary>
public sealed class ChangeFlash
{
    /// <summary>Where the note of a change floats from.</summary>
    public enum NotePlace
    {
        /// <summary>Right of the value, ending where the value's container ends; its text shrinks to fit.</summary>
        Beside,
        /// <summary>On the value's line just after its text, ending where the value's container ends: clear of the figures it tells of.</summary>
        AfterText,
    }

    /// <summary>Room between the end of a value's text and a note after it.</summary>
    public const float AfterTextGap = 14;

    /// <summary>Room between the value's right edge and a note beside it.</summary>
    public const float BesideGap = 128;

    readonly Behaviour _host;
    readonly Func<Text?> _value;
    readonly Func<Text?> _companion;
    Coroutine? _run;

    public Color riseColor = new(0.16f, 0.78f, 0.29f, 1);
    public Color fallColor = new(0.89f, 0.16f, 0.16f, 1);
    /// <summary>Seconds the labels head for the change's colour before they turn back to white.</summary>
    public float duration = 0.5f;
    public NotePlace place = NotePlace.Beside;
    /// <summary>Written after the difference in the note: "€" for money, nothing for a count.</summary>
    public string unit = "";

    /// <param name="host">Runs the flash's sequence.</param>
    /// <param name="value">The value's label, read when a change is shown (scene builders may set it late); the note copies it.</param>
    /// <param name="companion">A label that takes the value's colour (the euro sign beside the amount), or none.</param>
    public ChangeFlash(Behaviour host, Func<Text?> value, Func<Text?>? companion = null)
    {
        _host = host;
        _value = value;
        _companion = companion ?? (() => null);
    }

    /// <summary>"+250€" for a rise, "-50€" for a fall, with <paramref name="unit"/> after the figure.</summary>
    public static string ChangeText(int difference, string unit = "") =>
        (difference > 0 ? "+" : "") + difference.ToString(CultureInfo.InvariantCulture) + unit;

    /// <summary>Whether a flash is playing.</summary>
    public bool playing => _run is not null;

    /// <summary>Flashes a change from <paramref name="from"/> to <paramref name="to"/>, the last flash given way to; no note when nothing changed.</summary>
    public void Play(int from, int to)
    {
        if (_run is not null) _host.StopCoroutine(_run);
        _run = null;
        if (!_host || !_host.gameObject.activeInHierarchy) return;
        _run = _host.StartCoroutine(Run(from, to));
    }

    IEnumerator Run(int from, int to)
    {
        var target = to < from ? fallColor : riseColor;
        if (from != to && _value() is { } value) SpawnNote(value, to - from, target);

        for (var elapsed = 0f; elapsed < duration; elapsed += Time.unscaledDeltaTime)
        {
            Step(target);
            yield return null;
        }
        while (_value() is { } label && !ReachedWhite(label.color))
        {
            Step(Color.white);
            yield return null;
        }
        if (_value() is { } shown) shown.color = Color.white;
        if (_companion() is { } beside) beside.color = Color.white;
        _run = null;
    }

    void Step(Color target)
    {
        var value = _value();
        var companion = _companion();
        var lead = value ?? companion;
        if (!lead) return;
        var k = MathF.Min(1f, 10f * Time.unscaledDeltaTime);
        var colour = lead.color + (target - lead.color) * k;
        if (value) value.color = colour;
        if (companion) companion.color = colour;
    }

    static bool ReachedWhite(Color c) =>
        MathEx.Approximately(c.r, 1f) || MathEx.Approximately(c.g, 1f) || MathEx.Approximately(c.b, 1f);

    /// <summary>The floating note of <paramref name="difference"/>, a copy of <paramref name="value"/> in <paramref name="colour"/>, kept out of its container's layout.</summary>
    FadingText SpawnNote(Text value, int difference, Color colour)
    {
        var source = value.rectTransform;
        var copy = EngineObject.Instantiate(value.gameObject, source.parent);
        if (copy.GetComponent<ContentSizeFitter>() is { } fitter) EngineObject.DestroyImmediate(fitter);
        var note = copy.GetComponent<Text>()!;
        var rect = note.rectTransform;
        rect.anchorMin = source.anchorMin;
        rect.anchorMax = source.anchorMax;
        rect.pivot = source.pivot;
        if (place == NotePlace.AfterText && source.parent is RectTransform row)
        {
            // The left edge just after the shown figures, in the container's space; the note is as
            // high as the value and centred on its line.
            var sourceLeft = source.localPosition.X - source.pivot.X * source.rect.width;
            var left = source.localPosition.X + value.textBounds.xMax + AfterTextGap;
            var width = MathF.Max(1, row.rect.xMax - left - 4);
            rect.pivot = new Vector2(0, 0.5f);
            rect.sizeDelta = new Vector2(width, source.rect.height);
            rect.anchoredPosition = source.anchoredPosition + new Vector2(left - sourceLeft - source.pivot.X * source.rect.width, (0.5f - source.pivot.Y) * source.rect.height);
            note.resizeTextForBestFit = true;
            note.resizeTextMaxSize = value.fontSize;
            note.resizeTextMinSize = Math.Max(1, value.fontSize / 3);
        }
        else
        {
            rect.sizeDelta = source.sizeDelta;
            rect.anchoredPosition = source.anchoredPosition + new Vector2(source.rect.width + BesideGap, 0);
            if (source.parent is RectTransform container)
            {
                var left = source.localPosition.X - source.pivot.X * source.rect.width + source.rect.width + BesideGap;
                var width = container.rect.xMax - left - 4;
                if (width > 0 && width < rect.sizeDelta.X)
                {
                    // Narrower about the same left edge.
                    rect.anchoredPosition -= new Vector2((rect.sizeDelta.X - width) * rect.pivot.X, 0);
                    rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
                }
            }
            note.resizeTextForBestFit = true;
            note.resizeTextMaxSize = value.fontSize;
            note.resizeTextMinSize = Math.Max(1, value.fontSize / 3);
        }
        note.text = ChangeText(difference, unit);
        note.alignment = TextAnchor.MiddleLeft;
        note.color = colour;
        (copy.GetComponent<LayoutElement>() ?? copy.AddComponent<LayoutElement>()).ignoreLayout = true;
        return copy.AddComponent<FadingText>();
    }
}
