using System.Collections;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Widgets;
using Atelier.Game.Services;

namespace Atelier.Game.Autoplay;

/// <summary>
/// A player at human speed, as an input device: it looks at what the screen shows after each frame
/// and answers with the pointer and the keyboard only, pressing the buttons where they are drawn and
/// painting strokes on the canvas. It reads each notice and window for a second or three before it
/// acts, paints a picture in 20 to 40 seconds, sends the painter to the easel and to the frames and
/// waits for the walks, paints with the tool the trends window shows in fashion and replaces a
/// picture once its fashion has gone; and it errs now and then: it paints a tool that is out of
/// fashion, overlooks a notice, or leaves its frames empty for a while. All of its chances come from
/// its own seeded generator, all of its waits from the real time of the frames it is given.
/// </summary>
public sealed class HumanPlayer : IInputSource
{
    /// <summary>How the player plays: its speed and how often it errs.</summary>
    public sealed record Habits
    {
        /// <summary>Seconds to take in a notice or a window before acting on it.</summary>
        public float ReadMin { get; init; } = 1;
        public float ReadMax { get; init; } = 3;
        /// <summary>Seconds from the drawing panel's opening to a click on Done.</summary>
        public float PaintMin { get; init; } = 20;
        public float PaintMax { get; init; } = 40;
        /// <summary>Chance that a picture is painted with a tool that is out of fashion.</summary>
        public double OffTrend { get; init; } = 0.1;
        /// <summary>Chance that a buyer's notice is never seen.</summary>
        public double MissNotice { get; init; } = 0.1;
        /// <summary>Chance, after hanging a picture, of a pause before the next one, and its length in seconds.</summary>
        public double Pause { get; init; } = 0.25;
        public float PauseMin { get; init; } = 10;
        public float PauseMax { get; init; } = 30;
        /// <summary>Chance that a picture gets a title typed for it.</summary>
        public double Title { get; init; } = 0.3;
        /// <summary>Chance that a picture has a second tool beside the fashionable one (one neither in nor out).</summary>
        public double SecondTool { get; init; } = 0.3;

        public static readonly Habits Newcomer = new();
    }

    readonly Random _random;
    readonly Habits _habits;
    readonly Stack<IEnumerator> _script = new();

    // The hand: where the pointer is, whether the button is held, what it passed and typed this frame.
    Vector2 _pointer;
    bool _down;
    readonly List<Vector2> _path = new();
    readonly List<char> _typed = new();
    readonly List<KeyCode> _keys = new();

    /// <summary>When each notice was first seen and when it will be acted on; an overlooked notice is never acted on.</summary>
    readonly Dictionary<Notification, (double Due, bool Overlooked)> _seen = new();
    double _restUntil;

    public HumanPlayer(int seed, Habits? habits = null)
    {
        _random = new Random(seed);
        _habits = habits ?? Habits.Newcomer;
        _script.Push(Play());
    }

    /// <summary>What the player is doing now, in a few words.</summary>
    public string Doing { get; private set; } = "starting";

    public int PicturesPainted { get; private set; }
    public int PicturesOutOfFashion { get; private set; }
    public int Sales { get; private set; }
    public int NoticesRead { get; private set; }
    public int NoticesOverlooked { get; private set; }
    public int Pauses { get; private set; }
    /// <summary>Seconds of real time since the player first saw the current level, and that level's scene.</summary>
    public double LevelSeconds => _levelStart < 0 ? 0 : Now - _levelStart;
    public string LevelScene { get; private set; } = "";
    /// <summary>Raised with a line whenever the player does something worth a log line.</summary>
    public event Action<string>? said;

    double _levelStart = -1;

    static double Now => Time.unscaledTimeAsDouble;

    public void Poll(InputFrame into)
    {
        _path.Clear();
        _typed.Clear();
        _keys.Clear();
        Run();
        into.PointerPosition = _pointer;
        into.PointerDown = _down;
        into.PointerPath.AddRange(_path);
        into.Typed.AddRange(_typed);
        into.KeysPressed.AddRange(_keys);
    }

    /// <summary>Runs the script up to its next frame: a routine that yields a routine runs that one first.</summary>
    void Run()
    {
        while (_script.Count > 0)
        {
            var top = _script.Peek();
            if (!top.MoveNext())
            {
                _script.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner)
            {
                _script.Push(inner);
                continue;
            }
            return;
        }
    }

