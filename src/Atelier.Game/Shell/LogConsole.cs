using Atelier.Game.Kit;
using System.Collections.Concurrent;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Shell;

/// <summary>
/// The on-screen log console: every log line, warning and error of the run, coloured by kind, in a
/// panel over the top of the window. F1 or the backquote key opens and closes it; the wheel, a drag
/// or the arrow buttons scroll it, and while it shows the newest line it follows new ones. Lines
/// are shown as plain text, whatever they contain.
/// </summary>
public sealed class LogConsole : SingletonBehaviour<LogConsole>
{
    public const int KeptLines = 2000;

    public static readonly Color InfoColour = new(0.88f, 0.86f, 0.82f, 1);
    public static readonly Color WarningColour = new(1f, 0.80f, 0.30f, 1);
    public static readonly Color ErrorColour = new(1f, 0.42f, 0.38f, 1);

    public static LogConsole? Instance => Published;

    public GameObject? panel;
    public Text? header;
    /// <summary>One label per visible row, top to bottom.</summary>
    public List<Text> rows = new();
    public RectTransform? scrollTrack;
    public RectTransform? scrollThumb;
    public Text? filterLabel;

    [NotCopied] readonly List<LogLine> _lines = new();
    [NotCopied] readonly ConcurrentQueue<LogLine> _incoming = new();
    /// <summary>The rows the lines make after the filter: a line of several lines takes several rows.</summary>
    [NotCopied] List<(string Text, LogLevel Level)> _shown = new();
    /// <summary>Index of the first shown line among the filtered lines.</summary>
    [NotCopied] int _top;
    [NotCopied] bool _follow = true;
    [NotCopied] bool _dirty = true;
    [NotCopied] bool _problemsOnly;
    [NotCopied] float _dragCarry;

    public bool isOpen => panel && panel.activeSelf;

    /// <summary>The lines the console holds (after a clear, only the later ones).</summary>
    public IReadOnlyList<LogLine> lines => _lines;

    /// <summary>The rows the panel shows now, top to bottom.</summary>
    public IEnumerable<(string Text, LogLevel Level)> visibleRows => _shown.Skip(_top).Take(rows.Count);

    protected override void Awake()
    {
        base.Awake();
        _lines.AddRange(Log.Lines.TakeLast(KeptLines));
        Log.LineWritten += OnLine;
        if (panel) panel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Log.LineWritten -= OnLine;
        base.OnDestroy();
    }

    // Lines may come from any thread; they are taken in on the frame thread.
    void OnLine(LogLine line) => _incoming.Enqueue(line);

