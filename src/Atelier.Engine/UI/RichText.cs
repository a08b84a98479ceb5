/*
 * Turns label markup into a flat list of spans, each carrying the complete look of its text, so a
 * reader of the list needs no knowledge of tags. Parse makes one pass from left to right,
 * gathering characters in a run and closing that run whenever the look changes. Classify splits a
 * tag into name and value, and the Try methods decide whether the value is usable; a refusal
 * leaves the tag in the text as typed. StripTags and HasColor work from the spans, so they agree
 * with Parse on what counts as markup.
 */
using System.Globalization;
using System.Text;

namespace Atelier.Engine.UI;

/// <summary>One piece of a label with one look: text, or an inline icon (<see cref="SpriteIndex"/> ≥ 0).</summary>
public readonly record struct RichSpan(string Text, bool Bold, bool Italic, Color? Color, float? Size, int SpriteIndex = -1)
{
    public bool IsSprite => SpriteIndex >= 0;
}

/// <summary>
/// The label markup: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c> (or a colour name),
/// <c>&lt;size=N&gt;</c>, their closing tags, <c>&lt;br&gt;</c> and <c>&lt;sprite index=N&gt;</c> (also
/// <c>&lt;sprite=N&gt;</c>). Anything else that looks like a tag, and a closing tag with nothing open,
/// is shown as it is written; a tag left open runs to the end.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Fallback names for TryColor, matched without regard to case. "green" is the half-bright
    /// shade and "lime" the full Color.green, so the two are not interchangeable.
    /// </summary>
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = new Color(0, 0.5f, 0),
        ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["cyan"] = Color.cyan, ["magenta"] = Color.magenta,
        ["grey"] = Color.gray, ["gray"] = Color.gray, ["orange"] = new Color(1, 0.647f, 0), ["lime"] = Color.green,
        ["brown"] = new Color(0.647f, 0.165f, 0.165f), ["purple"] = new Color(0.5f, 0, 0.5f),
    };

    /// <summary>
    /// Null or empty input gives an empty list, never null. For example "a&lt;b&gt;b&lt;/b&gt;"
    /// gives two spans: "a" plain, then "b" bold.
    /// </summary>
    public static List<RichSpan> Parse(string? text)
    {
        var spans = new List<RichSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        // Bold and italic are depth counters, so in "<b><b>x</b>y</b>" the y is still bold.
        // Colours and sizes need stacks instead, because a closing tag has to bring back the value
        // that was in force outside it.
        var bold = 0;
        var italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var run = new StringBuilder();

        // Closes the run with the look in force now, so it must be called before a counter or
        // stack changes; called after, the earlier text would take on the new look. An empty run
        // adds nothing, which keeps adjacent tags from producing empty spans.
        void Flush()
        {
            if (run.Length == 0) return;
            spans.Add(new RichSpan(run.ToString(), bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            run.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch != '<')
            {
                run.Append(ch);
                i++;
                continue;
            }
            var close = text.IndexOf('>', i + 1);
            var nextOpen = text.IndexOf('<', i + 1);
            // A '<' with no '>' after it, or with another '<' coming first, is plain text. In "1 <
            // 2 <b>x</b>" the first '<' is therefore kept and "<b>" still works.
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                run.Append(ch);
                i++;
                continue;
            }
            var tag = text.Substring(i + 1, close - i - 1).Trim();
            var handled = true;
            // A case whose guard fails falls to the default, so "<size=abc>" or a stray "</b>"
            // counts as not handled.
            switch (Classify(tag, out var value))
            {
                case "b": Flush(); bold++; break;
                case "/b" when bold > 0: Flush(); bold--; break;
                case "i": Flush(); italic++; break;
                case "/i" when italic > 0: Flush(); italic--; break;
                case "color" when TryColor(value, out var c): Flush(); colors.Push(c); break;
                case "/color" when colors.Count > 0: Flush(); colors.Pop(); break;
                case "size" when TrySize(value, out var s): Flush(); sizes.Push(s); break;
                case "/size" when sizes.Count > 0: Flush(); sizes.Pop(); break;
                // A line break leaves the look alone, so it joins the current run instead of
                // closing it.
                case "br": run.Append('\n'); break;
                case "sprite" when TrySpriteIndex(tag, out var index):
                    // Text before the icon must be added first to keep the spans in reading order.
                    // The icon's own span has empty text but carries the current look.
                    Flush();
                    spans.Add(new RichSpan("", bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, index));
                    break;
                default: handled = false; break;
            }
            if (handled)
            {
                i = close + 1;
            }
            else
            {
                // Only the '<' is taken here. The rest of the rejected tag holds no further '<',
                // so the following turns copy it as ordinary characters.
                run.Append(ch);
                i++;
            }
        }
        Flush();
        return spans;
    }

    /// <summary>The text without its markup (icons dropped).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        // Icon spans have empty text and so vanish, while "<br>" survives as a newline.
        foreach (var s in Parse(text)) sb.Append(s.Text);
        return sb.ToString();
    }

    /// <summary>True when the markup sets a colour somewhere (the label then bakes its colours in).</summary>
    internal static bool HasColor(List<RichSpan> spans)
    {
        foreach (var s in spans)
            if (s.Color is not null) return true;
        return false;
    }

    static string Classify(string tag, out string value)
    {
        value = "";
        var eq = tag.IndexOf('=');
        var sp = tag.IndexOf(' ');
        // The name ends at the first '=' or space, whichever comes earlier: "color=red" gives
        // "color" with value "red", and "sprite index=3" gives "sprite". With neither, the whole
        // tag is the name and the value stays empty.
        var nameEnd = eq >= 0 && (sp < 0 || eq < sp) ? eq : sp;
        var name = (nameEnd < 0 ? tag : tag[..nameEnd]).Trim().ToLowerInvariant();
        if (eq >= 0) value = tag[(eq + 1)..].Trim().Trim('"', '\'');
        return name;
    }

    static bool TryColor(string value, out Color c)
    {
        if (Color.TryParseHtml(value, out c)) return true;
        return Named.TryGetValue(value, out c);
    }

    static bool TrySize(string value, out float s)
    {
        var v = value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
        // The invariant culture keeps "1.5" meaning the same on every machine. Sizes must lie
        // strictly between 0 and 1000, so "20px" gives 20 while "0" and "1000" are refused.
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out s) && s > 0 && s < 1000;
    }

    static bool TrySpriteIndex(string tag, out int index)
    {
        // Reads the whole tag again because the value from Classify starts after the first '=',
        // which may belong to another attribute, as in "sprite name=x index=3". Classify has
        // already matched "sprite", so skipping six characters is within range.
        index = -1;
        // <sprite=3> or <sprite index=3>
        var rest = tag[6..].Trim();
        if (rest.StartsWith('=')) return int.TryParse(rest[1..].Trim().Trim('"'), NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0;
        foreach (var part in rest.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=', 2);
            if (kv.Length == 2 && kv[0].Equals("index", StringComparison.OrdinalIgnoreCase))
                return int.TryParse(kv[1].Trim('"', '\''), NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0;
        }
        return false;
    }
}