    void Say(string line) => said?.Invoke(line);

    double Between(double min, double max) => min + _random.NextDouble() * (max - min);

    bool Chance(double p) => _random.NextDouble() < p;

    float ReadTime() => (float)Between(_habits.ReadMin, _habits.ReadMax);

    static InterfaceController? Screen => InterfaceController.Instance;

    static int Cash => Player_AI.Instance ? Player_AI.Instance!.Money : 0;

    static bool Open(Fade? fade) => fade && fade.active && fade.gameObject.activeInHierarchy;

    // ---- the whole game -------------------------------------------------------------------------

    IEnumerator Play()
    {
        while (true)
        {
            if (!Loading.isDone || !InterfaceController.Instance || !LevelController.Instance)
            {
                Doing = "waiting for a gallery";
                yield return AnswerWindow();
                yield return null;
                continue;
            }
            var scene = SceneManager.GetActiveScene().name;
            if (scene != LevelScene)
            {
                LevelScene = scene;
                _levelStart = Now;
                _seen.Clear();
                _restUntil = 0;
                Say($"in {scene}");
            }
            if (LevelUI.Instance is { } ui && (ui.Won || Open(ui.winScreen)))
            {
                Doing = "won";
                yield return null;
                continue;
            }
            if (Screen!.bankruptFade && Open(Screen.bankruptFade))
            {
                Doing = "bankrupt";
                yield return null;
                continue;
            }
            yield return Turn();
            yield return null;
        }
    }

    /// <summary>One decision in the gallery: a window first, then a notice, the easel's painting, a new picture, or a look round.</summary>
    IEnumerator Turn()
    {
        var screen = Screen!;
        if (Open(screen.drawingCanvasFade))
        {
            yield return Paint();
            yield break;
        }
        if (EscapePanel.Topmost() is not null)
        {
            yield return AnswerWindow();
            yield break;
        }
        Look();
        if (NextNotice() is { } notice)
        {
            yield return Read(notice);
            yield break;
        }
        if (LevelController.Instance!.mainPictureLink is { } easel && screen.drawingCanvas && !screen.drawingCanvas.IsPictureClear())
        {
            if (FrameFor(easel) is { } frame)
            {
                yield return Hang(frame);
                yield break;
            }
        }
        else if (Now >= _restUntil && WantsAPicture())
        {
            yield return GoPaint();
            yield break;
        }
        Doing = "looking round";
        yield return Wait(0.2f);
    }

    // ---- what the screen shows ------------------------------------------------------------------

    /// <summary>The fashion as the trends window shows it: the tools in it and the crossed-out ones.</summary>
    static (List<string> In, List<string> Out) Fashion()
    {
        var ins = new List<string>();
        var outs = new List<string>();
        var row = Screen ? Screen!.Trends.trendsRow : null;
        if (!row || !Screen!.trendsWindow || !Screen.trendsWindow.gameObject.activeInHierarchy) return (ins, outs);
        for (var i = 0; i < row!.childCount; i++)
        {
            var child = row.GetChild(i);
            if (!child.gameObject.activeInHierarchy || child.GetComponent<TrendIcon>() is not { } icon || icon.toolname.Length == 0) continue;
            (icon.outOfTrend ? outs : ins).Add(icon.toolname);
        }
        return (ins, outs);
    }

    /// <summary>The tools whose paint a picture shows.</summary>
    static List<string> ToolsOf(Picture picture) => ToolNames().Where(picture.HaveTexture).ToList();

    static IEnumerable<string> ToolNames() =>
        Screen && Screen!.drawingCanvas && Screen.drawingCanvas.brushesParent
            ? Screen.drawingCanvas.brushesParent!.GetComponentsInChildren<BrushShortcut>(true).Select(b => b.toolname)
            : Art.ToolStamps.Tools;

    /// <summary>Whether buyers would turn away from a picture with these tools: one is crossed out, or none is in fashion.</summary>
    static bool OutOfFashion(IReadOnlyCollection<string> tools, (List<string> In, List<string> Out) fashion) =>
        tools.Any(fashion.Out.Contains) || fashion.In.Count > 0 && !tools.Any(fashion.In.Contains);