    protected override void Update()
    {
        var added = false;
        while (_incoming.TryDequeue(out var line))
        {
            _lines.Add(line);
            added = true;
        }
        if (_lines.Count > KeptLines) _lines.RemoveRange(0, _lines.Count - KeptLines);
        if (added) _dirty = true;
        if (Input.GetKeyDown(KeyCode.F1) || Input.GetKeyDown(KeyCode.BackQuote)) Toggle();
        if (!isOpen) return;
        // The console lies over every screen: Escape closes it before anything under it.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Input.UseKey(KeyCode.Escape);
            Toggle();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Up)) ScrollBy(-1);
        if (Input.GetKeyDown(KeyCode.Down)) ScrollBy(1);
        if (_dirty) Refresh();
    }

    public void Toggle()
    {
        if (!panel) return;
        panel.SetActive(!panel.activeSelf);
        if (panel.activeSelf)
        {
            _follow = true;
            _dirty = true;
            Refresh();
        }
    }

    public void Clear()
    {
        _lines.Clear();
        _top = 0;
        _follow = true;
        _dirty = true;
    }

    /// <summary>Shows only warnings and errors, or every line again.</summary>
    public void ToggleProblemsOnly()
    {
        _problemsOnly = !_problemsOnly;
        _follow = true;
        _dirty = true;
    }

    /// <summary>Moves the view by <paramref name="lines"/> (positive: towards the newest).</summary>
    public void ScrollBy(int lines)
    {
        if (lines == 0) return;
        Filter();
        _top = Math.Clamp(_top + lines, 0, MaxTop);
        _follow = _top >= MaxTop;
        _dirty = true;
    }

    public void PageUp() => ScrollBy(-Math.Max(1, rows.Count - 1));

    public void PageDown() => ScrollBy(Math.Max(1, rows.Count - 1));

    /// <summary>A drag on the lines, in screen pixels; a row's height moves one line.</summary>
    public void Drag(float pixelsUp, float rowPixels)
    {
        if (rowPixels <= 0) return;
        _dragCarry += pixelsUp / rowPixels;
        var whole = (int)_dragCarry;
        if (whole == 0) return;
        _dragCarry -= whole;
        // Dragging the text up shows later lines, as a page moves under the finger.
        ScrollBy(whole);
    }

    int MaxTop => Math.Max(0, _shown.Count - rows.Count);

    void Filter()
    {
        _shown = new List<(string, LogLevel)>(_lines.Count);
        foreach (var line in _lines)
        {
            if (_problemsOnly && line.Level == LogLevel.Info) continue;
            var parts = line.Text.Replace("\r", "").TrimEnd('\n').Split('\n');
            var time = line.At.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
            for (var i = 0; i < parts.Length; i++)
                _shown.Add(((i == 0 ? time + "  " : "            ") + Shorten(parts[i]), line.Level));
        }
    }

    void Refresh()
    {
        _dirty = false;
        Filter();
        if (_follow) _top = MaxTop;
        _top = Math.Clamp(_top, 0, MaxTop);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row) continue;
            var index = _top + i;
            if (index >= _shown.Count)
            {
                row.text = "";
                continue;
            }
            var (text, level) = _shown[index];
            row.text = text;
            row.color = level switch
            {
                LogLevel.Warning => WarningColour,
                LogLevel.Error => ErrorColour,
                _ => InfoColour,
            };
        }
        if (header)
        {
            var warnings = _lines.Count(l => l.Level == LogLevel.Warning);
            var errors = _lines.Count(l => l.Level == LogLevel.Error);
            header.text = UiKit.Text("console.header", "Console — lines: {0}, warnings: {1}, errors: {2}").Format(CultureInfo.InvariantCulture, _lines.Count, warnings, errors);
        }
        if (filterLabel) filterLabel.text = _problemsOnly ? UiKit.Text("console.all", "All lines") : UiKit.Text("console.problems", "Problems only");
        UpdateThumb();
    }

    void UpdateThumb()
    {
        if (!scrollTrack || !scrollThumb) return;
        var total = Math.Max(1, _shown.Count);
        var visible = Math.Min(rows.Count, total) / (float)total;
        var start = total <= rows.Count ? 0 : _top / (float)total;
        // The track runs top (1) to bottom (0).
        scrollThumb.anchorMin = new System.Numerics.Vector2(0, 1 - start - visible);
        scrollThumb.anchorMax = new System.Numerics.Vector2(1, 1 - start);
        scrollThumb.offsetMin = scrollThumb.offsetMax = System.Numerics.Vector2.Zero;
    }

    static string Shorten(string text) => text.Length <= 240 ? text : text[..240] + "…";
}

/// <summary>The console's lines take the wheel and drags.</summary>
public sealed class LogConsoleBody : UIBehaviour, IScrollHandler, IDragHandler, IBeginDragHandler
{
    public LogConsole? console;

    public void OnScroll(PointerEventData eventData)
    {
        if (console) console.ScrollBy(eventData.scrollDelta.Y > 0 ? -3 : 3);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!console || console.rows.Count == 0 || !console.rows[0]) return;
        console.Drag(eventData.delta.Y, console.rows[0].rectTransform.GetWorldRect().height);
    }
}