    static List<Picture> Frames() => LevelController.Instance ? LevelController.Instance!.pictureLinks.Where(p => p).ToList() : new();

    bool WantsAPicture()
    {
        var fashion = Fashion();
        return Frames().Any(f => !f.HaveTexture() || OutOfFashion(ToolsOf(f), fashion));
    }

    /// <summary>Where the easel's painting goes: an empty frame, else a picture out of fashion; none while every frame holds a good one.</summary>
    Picture? FrameFor(Picture easel)
    {
        var frames = Frames();
        var empty = frames.Where(f => !f.HaveTexture()).ToList();
        if (empty.Count > 0) return empty[_random.Next(empty.Count)];
        var fashion = Fashion();
        var stale = frames.Where(f => OutOfFashion(ToolsOf(f), fashion)).ToList();
        _ = easel;
        return stale.Count > 0 ? stale[_random.Next(stale.Count)] : null;
    }

    /// <summary>Takes in the notices on screen: each new one is read after a moment, or overlooked.</summary>
    void Look()
    {
        var screen = Screen!;
        foreach (var n in _seen.Keys.Where(n => !n).ToList()) _seen.Remove(n);
        foreach (var n in screen.notifications)
        {
            if (!Visible(n) || _seen.ContainsKey(n)) continue;
            // Bills never run out, so an overlooked bill is only read later; a buyer's notice can be missed.
            var overlooked = !n.bills && n.buyer is not null && Chance(_habits.MissNotice);
            if (overlooked) NoticesOverlooked++;
            _seen[n] = (Now + ReadTime(), overlooked);
        }
    }

    static bool Visible(Notification n) => n && n.gameObject.activeInHierarchy && n.t > 0 && n.button;

    Notification? NextNotice() =>
        _seen.Where(s => s.Key && !s.Value.Overlooked && s.Value.Due <= Now && Visible(s.Key))
            .OrderBy(s => s.Value.Due).Select(s => s.Key).FirstOrDefault();

    // ---- acts -----------------------------------------------------------------------------------

    IEnumerator Read(Notification notice)
    {
        Doing = notice.bills ? "reading the bills" : "reading a notice";
        _seen[notice] = (double.MaxValue, true);
        var screen = Screen!;
        yield return Click(notice.button!);
        if (!_clicked) yield break;
        NoticesRead++;
        yield return Until(() => Open(screen.dialogFade) || Open(screen.spentsFade), 1.5f);
    }

    /// <summary>The topmost window of the screen, read and answered.</summary>
    IEnumerator AnswerWindow()
    {
        var top = EscapePanel.Topmost();
        if (top is null) yield break;
        var screen = Screen;
        var fade = top.fade;
        yield return Wait(ReadTime());
        if (EscapePanel.Topmost() != top) yield break;
        if (screen && fade == screen!.dialogFade)
        {
            var offer = screen.dialogButtons && screen.dialogButtons.activeInHierarchy;
            Doing = offer ? "selling" : "closing a view";
            var price = screen.currentBuyer ? screen.currentBuyer!.money : 0;
            yield return ClickNamed(fade!, offer ? "Button_Accept" : "Button_Close");
            if (offer && _clicked)
            {
                Sales++;
                Say($"sold for {price}€; cash {Cash}€");
            }
        }
        else if (screen && fade == screen!.setPictureFade)
        {
            if (screen.setPictureButtons && screen.setPictureButtons.activeInHierarchy)
            {
                if (Chance(_habits.Title) && screen.setPictureNameField) yield return TypeTitle(screen.setPictureNameField!);
                Doing = "hanging";
                var frame = screen.currentPicture;
                yield return ClickNamed(screen.setPictureButtons.transform, "Button_Hang");
                if (_clicked && frame) Say($"hung in {frame!.name}");
                if (_clicked && Chance(_habits.Pause))
                {
                    Pauses++;
                    _restUntil = Now + Between(_habits.PauseMin, _habits.PauseMax);
                }
            }
            else if (screen.editPictureButtons)
            {
                yield return ClickNamed(screen.editPictureButtons.transform, "Button_Cancel");
            }
        }
        else if (screen && fade == screen!.spentsFade)
        {
            Doing = "closing the bills";
            Say($"bills read; cash {Cash}€");
            yield return ClickNamed(fade!, "Button_OK");
        }
        else if (LevelUI.Instance is { } ui && fade == ui._pausePanel)
        {
            yield return ClickNamed(fade!, "Button_Resume");
        }
        else
        {
            // Any other question: the way out that changes least.
            Doing = "answering " + top.gameObject.name;
            foreach (var name in new[] { "Button_Cancel", "Button_Decline", "Button_Close", "Button_OK" })
            {
                if (fade!.transform.FindDeep(name) is not { } t || !t.gameObject.activeInHierarchy || t.GetComponent<Button>() is not { } b) continue;
                yield return Click(b);
                if (_clicked) yield break;
            }
            _keys.Add(KeyCode.Escape);
            yield return null;
        }
    }

    IEnumerator TypeTitle(InputField field)
    {
        Doing = "typing a title";
        yield return Click(field);
        if (!_clicked) yield break;
        var titles = new[] { "Morning", "Blue hour", "Quiet street", "The river", "Garden", "Portrait", "Rain", "Harbour" };
        var title = titles[_random.Next(titles.Length)];
        foreach (var c in title)
        {
            yield return Wait((float)Between(0.12, 0.3));
            _typed.Add(c);
            yield return null;
        }
        yield return Wait((float)Between(0.3, 0.8));
    }

    IEnumerator GoPaint()
    {
        Doing = "going to the easel";
        var screen = Screen!;
        var paint = GameObject.Find("Button_Paint")?.GetComponent<Button>();
        if (paint is null)
        {
            yield return Wait(0.5f);
            yield break;
        }
        var fashion = Fashion();
        var plan = Plan(fashion);
        Say($"fashion in: {string.Join(",", fashion.In)} out: {string.Join(",", fashion.Out)}; plan {string.Join(",", plan)}");
        yield return Click(paint);
        if (!_clicked) yield break;
        _plan = plan;
        yield return Until(() => Open(screen.drawingCanvasFade) || EscapePanel.Topmost() is { } p && p.fade != screen.drawingCanvasFade, 30);
    }

    IEnumerator Hang(Picture frame)
    {
        Doing = "carrying the painting to " + frame.name;
        var screen = Screen!;
        var button = screen.pictureButtonsParent
            ? screen.pictureButtonsParent!.GetComponentsInChildren<FrameButton>().FirstOrDefault(b => b.picture == frame)?.GetComponent<Button>()
            : null;
        if (button is null)
        {
            yield return Wait(0.5f);
            yield break;
        }
        yield return Click(button);
        if (!_clicked)
        {
            yield return Wait(0.3f);
            yield break;
        }
        yield return Until(() => Open(screen.setPictureFade) || EscapePanel.Topmost() is not null, 30);
    }

    /// <summary>The tools of the next picture, chosen in the gallery from the fashion shown; none when the panel opened unasked.</summary>
    List<string>? _plan;

    /// <summary>The tools for a picture in this fashion: one in fashion (now and then, by mistake, one out of it) and perhaps a neutral one.</summary>
    List<string> Plan((List<string> In, List<string> Out) fashion)
    {
        var tools = ToolNames().ToList();
        var neutral = tools.Where(t => !fashion.In.Contains(t) && !fashion.Out.Contains(t)).ToList();
        var plan = new List<string>();
        if (Chance(_habits.OffTrend))
        {
            var wrong = fashion.Out.Count > 0 ? fashion.Out : neutral.Count > 0 ? neutral : tools;
            plan.Add(wrong[_random.Next(wrong.Count)]);
            if (OutOfFashion(plan, fashion)) PicturesOutOfFashion++;
            return plan;
        }
        var right = fashion.In.Count > 0 ? fashion.In : neutral.Count > 0 ? neutral : tools;
        plan.Add(right[_random.Next(right.Count)]);
        if (neutral.Count > 0 && Chance(_habits.SecondTool)) plan.Add(neutral[_random.Next(neutral.Count)]);
        return plan;
    }

    /// <summary>The fashion as the tool chooser's badges show it (a tick in fashion, a cross out of it).</summary>
    static (List<string> In, List<string> Out) FashionOfBadges()
    {
        var ins = new List<string>();
        var outs = new List<string>();
        if (Screen!.drawingCanvas!.brushesParent is { } row)
            foreach (var hint in row.GetComponentsInChildren<ToolHint>())
                if (hint.fashion != 0) (hint.fashion > 0 ? ins : outs).Add(hint.toolname);
        return (ins, outs);
    }

    /// <summary>A picture in the drawing panel: the planned tools, a colour or two, strokes for 20 to 40 seconds, then Done.</summary>
    IEnumerator Paint()
    {
        var screen = Screen!;
        var canvas = screen.drawingCanvas!;
        var done = Now + Between(_habits.PaintMin, _habits.PaintMax);
        Doing = "painting";
        var plan = _plan;
        _plan = null;
        if (plan is null)
        {
            // Not planned in the gallery: a look at the tool chooser's badges first.
            yield return ShowChooser();
            plan = Plan(FashionOfBadges());
        }
        yield return Wait(ReadTime() / 2);

        var area = ((RectTransform)canvas.transform).GetWorldRect();
        for (var i = 0; i < plan.Count && Open(screen.drawingCanvasFade); i++)
        {
            yield return TakeTool(plan[i]);
            yield return PickColour();
            // The first tool gets most of the time; a second one adds a few strokes.
            var until = i == plan.Count - 1 ? done : Now + (done - Now) * 0.7;
            var strokes = 0;
            while ((Now < until || strokes == 0) && Open(screen.drawingCanvasFade))
            {
                if (strokes > 0 && Chance(0.2)) yield return PickColour();
                yield return Stroke(area);
                strokes++;
                yield return Wait((float)Between(0.3, 1.0));
            }
        }
        if (!Open(screen.drawingCanvasFade)) yield break;
        if (canvas.IsPictureClear())
        {
            // Nothing landed (a stroke off the paper): another go.
            yield return Stroke(area);
            yield break;
        }
        Doing = "finishing the painting";
        yield return ClickNamed(screen.drawingCanvasFade!, "Button_Save");
        if (!_clicked) yield break;
        PicturesPainted++;
        var easel = LevelController.Instance ? LevelController.Instance!.mainPictureLink : null;
        var painted = easel ? ToolsOf(easel!) : new List<string>();
        Say($"painted with {string.Join(" and ", painted)}");
        yield return Until(() => !Open(screen.drawingCanvasFade), 2);
    }

    IEnumerator TakeTool(string tool)
    {
        var canvas = Screen!.drawingCanvas!;
        if (canvas.drawingBrush.toolname == tool && !Open(canvas.brushesFade)) yield break;
        yield return ShowChooser();
        if (canvas.brushesParent!.FindDeep("Tool " + tool)?.GetComponent<Button>() is { } pick) yield return Click(pick);
        yield return Until(() => !Open(canvas.brushesFade), 1);
    }

    IEnumerator ShowChooser()
    {
        var chooser = Screen!.drawingCanvas!.brushesFade;
        if (Open(chooser)) yield break;
        if (Screen.drawingCanvasFade!.transform.FindDeep("Button_Tool")?.GetComponent<Button>() is not { } current) yield break;
        yield return Click(current);
        yield return Until(() => Open(chooser), 1);
        yield return Wait((float)Between(0.4, 1.0));
    }

    IEnumerator PickColour()
    {
        var palette = Screen!.paletteParent;
        if (!palette) yield break;
        var blots = palette!.GetComponentsInChildren<ColorButton>().ToList();
        if (blots.Count == 0) yield break;
        yield return Click(blots[_random.Next(blots.Count)].GetComponent<Button>()!);
    }

    /// <summary>One stroke across the paper: pressed at a point, a wavy line for one to two and a half seconds, released.</summary>
    IEnumerator Stroke(Rect area)
    {
        var inset = new Vector2(area.width, area.height) * 0.12f;
        Vector2 Inside() => new(
            (float)Between(area.xMin + inset.X, area.xMax - inset.X),
            (float)Between(area.yMin + inset.Y, area.yMax - inset.Y));
        var from = Inside();
        var to = Inside();
        var bend = new Vector2((float)Between(-1, 1), (float)Between(-1, 1)) * (area.height * 0.2f);
        var waves = (float)Between(0.5, 2.5);
        yield return MoveTo(from, (float)Between(0.25, 0.5));
        _down = true;
        yield return null;
        var start = Now;
        var seconds = Between(1, 2.5);
        double last = 0;
        while (true)
        {
            var u = Math.Min(1, (Now - start) / seconds);
            // The places the hand passed since the last frame, a few pixels apart.
            for (var k = 1; k <= 8; k++)
            {
                var v = last + (u - last) * k / 8;
                var p = Curve(from, to, bend, waves, (float)v);
                if (k < 8) _path.Add(p);
                else _pointer = p;
            }
            last = u;
            yield return null;
            if (u >= 1) break;
        }
        _down = false;
        yield return null;
    }

    static Vector2 Curve(Vector2 from, Vector2 to, Vector2 bend, float waves, float u) =>
        Vector2.Lerp(from, to, u) + bend * MathF.Sin(u * MathF.PI * waves);

    // ---- the hand -------------------------------------------------------------------------------

    /// <summary>Whether the last <see cref="Click(Selectable)"/> found its control to press.</summary>
    bool _clicked;

    IEnumerator ClickNamed(Fade fade, string name) => ClickNamed(fade.transform, name);

    IEnumerator ClickNamed(Transform under, string name)
    {
        _clicked = false;
        if (under.FindDeep(name) is not { } t || t.GetComponent<Selectable>() is not { } control)
        {
            Say($"no {name} to press");
            return Wait(0.3f);
        }
        return Click(control);
    }

    /// <summary>
    /// Moves to the control and clicks it where it can be seen: a point of it that nothing covers.
    /// A control that cannot be pressed, or is covered all over, is not clicked.
    /// </summary>
    IEnumerator Click(Selectable control)
    {
        _clicked = false;
        if (!control || !control.IsInteractable() || !control.gameObject.activeInHierarchy) yield break;
        if (Aim(control) is not { } point) yield break;
        yield return MoveTo(point, (float)Between(0.25, 0.55));
        // The control may have moved or been covered on the way: aim again from here.
        if (!control || !control.gameObject.activeInHierarchy || Aim(control) is not { } there) yield break;
        _pointer = there;
        yield return null;
        _down = true;
        var held = Now + Between(0.06, 0.16);
        do yield return null; while (Now < held);
        _down = false;
        _clicked = true;
        yield return null;
    }

    static readonly Vector2[] AimPoints =
    [
        new(0.5f, 0.5f), new(0.35f, 0.5f), new(0.65f, 0.5f), new(0.5f, 0.35f), new(0.5f, 0.65f),
        new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f),
    ];

    /// <summary>A point of the control where a press reaches it, or none.</summary>
    static Vector2? Aim(Selectable control)
    {
        var rect = ((RectTransform)control.transform).GetWorldRect();
        var events = EventSystem.current;
        foreach (var a in AimPoints)
        {
            var p = new Vector2(rect.xMin + rect.width * a.X, rect.yMin + rect.height * a.Y);
            if (p.X < 0 || p.Y < 0 || p.X >= Engine.Screen.width || p.Y >= Engine.Screen.height) continue;
            var hit = events.Raycast(p);
            if (hit is not null && Reaches(hit, control)) return p;
        }
        return null;
    }

    /// <summary>Whether a press on <paramref name="hit"/> goes to <paramref name="control"/>: the hit is the control or lies inside it with no other control between.</summary>
    static bool Reaches(GameObject hit, Selectable control)
    {
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            if (t == control.transform) return true;
            if (t.GetComponent<Selectable>() is not null) return false;
        }
        return false;
    }

    /// <summary>The pointer glides to <paramref name="target"/> in about <paramref name="seconds"/>, easing in and out.</summary>
    IEnumerator MoveTo(Vector2 target, float seconds)
    {
        var from = _pointer;
        var start = Now;
        while (true)
        {
            var u = (float)Math.Min(1, (Now - start) / Math.Max(seconds, 1e-3));
            var eased = u * u * (3 - 2 * u);
            _pointer = Vector2.Lerp(from, target, eased);
            yield return null;
            if (u >= 1) break;
        }
    }

    IEnumerator Wait(float seconds)
    {
        var end = Now + seconds;
        while (Now < end) yield return null;
    }

    IEnumerator Until(Func<bool> condition, float seconds)
    {
        var end = Now + seconds;
        while (!condition() && Now < end) yield return null;
    }
}
